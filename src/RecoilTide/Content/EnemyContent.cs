using System.Numerics;
using System.Runtime.CompilerServices;
using RecoilTide.Core;
using RecoilTide.Enemies;
using RecoilTide.Names;
using RecoilTide.Platform;
using RecoilTide.Platform.Audio;
using RecoilTide.Platform.Physics;
using RecoilTide.Platform.Rendering;

namespace RecoilTide.Content;

using RecoilTide.Craft;

/// <summary>
/// The enemies as authored: five kinds and four elites, their pools and prefabs, the spawn table and
/// the hit-point ramp. Tuned for a craft of about 100 hit points: an idle craft is worn down inside a
/// minute or so, one that keeps the swarm thin lives a few minutes, and even the best-equipped one
/// falls within about a quarter of an hour (docs/balance.md has the measured figures).
/// <list type="bullet">
/// <item>Snapper: the quick small red crab that opens every round; bites often, dies fast.</item>
/// <item>Mine: the yellow spiked bomber, from 20 s; explodes on contact or when shot, hurting
/// everything near, other enemies included.</item>
/// <item>Blob: the violet splitter, from 40 s; slow and soft-biting, it bursts into three pink
/// spawnlings when it dies.</item>
/// <item>Spawnling: the splitter's small, fast, weak offspring.</item>
/// <item>Brute: the big green horned shell, from 70 s; slow, heavy, hits hard.</item>
/// </list>
/// After the last kind has joined the pressure keeps climbing: the spawn interval shortens for five
/// minutes, hit points grow for nearly seventeen, and four elites join, each a tougher cousin, in a
/// colour of its own, of a kind the player has learnt by then:
/// <list type="bullet">
/// <item>Razorback: the amber elite snapper, from 150 s; quicker, tougher, bites harder.</item>
/// <item>Magma mine: the red-hot elite mine, from 240 s; a wider, heavier blast.</item>
/// <item>Warden: the violet elite brute, from 330 s; a wall of hit points that hits very hard.</item>
/// <item>Ravager: the blood-red elite snapper, from 420 s; fast and savage, it ends the longest rounds.</item>
/// </list>
/// </summary>
public static class EnemyContent
{
    public const string SnapperPool = "Snapper";
    public const string MinePool = "Mine";
    public const string BlobPool = "Blob";
    public const string SpawnlingPool = "Spawnling";
    public const string BrutePool = "Brute";
    public const string RazorbackPool = "Razorback";
    public const string MagmaMinePool = "MagmaMine";
    public const string WardenPool = "Warden";
    public const string RavagerPool = "Ravager";

    /// <summary>Round time at which enemies reach their full hit-point scaling.</summary>
    public const string HpScaleTime = "hpScaleTime";

    /// <summary>The hit-point multiplier reached at <see cref="HpScaleTime"/>.</summary>
    public const string HpScaling = "hpScaling";

    // the elites wear their kind's sprite in a colour of their own; the crabs are red all over, which no
    // tint turns into another hue, so the two crab elites have shells painted their own colour
    private static readonly Colour RazorbackTint = Colour.White;
    private static readonly Colour MagmaMineTint = new(1f, 0.5f, 0.38f);
    private static readonly Colour RavagerTint = Colour.White;
    private static readonly Colour WardenTint = new(0.8f, 0.42f, 1f);

    /// <summary>Every kind as the how-to-play pages show it, in the order they join a round: the
    /// picture and colour it swims in, and what it does, in a line.</summary>
    public static readonly EnemyKind[] Kinds =
    [
        new("Snapper", "SnapperEnemyType", GameSprites.EnemyMelee, Colour.White, "Quick and small. Darts in and bites, again and again.", Elite: false),
        new("Mine", "MineEnemyType", GameSprites.EnemyBomber, Colour.White, "Drifts in and explodes on contact or when shot, hurting everything near, enemies too.", Elite: false),
        new("Blob", "BlobEnemyType", GameSprites.EnemySplitter, Colour.White, "Slow and soft-biting. Bursts into three spawnlings when it dies.", Elite: false),
        new("Spawnling", "SpawnlingEnemyType", GameSprites.EnemySplitterSmall, Colour.White, "A blob's offspring: fast and weak, in threes.", Elite: false),
        new("Brute", "BruteEnemyType", GameSprites.EnemyBrute, Colour.White, "A big horned shell. Slow and heavy, and hits hard.", Elite: false),
        new("Razorback", "RazorbackEnemyType", GameSprites.EnemyRazorback, RazorbackTint, "An elite snapper: quicker and tougher.", Elite: true),
        new("Magma mine", "MagmaMineEnemyType", GameSprites.EnemyBomber, MagmaMineTint, "A red-hot mine with a wider, heavier blast.", Elite: true),
        new("Warden", "WardenEnemyType", GameSprites.EnemyBrute, WardenTint, "An elite brute: a wall of hit points that hits very hard.", Elite: true),
        new("Ravager", "RavagerEnemyType", GameSprites.EnemyRavager, RavagerTint, "Fast and savage. It ends the longest rounds.", Elite: true),
    ];

