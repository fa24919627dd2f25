using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using RecoilTide.Platform;
using RecoilTide.Platform.Physics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace RecoilTide.Tests.Platform.Physics;

/// <summary>
/// Shots and pickups are moved by code at every frame and only ever report what they touch. The world
/// keeps them off the library's costly paths (the sorted search for pairs, the solver, the walks over
/// bodies out of play, its own move) and must still give the contacts the library would: the same
/// pairs, found in the same order, so that a seeded round plays the same.
/// </summary>
public sealed class MovedTriggerTests
{
    private const float Step = PhysicsKit.Step;

    [Theory]
    [InlineData(11)]
    [InlineData(12)]
    [InlineData(13)]
    public void The_broad_phase_finds_the_librarys_contacts_in_the_librarys_order(int seed)
    {
        // two worlds fed the same bodies and moves, one with the library's broad phase and one with ours
        var library = new Twin(new World(new DynamicTreeBroadPhase()) { Gravity = AVector2.Zero }, seed);
        var ours = new Twin(new World(new FilteredBroadPhase()) { Gravity = AVector2.Zero }, seed);
        int touchingSeen = 0;
        for (int step = 0; step < 400; step++)
        {
            library.Stir(step);
            ours.Stir(step);
            library.World.Step(Step);
            ours.World.Step(Step);

            List<string> expected = library.Contacts();
            Assert.Equal(expected, ours.Contacts());
            Assert.Equal(library.Poses(), ours.Poses());
            touchingSeen += expected.Count(c => c.EndsWith('*'));
        }

        Assert.True(touchingSeen > 100, "the scene should touch often; it touched " + touchingSeen + " times");
    }

    [Theory]
    [InlineData(0.02f, 0.01f, 0.3f)]
    [InlineData(-0.4f, 0.3f, -1.2f)]
    [InlineData(3f, -2f, 2f)]
    [InlineData(0f, 0f, 0.7f)]
    public void A_teleport_leaves_the_body_and_its_boxes_as_the_librarys_own_move_does(float dx, float dy, float turn)
    {
        Assert.True(PhysicsWorld.DirectPoses, "this version of the library keeps a body's pose where the world writes it");
        foreach (bool stretched in new[] { false, true })
        {
            var libraryBroadPhase = new DynamicTreeBroadPhase();
            var oursBroadPhase = new FilteredBroadPhase();
            Body a = ShotBody(new World(libraryBroadPhase));
            Body b = ShotBody(new World(oursBroadPhase));
            var to = new AVector2(1.25f + dx, -0.5f + dy);
            float angle = 0.4f + turn;
            AVector2 stretch = stretched ? (to - a.Position) * 4f : AVector2.Zero;

            PhysicsWorld.TeleportThroughLibrary(a, libraryBroadPhase, to, angle, stretch);
            PhysicsWorld.PlaceAndRefile(b, oursBroadPhase, to, angle, stretch);

            Assert.Equal(a.GetTransform(), b.GetTransform());
            Assert.Equal((a.Position, a.Rotation, a.WorldCenter), (b.Position, b.Rotation, b.WorldCenter));
            for (int f = 0; f < a.FixtureList.Count; f++)
            {
                libraryBroadPhase.GetFatAABB(a.FixtureList[f].Proxies[0].ProxyId, out AABB expected);
                oursBroadPhase.GetFatAABB(b.FixtureList[f].Proxies[0].ProxyId, out AABB actual);
                Assert.Equal((expected.LowerBound, expected.UpperBound), (actual.LowerBound, actual.UpperBound));
            }
        }
    }

