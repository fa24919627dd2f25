/*
 * Builds a physics load in an engine of its own and steps it through a headless host, so that a
 * caller can time frames. The constructor does the whole set-up: it sizes the engine, picks the
 * layer matrix, then fills the scene from one seeded random generator, so the order of creation
 * decides which numbers each object gets. Run then advances the frames. The two summing properties
 * read their results from the tallies that AddBody collects.
 */
using System.Numerics;
using RecoilTide.Platform;
using RecoilTide.Platform.Physics;

namespace RecoilTide.Benchmarks;

/// <summary>
/// The heaviest steady load a round reaches: 20 dynamic bodies steered by force, each with a radius-5
/// sensor trigger on a child; 150 box triggers without rigid bodies flown by their transforms and
/// wrapped round a 24 × 24 arena; 6 drifting shapes with no physics. Frames of 1/300 s, steps of 1/120 s.
/// </summary>
public sealed class HardCapScene
{
    public const float FrameDuration = 1f / 300f;
    public const int BodyCount = 20;
    public const int ShotCount = 150;
    public const int DrifterCount = 6;

    public HardCapScene(SceneKind kind, int seed = 17)
    {
        Kind = kind;
        Engine = new Engine(seed);
        Host = new HeadlessHost(Engine, FrameDuration);
        World = Engine.GetSystem<PhysicsWorld>();

        // sized and switched by the game's own start, so the scene measures the rounds' engine
        GameApp.SizeEngine(Engine);
        var random = new Random(seed);
        // The three shots-only kinds skip bodies and drifters, so Tallies stays empty for them and
        // both sums read zero.
        bool full = kind is SceneKind.HardCapLean or SceneKind.HardCapAllMeet;
        // The matrix is narrowed before the first collider exists; the other kinds keep the one
        // SizeEngine leaves.
        if (kind == SceneKind.HardCapLean)
        {
            UseLeanMatrix(World);
        }

        if (full)
        {
            for (int i = 0; i < BodyCount; i++)
            {
                AddBody(i, random);
            }

            for (int i = 0; i < DrifterCount; i++)
            {
                GameObject drifter = Engine.CreateObject("drifter" + i);
                drifter.Transform.Position = new Vector3(random.NextSingle() * 20f - 10f, random.NextSingle() * 20f - 10f, 0f);
                drifter.AddComponent<Drifter>().Velocity = new Vector2(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f) * 2f;
            }
        }

        // A still shot draws no number for its speed, so from the second shot on ShotsStill has
        // other positions than ShotsMoving. ShotsWithoutColliders draws the same numbers as
        // ShotsMoving.
        for (int i = 0; i < ShotCount; i++)
        {
            AddShot(i, random, colliders: kind != SceneKind.ShotsWithoutColliders, moving: kind != SceneKind.ShotsStill);
        }
    }

    public SceneKind Kind { get; }

    public Engine Engine { get; }

    public HeadlessHost Host { get; }

    public PhysicsWorld World { get; }

    public List<ContactTally> Tallies { get; } = new();

    /// <summary>The dynamic bodies' positions summed, to compare two engines' runs of the same scene.</summary>
    public Vector2 BodyPositionSum
    {
        get
        {
            Vector2 sum = Vector2.Zero;
            for (int i = 0; i < Tallies.Count; i++)
            {
                sum += Tallies[i].Transform.Position.ToVector2();
            }

            return sum;
        }
    }

    public int ContactEvents
    {
        get
        {
            int sum = 0;
            for (int i = 0; i < Tallies.Count; i++)
            {
                sum += Tallies[i].Count;
            }

            return sum;
        }
    }

    /// <summary>Shots and sensors meet only the dynamic bodies; those meet each other too.</summary>
    public static void UseLeanMatrix(PhysicsWorld world)
    {
        // Clears both layers against everything first, then opens the two wanted pairs. The other
        // way round, the loop would close them again when it reaches Bodies.
        for (int layer = 0; layer < PhysicsLayers.Count; layer++)
        {
            world.SetLayerCollision(BenchLayers.Shots, layer, false);
            world.SetLayerCollision(BenchLayers.Sensors, layer, false);
        }

        world.SetLayerCollision(BenchLayers.Shots, BenchLayers.Bodies, true);
        world.SetLayerCollision(BenchLayers.Sensors, BenchLayers.Bodies, true);
    }

    public void Run(int frames) => Host.Step(frames);

    private void AddBody(int index, Random random)
    {
        GameObject body = Engine.CreateObject("body" + index);
        body.Layer = BenchLayers.Bodies;
        // Spaces the bodies evenly on a ring of radius 2.5: index 5 of 20 is a quarter turn, at
        // about (0, 2.5).
        float angle = index * MathF.Tau / BodyCount;
        body.Transform.Position = new Vector3(MathF.Cos(angle) * 2.5f, MathF.Sin(angle) * 2.5f, 0f);
        Rigidbody2D rb = body.AddComponent<Rigidbody2D>();
        rb.Drag = 2f;
        rb.FreezeRotation = true;
        body.AddComponent<CircleCollider2D>().Radius = 0.35f;
        body.AddComponent<Swarmer>().Phase = angle + random.NextSingle() * 0.2f;
        Tallies.Add(body.AddComponent<ContactTally>());

        // As a child the sensor follows its body without code. Opposite bodies start 5 apart, so
        // at radius 5 each sensor begins by reaching the whole ring.
        GameObject sensor = Engine.CreateObject("sensor" + index, body.Transform);
        sensor.Layer = BenchLayers.Sensors;
        CircleCollider2D look = sensor.AddComponent<CircleCollider2D>();
        look.Radius = 5f;
        look.IsTrigger = true;
    }

    private void AddShot(int index, Random random, bool colliders, bool moving)
    {
        GameObject shot = Engine.CreateObject("shot" + index);
        shot.Layer = BenchLayers.Shots;
        // Spreads the shots over -12 to 12 on both axes, which matches FlyingShot's default Reach;
        // a change to one needs the other.
        shot.Transform.Position = new Vector3(random.NextSingle() * 24f - 12f, random.NextSingle() * 24f - 12f, 0f);
        if (colliders)
        {
            BoxCollider2D box = shot.AddComponent<BoxCollider2D>();
            box.Size = new Vector2(0.25f, 0.1f);
            box.IsTrigger = true;
        }

        float heading = random.NextSingle() * MathF.Tau;
        // Moving shots fly at 18 to 30 units a second, or 0.06 to 0.1 a frame. At speed zero
        // FlyingShot's Update returns early and leaves the transform untouched.
        float speed = moving ? 18f + random.NextSingle() * 12f : 0f;
        shot.AddComponent<FlyingShot>().Velocity = new Vector2(MathF.Cos(heading), MathF.Sin(heading)) * speed;
    }
}