    /// <summary>Round seconds at which the spawn table first sends <paramref name="kind"/>; a kind that
    /// only comes of another (the spawnling) has none.</summary>
    public static float? JoinsAt(DataAssetSet set, EnemyKind kind)
    {
        ArgumentNullException.ThrowIfNull(kind);
        float? first = null;
        foreach (EnemyData row in SpawnTable(set))
        {
            if (row.enemyType?.Name == kind.TypeName && (first is null || row.spawnStartTime < first))
            {
                first = row.spawnStartTime;
            }
        }

        return first;
    }

    /// <summary>Objects made up front per pool, so that the busiest minute of a round makes none.</summary>
    public static readonly (string Pool, int Count)[] PoolSizes =
    [
        (SnapperPool, 24), (MinePool, 14), (BlobPool, 20), (SpawnlingPool, 45), (BrutePool, 24),
        (RazorbackPool, 22), (MagmaMinePool, 12), (WardenPool, 20), (RavagerPool, 24),
    ];

    private static readonly ConditionalWeakTable<RunReport, EnemyRunTally> Tallies = new();

    /// <summary>Adds the enemies' figures to the headless summary.</summary>
    private static readonly Action<RunReport> ReportEnemies = report =>
    {
        EnemyRunTally tally = Tallies.GetOrCreateValue(report);
        report.Set("roundsEnded", tally.RoundsEnded);
        report.Set("kills", tally.Kills);
        report.Set("roundSeconds", tally.RoundSeconds);
        report.Set("roundKills", tally.RoundKills);
        report.Set("roundScores", tally.RoundScores);
        report.Set("roundMultiKillShots", tally.RoundMultiKillShots);
        report.Set("roundCrowdKills", tally.RoundCrowdKills);
        report.Set("roundEnemiesPerShot", tally.RoundEnemiesPerShot);
        report.Set("roundLongestKill", tally.RoundLongestKill);
        if (ReferenceManager.instance?.EnemySpawner is { RoundRunning: true } spawner)
        {
            report.Set("roundInProgressSeconds", spawner.GameTimer);
        }
        report.Set("peakEnemies", tally.PeakEnemies);
    };

    // ---------------------------------------------------------------- data assets

