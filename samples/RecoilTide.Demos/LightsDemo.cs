/*
 * Composes a night scene from sprites, lights and particle systems, placed in one pass through
 * Build. The Sprite helper makes a positioned renderer, and Enemy, Pickup and Shark add tint,
 * child lights and motion to what it returns. After set-up only the small components Bob, Stream
 * and Swim move objects, each from its own Update. Sorting orders layer the picture, from the
 * water at -100 up to the sparks at 30, so a new object needs an order that fits between its
 * neighbours.
 */
using System.Numerics;
using RecoilTide.Content;
using RecoilTide.Platform;
using RecoilTide.Platform.Rendering;

namespace RecoilTide.Demos;

/// <summary>
/// The sea at night: the craft in the pool of its own light, enemies glowing in their colours,
/// bullets streaking at them and sparking on impact, pickups, foam and sharks under the surface.
/// Things stay near fixed places so that a screenshot can be checked.
/// </summary>
internal static class LightsDemo
{
    public const string Name = "lights";

    /// <summary>The global light: a cold, dim night.</summary>
    public static readonly Colour NightColour = new(0.42f, 0.52f, 0.86f);
    public const float NightIntensity = 0.38f;

    /// <summary>
    /// The anchor of the scene: the wake and the muzzle are offsets from it, and the enemies turn
    /// towards it, so moving the craft here moves or turns them too.
    /// </summary>
    public static readonly Vector2 CraftPosition = new(-0.6f, -0.3f);
    public const float CraftLightRadius = 4.2f;
    /// <summary>
    /// Lies 0.6 left of and 0.4 below the melee enemy's centre, on the side facing the craft, so
    /// bullets end at its near edge. Move the two together.
    /// </summary>
    public static readonly Vector2 SparkPosition = new(3.7f, 1.7f);
    public static readonly Vector2 MeleePosition = new(4.3f, 2.1f);

