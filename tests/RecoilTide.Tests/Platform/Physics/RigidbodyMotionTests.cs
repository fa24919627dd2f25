/*
 * Checks how a rigid body moves under velocity, impulses, forces, drag and position moves, and how
 * it hands its state to and from its object's transform. Each test builds a kit, changes a body
 * between steps and then runs a number of fixed steps, because forces and position moves wait for
 * the next step while velocities and impulses act at once. Expected values are worked out from the
 * step length, 1/120 of a second, and contacts are read as text from the spies on the objects.
 */
using System.Numerics;
using RecoilTide.Platform;
using RecoilTide.Platform.Physics;

namespace RecoilTide.Tests.Platform.Physics;

public sealed class RigidbodyMotionTests
{
    private const float Dt = PhysicsKit.Step;

    /// <summary>
    /// The circle's radius of 0.25 and the default mass of 2 enter into the numbers the tests
    /// expect, such as the mass that must survive a refused write, so changing a default here
    /// shifts those results.
    /// </summary>
    private static Rigidbody2D FreeBody(PhysicsKit kit, float mass = 2f, float drag = 0f, Vector2 at = default)
    {
        GameObject o = kit.Scene.Create("body");
        o.Transform.Position = at.ToVector3();
        Rigidbody2D rb = o.AddComponent<Rigidbody2D>();
        rb.Mass = mass;
        rb.Drag = drag;
        o.AddComponent<CircleCollider2D>().Radius = 0.25f;
        return rb;
    }

    // mass, drag, impulse, force, steps → velocity = (v0 + J/m + F·dt/m) · (1 − dt·drag)^steps, the force in the first step only
    [Theory]
    [InlineData(2f, 0f, 4f, 0f, 1)]
    [InlineData(2f, 0f, 0f, 240f, 1)]
    [InlineData(2f, 0f, 0f, 240f, 10)]
    [InlineData(0.5f, 0f, 3f, 60f, 5)]
    [InlineData(1f, 1.5f, 10f, 0f, 120)]
    [InlineData(4f, 0.8f, 8f, 120f, 30)]
    public void Impulse_force_and_drag_give_the_velocities_of_the_formulas(float mass, float drag, float impulse, float force, int steps)
    {
        using var kit = new PhysicsKit();
        Rigidbody2D rb = FreeBody(kit, mass, drag);
        kit.Run(1);

        rb.AddForce(new Vector2(impulse, 0f), ForceMode2D.Impulse);
        Assert.Equal(impulse / mass, rb.Velocity.X, 5); // an impulse acts at once
        rb.AddForce(new Vector2(0f, force / 2f));
        rb.AddForce(new Vector2(0f, force / 2f)); // forces add up until the step
        kit.Run(steps);

        // Drag takes a fixed share of the velocity at each step. With drag 1.5 the factor is 1 −
        // 1.5/120 = 0.9875, which over 120 steps gives about 0.221, so an impulse of 10 on mass 1
        // ends near 2.21. Without drag a force of 240 on mass 2 gives 240/120/2 = 1, after one
        // step or ten, because the force is spent in the first.
        float damping = MathF.Pow(1f - Dt * drag, steps);
        Assert.Equal(impulse / mass * damping, rb.Velocity.X, 3);
        Assert.Equal(force * Dt / mass * damping, rb.Velocity.Y, 3);
    }