    /// <summary>Adds the enemy types and the hit-point ramp to the game's data assets.</summary>
    public static void AddAssets(DataAssetSet set)
    {
        ArgumentNullException.ThrowIfNull(set);
        set.Add(new SharedVariable<float>(HpScaleTime, 1000f));
        set.Add(new SharedVariable<float>(HpScaling, 10f));

        MeleeEnemyType spawnling = set.Add(new MeleeEnemyType
        {
            Name = "SpawnlingEnemyType",
            poolName = SpawnlingPool,
            scale = new Vector3(0.55f, 0.55f, 1f),
            speed = 8f,
            maxForce = 50f,
            moveForce = 14f,
            avoidanceForce = 4f,
            repulsionForce = 60f,
            lookRadius = 2.2f,
            playerApproachRadius = 1.2f,
            playerApproachTolerance = 0.5f,
            maxHP = 6f,
            scoreValue = 5,
            lightColour = new Colour(1f, 0.45f, 0.8f),
            deathSound = Sounds.Pop,
            deathPitchVariation = 0.3f,
            damage = 1f,
            attackDelay = 0.9f,
            pounceForce = 18f,
            hitSound = Sounds.Nip,
        });

        set.Add(new MeleeEnemyType
        {
            Name = "SnapperEnemyType",
            poolName = SnapperPool,
            scale = new Vector3(0.75f, 0.75f, 1f),
            speed = 6.5f,
            maxForce = 45f,
            moveForce = 12f,
            avoidanceForce = 5f,
            repulsionForce = 70f,
            lookRadius = 2.4f,
            playerApproachRadius = 2f,
            playerApproachTolerance = 0.5f,
            maxHP = 12f,
            scoreValue = 10,
            lightColour = new Colour(1f, 0.38f, 0.2f),
            deathSound = Sounds.Crunch,
            damage = 7.5f,
            attackDelay = 1.8f,
            pounceForce = 24f,
            hitSound = Sounds.Snap,
        });

        set.Add(new BomberEnemyType
        {
            Name = "MineEnemyType",
            poolName = MinePool,
            type = EnemyTypeSelector.Bomber,
            scale = new Vector3(0.8f, 0.8f, 1f),
            speed = 4.2f,
            maxForce = 30f,
            moveForce = 10f,
            avoidanceForce = 5f,
            repulsionForce = 8f,
            lookRadius = 2.4f,
            playerApproachRadius = 0.6f,
            playerApproachTolerance = 0.3f,
            maxHP = 12f,
            scoreValue = 15,
            lightColour = new Colour(1f, 0.86f, 0.25f),
            deathSound = Sounds.Boom,
            deathPitchVariation = 0.15f,
            explosionRadius = 1.9f,
            explosionDamage = 14f,
        });

        set.Add(new MeleeEnemyType
        {
            Name = "BlobEnemyType",
            poolName = BlobPool,
            scale = new Vector3(0.95f, 0.95f, 1f),
            speed = 3.6f,
            maxForce = 30f,
            moveForce = 8f,
            avoidanceForce = 6f,
            repulsionForce = 50f,
            lookRadius = 2.8f,
            playerApproachRadius = 1.7f,
            playerApproachTolerance = 0.5f,
            maxHP = 40f,
            scoreValue = 25,
            lightColour = new Colour(0.68f, 0.36f, 1f),
            deathSound = Sounds.Squelch,
            deathPitchVariation = 0.25f,
            splitOnDeath = true,
            numberOfChildren = 3,
            childSpawnRadius = 0.7f,
            childType = spawnling,
            damage = 7f,
            attackDelay = 1.4f,
            pounceForce = 20f,
            hitSound = Sounds.Nip,
        });

        set.Add(new MeleeEnemyType
        {
            Name = "BruteEnemyType",
            poolName = BrutePool,
            scale = new Vector3(1.15f, 1.15f, 1f),
            speed = 3.2f,
            maxForce = 60f,
            moveForce = 20f,
            avoidanceForce = 8f,
            repulsionForce = 120f,
            lookRadius = 2.4f,
            playerApproachRadius = 2f,
            playerApproachTolerance = 0.6f,
            maxHP = 90f,
            scoreValue = 50,
            lightColour = new Colour(0.3f, 1f, 0.55f),
            deathSound = Sounds.Thud,
            deathPitchVariation = 0.2f,
            damage = 10f,
            attackDelay = 2f,
            pounceForce = 70f,
            hitSound = Sounds.Snap,
        });

        set.Add(new MeleeEnemyType
        {
            Name = "RazorbackEnemyType",
            poolName = RazorbackPool,
            scale = new Vector3(0.85f, 0.85f, 1f),
            speed = 7.2f,
            maxForce = 50f,
            moveForce = 14f,
            avoidanceForce = 5f,
            repulsionForce = 80f,
            lookRadius = 2.4f,
            playerApproachRadius = 2f,
            playerApproachTolerance = 0.5f,
            maxHP = 24f,
            scoreValue = 30,
            lightColour = new Colour(1f, 0.72f, 0.25f),
            deathSound = Sounds.Crunch,
            deathPitchVariation = 0.3f,
            damage = 6f,
            attackDelay = 1.5f,
            pounceForce = 28f,
            hitSound = Sounds.Snap,
        });

        set.Add(new BomberEnemyType
        {
            Name = "MagmaMineEnemyType",
            poolName = MagmaMinePool,
            type = EnemyTypeSelector.Bomber,
            scale = new Vector3(0.95f, 0.95f, 1f),
            speed = 4.8f,
            maxForce = 34f,
            moveForce = 11f,
            avoidanceForce = 5f,
            repulsionForce = 8f,
            lookRadius = 2.6f,
            playerApproachRadius = 0.6f,
            playerApproachTolerance = 0.3f,
            maxHP = 30f,
            scoreValue = 35,
            lightColour = new Colour(1f, 0.35f, 0.12f),
            deathSound = Sounds.Boom,
            deathPitchVariation = 0.1f,
            explosionRadius = 2.5f,
            explosionDamage = 20f,
        });

        set.Add(new MeleeEnemyType
        {
            Name = "WardenEnemyType",
            poolName = WardenPool,
            scale = new Vector3(1.3f, 1.3f, 1f),
            speed = 3.6f,
            maxForce = 70f,
            moveForce = 22f,
            avoidanceForce = 8f,
            repulsionForce = 130f,
            lookRadius = 2.6f,
            playerApproachRadius = 2.2f,
            playerApproachTolerance = 0.6f,
            maxHP = 220f,
            scoreValue = 120,
            lightColour = new Colour(0.78f, 0.45f, 1f),
            deathSound = Sounds.Thud,
            deathPitchVariation = 0.15f,
            damage = 16f,
            attackDelay = 1.8f,
            pounceForce = 85f,
            hitSound = Sounds.Snap,
        });

        set.Add(new MeleeEnemyType
        {
            Name = "RavagerEnemyType",
            poolName = RavagerPool,
            scale = new Vector3(0.9f, 0.9f, 1f),
            speed = 7.8f,
            maxForce = 55f,
            moveForce = 16f,
            avoidanceForce = 5f,
            repulsionForce = 85f,
            lookRadius = 2.4f,
            playerApproachRadius = 2f,
            playerApproachTolerance = 0.5f,
            maxHP = 40f,
            scoreValue = 60,
            lightColour = new Colour(1f, 0.15f, 0.2f),
            deathSound = Sounds.Crunch,
            deathPitchVariation = 0.2f,
            damage = 25f,
            attackDelay = 1.2f,
            pounceForce = 32f,
            hitSound = Sounds.Snap,
        });
    }

