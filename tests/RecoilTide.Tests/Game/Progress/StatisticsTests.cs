/*
 * Checks how kills, shots, purchases and round ends become statistics, and that these reach the
 * save container, the file, the leaderboard and the screens. Most tests start a scene, raise the
 * event or set the variable directly, and compare the monitored values with SaveData. Kills are
 * raised through the static enemy event, so no enemy has to be spawned. One test replaces the
 * static services client with a recorder, which Dispose undoes after each test.
 */
using System.Reflection;
using RecoilTide.Content;
using RecoilTide.Craft;
using RecoilTide.Drops;
using RecoilTide.Enemies;
using RecoilTide.Persistence;
using RecoilTide.Platform;
using RecoilTide.Platform.Services;
using RecoilTide.Progress;
using RecoilTide.Shop;
using RecoilTide.Tests.Game.Core;

namespace RecoilTide.Tests.Game.Progress;

[Collection(StaticStateCollection.Name)]
public sealed class StatisticsTests : IDisposable
{
    /// <summary>
    /// The order is part of the test data: the expected arrays in ItemCases list their five counts
    /// in this same order.
    /// </summary>
    private static readonly string[] ShopCounts =
        [ProgressContent.ShopItemsOwned, ProgressContent.ShopPowerupsOwned, ProgressContent.ShopGunsOwned, ProgressContent.ShopItemsMaxed, ProgressContent.ShopPowerupsMaxed];

    /// <summary>
    /// xUnit builds a new instance for each test, so this holds the client from before the test
    /// body ran, and Dispose puts it back even when the test fails.
    /// </summary>
    private readonly IGameServicesClient? previousServices = GameServices.Client;

    public void Dispose() => GameServices.Client = previousServices;

    /// <summary>
    /// The cases are an equalled record, a beaten one, and a round without kills on an empty
    /// record. Only 5 kills against 4 move it.
    /// </summary>
    [Theory]
    [InlineData(4, 4, 4)]
    [InlineData(4, 5, 5)]
    [InlineData(0, 0, 0)]
    public void The_single_round_record_moves_only_when_a_round_beats_it(int record, int kills, int after)
    {
        using var scene = new GameSceneFixture();
        scene.Step();
        StatisticsManager stats = scene.Registry.StatisticsManager!;
        stats.maxSingleRoundKills!.Value = record;

        scene.GameManager.PlayButtonPressed();
        for (int i = 0; i < kills; i++)
        {
            RaiseEnemyDeath(EnemyTypeSelector.Melee);
        }

        // Death settles the record but leaves the round's own count standing; the next press of
        // play clears it.
        scene.KillCraftFrozen();

        Assert.Equal((after, kills), (stats.maxSingleRoundKills.Value, stats.EnemiesKilledThisRound));
        // The record must have an entry in the container even when it stays at 0, since looking up
        // a missing key throws.
        Assert.Equal(after, SaveData.saveGame.miscData[ProgressContent.MaxSingleRoundKills]);

        // the next round counts from 0 again
        scene.GameManager.PlayButtonPressed();
        Assert.Equal(0, stats.EnemiesKilledThisRound);
    }

    /// <summary>
    /// The splits flag must change nothing: a bomber that splits is still one kill and one bomber.
    /// </summary>
    [Theory]
    [InlineData(EnemyTypeSelector.Melee, false, 1, 0)]
    [InlineData(EnemyTypeSelector.Bomber, false, 1, 1)]
    [InlineData(EnemyTypeSelector.Melee, true, 1, 0)]
    [InlineData(EnemyTypeSelector.Bomber, true, 1, 1)]
    public void A_kill_counts_once_and_a_bomber_also_as_a_bomber(EnemyTypeSelector kind, bool splits, int kills, int bombers)
    {
        using var scene = new GameSceneFixture();
        scene.Step();
        StatisticsManager stats = scene.Registry.StatisticsManager!;
        scene.GameManager.PlayButtonPressed();

        RaiseEnemyDeath(kind, splits);

        Assert.Equal((kills, bombers, 1), (stats.enemiesKilled!.Value, stats.bombersKilled!.Value, stats.EnemiesKilledThisRound));
    }

    [Fact]
    public void A_shot_of_five_bullets_adds_five_to_the_bullets_fired()
    {
        using var scene = new GameSceneFixture();
        scene.Step();
        StatisticsManager stats = scene.Registry.StatisticsManager!;
        // Starts the count at 4,294,967,295, the largest 32-bit value. Five more make
        // 4,294,967,300, where a 32-bit counter would have wrapped round to 4.
        stats.bulletsShot!.Value = (ulong)uint.MaxValue;
        scene.Player.Gun = new GunType
        {
            Name = "FivePellets",
            bulletType = GameAssets.Get<BulletType>(scene.App.Assets, "BlasterBolt"),
            shootRate = 1f,
            bulletsPerShot = 5f,
            cameraShake = new RecoilTide.Platform.Rendering.NoiseProfile(0.05f, 20f, 0.2f),
        };
        scene.GameManager.PlayButtonPressed();

        scene.Player.Shoot(scene.Player.Transform);

        // a 64-bit count: past the 32-bit range it goes on counting
        Assert.Equal((ulong)uint.MaxValue + 5UL, stats.bulletsShot.Value);
    }

