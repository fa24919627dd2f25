using System.Numerics;
using RecoilTide.Content;
using RecoilTide.Core;
using RecoilTide.Drops;
using RecoilTide.Enemies;
using RecoilTide.Platform;
using RecoilTide.Tests.Game.Persistence;

namespace RecoilTide.Tests.Game.Drops;

/// <summary>
/// The real game scene with items equipped as <c>--equip</c> would, on a headless host. The spawner is
/// held to no enemies of its own, so that a test places every enemy it needs with <see cref="Enemy"/>.
/// </summary>
internal sealed class DropScene : IDisposable
{
    private readonly SaveFolder folder;

    public DropScene(string? equip = null, bool spawnerQuiet = true, bool autoplay = false)
    {
        folder = new SaveFolder();
        App = new GameApp(new GameOptions
        {
            DataDirectory = folder.Path,
            Seed = 7,
            Autoplay = autoplay,
            Equip = equip?.Split(','),
        });
        App.Start();
        Host = new HeadlessHost(App.Engine);
        Host.Step();
        if (spawnerQuiet)
        {
            Spawner.maxEnemies = 0;
            Spawner.hardcapMaxEnemies = 0;
        }
    }

    public GameApp App { get; }

    public HeadlessHost Host { get; }

    public CapturingLogSink LogSink => folder.LogSink;

    public ReferenceManager Registry => ReferenceManager.instance ?? throw new InvalidOperationException("No registry.");

    public PlayerEffectsManager Fx => Registry.PlayerFxManager!;

    public EnemySpawner Spawner => Registry.EnemySpawner!;

    public RecoilTide.Craft.Player Player => Registry.Player!;

    public SharedVariable<float> Multiplier => GameAssets.Get<SharedVariable<float>>(App.Assets, GameContentNames.DamageMultiplier);

    public T Asset<T>(string name) where T : DataAsset => GameAssets.Get<T>(App.Assets, name);

    public void Step(int frames = 1) => Host.Step(frames);

    public void Play()
    {
        Registry.GameManager!.PlayButtonPressed();
        Step();
    }

    /// <summary>A snapper placed at <paramref name="at"/> and activated, counted by the spawner.</summary>
    public EnemyBase Enemy(Vector3 at, string type = "SnapperEnemyType", string pool = EnemyContent.SnapperPool)
    {
        EnemyBase enemy = Spawner.RequestEnemy(pool) ?? throw new InvalidOperationException("No enemy from " + pool);
        enemy.enemyData = Asset<EnemyTypeBase>(type);
        enemy.Transform.SetPositionAndRotation(at, Quaternion.Identity);
        enemy.GameObject.SetActive(true);
        return enemy;
    }

    /// <summary>Pickups out on the field of the named item.</summary>
    public int PickupsOf(string item)
    {
        int n = 0;
        foreach (Drop d in Fx.DropsOut)
        {
            if (d.dropData?.Name == item)
            {
                n++;
            }
        }

        return n;
    }

    public void Dispose() => folder.Dispose();
}