    /// <summary>The spawn table: snappers from the start, then mines, blobs and brutes join, and after
    /// them the elites, each taking its share of the draws (rows that join later take w / (1 + w) of
    /// them): by six minutes about two draws in three are elites, from seven minutes three in five
    /// are ravagers, and from ten minutes, when a second row of them joins, four in five.</summary>
    public static EnemyData[] SpawnTable(DataAssetSet set) =>
    [
        Row(set, "Snappers", "SnapperEnemyType", 0f, 1f),
        Row(set, "Mines", "MineEnemyType", 20f, 0.35f),
        Row(set, "Blobs", "BlobEnemyType", 40f, 0.5f),
        Row(set, "Brutes", "BruteEnemyType", 70f, 0.45f),
        Row(set, "Razorbacks", "RazorbackEnemyType", 150f, 0.45f),
        Row(set, "Magma mines", "MagmaMineEnemyType", 240f, 0.4f),
        Row(set, "Wardens", "WardenEnemyType", 330f, 0.55f),
        Row(set, "Ravagers", "RavagerEnemyType", 420f, 1.5f),
        Row(set, "Ravager packs", "RavagerEnemyType", 600f, 1f),
    ];

    private static EnemyData Row(DataAssetSet set, string name, string typeName, float start, float weight) => new()
    {
        name = name,
        enemyType = GameAssets.Get<EnemyTypeBase>(set, typeName),
        spawnStartTime = start,
        probability = weight,
    };

    // ---------------------------------------------------------------- the scene

