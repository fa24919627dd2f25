using System.Numerics;
using RecoilTide.Content;
using RecoilTide.Core;
using RecoilTide.Enemies;
using RecoilTide.Names;
using RecoilTide.Platform;
using RecoilTide.Platform.Physics;

namespace RecoilTide.Tests.Game.Enemies;

/// <summary>
/// A small arena on a headless engine: the registry, the interface manager (for pause), the real craft
/// (hit points beyond reach unless a test sets them), the spawner under it with an empty table, and the
/// game's enemy pools and layer matrix. Enemies are placed by hand with <see cref="Spawn"/>.
/// </summary>
internal sealed class EnemyArena : IDisposable
{
    private readonly GameObject uiObject;

    public EnemyArena(float frameDuration = 1f / 300f)
    {
        ReferenceManager.ClearInstance();
        ObjectPooler.instance = null;
        Scene = new TestScene(frameDuration);
        Assets = GameAssets.Create();
        Assets.Load();
        CollisionMatrix.Apply(Engine.GetSystem<PhysicsWorld>());

        GameObject registryObject = Scene.Create("ReferenceManager", active: false);
        Registry = registryObject.AddComponent<ReferenceManager>();
        uiObject = Scene.Create("UIManager", active: false);
        Ui = uiObject.AddComponent<UIManager>();

        GameObject craft = Scene.Create("Player", active: false);
        craft.Tag = "Player";
        craft.Layer = GameLayers.Craft;
        Hull = CraftContent.BuildCraft(craft.AddComponent<RecordingCraft>(), Assets, null);
        Hull.maxHP = 1e6f;
        Player = Hull;

        GameObject spawnerObject = Scene.Create("EnemySpawner", parent: craft.Transform);
        Spawner = spawnerObject.AddComponent(new EnemySpawner
        {
            gameStarted = GameAssets.Get<SharedVariable<bool>>(Assets, GameAssets.GameStarted),
            timeSinceGameStart = Clock,
        });

        Registry.player = Player;
        Registry.uiManager = Ui;
        Registry.enemySpawner = Spawner;
        registryObject.SetActive(true);
        uiObject.SetActive(true);

        var pools = new List<Pool>();
        EnemyContent.AddPools(pools, Assets);
        Pooler = PoolContent.CreatePooler(Engine, pools);
        craft.SetActive(true);
        Scene.Step();
    }

    public TestScene Scene { get; }

    public Engine Engine => Scene.Engine;

    public DataAssetSet Assets { get; }

    public ReferenceManager Registry { get; }

    public UIManager Ui { get; }

    public RecoilTide.Craft.Player Player { get; }

    /// <summary>The craft, as the blows it took.</summary>
    public RecordingCraft Hull { get; }

    public EnemySpawner Spawner { get; }

    public ObjectPooler Pooler { get; }

    public SharedVariable<bool> GameStarted => GameAssets.Get<SharedVariable<bool>>(Assets, GameAssets.GameStarted);

    public SharedVariable<float> Clock => GameAssets.Get<SharedVariable<float>>(Assets, GameAssets.TimeSinceGameStart);

    public SharedVariable<float> HpScaleTime => GameAssets.Get<SharedVariable<float>>(Assets, EnemyContent.HpScaleTime);

    public SharedVariable<float> HpScaling => GameAssets.Get<SharedVariable<float>>(Assets, EnemyContent.HpScaling);

    public T Type<T>(string name) where T : EnemyTypeBase => GameAssets.Get<T>(Assets, name);

    /// <summary>A copy of an authored type, to change for one test.</summary>
    public static MeleeEnemyType MeleeType(float maxHP = 10f, string pool = EnemyContent.SnapperPool) => new()
    {
        Name = "TestMelee",
        poolName = pool,
        scale = Vector3.One,
        maxHP = maxHP,
        playerApproachRadius = 2f,
        lookRadius = 2f,
        damage = 5f,
        attackDelay = 1f,
    };

    public static BomberEnemyType BomberType(float maxHP = 4f) => new()
    {
        Name = "TestBomber",
        poolName = EnemyContent.MinePool,
        type = EnemyTypeSelector.Bomber,
        scale = Vector3.One,
        maxHP = maxHP,
        lookRadius = 2f,
        playerApproachRadius = 0.5f,
        explosionRadius = 1.5f,
        explosionDamage = 7f,
    };

    /// <summary>Takes an enemy of the type through the spawner, places it and activates it.</summary>
    public T Spawn<T>(EnemyTypeBase type, Vector2 at) where T : EnemyBase
    {
        EnemyBase enemy = Spawner.RequestEnemy(type.poolName) ?? throw new InvalidOperationException("No enemy from " + type.poolName);
        enemy.enemyData = type;
        enemy.Transform.SetPositionAndRotation(new Vector3(at.X, at.Y, 0f), Quaternion.Identity);
        enemy.GameObject.SetActive(true);
        return (T)enemy;
    }

    public void Step(int frames = 1) => Scene.Step(frames);

    public void RunFor(double seconds) => Scene.RunFor(seconds);

    /// <summary>Runs through the craft's death fade to the end of the round.</summary>
    public void AwaitRoundEnd() => Scene.Host.RunUntil(() => !Player.GameObject.ActiveSelf, 5.0);

    /// <summary>Steps until the next physics step has run (contacts dispatched).</summary>
    public void StepPhysics()
    {
        int steps = Engine.Time.FixedStepCount;
        while (Engine.Time.FixedStepCount == steps)
        {
            Scene.Step();
        }
    }

    public void Dispose()
    {
        // the interface manager and the spawner listen to class-wide events until they are destroyed
        Engine.Destroy(uiObject);
        Engine.Destroy(Player.GameObject);
        Scene.Step();
        ReferenceManager.ClearInstance();
        ObjectPooler.instance = null;
        Scene.Dispose();
    }
}
