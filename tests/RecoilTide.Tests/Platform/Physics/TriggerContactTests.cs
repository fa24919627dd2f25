/*
 * Checks when triggers and solid colliders report the start and end of contact, to whom, and in
 * what order. The tests place shapes by their transforms, run steps and compare the log of a spy
 * on each object, where a trigger overlap reads as enter and exit and a solid one as hit. Contacts
 * begin in a step, but switching a collider or its object off ends them at once. Later tests cover
 * colliders on child objects and handlers that change the world or throw while contacts are being
 * dispatched.
 */
using System.Numerics;
using RecoilTide.Platform;
using RecoilTide.Platform.Physics;

namespace RecoilTide.Tests.Platform.Physics;

public sealed class TriggerContactTests
{
    [Fact]
    public void A_trigger_moved_by_its_transform_enters_once_stays_silent_and_exits_once()
    {
        using var kit = new PhysicsKit();
        var ball = kit.Ball("ball", Vector2.Zero);
        var box = kit.Box("box", new Vector2(5f, 0f), new Vector2(0.2f, 0.2f));
        CircleCollider2D ballCollider = ball.GetComponent<CircleCollider2D>()!;
        BoxCollider2D boxCollider = box.GetComponent<BoxCollider2D>()!;
        kit.Run(2);
        Assert.Empty(PhysicsKit.Spy(ball).Events);

        box.Transform.Position = new Vector3(0.3f, 0f, 0f);
        kit.Run(1);
        Assert.Equal("enter:box", PhysicsKit.Spy(ball).Log);
        Assert.True(boxCollider.IsTouching(ballCollider));
        Assert.True(ballCollider.IsTouching(boxCollider));

        // The box climbs from y = 0 to 0.19 and stays within the ball throughout, so repeated
        // transform moves must not be taken for new contacts.
        for (int i = 0; i < 20; i++)
        {
            box.Transform.Position = new Vector3(0.3f, 0.01f * i, 0f); // moving around inside
            kit.Run(1);
        }

        Assert.Equal("enter:box", PhysicsKit.Spy(ball).Log);
        box.Transform.Position = new Vector3(3f, 0f, 0f);
        // More steps than the exit needs, so that a repeated exit would show in the log.
        kit.Run(3);

        Assert.Equal("enter:box exit:box", PhysicsKit.Spy(ball).Log);
        Assert.Equal("enter:ball exit:ball", PhysicsKit.Spy(box).Log);
        Assert.False(boxCollider.IsTouching(ballCollider));
        Assert.Equal(Vector2.Zero, PhysicsKit.Body(ball).Velocity); // a trigger pushes nothing
        Assert.Equal(Vector3.Zero, ball.Transform.Position);
    }

    [Fact]
    public void Colliders_without_a_dynamic_body_never_meet_each_other()
    {
        using var kit = new PhysicsKit();
        GameObject kinematic = kit.Ball("kinematic", Vector2.Zero);
        PhysicsKit.Body(kinematic).BodyType = RigidbodyType2D.Kinematic;
        GameObject bullet = kit.Box("bullet", new Vector2(0.3f, 0f), Vector2.One);
        GameObject wall = kit.Box("wall", new Vector2(-0.3f, 0f), Vector2.One, trigger: false);
        // The three shapes overlap from the start, but one is kinematic and the other two have no
        // body, so no pair has a dynamic side and nothing is reported.
        kit.Run(3);

        Assert.Empty(PhysicsKit.Spy(kinematic).Events);
        Assert.Empty(PhysicsKit.Spy(bullet).Events);
        Assert.Empty(PhysicsKit.Spy(wall).Events);

        PhysicsKit.Body(kinematic).BodyType = RigidbodyType2D.Dynamic;
        kit.Run(1);
        // Becoming dynamic is enough to report overlaps that already existed, with no movement.
        // The events are sorted because their order within one step is not part of the rule.
        Assert.Equal(new[] { "enter:bullet", "hit:wall" }, PhysicsKit.Spy(kinematic).Events.Order());
        Assert.DoesNotContain(PhysicsKit.Spy(bullet).Events, e => e.EndsWith(":wall", StringComparison.Ordinal));
    }

