using System.Numerics;
using RecoilTide.Core;
using RecoilTide.Craft;
using RecoilTide.Names;
using RecoilTide.Platform;
using RecoilTide.Platform.Audio;
using RecoilTide.Platform.Physics;
using RecoilTide.Platform.Rendering;
using RecoilTide.Platform.Tweening;
using RecoilTide.Presentation;

namespace RecoilTide.Content;

/// <summary>
/// The guns, their bullets and the bullets' pools. Every gun pushes the craft as hard per second of
/// firing (the recoil is divided by the fire rate); what sets them apart is how the push comes (a
/// steady stream or heavy kicks), how far and wide they reach and what their bullets do on a hit.
/// </summary>
public static class GunContent
{
    /// <summary>Asset name of the damage multiplier every bullet applies (1 until the damage buff raises it).</summary>
    public const string DamageMultiplier = "damageMultiplier";

    /// <summary>Asset names of the craft's shoot mode and fire-rate modifier, which effects change.</summary>
    public const string ShootMode = "shootMode";

    public const string ShootRateModifier = "shootRateModifier";

    // guns, by asset name: the starting gun first
    public const string Blaster = "Blaster";
    public const string Scattergun = "Scattergun";
    public const string Rapid = "Rapid";
    public const string Laser = "Laser";
    public const string ClusterCannon = "ClusterCannon";
    public const string WaveGun = "WaveGun";

    /// <summary>The gun a new player starts with.</summary>
    public const string StartingGun = Blaster;

    /// <summary>Every gun's asset name, in the shop's order.</summary>
    public static readonly string[] GunNames = [Blaster, Scattergun, Rapid, Laser, ClusterCannon, WaveGun];

    // bullet pools, one per bullet type
    public const string BlasterPool = "BlasterBolt";
    public const string ScatterPool = "ScatterPellet";
    public const string RapidPool = "RapidNeedle";
    public const string LaserPool = "LaserBeam";
    public const string ClusterPool = "ClusterShell";
    public const string FragmentPool = "ClusterFragment";
    public const string WavePool = "WaveRing";

    /// <summary>Sorting of bullets: over the craft's foam and the enemies, under the interface.</summary>
    public const int BulletSortingOrder = 30;

    /// <summary>Bullets made up front per pool, so the opening shots of a round make none.</summary>
    public const int PrewarmPerPool = 24;

    // what each pool holds at the busiest: the fastest fire (the fire-rate boost) with the triple
    // shot, measured over long rounds, and a margin. A pool that runs dry mid-fight makes a bullet
    // with its collider and sparks at each shot until it has caught up
    internal static readonly (string Pool, int Count)[] PrewarmedBullets =
    [
        (BlasterPool, 72), (ScatterPool, 96), (RapidPool, 128), (LaserPool, 40),
        (ClusterPool, 48), (FragmentPool, 80), (WavePool, 88),
    ];

    /// <summary>The gun under a name (asset or shown name, any case), or null.</summary>
    public static GunType? Find(DataAssetSet assets, string name)
    {
        ArgumentNullException.ThrowIfNull(assets);
        for (int i = 0; i < assets.Assets.Count; i++)
        {
            if (assets.Assets[i] is GunType gun &&
                (string.Equals(gun.Name, name, StringComparison.OrdinalIgnoreCase) || string.Equals(gun.displayName, name, StringComparison.OrdinalIgnoreCase)))
            {
                return gun;
            }
        }

        return null;
    }

