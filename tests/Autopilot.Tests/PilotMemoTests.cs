using Autopilot;

namespace Autopilot.Tests;

/// <summary>
/// What the pilot keeps from one frame to the next answers exactly as working it out afresh would, so that
/// keeping it changes no key the pilot holds.
/// </summary>
public sealed class PilotMemoTests
{
    public static IEnumerable<object[]> Curves => new[]
    {
        // speed, accel, soft cap, margin, bleed, caps off
        new object[] { 0f, 0.12f, 3f, 1f, 0.05f, false },
        new object[] { -0f, -0.12f, 3f, 1f, 0.05f, false },
        new object[] { 3.7f, 0.12f, 3f, 1f, 0.05f, false },
        new object[] { 3.7f, -0.3f, 3f, 1f, 0.05f, false },
        new object[] { 6f, 0.12f, 3f, 1f, 0.05f, true },
        new object[] { -2.9f, 0f, 3f, 1f, 0.05f, false },
        new object[] { 1.234567f, 0.0703f, 2.5f, 0.75f, 0f, false },
    };

    [Theory]
    [MemberData(nameof(Curves))]
    public void A_kept_travel_curve_answers_bit_for_bit_as_the_travel_worked_out_afresh(float speed, float accel, float soft, float margin, float bleed, bool capsOff)
    {
        var curve = new GamePilot.TravelCurve();
        // Longer and shorter asks of one start, and another start in between that the curve must not mix in.
        foreach (var (start, steps) in new[] { (speed, 5), (speed, 3), (speed, 40), (speed, 41), (speed, 1), (speed, 0), (speed + 0.25f, 30), (speed, 200), (speed, 7) })
        {
            var kept = curve.Travel(start, accel, soft, margin, bleed, capsOff, steps);
            var fresh = GamePilot.Travel(start, accel, soft, margin, bleed, capsOff, steps);
            Assert.Equal(BitConverter.SingleToInt32Bits(fresh), BitConverter.SingleToInt32Bits(kept));
        }
    }

    [Fact]
    public void A_kept_descent_answers_as_the_descent_followed_afresh_from_every_state_the_robot_passes()
    {
        const float g = -9.81f, dt = 0.02f;
        var kept = new GamePilot.Descent();
        float y = 0.4f, vy = 7f;
        var gravity = true;
        int jet = -1, doing = 3;
        for (var step = 0; step < 400; step++)
        {
            // A frame without a physics step asks again from the same height and speed, the debounce counted down
            // by frames.
            for (var frame = 0; frame < (step % 5 == 0 ? 2 : 1); frame++)
            {
                var fresh = GamePilot.Contact(g, dt, y, vy, gravity, jet, doing, null);
                Assert.Equal(fresh, GamePilot.Contact(g, dt, y, vy, gravity, jet, doing, kept));
                if (doing > 0) doing--;
            }
            if (step == 60)
            {
                // A jet takes the robot up and holds it, gravity off, then lets it fall.
                (y, vy, gravity, jet) = (5f, 0f, false, 25);
                continue;
            }
            if (jet >= 0)
            {
                if (--jet <= 0) (jet, gravity) = (-1, true);
                continue;
            }
            if (step == 150) vy = 0.5f * vy + 1f;
            vy += g * dt;
            y += vy * dt;
            // Bounces off a block's top, as the robot does.
            if (y <= 0.5f && vy < 0f) (y, vy, doing) = (0.4f, 7f, 6);
        }

        // Sinking through the contact window while the debounce runs out, a frame later by the same height.
        foreach (var left in new[] { 3, 2, 1, 0 })
            Assert.Equal(GamePilot.Contact(g, dt, 0.3f, -0.5f, true, -1, left, null), GamePilot.Contact(g, dt, 0.3f, -0.5f, true, -1, left, kept));

        // No contact within the limit: nothing is kept, and the next ask still counts it afresh.
        Assert.Equal(GamePilot.ContactLimit, GamePilot.Contact(g, dt, 3f, 1f, false, -1, 0, kept));
        Assert.Equal(GamePilot.ContactLimit, GamePilot.Contact(g, dt, 3f + dt, 1f, false, -1, 0, kept));
        Assert.Equal(GamePilot.Contact(g, dt, 0.9f, -1f, true, -1, 0, null), GamePilot.Contact(g, dt, 0.9f, -1f, true, -1, 0, kept));
    }
}