    [Fact]
    public void Disabling_a_trigger_inside_ends_the_contact_at_once_and_enabling_it_begins_again()
    {
        using var kit = new PhysicsKit();
        var ball = kit.Ball("ball", Vector2.Zero);
        var box = kit.Box("box", new Vector2(0.3f, 0f), Vector2.One);
        BoxCollider2D boxCollider = box.GetComponent<BoxCollider2D>()!;
        kit.Run(1);

        boxCollider.Enabled = false;
        // Asked before any step runs: both colliders must forget the pair as soon as the setter
        // returns.
        Assert.False(boxCollider.IsTouching(ball.GetComponent<CircleCollider2D>()!));
        Assert.False(ball.GetComponent<CircleCollider2D>()!.IsTouching(boxCollider));
        kit.Run(3);
        boxCollider.Enabled = true;
        kit.Run(1);

        Assert.Equal("enter:box exit:box enter:box", PhysicsKit.Spy(ball).Log);

        // the box's object stays active, so its own components hear the end too
        Assert.Equal("enter:ball exit:ball enter:ball", PhysicsKit.Spy(box).Log);
    }

    [Fact]
    public void Deactivating_an_object_inside_tells_only_the_other_side()
    {
        using var kit = new PhysicsKit();
        var ball = kit.Ball("ball", Vector2.Zero);
        var box = kit.Box("box", new Vector2(0.3f, 0f), Vector2.One);
        kit.Run(1);

        box.SetActive(false);
        kit.Run(2);
        Assert.Equal("enter:box exit:box", PhysicsKit.Spy(ball).Log);
        // The box's own spy hears no exit because its object is inactive, whereas disabling only
        // the collider leaves the object active and able to hear it.
        Assert.Equal("enter:ball", PhysicsKit.Spy(box).Log);

        // back from the pool somewhere else: nothing; back onto the ball: a fresh enter
        box.Transform.Position = new Vector3(0.2f, 0f, 0f);
        box.SetActive(true);
        kit.Run(1);
        Assert.Equal("enter:box exit:box enter:box", PhysicsKit.Spy(ball).Log);

        // and it still follows its transform afterwards
        box.Transform.Position = new Vector3(4f, 0f, 0f);
        kit.Run(1);
        Assert.Equal("enter:box exit:box enter:box exit:box", PhysicsKit.Spy(ball).Log);
    }

    [Fact]
    public void Reshaping_a_collider_while_touching_does_not_repeat_the_enter()
    {
        using var kit = new PhysicsKit();
        var ball = kit.Ball("ball", Vector2.Zero);
        var box = kit.Box("box", new Vector2(0.3f, 0f), Vector2.One);
        kit.Run(1);

        // The shape changes in three ways, by the collider's size, by its object's scale and by
        // the other collider's offset. The two overlap after each change, so replacing a shape
        // must carry the contact over instead of ending it and starting another.
        box.GetComponent<BoxCollider2D>()!.Size = new Vector2(2f, 2f);
        kit.Run(2);
        box.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1f);
        kit.Run(2);
        ball.GetComponent<CircleCollider2D>()!.Offset = new Vector2(0.1f, 0f);
        kit.Run(2);