    /// <summary>True when <paramref name="name"/> names a gun (asset name, any case).</summary>
    public static bool IsGunName(string name)
    {
        foreach (string gun in GunNames)
        {
            if (string.Equals(gun, name, StringComparison.OrdinalIgnoreCase))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Adds the shared variables, the bullet types and the guns to the application's assets.</summary>
    public static void AddAssets(DataAssetSet set)
    {
        ArgumentNullException.ThrowIfNull(set);
        set.Add(new SharedVariable<float>(DamageMultiplier, 1f));
        set.Add(new SharedVariable<int>(ShootMode, 1));
        set.Add(new SharedVariable<float>(ShootRateModifier, 1f));

        // a warm bolt: the all-rounder
        BulletType bolt = set.Add(new BulletType
        {
            Name = "BlasterBolt",
            poolName = BlasterPool,
            image = GameSprites.BulletBolt,
            fromColour = new Colour(1f, 0.86f, 0.35f),
            toColour = new Colour(1f, 0.55f, 0.2f),
            tweenDuration = 0.18f,
            scale = new Vector3(1.9f, 1.9f, 1f),
            boxColliderSize = new Vector2(0.34f, 0.12f),
            damage = 10f,
            speed = 17f,
            lifetime = 1.5f,
        });
        BulletType pellet = set.Add(new BulletType
        {
            Name = "ScatterPellet",
            poolName = ScatterPool,
            image = GameSprites.BulletRound,
            fromColour = new Colour(1f, 0.62f, 0.3f),
            toColour = new Colour(1f, 0.35f, 0.25f),
            tweenDuration = 0.12f,
            scale = new Vector3(1.6f, 1.6f, 1f),
            boxColliderSize = new Vector2(0.14f, 0.14f),
            damage = 9f,
            speed = 15f,
            lifetime = 0.75f,
        });
        BulletType needle = set.Add(new BulletType
        {
            Name = "RapidNeedle",
            poolName = RapidPool,
            image = GameSprites.BulletBolt,
            fromColour = new Colour(0.55f, 1f, 0.6f),
            toColour = new Colour(0.85f, 1f, 0.4f),
            tweenDuration = 0.1f,
            scale = new Vector3(1.5f, 1.4f, 1f),
            boxColliderSize = new Vector2(0.3f, 0.1f),
            damage = 4.5f,
            speed = 23f,
            lifetime = 1.1f,
        });
        BulletType beam = set.Add(new BulletType
        {
            Name = "LaserBeam",
            poolName = LaserPool,
            image = GameSprites.BulletLaser,
            fromColour = new Colour(1f, 0.35f, 0.85f),
            toColour = new Colour(0.7f, 0.5f, 1f),
            tweenDuration = 0.08f,
            scale = new Vector3(2f, 1.6f, 1f),
            boxColliderSize = new Vector2(0.9f, 0.08f),
            damage = 37f,
            speed = 30f,
            lifetime = 1f,
        });
        BulletType fragment = set.Add(new BulletType
        {
            Name = "ClusterFragment",
            poolName = FragmentPool,
            image = GameSprites.BulletRound,
            fromColour = new Colour(1f, 0.9f, 0.5f),
            toColour = new Colour(1f, 0.45f, 0.15f),
            tweenDuration = 0.1f,
            scale = new Vector3(1.3f, 1.3f, 1f),
            boxColliderSize = new Vector2(0.14f, 0.14f),
            damage = 18f,
            speed = 13f,
            lifetime = 0.45f,
        });
        BulletType shell = set.Add(new BulletType
        {
            Name = "ClusterShell",
            poolName = ClusterPool,
            image = GameSprites.BulletRound,
            fromColour = new Colour(1f, 0.5f, 0.15f),
            toColour = new Colour(1f, 0.85f, 0.3f),
            tweenDuration = 0.2f,
            scale = new Vector3(2.4f, 2.4f, 1f),
            boxColliderSize = new Vector2(0.18f, 0.18f),
            damage = 40f,
            speed = 11f,
            lifetime = 1.6f,
        });
        BulletType ring = set.Add(new BulletType
        {
            Name = "WaveRing",
            poolName = WavePool,
            image = GameSprites.BulletWave,
            fromColour = new Colour(0.35f, 0.9f, 1f),
            toColour = new Colour(0.6f, 0.6f, 1f),
            tweenDuration = 0.22f,
            scale = new Vector3(1.6f, 1.6f, 1f),
            boxColliderSize = new Vector2(0.18f, 0.42f),
            damage = 11.5f,
            speed = 12f,
            lifetime = 1f,
        });

        set.Add(new GunType
        {
            Name = Blaster,
            displayName = "Blaster",
            bulletType = bolt,
            image = GameSprites.GunBlaster,
            shootRate = 5f,
            spreadAngle = 0f,
            bulletsPerShot = 1f,
            basePitch = 1f,
            shootSound = BlasterSound(),
            cameraShake = new NoiseProfile(0.045f, 26f, 0.12f),
            muzzleColour = bolt.fromColour,
        });
        set.Add(new GunType
        {
            Name = Scattergun,
            displayName = "Scattergun",
            bulletType = pellet,
            image = GameSprites.GunScatter,
            shootRate = 1.8f,
            spreadAngle = 36f,
            bulletsPerShot = 6f,
            basePitch = 1f,
            shootSound = ScatterSound(),
            cameraShake = new NoiseProfile(0.12f, 20f, 0.2f),
            muzzleColour = pellet.fromColour,
        });
        set.Add(new GunType
        {
            Name = Rapid,
            displayName = "Rapid",
            bulletType = needle,
            image = GameSprites.GunRapid,
            shootRate = 14f,
            spreadAngle = 0f,
            bulletsPerShot = 1f,
            basePitch = 1.25f,
            shootSound = RapidSound(),
            cameraShake = new NoiseProfile(0.022f, 32f, 0.08f),
            muzzleColour = needle.fromColour,
        });
        set.Add(new GunType
        {
            Name = Laser,
            displayName = "Laser",
            bulletType = beam,
            image = GameSprites.GunLaser,
            shootRate = 2.3f,
            spreadAngle = 0f,
            bulletsPerShot = 1f,
            basePitch = 1f,
            shootSound = LaserSound(),
            cameraShake = new NoiseProfile(0.1f, 18f, 0.18f),
            muzzleColour = beam.fromColour,
        });
        set.Add(new GunType
        {
            Name = ClusterCannon,
            displayName = "Cluster cannon",
            bulletType = shell,
            image = GameSprites.GunCluster,
            shootRate = 1.7f,
            spreadAngle = 0f,
            bulletsPerShot = 1f,
            basePitch = 0.9f,
            shootSound = ClusterSound(),
            cameraShake = new NoiseProfile(0.14f, 16f, 0.22f),
            muzzleColour = shell.fromColour,
        });
        set.Add(new GunType
        {
            Name = WaveGun,
            displayName = "Wave gun",
            bulletType = ring,
            image = GameSprites.GunWave,
            shootRate = 2.4f,
            spreadAngle = 22f,
            bulletsPerShot = 3f,
            basePitch = 1f,
            shootSound = WaveSound(),
            cameraShake = new NoiseProfile(0.08f, 22f, 0.16f),
            muzzleColour = ring.fromColour,
        });
    }

    /// <summary>The cluster shell's burst, heard where it hits; made once, shared by every scene.</summary>
    private static AudioClip ClusterBoom => clusterBoom ??= BoomSound();

    private static AudioClip? clusterBoom;

    /// <summary>Adds one pool per bullet type to a pooler's definitions.</summary>
    public static void AddPools(ICollection<Pool> pools, DataAssetSet assets)
    {
        ArgumentNullException.ThrowIfNull(pools);
        ArgumentNullException.ThrowIfNull(assets);
        var multiplier = GameAssets.Get<SharedVariable<float>>(assets, DamageMultiplier);
        BulletType Type(string name) => GameAssets.Get<BulletType>(assets, name);

        pools.Add(BulletPool<Bullet>(Type("BlasterBolt"), multiplier, withSparks: true));
        pools.Add(BulletPool<Bullet>(Type("ScatterPellet"), multiplier, withSparks: true));
        pools.Add(BulletPool<Bullet>(Type("RapidNeedle"), multiplier, withSparks: true));
        pools.Add(BulletPool<LaserBullet>(Type("LaserBeam"), multiplier, withSparks: false));
        pools.Add(BulletPool<Bullet>(Type("ClusterFragment"), multiplier, withSparks: true));
        BulletType fragment = Type("ClusterFragment");
        AudioClip boom = ClusterBoom;
        pools.Add(BulletPool<ClusterBullet>(Type("ClusterShell"), multiplier, withSparks: true, setUp: b =>
        {
            var cluster = (ClusterBullet)b;
            cluster.fragmentBullet = fragment;
            cluster.fragments = 6;
            cluster.boomClip = boom;
        }));
        pools.Add(BulletPool<WaveGunBullet>(Type("WaveRing"), multiplier, withSparks: true));
    }

    /// <summary>Fills every bullet pool to what the busiest fire needs at once (never below
    /// <paramref name="count"/>), so no shot of a round makes or builds anything.</summary>
    public static void Prewarm(ObjectPooler pooler, int count = PrewarmPerPool)
    {
        ArgumentNullException.ThrowIfNull(pooler);
        var made = new List<GameObject>(count);
        foreach ((string name, int busiest) in PrewarmedBullets)
        {
            if (!pooler.pools.TryGetValue(name, out Pool? pool))
            {
                continue;
            }

            int fill = Math.Max(count, busiest);

            made.Clear();
            // each copy is switched on once, far from the play area, so its colliders and lights are
            // built now rather than at its first shot
            for (int i = 0; i < fill && pool.Get() is { } copy; i++)
            {
                made.Add(copy);
                copy.Transform.Position = new Vector3(-10000f - 10f * i, 10000f, 0f);
                copy.SetActive(true);
            }

            foreach (GameObject copy in made)
            {
                pool.Return(copy);
            }
        }
    }

    private static Pool BulletPool<T>(BulletType type, SharedVariable<float> multiplier, bool withSparks, Action<Bullet>? setUp = null)
        where T : Bullet, new()
    {
        var template = new Prefab(type.poolName, obj => BuildBullet<T>(obj, type, multiplier, withSparks, setUp), active: false);
        return new Pool(type.poolName, template);
    }

    private static void BuildBullet<T>(GameObject obj, BulletType type, SharedVariable<float> multiplier, bool withSparks, Action<Bullet>? setUp)
        where T : Bullet, new()
    {
        obj.Layer = GameLayers.PlayerProjectiles;

        // built at the size every shot gives it, so no first shot rebuilds the collider for a new scale
        obj.Transform.LocalScale = type.scale;
        SpriteRenderer sprite = obj.AddComponent<SpriteRenderer>();
        sprite.Sprite = type.image;
        sprite.Colour = type.fromColour;
        sprite.SortingOrder = BulletSortingOrder;

        // bullets are their own light: bright at night, and never darkened by it
        sprite.Emissive = true;
        BoxCollider2D box = obj.AddComponent<BoxCollider2D>();
        box.Size = type.boxColliderSize;
        box.IsTrigger = true;
        Light2D glow = obj.AddComponent<Light2D>();
        glow.Colour = type.fromColour;
        glow.Radius = type.poolName == LaserPool ? 1.6f : 1.1f;
        glow.Intensity = 0.9f;
        glow.Falloff = 0.8f;

        SpriteColourTween tween = obj.AddComponent<SpriteColourTween>();
        tween.isAlternatingTween = true;
        TweenRepeater repeater = obj.AddComponent<TweenRepeater>();
        repeater.repeatingTween = tween;
        tween.OnCompleteTween.AddListener(repeater.TryRepeat);

        T bullet = obj.AddComponent<T>();
        bullet.damageBuff = multiplier;
        bullet.spriteTween = tween;
        bullet.tweenRepeater = repeater;
        bullet.bulletData = type;
        if (withSparks)
        {
            bullet.deathFX = Sparks(obj, type.fromColour);
        }

        setUp?.Invoke(bullet);
    }

    /// <summary>The hit sparks: a quick spray of the bullet's colour where it lands.</summary>
    private static ParticleSystem Sparks(GameObject obj, Colour colour)
    {
        ParticleSystem sparks = obj.AddComponent<ParticleSystem>();
        sparks.Looping = false;
        sparks.PlayOnAwake = false;
        sparks.Duration = 0.22f;
        sparks.EmissionRate = 0f;
        sparks.AddBurst(0f, 9);
        sparks.StartLifetime = new FloatRange(0.12f, 0.22f);
        sparks.StartSpeed = new FloatRange(2.5f, 6f);
        sparks.StartSize = new FloatRange(0.1f, 0.2f);
        sparks.StartColour = colour;
        sparks.ColourOverLifeEnd = new Colour(1f, 1f, 1f, 0f);
        sparks.SizeOverLifeEnd = 0.3f;
        sparks.Drag = 4f;
        sparks.MaxParticles = 16;
        sparks.Sprite = GameSprites.Spark;
        sparks.Emissive = true;
        sparks.SortingOrder = BulletSortingOrder + 1;
        return sparks;
    }

    private static AudioClip BlasterSound() => new SynthBuffer(0.16f)
        .Sweep(Waveform.Square, 0f, 0.11f, 950f, 210f, 0.45f, Envelope.Pluck(0.11f))
        .Noise(0f, 0.05f, 0.35f, Envelope.Pluck(0.05f), 0.55f, seed: 11)
        .LowPass(4200f).Normalise(0.55f).ToClip("blaster shot");

    private static AudioClip ScatterSound() => new SynthBuffer(0.34f)
        .Noise(0f, 0.3f, 0.8f, Envelope.Pluck(0.28f), 0.55f, 0.08f, seed: 12)
        .Sweep(Waveform.Sine, 0f, 0.2f, 170f, 55f, 0.7f, Envelope.Pluck(0.2f))
        .LowPass(3200f).Normalise(0.7f).ToClip("scattergun shot");

    private static AudioClip RapidSound() => new SynthBuffer(0.07f)
        .Sweep(Waveform.Square, 0f, 0.06f, 1700f, 700f, 0.35f, Envelope.Pluck(0.06f))
        .Noise(0f, 0.02f, 0.2f, Envelope.Pluck(0.02f), 0.8f, seed: 13)
        .LowPass(5200f).Normalise(0.4f).ToClip("rapid shot");

    private static AudioClip LaserSound() => new SynthBuffer(0.42f)
        .Sweep(Waveform.Saw, 0f, 0.34f, 2300f, 260f, 0.4f, Envelope.Pluck(0.34f))
        .Sweep(Waveform.Sine, 0f, 0.3f, 1200f, 140f, 0.4f, Envelope.Pluck(0.3f))
        .LowPass(3800f).Echo(0.06f, 0.3f, 2).Normalise(0.6f).ToClip("laser shot");

    private static AudioClip ClusterSound() => new SynthBuffer(0.3f)
        .Sweep(Waveform.Sine, 0f, 0.26f, 230f, 48f, 0.9f, Envelope.Pluck(0.26f))
        .Noise(0f, 0.12f, 0.4f, Envelope.Pluck(0.12f), 0.35f, seed: 14)
        .Normalise(0.75f).ToClip("cluster cannon shot");

    private static AudioClip WaveSound() => new SynthBuffer(0.32f)
        .Tone(Waveform.Triangle, 0f, 0.3f, 330f, 0.6f, Envelope.Pluck(0.3f), vibratoRate: 22f, vibratoDepth: 3f)
        .Sweep(Waveform.Sine, 0f, 0.25f, 260f, 620f, 0.35f, Envelope.Pluck(0.25f))
        .Normalise(0.6f).ToClip("wave gun shot");

    private static AudioClip BoomSound() => new SynthBuffer(0.6f)
        .Noise(0f, 0.58f, 0.8f, Envelope.Pluck(0.55f), 0.5f, 0.04f, seed: 15)
        .Sweep(Waveform.Sine, 0f, 0.4f, 120f, 36f, 0.8f, Envelope.Pluck(0.4f))
        .Normalise(0.8f).ToClip("cluster burst");
}