    /// <summary>The pools of every enemy type, with their templates.</summary>
    public static void AddPools(ICollection<Pool> pools, DataAssetSet set)
    {
        ArgumentNullException.ThrowIfNull(pools);
        var hpScaleTime = GameAssets.Get<SharedVariable<float>>(set, HpScaleTime);
        var hpScaling = GameAssets.Get<SharedVariable<float>>(set, HpScaling);
        var clock = GameAssets.Get<SharedVariable<float>>(set, GameAssets.TimeSinceGameStart);
        var wiring = new Wiring(hpScaleTime, hpScaling, clock);
        pools.Add(new Pool(SnapperPool, new Prefab(SnapperPool, o => BuildMelee(o, wiring, GameSprites.EnemyMelee, Colour.White, ColdFlash, 0.42f, mass: 1f), active: false)));
        pools.Add(new Pool(SpawnlingPool, new Prefab(SpawnlingPool, o => BuildMelee(o, wiring, GameSprites.EnemySplitterSmall, Colour.White, ColdFlash, 0.36f, mass: 0.6f), active: false)));
        pools.Add(new Pool(BlobPool, new Prefab(BlobPool, o => BuildMelee(o, wiring, GameSprites.EnemySplitter, Colour.White, HotFlash, 0.5f, mass: 1.6f), active: false)));
        pools.Add(new Pool(BrutePool, new Prefab(BrutePool, o => BuildMelee(o, wiring, GameSprites.EnemyBrute, Colour.White, HotFlash, 0.5f, mass: 4f), active: false)));
        pools.Add(new Pool(MinePool, new Prefab(MinePool, o => BuildBomber(o, wiring, Colour.White), active: false)));

        // the elites wear their kind's sprite in a colour of their own
        pools.Add(new Pool(RazorbackPool, new Prefab(RazorbackPool, o => BuildMelee(o, wiring, GameSprites.EnemyRazorback, RazorbackTint, ColdFlash, 0.42f, mass: 1.2f), active: false)));
        pools.Add(new Pool(MagmaMinePool, new Prefab(MagmaMinePool, o => BuildBomber(o, wiring, MagmaMineTint), active: false)));
        pools.Add(new Pool(RavagerPool, new Prefab(RavagerPool, o => BuildMelee(o, wiring, GameSprites.EnemyRavager, RavagerTint, ColdFlash, 0.42f, mass: 1.3f), active: false)));
        pools.Add(new Pool(WardenPool, new Prefab(WardenPool, o => BuildMelee(o, wiring, GameSprites.EnemyBrute, WardenTint, ColdFlash, 0.5f, mass: 5f), active: false)));
    }

    /// <summary>Makes every pool's objects up front and has them all out at once for a moment, so that
    /// their bodies, lists and effects, and the engine's lists of live components, are made before the
    /// first round rather than mid-fight.</summary>
    public static void Prewarm(ObjectPooler pooler, DataAssetSet set)
    {
        ArgumentNullException.ThrowIfNull(pooler);
        ArgumentNullException.ThrowIfNull(set);
        var types = new List<EnemyTypeBase>();
        set.OfType(types);
        var made = new List<(Pool Pool, GameObject Copy, Vector3 Position)>();

        // all out at once: the physics must not pair every shape with every other (each enemy wakes on a
        // spot of its own too, so the broad phase has no crowd of overlapping boxes to sort through)
        PhysicsWorld physics = pooler.Engine.GetSystem<PhysicsWorld>();
        bool finds = physics.FindsContacts;
        physics.FindsContacts = false;
        try
        {
            Fill(pooler, types, made);
        }
        finally
        {
            foreach ((Pool pool, GameObject copy, Vector3 position) in made)
            {
                pool.Return(copy);
                copy.Transform.Position = position;
            }

            physics.FindsContacts = finds;
        }
    }

    private static void Fill(ObjectPooler pooler, List<EnemyTypeBase> types, List<(Pool Pool, GameObject Copy, Vector3 Position)> made)
    {
        foreach ((string name, int count) in PoolSizes)
        {
            if (!pooler.pools.TryGetValue(name, out Pool? pool))
            {
                Log.Error("EnemyContent/Prewarm", "No pool " + name + " to fill");
                continue;
            }

            EnemyTypeBase? type = types.Find(t => t.poolName == name);
            for (int i = 0; i < count && pool.Get() is { } copy; i++)
            {
                made.Add((pool, copy, copy.Transform.Position));
                if (type is not null && copy.GetComponent<EnemyBase>() is { } enemy)
                {
                    enemy.enemyData = type;
                    // built at the type's size, which each life sets again, so no first spawn rebuilds its shapes mid-fight
                    copy.Transform.LocalScale = type.scale;

                    // each on a spot of its own: a crowd woken in one place overlaps every box with every other
                    copy.Transform.Position = PrewarmSpot(made.Count - 1);
                    copy.SetActive(true);
                }
            }
        }
    }

    /// <summary>The <paramref name="index"/>th prewarmed enemy's place: rows of 16, 8 units apart (more than
    /// the widest enemy's reach across), all within 64 units of the origin. Nearer than that, a crowd
    /// woken in one spot has every box overlap every other in the broad phase; farther out, a trigger's
    /// place on its body is worked out with more rounding than a round near the origin allows, and its
    /// first spawn would rebuild it.</summary>
    internal static Vector3 PrewarmSpot(int index) => new(-60f + 8f * (index % 16), -52f + 8f * (index / 16), 0f);