    /// <summary>
    /// An item with a single level is owned and maxed by its first purchase, yet does not count
    /// among the owned power-ups or guns: a one-level power-up gives [1, 0, 0, 1, 1]. Guns have no
    /// maxed count of their own, and a passive item adds only to the overall counts.
    /// </summary>
    public static TheoryData<string, DropType, int, int, int[]> ItemCases() => new()
    {
        // the item, its kind, its levels, how many times it is upgraded; the five shop counts after
        // (owned, power-ups owned, guns owned, maxed, power-ups maxed)
        { "a single-purchase power-up", DropType.Powerup, 1, 1, [1, 0, 0, 1, 1] },
        { "an upgradable power-up, bought", DropType.Powerup, 3, 1, [1, 1, 0, 0, 0] },
        { "an upgradable power-up, maxed", DropType.Powerup, 3, 3, [1, 1, 0, 1, 1] },
        { "an upgradable gun, bought", DropType.Gun, 3, 1, [1, 0, 1, 0, 0] },
        { "an upgradable gun, maxed", DropType.Gun, 3, 3, [1, 0, 1, 1, 0] },
        { "a single-purchase gun", DropType.Gun, 1, 1, [1, 0, 0, 1, 0] },
        { "an upgradable passive item", DropType.Passive, 2, 1, [1, 0, 0, 0, 0] },
    };

    [Theory]
    [MemberData(nameof(ItemCases))]
    public void Shop_items_count_by_kind_and_each_changed_count_is_in_the_container_at_once(string what, DropType kind, int levels, int upgrades, int[] counts)
    {
        using var scene = new GameSceneFixture();
        scene.Step();
        // Three levels become (0, 0), (1, 100) and (2, 200). The first Upgrade call buys the item
        // at its first level, so it takes three calls to reach the last.
        var item = new ItemUpgrader("Test" + kind, new DroppableObject("TestDrop") { DropType = kind, ItemName = what }, 0f,
            Enumerable.Range(0, levels).Select(i => new UpgradeLevels(i, 100 * i)).ToArray());

        for (int i = 0; i < upgrades; i++)
        {
            item.Upgrade();
        }

        int[] values = ShopCounts.Select(name => GameAssets.Get<MonitoredVariableInt>(scene.App.Assets, name).Value).ToArray();
        // A count that never changed may have no entry in the container, so a missing one reads as
        // 0.
        int[] saved = ShopCounts.Select(name => SaveData.saveGame.miscData.TryGetValue(name, out object? v) ? (int)v : 0).ToArray();
        Assert.Equal(counts, values);
        Assert.Equal(counts, saved);
    }

    /// <summary>
    /// A null answer belongs to the signed-out case, where no score call is expected and so nothing
    /// is answered.
    /// </summary>
    [Theory]
    [InlineData(false, null, new string[0])]
    [InlineData(true, true, new[] { "LLSTrue" })]
    [InlineData(true, false, new[] { "LLSFalse" })]
    public void A_round_end_reports_the_high_score_only_when_signed_in_and_saves_the_round_either_way(bool signedIn, bool? answer, string[] logged)
    {
        using var scene = new GameSceneFixture();
        var services = new RecordingServices { IsSignedIn = signedIn };
        GameServices.Client = services;
        scene.Step();
        StatisticsManager stats = scene.Registry.StatisticsManager!;
        stats.hiScore!.Value = 1234;
        scene.GameManager.PlayButtonPressed();
        RaiseEnemyDeath(EnemyTypeSelector.Bomber);
        stats.bulletsShot!.Value = 9;

        scene.KillCraftFrozen();
        // The recorder holds each completion until told, so the LLS line can be logged only after
        // this answer, while the save below must not depend on it.
        if (answer is { } ok)
        {
            services.AnswerAll(ok);
        }

        // The recorder also notes other calls, such as an achievement unlock, so only the score
        // entries are compared.
        string[] scores = services.Calls.Where(c => c.StartsWith("score", StringComparison.Ordinal)).ToArray();
        Assert.Equal(signedIn ? ["score " + ProgressContent.HighScoreLeaderboard + " 1234"] : [], scores);
        Assert.Equal(logged, scene.LogSink.Infos.Where(l => l.StartsWith("LLS", StringComparison.Ordinal)).ToArray());

        // the file written at the round's end already holds the round's statistics
        BinaryDataContainer onDisk = SaveFormat.TryDecode(File.ReadAllBytes(scene.Folder.SavePath), out _)!;
        // Unboxing needs the exact type, so the casts also check that bullets are stored as a
        // ulong and the other counts as an int.
        Assert.Equal((1, 1, 9UL, 1), ((int)onDisk.miscData[ProgressContent.EnemiesKilled], (int)onDisk.miscData[ProgressContent.BombersKilled],
            (ulong)onDisk.miscData[ProgressContent.BulletsShot], (int)onDisk.miscData[ProgressContent.MaxSingleRoundKills]));
    }