    public static void Build(Engine engine)
    {
        engine.BackgroundColour = new Colour(0.02f, 0.07f, 0.12f);

        GameObject cameraObject = engine.CreateObject("Main Camera");
        cameraObject.Transform.Position = new Vector3(0f, 0f, -10f);
        cameraObject.AddComponent<Camera>().OrthographicSize = 5f;
        cameraObject.AddComponent<CameraImpulseListener>();
        var shake = cameraObject.AddComponent<CameraImpulseSource>();
        shake.RawSignal = new NoiseProfile(0.05f, 30f, 0.18f);

        var night = engine.CreateObject("Global Light").AddComponent<Light2D>();
        night.Type = LightType.Global;
        night.Colour = NightColour;
        night.Intensity = NightIntensity;

        // four tiles meeting at the centre of the view, as the endless sea lays them: no seam may show
        const float Tile = 26.667f;
        // The signs run (+,+), (-,+), (+,-), (-,-). With centres at ±13.33 the inner edges meet on
        // the two axes, provided the sprite is one unit wide, as the scale below takes it to be.
        for (int i = 0; i < 4; i++)
        {
            var at = new Vector2(i % 2 == 0 ? Tile / 2f : -Tile / 2f, i < 2 ? Tile / 2f : -Tile / 2f);
            var water = Sprite(engine, "Water", GameSprites.Water, at, -100, z: -1f);
            water.TileRepeat = 6.5f;
            water.Transform.LocalScale = new Vector3(Tile, Tile, 1f);
        }

        Shark(engine, new Vector2(-3.2f, 2.6f), 160f, 0.35f);
        Shark(engine, new Vector2(5.8f, -3.0f), 35f, 0.25f);

        // the craft, heading up and to the right, its gun pointing back at the enemies it fires on
        GameObject craft = engine.CreateObject("Craft");
        craft.Transform.Position = new Vector3(CraftPosition, 0f);
        craft.Transform.EulerAngles = new Vector3(0f, 0f, 200f);
        var hull = craft.AddComponent<SpriteRenderer>();
        hull.Sprite = GameSprites.Craft;
        hull.SortingOrder = 10;
        craft.AddComponent<Bob>().Set(3f, 0.6f);
        // A child of the craft, so the light moves and rocks with the hull.
        var lamp = engine.CreateObject("Night Light", craft.Transform).AddComponent<Light2D>();
        lamp.Colour = new Colour(1f, 0.86f, 0.62f);
        lamp.Intensity = 1.25f;
        lamp.Radius = CraftLightRadius;
        lamp.Falloff = 0.45f;

        // A root object rather than a child of the craft, so the wake does not rock with the hull.
        // Its place is worked out from CraftPosition and comes to (0, -0.1).
        var foam = engine.CreateObject("Foam").AddComponent<ParticleSystem>();
        // the wake trails behind the stern, where the gun is: the craft runs from its own shots
        foam.Transform.Position = new Vector3(CraftPosition + new Vector2(0.6f, 0.2f), 0f);
        foam.Transform.EulerAngles = new Vector3(0f, 0f, 20f);
        foam.Sprite = GameSprites.Foam;
        foam.EmissionRate = 28f;
        foam.StartLifetime = new FloatRange(0.9f, 1.6f);
        foam.StartSpeed = new FloatRange(0.3f, 0.9f);
        foam.StartSize = new FloatRange(0.18f, 0.36f);
        foam.SpreadAngle = 70f;
        foam.ShapeRadius = 0.25f;
        foam.Drag = 1.2f;
        // The puffs grow while their alpha falls from 0.75 to 0, so they thin out instead of
        // vanishing at full strength.
        foam.SizeOverLifeEnd = 1.8f;
        foam.ColourOverLifeStart = new Colour(1f, 1f, 1f, 0.75f);
        foam.ColourOverLifeEnd = new Colour(1f, 1f, 1f, 0f);
        foam.SortingOrder = 5;

        Enemy(engine, GameSprites.EnemyMelee, MeleePosition, new Colour(1f, 0.3f, 0.3f), 1.1f);
        Enemy(engine, GameSprites.EnemyBomber, new Vector2(-4.9f, -2.3f), new Colour(1f, 0.7f, 0.2f), 1.2f);
        Enemy(engine, GameSprites.EnemySplitter, new Vector2(-4.6f, 2.7f), new Colour(0.7f, 0.4f, 1f), 1.3f);
        Enemy(engine, GameSprites.EnemySplitterSmall, new Vector2(5.6f, -2.4f), new Colour(0.9f, 0.4f, 1f), 0.8f);
        Enemy(engine, GameSprites.EnemySplitterSmall, new Vector2(6.6f, -1.4f), new Colour(0.9f, 0.4f, 1f), 0.8f);

        Pickup(engine, GameSprites.PickupLifesteal, new Vector2(1.6f, -2.6f), new Colour(1f, 0.5f, 0.6f));
        Pickup(engine, GameSprites.PickupFireRate, new Vector2(-2.3f, 2.4f), new Colour(1f, 0.9f, 0.5f));
        Pickup(engine, GameSprites.PickupTripleShot, new Vector2(2.6f, 3.2f), new Colour(0.5f, 0.7f, 1f));

        // bullets stream from the gun to the melee enemy and spark where they hit
        Vector2 muzzle = CraftPosition + new Vector2(0.55f, 0.2f);
        // Five bullets share one path with phases 0, 0.2, 0.4, 0.6 and 0.8. With a 0.6 s flight
        // one arrives each 0.12 s, and the bullets fly about 0.83 units apart.
        for (int i = 0; i < 5; i++)
        {
            var bullet = Sprite(engine, "Bullet", GameSprites.BulletBolt, muzzle, 20);
            bullet.Emissive = true;
            bullet.Colour = new Colour(1f, 0.78f, 0.25f);
            bullet.Transform.LocalScale = new Vector3(1.4f, 1.4f, 1f);
            var glow = engine.CreateObject("Bullet Light", bullet.Transform).AddComponent<Light2D>();
            glow.Colour = new Colour(1f, 0.7f, 0.3f);
            glow.Intensity = 0.6f;
            glow.Radius = 0.9f;
            bullet.GameObject.AddComponent<Stream>().Set(muzzle, SparkPosition, i / 5f, 0.6f);
        }

        var sparks = engine.CreateObject("Sparks").AddComponent<ParticleSystem>();
        sparks.Transform.Position = new Vector3(SparkPosition, 0f);
        // With no steady emission the particles come from the burst alone. The 0.12 s duration
        // equals the time between bullet arrivals (0.6 / 5), so a change to the bullet count or
        // flight time needs a change here.
        sparks.EmissionRate = 0f;
        sparks.Duration = 0.12f;
        sparks.AddBurst(0f, 5);
        sparks.StartLifetime = new FloatRange(0.25f, 0.55f);
        sparks.StartSpeed = new FloatRange(1.5f, 4f);
        sparks.StartSize = new FloatRange(0.12f, 0.26f);
        sparks.Drag = 3f;
        sparks.StartColour = new Colour(1f, 0.85f, 0.45f);
        sparks.ColourOverLifeEnd = new Colour(1f, 0.35f, 0.1f, 0f);
        sparks.SizeOverLifeEnd = 0.3f;
        sparks.Emissive = true;
        sparks.SortingOrder = 30;
        // Keeps a constant intensity instead of blinking with each hit, as hits follow one another
        // so closely.
        var flash = engine.CreateObject("Hit Light", sparks.Transform).AddComponent<Light2D>();
        flash.Colour = new Colour(1f, 0.75f, 0.4f);
        flash.Intensity = 0.7f;
        flash.Radius = 1.3f;
    }

