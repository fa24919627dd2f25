using System.Numerics;
using RecoilTide.Platform;
using RecoilTide.Platform.Physics;

namespace RecoilTide.Tests.Platform.Physics;

/// <summary>Colliders without a rigid body rest out of the solver between moves, and moved shapes keep
/// their broad-phase boxes stretched ahead: neither may change what meets what.</summary>
public sealed class RestingAndMovedColliderTests
{
    private const int Rest = 360; // three seconds of steps, far past the library's time to sleep

    [Theory]
    [InlineData("a body flies through")]
    [InlineData("the trigger jumps onto a body")]
    [InlineData("the trigger is switched off and on around a body")]
    public void A_trigger_that_rested_for_seconds_still_meets_bodies(string how)
    {
        using var kit = new PhysicsKit();
        GameObject trigger = kit.Box("trigger", new Vector2(4f, 0f), new Vector2(0.5f, 0.5f));
        GameObject ball = kit.Ball("ball", how == "a body flies through" ? new Vector2(0f, 0f) : new Vector2(-4f, 0f), radius: 0.25f);
        kit.Run(Rest);

        switch (how)
        {
            case "a body flies through":
                PhysicsKit.Body(ball).Velocity = new Vector2(10f, 0f);
                kit.Run(120);
                Assert.Equal("enter:trigger exit:trigger", PhysicsKit.Spy(ball).Log);
                break;
            case "the trigger jumps onto a body":
                trigger.Transform.Position = new Vector3(-4f, 0.1f, 0f);
                kit.Run(1);
                Assert.Equal("enter:trigger", PhysicsKit.Spy(ball).Log);
                break;
            default:
                trigger.SetActive(false);
                trigger.Transform.Position = new Vector3(-4f, 0f, 0f);
                kit.Run(Rest);
                trigger.SetActive(true);
                kit.Run(1);
                Assert.Equal("enter:trigger", PhysicsKit.Spy(ball).Log);
                break;
        }

        Assert.Equal("enter:ball", PhysicsKit.Spy(trigger).Events[0]);
    }

    [Fact]
    public void A_solid_collider_that_rested_for_seconds_still_stops_a_body_and_falls_back_to_rest()
    {
        using var kit = new PhysicsKit();
        GameObject wall = kit.Box("wall", new Vector2(3f, 0f), new Vector2(1f, 4f), trigger: false);
        GameObject ball = kit.Ball("ball", Vector2.Zero, radius: 0.25f);
        kit.Run(Rest);

        PhysicsKit.Body(ball).Velocity = new Vector2(8f, 0f);
        kit.Run(120);

        Assert.Equal("hit:wall", PhysicsKit.Spy(ball).Events[0]);
        Assert.True(ball.Transform.Position.X < 2.5f, "the wall should stop the ball, which is at " + ball.Transform.Position.X);
        Assert.Equal(new Vector3(3f, 0f, 0f), wall.Transform.Position);

        // and once the ball has gone, the wall still meets the next one
        PhysicsKit.Body(ball).Velocity = new Vector2(-8f, 0f);
        kit.Run(Rest);
        GameObject second = kit.Ball("second", new Vector2(3f, 4f), radius: 0.25f);
        PhysicsKit.Body(second).Velocity = new Vector2(0f, -8f);
        kit.Run(60);
        Assert.Contains("hit:wall", PhysicsKit.Spy(second).Events);
    }

    // a shot moved a little every step has its box stretched ahead; turning back or jumping must still
    // find what it lands on at the very next step
    [Theory]
    [InlineData(0.15f, -0.6f)] // turns back onto the body behind it
    [InlineData(0.15f, 0.9f)] // a long step ahead, past the stretched box
    [InlineData(0.3f, -8f)] // jumps, as a shot wrapping round the arena
    [InlineData(0.01f, 0.4f)] // creeps, then darts sideways below
    public void A_shot_that_turns_or_jumps_meets_what_it_lands_on_at_the_next_step(float pace, float finalMove)
    {
        using var kit = new PhysicsKit();
        GameObject shot = kit.Box("shot", new Vector2(0f, 0f), new Vector2(0.2f, 0.1f));
        for (int i = 0; i < 10; i++)
        {
            shot.Transform.Position += new Vector3(pace, 0f, 0f);
            kit.Run(1);
        }

        Vector3 before = shot.Transform.Position;
        var landing = new Vector2(before.X + finalMove, pace < 0.05f ? -0.5f : 0f);
        GameObject ball = kit.Ball("ball", landing, radius: 0.15f);
        kit.Run(1);
        Assert.Empty(PhysicsKit.Spy(ball).Events);

        shot.Transform.Position = landing.ToVector3();
        kit.Run(1);

        Assert.Equal("enter:shot", PhysicsKit.Spy(ball).Log);
    }

    [Theory]
    [InlineData("the body's own object", false)]
    [InlineData("the body's own object", true)]
    [InlineData("a collider without a body", false)]
    [InlineData("a collider without a body", true)]
    public void A_scale_set_on_the_colliders_own_object_resizes_its_shape(string carrier, bool whileOff)
    {
        using var kit = new PhysicsKit();
        GameObject o = kit.Scene.Create("shape");
        o.Transform.Position = new Vector3(1f, 0f, 0f);
        if (carrier == "the body's own object")
        {
            o.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Kinematic;
        }

        CircleCollider2D circle = o.AddComponent<CircleCollider2D>();
        circle.Radius = 0.5f;
        kit.Run(Rest);

        var results = new Collider2D[2];
        Assert.Equal(0, kit.World.OverlapCircle(new Vector2(2.2f, 0f), 0.05f, results));
        if (whileOff)
        {
            circle.Enabled = false;
        }

        o.Transform.LocalScale = new Vector3(3f, 3f, 1f); // the radius becomes 1.5, reaching x = 2.5
        kit.Run(1);
        if (whileOff)
        {
            Assert.Equal(0, kit.World.OverlapCircle(new Vector2(2.2f, 0f), 0.05f, results));
            circle.Enabled = true;
            kit.Run(1);
        }

        Assert.Equal(1, kit.World.OverlapCircle(new Vector2(2.2f, 0f), 0.05f, results));
        Assert.Equal(0, kit.World.OverlapCircle(new Vector2(2.7f, 0f), 0.05f, results));
    }
}