    [Fact]
    public void After_the_scene_is_loaded_again_one_death_adds_exactly_one_and_a_purchase_counts_once()
    {
        using var scene = new GameSceneFixture();
        scene.Step();
        // A listener left over from the first scene would still hear the static death event, and
        // one kill would then count twice.
        scene.Host.ReloadScene();
        scene.Step();
        StatisticsManager stats = scene.Registry.StatisticsManager!;
        // With one level, a single upgrade both buys and maxes the item, so one call covers both
        // counts.
        var item = new ItemUpgrader("Reloaded", new DroppableObject("ReloadedDrop") { DropType = DropType.Passive }, 0f, [new UpgradeLevels(1f, 0)]);

        RaiseEnemyDeath(EnemyTypeSelector.Melee);
        item.Upgrade();

        Assert.Equal((1, 1, 1), (stats.enemiesKilled!.Value, stats.shopItemsOwned!.Value, stats.shopItemsMaxed!.Value));

        // switched off, it hears nothing; switched on again, it counts once more
        stats.GameObject.SetActive(false);
        RaiseEnemyDeath(EnemyTypeSelector.Melee);
        stats.GameObject.SetActive(true);
        RaiseEnemyDeath(EnemyTypeSelector.Melee);
        // One kill before the switch-off, none during it and one after make 2; a second
        // subscription on switching on would give 3.
        Assert.Equal(2, stats.enemiesKilled.Value);
    }

    [Fact]
    public void Delete_takes_every_statistic_out_and_the_screen_shows_0()
    {
        using var scene = new GameSceneFixture();
        scene.Step();
        StatisticsManager stats = scene.Registry.StatisticsManager!;
        RaiseEnemyDeath(EnemyTypeSelector.Bomber);
        stats.hiScore!.Value = 500;
        stats.shopItemsOwned!.Value = 3;
        // Saving first puts the values into the container, so their absence afterwards is the work
        // of Delete.
        stats.Save();

        stats.Delete();
        scene.Ui.OnStatsButtonPressed();

        Assert.DoesNotContain(SaveData.saveGame.miscData.Keys, k => k is ProgressContent.EnemiesKilled or ProgressContent.BombersKilled or GameAssets.HighScore or ProgressContent.ShopItemsOwned);
        // The lifetime currency row is compared with its own text, which exempts it from the zero
        // check; every other row must show 0.
        Assert.All(scene.Ui.statisticsElements, e => Assert.Equal(e.value is MonitoredVariableUlong { Name: GameAssets.LifetimeCurrency } ? e.text!.Text : "0", e.text!.Text));
    }

    [Fact]
    public void The_statistics_screen_shows_every_statistic_and_the_game_over_screen_the_high_score_from_element_2()
    {
        using var scene = new GameSceneFixture(path =>
        {
            var saved = new BinaryDataContainer();
            saved.miscData[ProgressContent.EnemiesKilled] = 321;
            // Five billion does not fit in 32 bits, so the row shows it in full only if the value
            // stays 64-bit from file to text.
            saved.miscData[ProgressContent.BulletsShot] = 5_000_000_000UL;
            saved.miscData[GameAssets.HighScore] = 4321;
            File.WriteAllBytes(Path.Combine(path, SaveData.SaveFileName), SaveFormat.Encode(saved));
        });
        scene.Step();

        scene.Ui.OnStatsButtonPressed();
        // ToDictionary throws on a repeated key, so this also makes sure that no statistic has two
        // rows.
        var shown = scene.Ui.statisticsElements.ToDictionary(e => ((DataAsset)e.value!).Name, e => e.text!.Text);

        Assert.Equal(11, shown.Count);
        Assert.Equal(("321", "5000000000", "4321"), (shown[ProgressContent.EnemiesKilled], shown[ProgressContent.BulletsShot], shown[GameAssets.HighScore]));
        // Compares the instance, not the value: the row must be bound to the shared asset itself
        // in order to follow its changes.
        Assert.Same(GameAssets.Get<MonitoredVariableInt>(scene.App.Assets, GameAssets.HighScore), scene.Ui.statisticsElements[scene.Ui.statsElementsHiScoreIndex].value);
        Assert.Equal(2, scene.Ui.statsElementsHiScoreIndex);
    }

    /// <summary>Raises the class-wide enemy death as a dying enemy does.</summary>
    private static void RaiseEnemyDeath(EnemyTypeSelector kind, bool splits = false)
    {
        // Only the declaring class can raise a C# event, so the delegate is read from the private
        // static field behind it. The field is null while nobody is subscribed, and then nothing
        // is called.
        var handlers = (Action<EnemyTypeSelector, bool>?)typeof(EnemyBase).GetField(nameof(EnemyBase.onEnemyDeath), BindingFlags.NonPublic | BindingFlags.Static)!.GetValue(null);
        handlers?.Invoke(kind, splits);
    }
}