    /// <summary>The spawner, under the craft so that the spawn circle follows it, registered, with the
    /// spawn table; and the run's tally in the summary.</summary>
    public static EnemySpawner Build(Engine engine, GameApp app, Player player, ReferenceManager registry)
    {
        ArgumentNullException.ThrowIfNull(app);
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(registry);
        CollisionMatrix.Apply(engine.GetSystem<PhysicsWorld>());

        GameObject holder = engine.CreateObject("EnemySpawner", player.Transform);
        var spawner = new EnemySpawner
        {
            gameStarted = GameAssets.Get<SharedVariable<bool>>(app.Assets, GameAssets.GameStarted),
            timeSinceGameStart = GameAssets.Get<SharedVariable<float>>(app.Assets, GameAssets.TimeSinceGameStart),
            enemyData = SpawnTable(app.Assets),
            maxEnemies = 16,
            hardcapMaxEnemies = 22,
            timeAtMaxTolerance = 8f,
            startSpawnInterval = 1.1f,
            finalSpawnInterval = 0.8f,
            spawnIntervalScaleTime = 300f,
            spawnRadius = 10f,
            playerVelocityOffsetFactor = 1.5f,
            tally = Tallies.GetOrCreateValue(app.Report),
        };
        holder.AddComponent(spawner);
        registry.enemySpawner = spawner;
        if (!app.Report.Contributors.Contains(ReportEnemies))
        {
            app.Report.Contributors.Add(ReportEnemies);
        }

        return spawner;
    }

    /// <summary>A status mark: a pickup's picture over the enemy, hidden until its effect runs.</summary>
    private static SpriteRenderer StatusMark(GameObject root, string name, Sprite sprite)
    {
        GameObject obj = root.Engine.CreateObject(name, root.Transform);
        SpriteRenderer mark = obj.AddComponent<SpriteRenderer>();
        mark.Sprite = sprite;
        mark.SortingOrder = 12;

        // unlit, so it reads at night as well as by day
        mark.Emissive = true;
        mark.Enabled = false;
        return mark;
    }

    /// <summary>The tally the scene's spawner keeps for <paramref name="report"/>.</summary>
    public static EnemyRunTally TallyOf(RunReport report) => Tallies.GetOrCreateValue(report);

    // ---------------------------------------------------------------- prefabs

    private sealed record Wiring(SharedVariable<float> HpScaleTime, SharedVariable<float> HpScaling, SharedVariable<float> Clock);

    // a hit tints the sprite towards a colour far from its own, so that it shows on every kind
    private static readonly Colour HotFlash = new(1f, 0.45f, 0.35f);
    private static readonly Colour ColdFlash = new(0.55f, 0.8f, 1f);

    private static void BuildMelee(GameObject root, Wiring wiring, Sprite sprite, Colour tint, Colour flash, float bodyRadius, float mass)
    {
        MeleeEnemy enemy = BuildBody(root, new MeleeEnemy(), wiring, sprite, tint, flash, bodyRadius, mass);

        // the bite reaches a little past the claws; the pounce needs the lane ahead clear of bodies
        enemy.attackTrigger = Trigger(root, "Bite", GameLayers.EnemyStrike, new Vector2(0f, bodyRadius * 0.9f), bodyRadius * 0.85f);
        enemy.clearanceTrigger = Trigger(root, "Clearance", GameLayers.EnemyClearance, new Vector2(0f, bodyRadius * 2.2f), bodyRadius * 0.25f);
    }

    private static void BuildBomber(GameObject root, Wiring wiring, Colour tint)
    {
        BomberEnemy enemy = BuildBody(root, new BomberEnemy(), wiring, GameSprites.EnemyBomber, tint, HotFlash, 0.46f, mass: 1.2f);
        enemy.explosionLayerMask = CollisionMatrix.ExplosionLayers;
        enemy.explosionTrigger = Trigger(root, "Fuse", GameLayers.EnemyStrike, Vector2.Zero, 0.9f);

        GameObject blast = root.Engine.CreateObject("Blast", root.Transform);
        ParticleSystem fx = blast.AddComponent<ParticleSystem>();
        fx.Looping = false;
        fx.PlayOnAwake = false;
        fx.Duration = 0.6f;
        fx.EmissionRate = 0f;
        fx.AddBurst(0f, 40);
        fx.StartLifetime = new FloatRange(0.25f, 0.6f);
        fx.StartSpeed = new FloatRange(2.5f, 7f);
        fx.StartSize = new FloatRange(0.25f, 0.6f);
        fx.StartColour = new Colour(1f, 0.9f, 0.5f);
        fx.ColourOverLifeStart = new Colour(1f, 0.95f, 0.7f);
        fx.ColourOverLifeEnd = new Colour(1f, 0.3f, 0.05f, 0f);
        fx.SizeOverLifeEnd = 1.8f;
        fx.Drag = 4f;
        fx.MaxParticles = 48;
        fx.Sprite = GameSprites.Spark;
        fx.SortingOrder = 30;
        fx.Emissive = true;
        enemy.explosionFX = fx;
    }