    /// <summary>
    /// Creates a root object with a renderer and returns the renderer, through which callers reach
    /// the transform and the game object to scale, tint or extend it.
    /// </summary>
    private static SpriteRenderer Sprite(Engine engine, string name, Sprite sprite, Vector2 at, int order, float z = 0f)
    {
        GameObject obj = engine.CreateObject(name);
        obj.Transform.Position = new Vector3(at, z);
        var renderer = obj.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.SortingOrder = order;
        return renderer;
    }

    /// <summary>
    /// Builds the body with its halo and light as children, so both turn and rock with it. The
    /// object is named after the sprite's key.
    /// </summary>
    private static void Enemy(Engine engine, Sprite sprite, Vector2 at, Colour glowColour, float scale)
    {
        SpriteRenderer body = Sprite(engine, sprite.Key, sprite, at, 12);
        body.Transform.LocalScale = new Vector3(scale, scale, 1f);
        // face the craft: enemies look along their up axis
        Vector2 toCraft = CraftPosition - at;
        // For the melee enemy the direction is (-4.9, -2.4). An enemy placed exactly on
        // CraftPosition would give a zero vector and so no direction. The turn is made here,
        // before Bob's Start reads the angle as its centre.
        body.Transform.Up = new Vector3(toCraft, 0f);
        // The rate depends on x so that enemies do not rock in step: 1.23 cycles a second at x =
        // 4.3, 0.31 at x = -4.9. At x = -8 it would be zero and the enemy would stand still.
        body.GameObject.AddComponent<Bob>().Set(6f, 0.8f + at.X * 0.1f);

        var halo = engine.CreateObject("Glow", body.Transform).AddComponent<SpriteRenderer>();
        halo.Sprite = GameSprites.EnemyGlow;
        halo.Colour = glowColour.WithAlpha(0.35f);
        halo.Emissive = true;
        // One below the body's 12, so the halo lies behind it.
        halo.SortingOrder = 11;
        halo.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1f);