    [Fact]
    public void A_shot_woken_by_what_it_touches_sleeps_again_and_still_hears_every_exit()
    {
        using var kit = new PhysicsKit();
        GameObject ball = kit.Ball("ball", Vector2.Zero);
        GameObject shot = kit.Box("shot", new Vector2(4f, 0f), new Vector2(0.3f, 0.1f));
        BoxCollider2D collider = shot.GetComponent<BoxCollider2D>()!;
        kit.Run();

        shot.Transform.Position = new Vector3(0.4f, 0f, 0f);
        kit.Run();
        Assert.Equal("enter:shot", PhysicsKit.Spy(ball).Log);
        Assert.False(collider.OwnBody!.Awake, "the shot's own body is left out of the solver");

        // resting inside: no more events; then the ball drifts off on its own while the shot stays put
        kit.Run(5);
        PhysicsKit.Body(ball).Velocity = new Vector2(-6f, 0f);
        kit.Run(30);
        Assert.Equal("enter:shot exit:shot", PhysicsKit.Spy(ball).Log);
        Assert.Equal("enter:ball exit:ball", PhysicsKit.Spy(shot).Log);
        Assert.False(collider.OwnBody.Awake);

        // and a ball that comes to a resting shot is met too
        PhysicsKit.Body(ball).Velocity = new Vector2(6f, 0f);
        kit.Run(30);
        Assert.StartsWith("enter:shot exit:shot enter:shot", PhysicsKit.Spy(ball).Log, StringComparison.Ordinal);
    }

    [Fact]
    public void Pooled_shots_leave_the_librarys_list_while_out_and_come_back_in_the_order_they_were_made()
    {
        using var kit = new PhysicsKit();
        GameObject ball = kit.Ball("ball", Vector2.Zero);
        var shots = new GameObject[6];
        for (int i = 0; i < shots.Length; i++)
        {
            shots[i] = kit.Box("shot" + i, new Vector2(10f + i, 0f), new Vector2(0.2f, 0.2f));
        }

        kit.Run();
        List<Body> listed = ListedBodies(kit);
        int bodies = kit.World.BodyCount;
        Assert.Equal(7, listed.Count);

        // out of the pool and back, in an order of their own, landing on the ball each time
        int[] order = [4, 1, 5, 0, 3, 2];
        for (int round = 0; round < 3; round++)
        {
            foreach (GameObject shot in shots)
            {
                shot.SetActive(false);
            }

            Assert.Single(ListedBodies(kit));
            Assert.Equal(bodies, kit.World.BodyCount);
            kit.Run();
            foreach (int i in order)
            {
                shots[i].Transform.Position = new Vector3(0.3f, 0.05f * i, 0f);
                shots[i].SetActive(true);
                kit.Run();
            }

            Assert.Equal(listed, ListedBodies(kit));
            kit.Run();
        }

        foreach (GameObject shot in shots)
        {
            // a shot taken back into its pool hears nothing of it; only the ball hears the exits
            Assert.Equal("enter:ball enter:ball enter:ball", PhysicsKit.Spy(shot).Log);
        }

        Assert.Equal(3 * shots.Length, PhysicsKit.Spy(ball).Events.Count(e => e.StartsWith("enter:", StringComparison.Ordinal)));
        Assert.Equal(2 * shots.Length, PhysicsKit.Spy(ball).Events.Count(e => e.StartsWith("exit:", StringComparison.Ordinal)));
    }

    /// <summary>
    /// A shot is moved at every frame and met at every step, so it hits a target whenever a step's travel
    /// is less than its own length and the target's depth together; past that it can fly through. The
    /// game's fastest shot against its thinnest target is well inside.
    /// </summary>
    [Theory]
    [InlineData(30f, 1.8f, 0.13f, 0.25f, true)] // the laser, at the game's frame and step, across a small enemy
    [InlineData(23f, 0.45f, 0.14f, 0.25f, true)]
    [InlineData(23f, 0.45f, 0.14f, 0.05f, true)] // a thin target: 0.19 a step against 0.55
    [InlineData(60f, 0.3f, 0.1f, 0.05f, true)] // 0.5 a step against 0.4 ... still a step lands on it
    [InlineData(240f, 0.1f, 0.1f, 0.05f, false)] // 2 a step: it passes through between two steps
    public void A_shot_crossing_a_thin_target_at_speed_hits_it_once_while_a_step_is_shorter_than_both(
        float speed, float length, float width, float targetRadius, bool hits)
    {
        using var kit = new PhysicsKit(frameDuration: 1f / 300f);
        GameObject target = kit.Ball("target", new Vector2(0f, 0.02f), radius: targetRadius);
        GameObject shot = kit.Box("shot", new Vector2(-6f, 0f), new Vector2(length, width));
        for (int frame = 0; frame < 600 && shot.Transform.Position.X < 6f; frame++)
        {
            shot.Transform.Position += new Vector3(speed / 300f, 0f, 0f);
            kit.Run();
        }

        kit.Run(3);
        Assert.Equal(hits ? "enter:shot exit:shot" : "", PhysicsKit.Spy(target).Log);
        Assert.Equal(Vector3.Zero with { Y = 0.02f }, target.Transform.Position);
    }

