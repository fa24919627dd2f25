using System.Numerics;
using RecoilTide.Platform;
using RecoilTide.Platform.Physics;

namespace RecoilTide.Tests.Platform.Physics;

public sealed class PhysicsSceneTests
{
    /// <summary>A bullet without a rigid body, flown by its transform every frame, as the game's bullets are.</summary>
    private sealed class FlyingBullet : Component
    {
        public float Speed;

        public bool Wrap;

        protected internal override void Update()
        {
            Transform.Translate(new Vector2(Speed * Time.DeltaTime, 0f), Space.World);
            if (Wrap && Transform.Position.X > 10f)
            {
                Transform.Position = new Vector3(-10f, Transform.Position.Y, 0f);
            }
        }
    }

    /// <summary>Counts contacts without allocating, so the measurement sees only the engine.</summary>
    private sealed class CountingHandler : Component, ITriggerHandler2D, ICollisionHandler2D
    {
        public int Count;

        public void OnTriggerEnter2D(Collider2D other) => Count++;

        public void OnTriggerExit2D(Collider2D other) => Count++;

        public void OnCollisionEnter2D(Collision2D collision) => Count++;

        public void OnCollisionExit2D(Collision2D collision) => Count++;
    }

    /// <summary>Drifts its body to and fro by move-to-position, as pickups drift towards the craft.</summary>
    private sealed class Drifting : Component
    {
        public Vector2 Home;

        protected internal override void Update()
        {
            float t = (float)Time.Time;
            GetComponent<Rigidbody2D>()!.MovePosition(Home + new Vector2(0f, 6f * MathF.Sin(t * 1.3f)));
        }
    }

    /// <summary>Steers its body around a place with a continuous force each step, as enemies steer.</summary>
    private sealed class Swaying : Component
    {
        public Vector2 Home;

        protected internal override void FixedUpdate()
        {
            float t = (float)Time.Time;
            Vector2 target = Home + new Vector2(MathF.Cos(t + Home.X), MathF.Sin(t * 0.7f + Home.Y)) * 1.5f;
            GetComponent<Rigidbody2D>()!.AddForce((target - Transform.Position.ToVector2()) * 20f);
        }
    }

    // the fastest bullet at 40 units/s against the smallest enemy (radius 0.25), aimed within the enemy's
    // radius of its centre, from several starting phases against the step, at the game's 300 frames/s
    // and at a slow 60
    [Theory]
    [InlineData(0f, 0f, 300)]
    [InlineData(0.12f, 0.013f, 300)]
    [InlineData(0.2f, 0.1f, 300)]
    [InlineData(0.25f, 0.27f, 300)]
    [InlineData(-0.25f, 0.05f, 300)]
    [InlineData(0.25f, 0.2f, 60)]
    [InlineData(0f, 0.31f, 60)]
    public void The_fastest_bullet_never_passes_through_the_smallest_enemy(float lateral, float phase, int frameRate)
    {
        using var kit = new PhysicsKit(1f / frameRate);
        GameObject enemy = kit.Ball("enemy", new Vector2(0f, lateral), radius: 0.25f);
        GameObject bullet = kit.Box("bullet", new Vector2(-3f - phase, 0f), new Vector2(0.2f, 0.2f));
        bullet.AddComponent<FlyingBullet>().Speed = 40f;
        kit.Scene.RunFor(0.2);

        Assert.True(bullet.Transform.Position.X > 1f, "the bullet should be past the enemy");
        Assert.Equal("enter:bullet exit:bullet", PhysicsKit.Spy(enemy).Log);
    }

    [Fact]
    public void Components_added_in_any_order_ride_on_the_rigid_body()
    {
        using var kit = new PhysicsKit();
        GameObject o = kit.Scene.Create("craft");
        CircleCollider2D first = o.AddComponent<CircleCollider2D>(); // built before the body exists
        Rigidbody2D rb = o.AddComponent<Rigidbody2D>();
        BoxCollider2D second = o.AddComponent<BoxCollider2D>();
        rb.Velocity = new Vector2(1f, 0f);
        kit.Run(12);

        Assert.Same(rb, first.AttachedRigidbody);
        Assert.Same(rb, second.AttachedRigidbody);
        Assert.Equal(1, kit.World.BodyCount);
        var results = new Collider2D[4];
        Assert.Equal(2, kit.World.OverlapCircle(new Vector2(0.1f, 0f), 0.05f, results)); // both moved with the body
    }

    [Fact]
    public void A_body_on_a_child_follows_its_moving_parent()
    {
        using var kit = new PhysicsKit();
        GameObject craft = kit.Ball("craft", Vector2.Zero, radius: 0.2f);
        GameObject shield = kit.Scene.Create("shield", parent: craft.Transform);
        shield.Transform.LocalPosition = new Vector3(0.5f, 0f, 0f);
        shield.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Kinematic;
        shield.AddComponent<CircleCollider2D>().Radius = 0.2f;
        GameObject target = kit.Ball("target", new Vector2(3f, 0f), radius: 0.2f);
        PhysicsKit.Body(craft).Velocity = new Vector2(6f, 0f);
        kit.Run(50); // the craft alone would stop short of the target; the shield reaches it

        Assert.Equal(craft.Transform.Position.X + 0.5f, shield.Transform.Position.X, 4);
        Assert.Contains("hit:shield", PhysicsKit.Spy(target).Events);
    }