    private static T BuildBody<T>(GameObject root, T enemy, Wiring wiring, Sprite sprite, Colour tint, Colour flash, float bodyRadius, float mass)
        where T : EnemyBase
    {
        Engine engine = root.Engine;
        root.Layer = GameLayers.EnemyBodies;

        Rigidbody2D body = root.AddComponent<Rigidbody2D>();
        body.Mass = mass;
        body.Drag = 0.8f;
        body.FreezeRotation = true;
        CircleCollider2D solid = root.AddComponent<CircleCollider2D>();
        solid.Radius = bodyRadius;

        SpriteRenderer look = root.AddComponent<SpriteRenderer>();
        look.Sprite = sprite;
        look.Colour = tint;
        look.SortingOrder = 10;
        Animator animator = root.AddComponent<Animator>();
        animator.Target = look;
        animator.DefineFloat(EnemyBase.SpeedMultiplierParameter, 1f);

        AudioSource audio = root.AddComponent<AudioSource>();
        audio.OutputGroup = engine.GetSystem<AudioSystem>().Mixer.Enemy;

        // the glow that tells the kinds apart at night
        GameObject glow = engine.CreateObject("Glow", root.Transform);
        SpriteRenderer halo = glow.AddComponent<SpriteRenderer>();
        halo.Sprite = GameSprites.EnemyGlow;
        halo.SortingOrder = 9;
        halo.Emissive = true;
        glow.Transform.LocalScale = new Vector3(1.6f, 1.6f, 1f);
        Light2D light = glow.AddComponent<Light2D>();
        light.Type = LightType.Point;
        light.Radius = 2.2f;
        light.Intensity = 0.9f;

        GameObject lookObject = engine.CreateObject("Look", root.Transform);
        lookObject.Layer = GameLayers.EnemyLook;
        CircleCollider2D lookTrigger = lookObject.AddComponent<CircleCollider2D>();
        lookTrigger.IsTrigger = true;

        GameObject death = engine.CreateObject("Death", root.Transform);
        ParticleSystem burst = death.AddComponent<ParticleSystem>();
        burst.Looping = false;
        burst.PlayOnAwake = false;
        burst.Duration = 1f;
        burst.EmissionRate = 0f;
        burst.AddBurst(0f, 16);
        burst.StartLifetime = new FloatRange(0.3f, 0.7f);
        burst.StartSpeed = new FloatRange(1f, 3.5f);
        burst.StartSize = new FloatRange(0.12f, 0.3f);
        burst.ColourOverLifeStart = Colour.White;
        burst.ColourOverLifeEnd = Colour.White.WithAlpha(0f);
        burst.Drag = 3f;
        burst.MaxParticles = 16;
        burst.Sprite = GameSprites.Spark;
        burst.SortingOrder = 11;
        burst.Emissive = true;

        // the slow and the burn show as marks over the enemy, never as a change of its colours
        enemy.frostMark = StatusMark(root, "FrostMark", GameSprites.PickupSlow);
        enemy.emberMark = StatusMark(root, "EmberMark", GameSprites.PickupBurn);
        enemy.colourableSpriteRenderers = [look];
        enemy.lightRenderer = halo;
        enemy.glowLight = light;
        enemy.deathFX = burst;
        enemy.hpScaleTime = wiring.HpScaleTime;
        enemy.hpScaling = wiring.HpScaling;
        enemy.timeSinceGameStart = wiring.Clock;
        enemy.lookTrigger = lookTrigger;
        enemy.myCollider = solid;
        enemy.myAudioSource = audio;
        enemy.damageFlashColour = flash;
        enemy.damageFlashDuration = 0.25f;
        root.AddComponent(enemy);
        return enemy;
    }

