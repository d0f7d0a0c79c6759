/*
 * Checks how a camera rig drives the main camera through whichever of its motors is active, how a
 * cloned rig is wired to its own copy, and how a shake displaces the camera and ends. Build makes
 * the same small scene for each test and is called inside Host.Run, as are the later changes to
 * the rig. The camera's pose is read only after Step, because a frame has to pass before a motor's
 * result shows on the transform.
 */
using Engine;

namespace Engine.Tests.CameraRig;

public class CameraRigTests
{
    /// <summary>A rig "BF_Camera"-like: rig object with the controller, a main camera below it, an anchor ahead.</summary>
    internal static (Engine.CameraRig rig, Transform cam, Transform anchor) Build()
    {
        var rigGo = new GameObject("rig");
        rigGo.transform.position = new Vector3(0f, 7f, -4f);
        var camGo = new GameObject("Main Camera");
        camGo.tag = "MainCamera";
        camGo.AddComponent<Camera>();
        // With false the camera keeps its untouched local pose, so it lands exactly on the rig at
        // (0, 7, -4). The motor test expects that very position when it switches back to motor 0.
        camGo.transform.SetParent(rigGo.transform, false);
        var anchor = new GameObject("CamAnchor").transform;
        anchor.position = new Vector3(0f, 1f, 3f);
        var rig = rigGo.AddComponent<Engine.CameraRig>();
        // The order matters: index 0 is the look-at motor and index 1 the world motor, and the
        // tests switch by these numbers.
        rig.motors.Add(new LookAtMotor { name = "MainCamera" });
        rig.motors.Add(new WorldMotor { name = "FallingOver", position = new Vector3(0f, 20f, 0f), eulerAngles = new Vector3(90f, 0f, 0f) });
        rig.anchor = anchor;
        return (rig, camGo.transform, anchor);
    }

    private static void AssertLooksAt(Transform cam, Vector3 point)
    {
        // The dot product of two unit vectors is the cosine of the angle between them, so 0.99999
        // lets the camera be off by about a quarter of a degree.
        var dir = (point - cam.position).normalized;
        Assert.True(Vector3.Dot(cam.forward, dir) > 0.99999f, $"camera looks along {cam.forward}, target lies along {dir}");
    }

    [Fact]
    public void Motors_are_found_by_type_and_name_and_switched_by_index()
    {
        using var h = new TestHost();
        Engine.CameraRig rig = null!;
        Transform cam = null!, anchor = null!;
        h.Host.Run(() => (rig, cam, anchor) = Build());
        h.Step();
        // The look-at motor has no target yet, so the rig's anchor is what the camera turns to.
        AssertLooksAt(cam, anchor.position);

        var look = rig.GetMotor<LookAtMotor>("MainCamera");
        Assert.NotNull(look);
        // The name exists but belongs to a motor of another type, so both must match. A base type
        // such as CameraMotor, asked for below, does match.
        Assert.Null(rig.GetMotor<WorldMotor>("MainCamera"));
#pragma warning disable CA2263 // the untyped overload is under test
        Assert.Same(rig.motors[1], rig.GetMotor(typeof(CameraMotor), "FallingOver"));
#pragma warning restore CA2263
        Assert.Same(rig, Object.FindObjectOfType<Engine.CameraRig>());

        // A new look-at target turns the camera.
        Transform other = null!;
        h.Host.Run(() =>
        {
            other = new GameObject("robot").transform;
            other.position = new Vector3(5f, 0f, 10f);
            look!.target = other;
        });
        h.Step();
        AssertLooksAt(cam, other.position);

        h.Host.Run(() => rig.ActivateMotor(1));
        h.Step();
        Assert.Equal(1, rig.activeMotorIndex);
        // One step is enough for the full move: the position is compared exactly, so a motor that
        // eased into place would fail here.
        Assert.Equal(new Vector3(0f, 20f, 0f), cam.position);
        Assert.True(Vector3.Dot(cam.forward, Vector3.down) > 0.9999f);

        h.Host.Run(() => rig.ActivateMotor(0));
        h.Step();
        Assert.Equal(new Vector3(0f, 7f, -4f), cam.position);
        AssertLooksAt(cam, other.position);

        // With two motors, index 5 is out of range. The call leaves index 0 active and logs a
        // warning instead of throwing, and does so without a step.
        h.Host.Run(() => rig.ActivateMotor(5));
        Assert.Equal(0, rig.activeMotorIndex);
        Assert.Contains(h.Log.Entries, e => e.Type == LogType.Warning && e.Message.Contains("no motor at index 5", StringComparison.Ordinal));
    }

    [Fact]
    public void A_cloned_rig_keeps_its_motors_and_points_them_into_the_copy()
    {
        using var h = new TestHost();
        h.Host.Run(() =>
        {
            var (rig, cam, _) = Build();
            var localTarget = new GameObject("seat").transform;
            // The seat must hang below the rig: only a target inside the cloned hierarchy has a
            // counterpart in the copy to be pointed at.
            localTarget.SetParent(rig.transform, false);
            rig.GetMotor<LookAtMotor>("MainCamera")!.target = localTarget;
            var copy = Object.Instantiate(rig);
            Assert.Equal(2, copy.motors.Count);
            Assert.NotSame(rig.motors[0], copy.motors[0]);
            var look = copy.GetMotor<LookAtMotor>("MainCamera")!;
            Assert.Same(copy.transform.Find("seat"), look.target);
            Assert.Equal("FallingOver", copy.GetMotor<WorldMotor>("FallingOver")!.name);
            _ = cam;
        });
    }

    [Fact]
    public void A_shake_moves_the_camera_for_its_duration_then_leaves_it_where_it_was()
    {
        using var h = new TestHost();
        Engine.CameraRig rig = null!;
        Transform cam = null!;
        h.Host.Run(() => (rig, cam, _) = Build());
        h.Step();
        // Taken after a step, so the motor has already placed the camera and any later offset
        // comes from the shake alone.
        var rest = cam.position;
        h.Host.Run(() => rig.Shake(0.5f, 1f, 0.5f, 0.3f));
        var moved = 0;
        for (var i = 0; i < 14; i++)
        {
            h.Step();
            var off = cam.position - rest;
            Assert.True(MathF.Abs(Vector3.Dot(off, cam.right)) <= 0.5f + 1e-4f);
            Assert.True(MathF.Abs(Vector3.Dot(off, cam.up)) <= 0.25f + 1e-4f);
            // A shake may pass through its rest position, so single still frames are allowed, but
            // at least 10 of the 14 must show an offset.
            if (off.sqrMagnitude > 1e-8f) moved++;
            Assert.True(rig.isShaking);
        }
        Assert.True(moved >= 10);
        // The shake still ran after step 14 and must be over after step 16, with the camera back
        // exactly at rest and no offset left behind.
        h.Step(2);
        Assert.False(rig.isShaking);
        Assert.Equal(rest, cam.position);
        Assert.True((cam.position - rest).sqrMagnitude < 1e-10f);
    }
}
