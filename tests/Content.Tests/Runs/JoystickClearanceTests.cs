using Autopilot;
using Engine;
using Engine.Presentation;
using Game.Gameplay;

namespace Content.Tests.Runs;

/// <summary>
/// The on-screen joystick never covers the robot in play, on the shortest and the tallest phone screens: every
/// frame of a run, the robot as the snapshot's camera shows it stays out of the joystick's rectangle.
/// </summary>
public sealed class JoystickClearanceTests
{
    public static TheoryData<int, int> Runs()
    {
        var data = new TheoryData<int, int>();
        foreach (var stage in new[] { 1, 30, 61 })
            foreach (var height in new[] { 1920, 2520 }) // 9:16 and 9:21
                data.Add(stage, height);
        return data;
    }

    [Theory]
    [MemberData(nameof(Runs))]
    public void The_robot_stays_clear_of_the_joystick_all_through_a_run(int stage, int screenHeight)
    {
        var device = DeviceFacts.Desktop();
        device.ScreenWidth = 1080;
        device.ScreenHeight = screenHeight;
        using var game = new RealGame(new RunOptions(), tutorialSeen: true, device: device);
        var run = game.Driver.StartStage(stage);
        var presentation = PresentationSystem.Of(game.Host.Engine);
        var checkedFrames = 0;
        var closest = float.MaxValue;
        while (run.Outcome == RunOutcome.Playing && game.Host.SimulatedSeconds < 400)
        {
            game.Driver.Step();
            if (!game.Get(() => QL_Global.Instance.currentState == QL_Enum.eInGameState.Play)) continue;
            var s = presentation.Latest;
            if (Joystick(s) is not { } stick || RobotOnScreen(s) is not { } robot) continue;
            checkedFrames++;
            var gap = MathF.Max(MathF.Max(stick.xMin - robot.xMax, robot.xMin - stick.xMax), MathF.Max(stick.yMin - robot.yMax, robot.yMin - stick.yMax));
            closest = MathF.Min(closest, gap);
            Assert.False(robot.Overlaps(stick), $"frame {s.Frame}: the robot at {robot} is under the joystick at {stick}");
        }
        Assert.Equal(RunOutcome.Cleared, run.Outcome);
        Assert.True(checkedFrames > 300, $"only {checkedFrames} frames of play were seen");
        // A robot drawn far from where it is would pass for clear: it is seen beside the stick.
        Assert.InRange(closest, 1f, 200f);
    }

    private static Rect? Joystick(PresentationSnapshot s)
    {
        foreach (ref readonly var u in s.Ui)
            if (u.Name == "Joystick" && u.Drawn && u.Color.a > 0.01f) return u.ScreenRect;
        return null;
    }

    /// <summary>The box around the robot's skinned body as the snapshot's camera projects it, in screen pixels.</summary>
    private static Rect? RobotOnScreen(PresentationSnapshot s)
    {
        var cam = s.Camera;
        if (!cam.Valid || cam.Orthographic) return null;
        var toCamera = Quaternion.Inverse(cam.Rotation);
        var focal = 1f / MathF.Tan(cam.FieldOfView * MathF.PI / 360f);
        var aspect = (float)s.ScreenWidth / s.ScreenHeight;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        var any = false;
        foreach (ref readonly var r in s.Renderers)
        {
            if (r.Kind != RendererKind.SkinnedMesh) continue;
            var b = r.WorldBounds;
            for (var i = 0; i < 8; i++)
            {
                var corner = b.center + Vector3.Scale(b.extents, new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1));
                var v = toCamera * (corner - cam.Position);
                if (v.z <= cam.NearClip) return null;
                var x = (0.5f + 0.5f * v.x * focal / (v.z * aspect)) * s.ScreenWidth;
                var y = (0.5f + 0.5f * v.y * focal / v.z) * s.ScreenHeight;
                x0 = MathF.Min(x0, x);
                y0 = MathF.Min(y0, y);
                x1 = MathF.Max(x1, x);
                y1 = MathF.Max(y1, y);
                any = true;
            }
        }
        return any ? Rect.MinMaxRect(x0, y0, x1, y1) : null;
    }
}
