using Engine;
using Game.Gameplay;

namespace Game.Benchmarks;

/// <summary>
/// A hash of every frame's end as the robot and the camera stand (position, velocity, time left), so that two
/// builds can be shown to play a run frame for frame alike, not only to the same outcome.
/// </summary>
internal sealed class PlayFingerprint : IFrameSystem
{
    private ulong _hash = 14695981039346656037UL;

    public FrameOrder Order => FrameOrder.Last;

    public FramePhases Phases => FramePhases.AfterLateUpdate;

    /// <summary>The hash so far, and a fresh one from here.</summary>
    public ulong Take()
    {
        var h = _hash;
        _hash = 14695981039346656037UL;
        return h;
    }

    public void AfterLateUpdate()
    {
        var robot = QL_Global.Instance.playerObj;
        if (robot == null || !robot.isInit) return;
        Add(robot.transform.position);
        if (robot.Capsule != null) Add(robot.Capsule.velocity);
        Add(robot.CurrentTime);
        Add(robot.Horizontal);
        Add(robot.Vertical);
        var camera = Camera.main;
        if (camera != null) Add(camera.transform.position);
    }

    private void Add(Vector3 v)
    {
        Add(v.x);
        Add(v.y);
        Add(v.z);
    }

    private void Add(float f) => _hash = (_hash ^ (uint)BitConverter.SingleToInt32Bits(f)) * 1099511628211UL;
}
