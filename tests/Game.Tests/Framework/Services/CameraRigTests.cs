/*
 * Tests how BF_Camera moves its own transform and the look-at target between the play view and a
 * preset. The constructor loads a small preset table, builds a rig with two motors and puts the
 * camera at the play view. A test then sets the bounce height through Robot, starts CamMove and
 * steps the host, because the move takes half that height in seconds. With no height available the
 * move finishes inside the call.
 */
using Game.Tests.Support;

namespace Game.Tests.Framework.Services;

/// <summary>The camera rig's preset moves, paced by the robot's bounce height.</summary>
public sealed class CameraRigTests : IDisposable
{
    /// <summary>
    /// x is 0 in all four positions because CamMove takes only y and z.
    /// </summary>
    private static readonly Vector3 PlayRig = new(0f, 7f, -4f);
    private static readonly Vector3 PlayLook = new(0f, 1f, 3f);
    private static readonly Vector3 PresetRig = new(0f, 12f, -9f);
    private static readonly Vector3 PresetLook = new(0f, 0f, 6f);

    private readonly TestHost _host = TestHost.Game();
    private readonly BF_Camera _camera;
    private readonly Transform _target;

    public CameraRigTests()
    {
        // After two header lines come index, name, rig y, rig z, look y and look z. Row 4 repeats
        // the preset values above and row 20 the play values.
        _host.WriteResource("TableData/tbl_cameraAni.txt", "h\nh\n4\tSpeedUp\t12\t-9\t0\t6\n20\tPlay\t7\t-4\t1\t3\n");
        BF_Table.Instance.InitTblCameraAni("TableData/tbl_cameraAni.txt");
        var root = new GameObject("BF_Camera");
        _target = new GameObject("LookAtTarget").transform;
        _target.SetParent(root.transform, false);
        var rig = root.AddComponent<CameraRig>();
        // The order of adding gives the motor index used later: 0 for MainCamera and 1 for
        // FallingOver.
        rig.motors.Add(new LookAtMotor { name = "MainCamera", target = _target });
        rig.motors.Add(new WorldMotor { name = "FallingOver" });
        _camera = root.AddComponent<BF_Camera>();
        _camera.CamMoveFallingOver(PlayRig.y, PlayRig.z, PlayLook.y, PlayLook.z);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The link holds a function and not a number, so a test sets the height by replacing it, and
    /// null stands for no robot.
    /// </summary>
    private void Robot(float gravity) => RobotLink.Current.gravity = () => gravity;

    [Fact]
    public void Without_loop_the_view_reaches_the_preset_in_half_the_bounce_height_and_stays()
    {
        Robot(3f);
        _camera.CamMove(PresetRig.y, PresetRig.z, PresetLook.y, PresetLook.z, false);
        // Height 3 gives 1.5 seconds: the view is still on its way at 1.4 and has arrived at 1.52.
        _host.RunFor(1.4f);
        Assert.NotEqual(PresetRig, _camera.transform.localPosition);
        _host.RunFor(0.12f);
        Assert.Equal((PresetRig, PresetLook), (_camera.transform.localPosition, _target.localPosition));
        // The extra second shows that nothing moves the camera back when loop is off.
        _host.RunFor(1f);
        Assert.Equal(PresetRig, _camera.transform.localPosition);
    }

    [Fact]
    public void With_loop_the_view_passes_the_preset_and_is_back_at_the_play_view_in_the_same_time()
    {
        Robot(4f);
        _camera.CamMove(PresetRig.y, PresetRig.z, PresetLook.y, PresetLook.z, true);
        var nearest = float.MaxValue;
        // Height 4 gives 2 seconds for the way out and back together. The turning point may fall
        // between two steps, so the smallest distance seen up to about 1.9 seconds is kept and
        // compared with a tolerance.
        for (var t = 0f; t < 1.9f; t += 0.02f)
        {
            _host.Step();
            nearest = Mathf.Min(nearest, Vector3.Distance(_camera.transform.localPosition, PresetRig));
        }
        Assert.True(nearest < 0.5f, $"closest {nearest}");
        Assert.NotEqual(PlayRig, _camera.transform.localPosition);
        _host.RunFor(0.12f);
        Assert.Equal((PlayRig, PlayLook), (_camera.transform.localPosition, _target.localPosition));
        // The target was moved and not replaced, so the motor still looks at the same object.
        Assert.Same(_target, _camera.LookAtCam!.target);
    }

    [Fact]
    public void Without_a_robot_the_move_places_the_view_at_once_and_says_so()
    {
        RobotLink.Current.gravity = null;
        _camera.CamMove(PresetRig.y, PresetRig.z, PresetLook.y, PresetLook.z, true);
        // A loop ends where it began, so at once means the play view here, and the preset in the
        // call without loop below.
        Assert.Equal((PlayRig, PlayLook), (_camera.transform.localPosition, _target.localPosition));
        _camera.CamMove(PresetRig.y, PresetRig.z, PresetLook.y, PresetLook.z, false);
        Assert.Equal((PresetRig, PresetLook), (_camera.transform.localPosition, _target.localPosition));
        Assert.Contains(_host.Log.Entries, e => e.Type == LogType.Warning && e.Message.Contains("CamMove"));
    }

    [Fact]
    public void Motors_switch_by_index_whatever_the_smoothing_and_the_presets_are_the_table_itself()
    {
        // The two calls use opposite smoothing settings, and no step is run before the index is
        // checked, so the switch must take effect immediately.
        _camera.CameraControllerMotos(1, true, 5f);
        Assert.Equal(1, _camera.GetCameraController()!.activeMotorIndex);
        _camera.CameraControllerMotos(0, false, 0f);
        Assert.Equal(0, _camera.GetCameraController()!.activeMotorIndex);
        Assert.Same(BF_Table.Instance.GetTblCameraAni(), _camera.tblCameraAni);
        Assert.Equal([4, 20], _camera.tblCameraAniList.Select(p => p.index));
        Assert.Equal("FallingOver", _camera.FallingOverCam!.name);
    }
}