    private static List<Body> ListedBodies(PhysicsKit kit) => [.. kit.World.LibraryWorld.BodyList];

    private static Body ShotBody(World world)
    {
        Body body = world.CreateBody(new AVector2(1f, -0.5f), 0.4f, BodyType.Kinematic);
        body.CreateRectangle(0.6f, 0.2f, 0f, new AVector2(0.1f, 0f));
        body.CreateCircle(0.15f, 0f, new AVector2(-0.2f, 0.05f));
        return body;
    }

    /// <summary>A crowd of dynamic bodies with wide second shapes, kinematic shots moved in small steps and jumps, some switched off and on, some changing layers.</summary>
    private sealed class Twin
    {
        private readonly List<Body> dynamic = new();
        private readonly List<Body> shots = new();
        private readonly List<Fixture> fixtures = new();
        private readonly Random random;

        public Twin(World world, int seed)
        {
            World = world;
            random = new Random(seed);
            for (int i = 0; i < 14; i++)
            {
                Body body = world.CreateBody(Somewhere(), 0f, BodyType.Dynamic);
                Tag(body.CreateCircle(0.3f + 0.05f * (i % 5), 1f), i);
                Fixture wide = body.CreateCircle(1.6f, 0f);
                wide.CollisionCategories = Category.Cat3;
                wide.CollidesWith = Category.Cat2;
                Tag(wide, i);
                dynamic.Add(body);
            }

            for (int i = 0; i < 30; i++)
            {
                Body body = world.CreateBody(Somewhere(), 0f, BodyType.Kinematic);

                // as the game's own: the library's continuous pass, switched for the whole process by
                // whichever world stepped last, then finds nothing to sweep in either twin
                body.IgnoreCCD = true;
                Fixture box = body.CreateRectangle(0.3f, 0.1f, 0f, AVector2.Zero);
                box.CollisionCategories = i % 3 == 0 ? Category.Cat2 : Category.Cat4;
                Tag(box, i);
                shots.Add(body);
            }
        }

        public World World { get; }

        public void Stir(int step)
        {
            foreach (Body body in dynamic)
            {
                AVector2 home = -body.Position;
                body.LinearVelocity = home * 0.5f + new AVector2(Next(-2f, 2f), Next(-2f, 2f));
            }

            foreach (Body shot in shots)
            {
                if (!shot.Enabled)
                {
                    continue;
                }

                AVector2 to = random.Next(40) == 0 ? Somewhere() : shot.Position + new AVector2(Next(-0.2f, 0.2f), Next(-0.2f, 0.2f));
                shot.SetTransform(to, Next(-3f, 3f));
            }

            Body toggled = shots[random.Next(shots.Count)];
            if (step % 5 == 0)
            {
                toggled.Enabled = !toggled.Enabled;
            }

            if (step % 17 == 0)
            {
                Fixture f = fixtures[random.Next(fixtures.Count)];
                f.CollisionCategories = f.CollisionCategories == Category.Cat2 ? Category.Cat4 : Category.Cat2;
            }
        }

        public List<string> Contacts()
        {
            var list = new List<string>();
            for (var c = World.ContactList.Next; c != World.ContactList; c = c.Next)
            {
                list.Add(c.FixtureA.Tag + "/" + c.FixtureB.Tag + (c.IsTouching ? "*" : ""));
            }

            return list;
        }

        public List<(AVector2, float)> Poses() => [.. World.BodyList.Select(b => (b.Position, b.Rotation))];

        private void Tag(Fixture fixture, int i)
        {
            fixture.Tag = fixtures.Count + ":" + i;
            fixtures.Add(fixture);
        }

        private AVector2 Somewhere() => new(Next(-6f, 6f), Next(-4f, 4f));

        private float Next(float low, float high) => low + (float)random.NextDouble() * (high - low);
    }
}