    [Fact]
    public void The_transform_follows_the_body_and_the_body_follows_the_transform()
    {
        using var kit = new PhysicsKit();
        Rigidbody2D rb = FreeBody(kit, at: new Vector2(1f, 1f));
        rb.Transform.Position = new Vector3(1f, 1f, 0.5f);
        rb.Velocity = new Vector2(12f, -6f);
        kit.Run(12);

        // Twelve steps are 0.1 s, so x goes from 1 to 2.2 and y from 1 to 0.4.
        Assert.Equal(1f + 12f * 12 * Dt, rb.Transform.Position.X, 3);
        Assert.Equal(1f - 6f * 12 * Dt, rb.Transform.Position.Y, 3);
        Assert.Equal(0.5f, rb.Transform.Position.Z); // depth is the object's own

        // code teleports the object: the body starts from there, with its velocity
        rb.Transform.Position = new Vector3(-4f, 2f, 0f);
        kit.Run(1);
        Assert.Equal(-4f + 12f * Dt, rb.Transform.Position.X, 3);
        Assert.Equal(new Vector2(12f, -6f), rb.Velocity);

        // With no angular drag nothing slows the spin: 90 degrees a second over 60 steps, half a
        // second, gives 45 degrees.
        rb.AngularDrag = 0f;
        rb.AngularVelocity = 90f;
        kit.Run(60);
        Assert.Equal(45f, rb.Rotation, 0);
    }

    [Theory]
    [InlineData(RigidbodyType2D.Dynamic, 0f)]
    [InlineData(RigidbodyType2D.Dynamic, 3f)]
    [InlineData(RigidbodyType2D.Kinematic, 0f)]
    public void Move_to_position_arrives_after_one_step_and_keeps_the_velocity(RigidbodyType2D type, float drag)
    {
        using var kit = new PhysicsKit();
        Rigidbody2D rb = FreeBody(kit, drag: drag);
        rb.BodyType = type;
        rb.Velocity = new Vector2(0f, 1f);
        kit.Run(1);
        // Read after a step because drag has already acted by then: with drag 3 the velocity falls
        // from 1 to about 0.975. The exact comparison at the end also requires that the step
        // making the move neither damps the velocity nor leaves the speed of the move behind in
        // it.
        Vector2 before = rb.Velocity;

        rb.MovePosition(new Vector2(5f, 7f)); // replaced by the next call before the step
        rb.MovePosition(new Vector2(0.5f, -0.3f));
        Assert.NotEqual(0.5f, rb.Transform.Position.X); // nothing happens before the step
        kit.Run(1);

        Assert.Equal(0.5f, rb.Transform.Position.X, 4);
        Assert.Equal(-0.3f, rb.Transform.Position.Y, 4);
        Assert.Equal(before, rb.Velocity);
    }

    [Fact]
    public void A_body_moved_into_a_trigger_is_reported_by_the_step_after_it_arrives()
    {
        using var kit = new PhysicsKit();
        Rigidbody2D rb = FreeBody(kit);
        var box = kit.Box("box", new Vector2(1f, 0f), new Vector2(0.3f, 0.3f));
        kit.Run(1);

        rb.MovePosition(new Vector2(1f, 0f));
        // The first step carries the body to the box and the second reports the overlap; one step
        // alone would be too few. At the start the circle ends at x = 0.25 and the box begins at
        // 0.85, so the enter can only come from the move.
        kit.Run(2);

        Assert.Equal("enter:body", PhysicsKit.Spy(box).Log);
    }

    [Fact]
    public void An_unsimulated_body_stands_still_meets_nothing_and_resumes_with_its_velocity()
    {
        using var kit = new PhysicsKit();
        Rigidbody2D rb = FreeBody(kit);
        var box = kit.Box("box", new Vector2(0.3f, 0f), Vector2.One);
        rb.Velocity = new Vector2(0.5f, 0f);
        kit.Run(1);
        Vector3 held = rb.Transform.Position;

        rb.Simulated = false;
        rb.AddForce(new Vector2(100f, 0f));
        kit.Run(10);
        Assert.Equal(held, rb.Transform.Position);
        // The body still lies inside the box, which spans x from −0.2 to 0.8, so the exit comes
        // from leaving the simulation and not from moving away.
        Assert.Equal("enter:body exit:body", PhysicsKit.Spy(box).Log);

        rb.Simulated = true;
        kit.Run(1);
        Assert.Equal(new Vector2(0.5f, 0f), rb.Velocity); // the force given while off was dropped
        Assert.Equal("enter:body exit:body enter:body", PhysicsKit.Spy(box).Log);
    }