        Assert.Equal("enter:box", PhysicsKit.Spy(ball).Log);
    }

    [Fact]
    public void A_child_collider_reports_to_its_own_object_and_to_its_rigid_bodys_object()
    {
        using var kit = new PhysicsKit();
        GameObject enemy = kit.Scene.Create("enemy");
        enemy.AddComponent<Rigidbody2D>();
        enemy.AddComponent<CircleCollider2D>().Radius = 0.3f;
        ContactSpy enemySpy = enemy.AddComponent<ContactSpy>();
        // The child has no rigid body of its own, so its collider belongs to the one on its
        // parent.
        GameObject look = kit.Scene.Create("look", parent: enemy.Transform);
        look.Transform.LocalPosition = new Vector3(2f, 0f, 0f);
        CircleCollider2D lookTrigger = look.AddComponent<CircleCollider2D>();
        lookTrigger.Radius = 0.5f;
        lookTrigger.IsTrigger = true;
        ContactSpy lookSpy = look.AddComponent<ContactSpy>();
        // The box spans x from 2.2 to 2.4, inside the child's circle, which reaches 2.5, but far
        // from the parent's circle, which ends at 0.3. What the parent hears can therefore only
        // come through the child.
        var box = kit.Box("box", new Vector2(2.3f, 0f), new Vector2(0.2f, 0.2f), trigger: false);
        kit.Run(2);

        Assert.Same(enemy.GetComponent<Rigidbody2D>(), lookTrigger.AttachedRigidbody);
        Assert.Equal("enter:box", lookSpy.Log);
        Assert.Equal("enter:box", enemySpy.Log);
        // The box is told of the object that carries the collider, not of the one that carries the
        // body. It is solid, yet the contact is an enter, since one trigger in the pair is enough.
        Assert.Equal("enter:look", PhysicsKit.Spy(box).Log);

        // the child moves with the body
        enemy.Transform.Position = new Vector3(-5f, 0f, 0f);
        kit.Run(2);
        // Moving only the parent to x = −5 puts the child at −3, away from the box.
        Assert.Equal("enter:box exit:box", lookSpy.Log);
    }

    [Fact]
    public void A_handler_that_returns_the_other_object_mid_dispatch_sees_consistent_pairs()
    {
        using var kit = new PhysicsKit();
        var ball = kit.Ball("ball", Vector2.Zero);
        var first = kit.Box("first", new Vector2(0.3f, 0f), new Vector2(0.2f, 0.2f));
        var second = kit.Box("second", new Vector2(-0.3f, 0f), new Vector2(0.2f, 0.2f));

        // like a bullet that returns to its pool on its first hit: the ball "hits" both in one step
        PhysicsKit.Spy(ball).OnEnter = other => other.GameObject.SetActive(false);
        // Both boxes overlap the ball from the first step, so both enters are due before the
        // handler switches anything off.
        kit.Run(2);

        // both enters come from the step, the exits from the handler, in the same dispatch
        List<string> events = PhysicsKit.Spy(ball).Events;
        Assert.Equal(4, events.Count);
        // The exit caused inside the first enter waits until the second enter has been delivered,
        // so all enters come before all exits. Each half is sorted because either box may come
        // first.
        Assert.Equal(new[] { "enter:first", "enter:second" }, events.Take(2).Order());
        Assert.Equal(new[] { "exit:first", "exit:second" }, events.Skip(2).Order());
        // A handler that removes objects must leave no pair behind in the world's count.
        Assert.Equal(0, kit.World.TouchingPairCount);
        Assert.False(first.ActiveSelf);
        Assert.False(second.ActiveSelf);
    }

    [Fact]
    public void A_faulty_handler_is_logged_and_the_others_still_hear_the_contact()
    {
        using var kit = new PhysicsKit();
        var ball = kit.Ball("ball", Vector2.Zero);
        // Added ahead of the second spy so that the throw comes before a handler that still has to
        // be told.
        ball.AddComponent<ThrowingHandler>();
        ContactSpy after = ball.AddComponent<ContactSpy>();
        kit.Box("box", new Vector2(0.3f, 0f), Vector2.One);
        kit.Run(1);

        Assert.Equal("enter:box", after.Log);
        // The log entry names both the component and the callback that failed.
        Assert.Contains(kit.Scene.LogSink.Errors, l => l.Contains("ThrowingHandler/TriggerEnter"));
    }

    private sealed class ThrowingHandler : Component, ITriggerHandler2D
    {
        public void OnTriggerEnter2D(Collider2D other) => throw new InvalidOperationException("broken handler");
    }
}