    private static CircleCollider2D Trigger(GameObject root, string name, int layer, Vector2 offset, float radius)
    {
        GameObject obj = root.Engine.CreateObject(name, root.Transform);
        obj.Layer = layer;
        CircleCollider2D trigger = obj.AddComponent<CircleCollider2D>();
        trigger.IsTrigger = true;
        trigger.Offset = offset;
        trigger.Radius = radius;
        return trigger;
    }

    // ---------------------------------------------------------------- sounds

    /// <summary>The enemies' sounds, made once from tones and noise.</summary>
    private static class Sounds
    {
        public static readonly AudioClip Snap = new SynthBuffer(0.14f)
            .Noise(0f, 0.05f, 0.7f, Envelope.Pluck(0.05f), 0.9f, 0.4f, seed: 3)
            .Sweep(Waveform.Square, 0f, 0.08f, 900f, 300f, 0.35f, Envelope.Pluck(0.08f))
            .LowPass(6000f).Normalise(0.75f).ToClip("enemy bite");

        public static readonly AudioClip Nip = new SynthBuffer(0.1f)
            .Noise(0f, 0.04f, 0.5f, Envelope.Pluck(0.04f), 1f, 0.6f, seed: 5)
            .Sweep(Waveform.Triangle, 0f, 0.07f, 1400f, 700f, 0.4f, Envelope.Pluck(0.07f))
            .Normalise(0.6f).ToClip("enemy nip");

        public static readonly AudioClip Crunch = new SynthBuffer(0.3f)
            .Noise(0f, 0.25f, 0.8f, Envelope.Pluck(0.22f), 0.7f, 0.1f, seed: 11)
            .Sweep(Waveform.Square, 0f, 0.14f, 420f, 110f, 0.3f, Envelope.Pluck(0.14f))
            .LowPass(4200f).Normalise(0.75f).ToClip("snapper death");

        public static readonly AudioClip Pop = new SynthBuffer(0.18f)
            .Sweep(Waveform.Sine, 0f, 0.12f, 1500f, 380f, 0.6f, Envelope.Pluck(0.12f))
            .Noise(0f, 0.03f, 0.3f, Envelope.Pluck(0.03f), 1f, seed: 13)
            .Normalise(0.6f).ToClip("spawnling death");

        public static readonly AudioClip Squelch = new SynthBuffer(0.45f)
            .Sweep(Waveform.Sine, 0f, 0.35f, 320f, 70f, 0.7f, Envelope.Pluck(0.35f))
            .Noise(0.02f, 0.3f, 0.5f, Envelope.Pluck(0.28f), 0.35f, 0.05f, seed: 17)
            .Tone(Waveform.Triangle, 0.05f, 0.2f, 190f, 0.25f, Envelope.Pluck(0.2f), vibratoRate: 18f, vibratoDepth: 2f)
            .LowPass(2500f).Normalise(0.8f).ToClip("blob death");

        public static readonly AudioClip Thud = new SynthBuffer(0.5f)
            .Sweep(Waveform.Sine, 0f, 0.4f, 150f, 40f, 0.9f, Envelope.Pluck(0.4f))
            .Noise(0f, 0.3f, 0.6f, Envelope.Pluck(0.25f), 0.4f, 0.03f, seed: 19)
            .LowPass(1800f).Normalise(0.85f).ToClip("brute death");

        public static readonly AudioClip Boom = new SynthBuffer(0.9f)
            .Noise(0f, 0.9f, 0.85f, Envelope.Pluck(0.85f), 0.55f, 0.03f, seed: 7)
            .Sweep(Waveform.Sine, 0f, 0.5f, 120f, 36f, 0.75f, Envelope.Pluck(0.5f))
            .Normalise(0.9f).ToClip("mine explosion");
    }
}

/// <summary>An enemy kind as the how-to-play pages show it.</summary>
/// <param name="Name">What the player calls it.</param>
/// <param name="TypeName">Its enemy type's asset name.</param>
/// <param name="Sprite">Its picture.</param>
/// <param name="Tint">The colour the picture is drawn in.</param>
/// <param name="Does">What it does, in a line.</param>
/// <param name="Elite">A tougher cousin that joins long rounds.</param>
public sealed record EnemyKind(string Name, string TypeName, Sprite Sprite, Colour Tint, string Does, bool Elite);