    [Fact]
    public void A_body_that_leaves_play_comes_back_at_rest_where_it_was_put()
    {
        using var kit = new PhysicsKit();
        Rigidbody2D rb = FreeBody(kit);
        rb.Velocity = new Vector2(3f, 0f);
        rb.AddForce(new Vector2(50f, 0f));
        kit.Run(1);

        // Leaving play clears the velocity and the pending force, unlike switching off Simulated,
        // which keeps the velocity.
        rb.GameObject.SetActive(false);
        rb.Transform.Position = Vector3.Zero; // a reset to the origin while out of play
        rb.GameObject.SetActive(true);
        kit.Run(1);

        Assert.Equal(Vector2.Zero, rb.Velocity);
        Assert.Equal(Vector3.Zero, rb.Transform.Position);
    }

    [Fact]
    public void Two_solid_bodies_collide_push_apart_and_report_the_point_and_relative_velocity()
    {
        using var kit = new PhysicsKit();
        GameObject a = kit.Ball("a", new Vector2(-1f, 0f));
        GameObject b = kit.Ball("b", new Vector2(1f, 0f));
        PhysicsKit.Body(a).Velocity = new Vector2(3f, 0f);
        PhysicsKit.Body(b).Velocity = new Vector2(-1f, 0f);
        kit.Run(60);

        Assert.Equal("hit:b", PhysicsKit.Spy(a).Events.First());
        Collision2D hit = PhysicsKit.Spy(a).Copies[0];
        Assert.Same(b.GetComponent<CircleCollider2D>(), hit.Collider);
        Assert.Same(a.GetComponent<CircleCollider2D>(), hit.OtherCollider);
        // Relative velocity is the reporting side's own velocity minus the other's: 3 − (−1) = 4
        // for a, and −1 − 3 = −4 for b.
        Assert.Equal(4f, hit.RelativeVelocity.X, 3); // as they met, before the push
        Assert.Equal(-4f, PhysicsKit.Spy(b).Copies[0].RelativeVelocity.X, 3);
        Assert.InRange(hit.Point.X, 0.2f, 0.35f); // they meet after 0.25 s: a at −0.25, b at 0.75, touching at 0.25
        Assert.True(PhysicsKit.Body(a).Velocity.X < 3f); // the solid contact pushed back

        // they never overlap by more than the solver's slop
        float gap = b.Transform.Position.X - a.Transform.Position.X;
        // The centres are 1 apart when the balls just touch, so this allows an overlap of up to
        // 0.05.
        Assert.True(gap > 0.95f, "gap " + gap);

        PhysicsKit.Body(a).Velocity = new Vector2(-5f, 0f);
        PhysicsKit.Body(b).Velocity = new Vector2(5f, 0f);
        kit.Run(10);
        Assert.Equal("hit:b part:b", PhysicsKit.Spy(a).Log);
        Assert.Equal("hit:a part:a", PhysicsKit.Spy(b).Log);
    }

    [Fact]
    public void Values_that_are_not_numbers_are_refused_with_a_message()
    {
        using var kit = new PhysicsKit();
        Rigidbody2D rb = FreeBody(kit);
        rb.Velocity = new Vector2(1f, 0f);

        rb.Velocity = new Vector2(float.NaN, 0f);
        rb.AddForce(new Vector2(float.PositiveInfinity, 0f));
        rb.MovePosition(new Vector2(float.NaN, 1f));
        rb.Mass = -1f;
        kit.Run(1);

        Assert.Equal(new Vector2(1f, 0f), rb.Velocity);
        Assert.Equal(2f, rb.Mass);
        // One error for each of the four refused calls; a refused value leaves the earlier one in
        // place.
        Assert.Equal(4, kit.Scene.LogSink.Errors.Count(l => l.StartsWith("Rigidbody2D/", StringComparison.Ordinal)));
    }
}
