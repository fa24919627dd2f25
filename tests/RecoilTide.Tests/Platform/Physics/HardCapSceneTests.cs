/*
 * Builds a crowded scene, lets it run until its buffers have grown, and then asserts that further
 * running allocates no memory. Small private components keep the load steady: Shot and Steering
 * move the shots and bodies, Drift moves plain objects, and Tally counts contact events on the
 * bodies. The counts and the number of touching pairs prove that the scene was busy while it was
 * measured, since an idle one would pass for nothing.
 */
using System.Numerics;
using RecoilTide.Platform;
using RecoilTide.Platform.Physics;

namespace RecoilTide.Tests.Platform.Physics;

/// <summary>
/// The heaviest steady load a round reaches: 20 dynamic bodies steered by force, each with a radius-5
/// sensing trigger on a child; 150 box triggers without rigid bodies, flown by their transforms and
/// wrapped round the arena; a few shapes drifting with no physics; a lean layer matrix in which shots
/// and sensors meet only the bodies.
/// </summary>
public sealed class HardCapSceneTests
{
    private const int Bodies = TestLayers.A;
    private const int Sensors = TestLayers.B;
    private const int Shots = TestLayers.C;

    private sealed class Shot : Component
    {
        public Vector2 Velocity;

        protected internal override void Update()
        {
            Vector3 p = Transform.Position + (Velocity * Time.DeltaTime).ToVector3();
            p.X = Wrap(p.X);
            p.Y = Wrap(p.Y);
            Transform.Position = p;
        }

        /// <summary>
        /// Steps over the edge by one arena width, so 12.3 becomes -11.7. One correction is enough
        /// while a frame's move is shorter than 24 units; the shots fly at 18 to 30 units a second.
        /// </summary>
        private static float Wrap(float v) => v > 12f ? v - 24f : v < -12f ? v + 24f : v;
    }

    private sealed class Steering : Component
    {
        public float Phase;

        protected internal override void FixedUpdate()
        {
            // The target runs along a looping path within 2.5 units of the origin on each axis,
            // and the pull grows with the distance to it. Phase sets each body at its own point of
            // the path, so they keep crossing and jostling instead of settling.
            float t = (float)Time.Time * 0.6f + Phase;
            var target = new Vector2(MathF.Cos(t), MathF.Sin(t * 1.3f)) * 2.5f;
            GetComponent<Rigidbody2D>()!.AddForce((target - Transform.Position.ToVector2()) * 8f);
        }
    }

    private sealed class Drift : Component
    {
        protected internal override void Update()
        {
            Transform.Position += new Vector3(0.5f * Time.DeltaTime, 0f, 0f);
            Transform.Rotate(Vector3.UnitZ, 10f * Time.DeltaTime);
        }
    }

    /// <summary>
    /// Only counts. Building a text for each event, as ContactSpy does, would itself allocate and
    /// spoil the measurement.
    /// </summary>
    private sealed class Tally : Component, ITriggerHandler2D, ICollisionHandler2D
    {
        public int Count;

        public void OnTriggerEnter2D(Collider2D other) => Count++;

        public void OnTriggerExit2D(Collider2D other) => Count++;

        public void OnCollisionEnter2D(Collision2D collision) => Count++;

        public void OnCollisionExit2D(Collision2D collision) => Count++;
    }

    [Fact]
    public void A_hard_cap_round_steps_without_allocating()
    {
        using var kit = new PhysicsKit(1f / 300f);
        PhysicsWorld world = kit.World;
        // Close every pair for both layers first, then open the two wanted ones; in the other
        // order the loop would shut them again.
        for (int layer = 0; layer < PhysicsLayers.Count; layer++)
        {
            world.SetLayerCollision(Shots, layer, false);
            world.SetLayerCollision(Sensors, layer, false);
        }

        world.SetLayerCollision(Shots, Bodies, true);
        world.SetLayerCollision(Sensors, Bodies, true);

        // A fixed seed gives the same headings and speeds on each run, so the peak load does not
        // vary by chance.
        var random = new Random(17);
        var tallies = new List<Tally>();
        for (int i = 0; i < 20; i++)
        {
            float angle = i * MathF.Tau / 20f;
            GameObject body = kit.Ball("body" + i, new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 2.5f, radius: 0.35f, layer: Bodies, spy: false);
            PhysicsKit.Body(body).Drag = 2f;
            PhysicsKit.Body(body).FreezeRotation = true;
            body.AddComponent<Steering>().Phase = angle + random.NextSingle() * 0.2f;
            tallies.Add(body.AddComponent<Tally>());
            GameObject sensor = kit.Scene.Create("sensor" + i, parent: body.Transform);
            sensor.Layer = Sensors;
            CircleCollider2D look = sensor.AddComponent<CircleCollider2D>();
            look.Radius = 5f;
            look.IsTrigger = true;
        }

        for (int i = 0; i < 150; i++)
        {
            var at = new Vector2(random.NextSingle() * 24f - 12f, random.NextSingle() * 24f - 12f);
            GameObject shot = kit.Box("shot" + i, at, new Vector2(0.25f, 0.1f), layer: Shots, spy: false);
            float heading = random.NextSingle() * MathF.Tau;
            shot.AddComponent<Shot>().Velocity = new Vector2(MathF.Cos(heading), MathF.Sin(heading)) * (18f + random.NextSingle() * 12f);
        }

        for (int i = 0; i < 6; i++)
        {
            kit.Scene.Create("drifter" + i).AddComponent<Drift>();
        }

        // long enough for the library's contact pool and solver arrays and our pair tables to reach
        // the most this scene ever holds at once
        kit.Scene.RunFor(40.0);
        // Summed before measuring starts, so that the query's own allocations stay out of the
        // count and the warm-up's events are left out of the total.
        int eventsBefore = tallies.Sum(t => t.Count);
        long allocated = Allocations.Measure(() => kit.Scene.RunFor(5.0), warmUps: 0, attempts: 3);

        // Twenty sensors, each with 19 other bodies to see, make up to 380 pairs, so more than 300
        // needs the crowd to stay bunched together. These two checks come before the allocation
        // one, so a scene that has fallen idle fails with its own message.
        Assert.True(world.TouchingPairCount > 300, "the sensors should see the other bodies, touching pairs: " + world.TouchingPairCount);
        Assert.True(tallies.Sum(t => t.Count) - eventsBefore > 1000, "shots should keep entering and leaving the bodies");
        Assert.Equal(0, allocated);
    }
}