        var light = engine.CreateObject("Glow Light", body.Transform).AddComponent<Light2D>();
        light.Colour = glowColour;
        light.Intensity = 0.7f;
        // The halo gets the enemy's scale through its parent, while the radius has it multiplied
        // in here: 1.5 × 1.1 = 1.65 for the melee enemy.
        light.Radius = 1.5f * scale;
        light.Falloff = 0.7f;
    }

    private static void Pickup(Engine engine, Sprite sprite, Vector2 at, Colour glowColour)
    {
        SpriteRenderer badge = Sprite(engine, sprite.Key, sprite, at, 8);
        // Here the rate follows y, from 0.78 cycles a second at y = -2.6 to 1.94 at y = 3.2, so
        // the badges drift out of step.
        badge.GameObject.AddComponent<Bob>().Set(8f, 1.3f + at.Y * 0.2f);
        var light = engine.CreateObject("Pickup Light", badge.Transform).AddComponent<Light2D>();
        light.Colour = glowColour;
        light.Intensity = 0.55f;
        light.Radius = 1.1f;
        light.Falloff = 0.6f;
    }

    /// <summary>
    /// Draws the shark above the water and below the foam, with a low alpha so that it seems
    /// submerged. The heading, in degrees, turns the up axis along which Swim moves it.
    /// </summary>
    private static void Shark(Engine engine, Vector2 at, float heading, float alpha)
    {
        SpriteRenderer shark = Sprite(engine, "Shark", GameSprites.Shark, at, -50, z: -0.5f);
        shark.Colour = Colour.White.WithAlpha(alpha);
        shark.Transform.LocalScale = new Vector3(1.3f, 1.3f, 1f);
        shark.Transform.EulerAngles = new Vector3(0f, 0f, heading);
        shark.GameObject.AddComponent<Swim>();
    }

    /// <summary>Rocks gently about its starting heading, as things afloat do.</summary>
    private sealed class Bob : Component
    {
        private float degrees;
        private float rate;
        private float baseAngle;

        public void Set(float swingDegrees, float cyclesPerSecond)
        {
            degrees = swingDegrees;
            rate = cyclesPerSecond;
        }

        /// <summary>
        /// Read in Start rather than in Set, so it picks up the angle that Build has given the
        /// object by then.
        /// </summary>
        protected override void Start() => baseAngle = Transform.EulerAngles.Z;

        /// <summary>
        /// Works from the base angle and the clock instead of adding to the last angle, so no error
        /// builds up. For the craft (200°, 3°, 0.6 cycles a second) the angle reaches 203° after
        /// about 0.42 s. The X and Y angles are reset to zero.
        /// </summary>
        protected override void Update() =>
            Transform.EulerAngles = new Vector3(0f, 0f, baseAngle + degrees * MathF.Sin((float)Time.Time * rate * MathF.PI * 2f));
    }

    /// <summary>Flies from one point to another over and over, turned along its way.</summary>
    private sealed class Stream : Component
    {
        private Vector2 from;
        private Vector2 to;
        /// <summary>
        /// A fraction of the path, not seconds: 0.2 starts a fifth of the way along.
        /// </summary>
        private float phase;
        /// <summary>
        /// Seconds for one flight. Update divides by it, so Set must run before the first Update
        /// and pass a value other than zero.
        /// </summary>
        private float period;

        public void Set(Vector2 start, Vector2 end, float startPhase, float seconds)
        {
            from = start;
            to = end;
            phase = startPhase;
            period = seconds;
            // Turned once only, as the path is straight; start and end must differ to give a
            // direction.
            Transform.Right = new Vector3(end - start, 0f);
        }

        protected override void Update()
        {
            // Repeat keeps only the fraction of the flight: 0.3 s into a 0.6 s period with phase
            // 0.8 gives 1.3, so t is 0.3. When t wraps, the bullet jumps back to its start.
            float t = Mathf.Repeat((float)Time.Time / period + phase, 1f);
            Transform.Position = new Vector3(Vector2.Lerp(from, to, t), 0f);
        }
    }

    /// <summary>Swims slowly along its up axis.</summary>
    private sealed class Swim : Component
    {
        /// <summary>
        /// Scaled by the frame time, so the speed is 0.35 units a second at any frame rate, or 3.5
        /// units in ten seconds. Nothing here turns the swimmer or brings it back.
        /// </summary>
        protected override void Update() => Transform.Position += Transform.Up * (0.35f * Time.DeltaTime);
    }
}
