/*
 * A jump tween carries a kinematically steered robot into a trigger box, and the shared journal
 * shows when both sides report the contact and in which order.
 */
using Engine;

namespace Engine.Tests.Physics;

public class TweenTriggerTests
{
    [Fact]
    public void A_body_carried_by_a_jump_tween_with_gravity_off_fires_the_trigger_it_lands_in()
    {
        using var h = new TestHost();
        var journal = new List<string>();
        h.Host.Run(() =>
        {
            var ship = new GameObject("ship");
            ship.transform.position = new Vector3(0f, 1f, 10f);
            var box = ship.AddComponent<BoxCollider>();
            box.isTrigger = true;
            box.size = new Vector3(2f, 3f, 2f);
            ship.AddComponent<TriggerLog>().Journal = journal;

            var robot = new GameObject("robot");
            robot.AddComponent<CapsuleCollider>().radius = 0.3f;
            var body = robot.AddComponent<Rigidbody>();
            body.useGravity = false;
            robot.AddComponent<TriggerLog>().Journal = journal;
            // With the box centred on the ship, it spans z 9 to 11. Linear ease moves the robot
            // evenly towards z 10, so 40 steps must leave it outside and 15 more must bring it in.
            robot.transform.TweenJump(new Vector3(0f, 1.2f, 10f), 3f, 1, 1f).SetEase(Ease.Linear);
        });
        h.Step(40);
        Assert.Empty(journal);
        h.Step(15);
        Assert.Equal(new[] { "ship.Enter:robot", "robot.Enter:ship" }, journal);
    }
}