    [Theory]
    [InlineData("no body")]
    [InlineData("parent's body")]
    [InlineData("own body")]
    public void A_child_collider_moves_with_its_parents_scale(string carrier)
    {
        using var kit = new PhysicsKit();
        GameObject parent = kit.Scene.Create("parent");
        parent.Transform.Position = new Vector3(1f, 0f, 0f);
        if (carrier == "parent's body")
        {
            parent.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Kinematic;
        }

        GameObject child = kit.Scene.Create("child", parent: parent.Transform);
        child.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        if (carrier == "own body")
        {
            child.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Kinematic;
        }

        child.AddComponent<CircleCollider2D>().Radius = 0.1f;
        kit.Run(1);

        parent.Transform.LocalScale = new Vector3(3f, 3f, 1f); // the child now stands at x = 4
        kit.Run(1);

        var results = new Collider2D[2];
        Assert.Equal(4f, child.Transform.Position.X, 4);
        Assert.Equal(1, kit.World.OverlapCircle(new Vector2(4f, 0f), 0.05f, results));
        Assert.Equal(0, kit.World.OverlapCircle(new Vector2(2f, 0f), 0.05f, results));
    }

    [Fact]
    public void A_scene_reload_leaves_an_empty_world_that_works_again()
    {
        using var kit = new PhysicsKit();
        ContactSpy? spy = null;
        kit.Scene.Engine.LoadScene(engine =>
        {
            GameObject ball = kit.Ball("ball", Vector2.Zero);
            spy = PhysicsKit.Spy(ball);
            kit.Box("box", new Vector2(0.3f, 0f), Vector2.One);
        });
        kit.Run(2);
        Assert.Equal("enter:box", spy!.Log);

        kit.Scene.Host.ReloadScene();
        Assert.Equal(2, kit.World.BodyCount);
        kit.Run(2);

        Assert.Equal("enter:box", spy.Log); // the new scene's spy, which heard its own enter once
        Assert.Equal(1, kit.World.TouchingPairCount);
    }

    [Fact]
    public void Steady_stepping_of_bodies_and_triggers_allocates_nothing()
    {
        // a round in miniature: enemies with look triggers swaying around their places, bullets flown
        // by their transforms through them, pickups drifting by move-to-position, and a query a frame
        using var kit = new PhysicsKit(1f / 300f);
        var random = new Random(7);
        var handlers = new List<CountingHandler>();
        for (int i = 0; i < 40; i++)
        {
            var home = new Vector2(random.NextSingle() * 16f - 8f, random.NextSingle() * 16f - 8f);
            GameObject enemy = kit.Ball("enemy" + i, home, radius: 0.3f, spy: false);
            PhysicsKit.Body(enemy).Drag = 2f;
            enemy.AddComponent<Swaying>().Home = home;
            handlers.Add(enemy.AddComponent<CountingHandler>());
            GameObject look = kit.Scene.Create("look" + i, parent: enemy.Transform);
            CircleCollider2D lookTrigger = look.AddComponent<CircleCollider2D>();
            lookTrigger.Radius = 3f;
            lookTrigger.IsTrigger = true;
        }

        for (int i = 0; i < 30; i++)
        {
            GameObject bullet = kit.Box("bullet" + i, new Vector2(-10f, i * 0.5f - 7f), new Vector2(0.2f, 0.1f), spy: false);
            FlyingBullet flight = bullet.AddComponent<FlyingBullet>();
            flight.Speed = 20f + i;
            flight.Wrap = true; // keeps entering and leaving the enemies' triggers
        }

        for (int i = 0; i < 10; i++)
        {
            GameObject drop = kit.Scene.Create("drop" + i);
            drop.Transform.Position = new Vector3(i * 1.5f - 7f, 0f, 0f);
            Rigidbody2D body = drop.AddComponent<Rigidbody2D>();
            body.BodyType = RigidbodyType2D.Kinematic;
            drop.AddComponent<BoxCollider2D>().IsTrigger = true;
            drop.AddComponent<Drifting>().Home = drop.Transform.Position.ToVector2();
        }

        kit.Scene.RunFor(20.0); // a few periods of every motion: pools, buffers and dictionaries reach their working sizes
        var buffer = new Collider2D[8];
        int contactsBefore = handlers.Sum(h => h.Count);
        long allocated = Allocations.Measure(() =>
        {
            kit.Run(1);
            kit.World.OverlapCircle(Vector2.Zero, 2f, buffer);
        }, repeats: 600, warmUps: 0, attempts: 3);
        Assert.True(kit.World.TouchingPairCount > 100, "the scene should be busy, has " + kit.World.TouchingPairCount);
        Assert.True(handlers.Sum(h => h.Count) - contactsBefore > 100, "contacts should begin and end while measuring");
        Assert.Equal(0, allocated);
    }
}
