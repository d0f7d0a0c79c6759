/*
 * Drives the touch side of InputLegacyHelper through a simulated host: Run changes or reads the
 * engine's input, and Step advances it by a frame, so a touch's down, held and up states are
 * asserted only after the Step that follows it.
 */
using Engine;
using TorvaneGames.Utility;

namespace Sdk.Tests.Foundation.Device;

public sealed class InputLegacyHelperTests
{
    [Fact]
    public void Touches_are_read_as_far_as_the_array_goes_and_the_first_one_answers_the_tests()
    {
        using var host = TestHost.Sdk();
        host.Run(() => Assert.False(InputLegacyHelper.IsInput()));
        host.Run(() =>
        {
            var input = host.Engine.Input();
            input.TouchDown(7, new Vector2(10, 20));
            input.TouchDown(8, new Vector2(30, 40));
            input.TouchDown(9, new Vector2(50, 60));
        });
        host.Step();
        host.Run(() =>
        {
            var two = new InputTouch[2];
            Assert.Equal(2, InputLegacyHelper.GetTouches(two));
            Assert.Equal((7, TouchPhase.Began, new Vector2(10, 20)), (two[0].pointerId, two[0].phase, two[0].position));
            Assert.Equal(8, two[1].pointerId);
            // With three touches down, GetTouches returned 2, the number that fitted, but
            // GetPositions returns 3 for a one-element array, so its result must not bound a loop
            // over that array.
            var one = new Vector2[1];
            Assert.Equal(3, InputLegacyHelper.GetPositions(one));
            Assert.Equal(new Vector2(10, 20), one[0]);
            Assert.True(InputLegacyHelper.GetDown());
            Assert.False(InputLegacyHelper.GetPress());
            Assert.Equal(new Vector2(10, 20), InputLegacyHelper.GetPosition());
        });
        host.Step();
        host.Run(() => Assert.True(InputLegacyHelper.GetPress()));
        host.Run(() => host.Engine.Input().TouchUp(7));
        host.Step();
        host.Run(() => Assert.True(InputLegacyHelper.GetUp()));
    }
}
