/*
 * Checks that a physics world writes its own continuous-collision setting into the library's
 * process-wide switch whenever it steps, and that a low reservation never shrinks what a world
 * holds. Two engines with opposite settings step in turn within one process, and the static switch
 * is read after each, so the class joins the static-state collection.
 */
using RecoilTide.Platform;
using RecoilTide.Platform.Physics;

namespace RecoilTide.Tests.Platform.Physics;

/// <summary>The world's options belong to the world, though the library keeps its switch for the whole process.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class PhysicsWorldOptionsTests
{
    [Fact]
    public void Each_world_steps_with_its_own_continuous_collision_switch_and_a_bare_engine_keeps_the_library_default()
    {
        var bare = new Engine(1);
        var bareHost = new HeadlessHost(bare);
        PhysicsWorld bareWorld = bare.GetSystem<PhysicsWorld>();
        Assert.True(bareWorld.ContinuousCollision);

        using var game = new TestScene();
        Assert.False(game.Engine.GetSystem<PhysicsWorld>().ContinuousCollision);

        // enough frames for a physics step at either engine's fixed step
        nkast.Aether.Physics2D.Settings.ContinuousPhysics = false;
        // The switch has just been forced to false by hand, so reading true afterwards shows that
        // the bare world's step wrote its own value.
        bareHost.Step(10);
        Assert.True(nkast.Aether.Physics2D.Settings.ContinuousPhysics);
        game.Step(10);
        Assert.False(nkast.Aether.Physics2D.Settings.ContinuousPhysics);
        bareHost.Step(10);
        Assert.True(nkast.Aether.Physics2D.Settings.ContinuousPhysics);
    }

    [Fact]
    public void Reserving_less_than_a_world_holds_keeps_what_it_holds()
    {
        using var scene = new TestScene();
        PhysicsWorld world = scene.Engine.GetSystem<PhysicsWorld>();
        // Every capacity is asked for as 1, so the collider added next would wake with too little
        // room if the request were taken literally.
        world.Reserve(new PhysicsCapacities { Colliders = 1, Bodies = 1, Contacts = 1, MovedShapes = 1, MovedPairs = 1, TouchingPerCollider = 1 });

        var collider = scene.Add<CircleCollider2D>("ring");
        Assert.True(collider.Touching.Capacity >= 32, "a collider woke with room for " + collider.Touching.Capacity);
    }
}
