/*
 * Checks the achievement table, the payment of rewards with their toasts, and how both last
 * through a save and a restart. Each test starts a whole scene, steps it once and then drives the
 * managers directly, so that a single reported kill runs through statistics, achievements,
 * currency and toast. The restart test also reads the save file with the platform's
 * BinaryFormatter before handing its bytes to a second scene.
 */
#pragma warning disable SYSLIB0011 // the platform's serializer is the oracle of the format, here only
using System.Runtime.Serialization.Formatters.Binary;
using RecoilTide.Content;
using RecoilTide.Persistence;
using RecoilTide.Platform;
using RecoilTide.Progress;
using RecoilTide.Tests.Game.Core;
using RecoilTide.Tests.Game.Persistence;

namespace RecoilTide.Tests.Game.Progress;

/// <summary>
/// The scenes use process-wide statics such as SaveData. Classes in one xUnit collection do not run
/// in parallel, so no other class in it changes those statics in the middle of a test.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class ProgressContentTests
{
    /// <summary>
    /// A static constructor runs before the first test of the class, so the switch is set before a
    /// BinaryFormatter is used. Where the runtime turns the formatter off by default, Deserialize
    /// would throw without it.
    /// </summary>
    static ProgressContentTests() =>
        AppContext.SetSwitch("System.Runtime.Serialization.EnableUnsafeBinaryFormatterSerialization", true);

    [Fact]
    public void Every_achievement_has_a_unique_18_character_identifier_a_reward_and_a_statistic_the_game_keeps()
    {
        using var scene = new GameSceneFixture();
        scene.Step();
        AchievementManager manager = scene.Registry.AchievementManager!;
        var all = manager.intAchivements.Cast<AchievementBase>().Concat(manager.ulongAchievements).ToList();

        // Both name lists are sorted, so order does not matter, but a missing, additional or
        // repeated name fails.
        Assert.Equal(ProgressContent.Achievements.Select(a => a.Name).Order(), all.Select(a => a.Name).Order());
        Assert.All(ProgressContent.Catalogue(), d => Assert.Equal(18, d.Id.Length));
        Assert.Equal(ProgressContent.Achievements.Length, ProgressContent.Catalogue().Select(d => d.Id).Distinct().Count());
        var shown = scene.Ui.statisticsElements.Select(e => ((DataAsset)e.value!).Name).ToHashSet();
        foreach (ProgressContent.AchievementEntry entry in ProgressContent.Achievements)
        {
            Assert.Contains(entry.Watches, shown);
            Assert.True(entry.Gears > 0, entry.Name + " pays nothing");
            // An incremental entry has its threshold as its number of steps; one that is unlocked
            // in a single call has 0.
            Assert.Equal(entry.Incremental ? (int)entry.Threshold : 0, ProgressContent.Catalogue().Single(d => d.Id == entry.Id).TotalSteps);
        }
    }

    [Fact]
    public void Gears_paid_for_one_achievement_earn_the_lifetime_one_in_the_same_step_and_both_toasts_follow_in_turn()
    {
        using var scene = new GameSceneFixture();
        scene.Step();
        var lifetime = GameAssets.Get<MonitoredVariableUlong>(scene.App.Assets, GameAssets.LifetimeCurrency);
        ProgressContent.AchievementEntry first = ProgressContent.Achievements.Single(a => a.Name == "FirstBlood");
        ProgressContent.AchievementEntry hoard = ProgressContent.Achievements.Single(a => a.Name == "GearHoarder");
        // Stops short of the lifetime threshold by exactly First Blood's reward of 100. The kill
        // then brings the total to the threshold, and the hoard's own 1,000 takes it to threshold
        // + 1,000.
        scene.Registry.CurrencyManager!.AddCurrency((int)hoard.Threshold - first.Gears);
        AchievementManager manager = scene.Registry.AchievementManager!;
        int before = manager.RewardedCount;

        scene.Registry.StatisticsManager!.EnemyDied(RecoilTide.Enemies.EnemyTypeSelector.Melee, false);

        // the lifetime total reached the threshold with First Blood's Gears and went past it with the hoard's own
        Assert.Equal(2, manager.RewardedCount - before);
        Assert.Contains("\"achievementsEarned\":" + manager.RewardedCount, scene.App.Report.ToJson(), StringComparison.Ordinal);
        Assert.Equal(hoard.Threshold + (ulong)hoard.Gears, lifetime.Value);
        Assert.Equal((int)hoard.Threshold + hoard.Gears, scene.Registry.CurrencyManager.ownedCurrency);
        // The pair is rewarded/uploaded: both are paid for and saved as such, while neither has
        // reached the game services.
        Assert.Equal(["True/False", "True/False"], new[] { "FirstBlood", "GearHoarder" }.Select(n =>
            SaveData.saveGame.achievementData[n].rewarded + "/" + SaveData.saveGame.achievementData[n].gpgsUploaded));

        // the round is not paused by the notes, and they come one after the other
        AchievementToast toast = Toast(scene);
        scene.GameManager.PlayButtonPressed();
        scene.Step();
        Assert.Equal(("First Blood", "+100 Gears", false), (toast.Showing?.title, toast.rewardText!.Text, scene.Ui.isPaused));
        Assert.Equal("First Blood", toast.titleText!.Text);
        // The extra 0.05 seconds carries the run just past the end of one toast, so the next in
        // the queue is showing. The same wait again leaves the queue empty and the panel hidden.
        scene.Host.RunFor(AchievementToast.ShowSeconds + 0.05);
        Assert.Equal(("Gear Hoarder", "+1,000 Gears"), (toast.Showing?.title, toast.rewardText.Text));
        scene.Host.RunFor(AchievementToast.ShowSeconds + 0.05);
        Assert.Null(toast.Showing);
        Assert.False(toast.panel!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Earned_achievements_and_statistics_are_in_the_file_the_platform_serializer_reads_and_pay_nothing_again_after_a_restart()
    {
        string? saved = null;
        using (var first = new GameSceneFixture())
        {
            first.Step();
            StatisticsManager stats = first.Registry.StatisticsManager!;
            first.GameManager.PlayButtonPressed();
            for (int i = 0; i < 3; i++)
            {
                stats.EnemyDied(RecoilTide.Enemies.EnemyTypeSelector.Bomber, false);
            }

            // The single-round record is settled when the round ends, so the craft has to die
            // before the quit for the record of 3 to be in the file.
            first.KillCraftFrozen();
            first.Host.Quit();
            saved = first.Folder.SavePath;

            // Reading with the platform's formatter instead of the game's own decoder exposes a
            // format mistake that the game's encoder and decoder might share.
            object read = new BinaryFormatter { Binder = new OracleBinder() }.Deserialize(new MemoryStream(File.ReadAllBytes(saved)));
            var container = Assert.IsType<BinaryDataContainer>(read);
            Assert.True(container.achievementData["FirstBlood"].rewarded);
            Assert.False(container.achievementData["WaveBreaker"].rewarded);
            Assert.Equal((3, 3, 3), ((int)container.miscData[ProgressContent.EnemiesKilled], (int)container.miscData[ProgressContent.BombersKilled],
                (int)container.miscData[ProgressContent.MaxSingleRoundKills]));

            byte[] bytes = File.ReadAllBytes(saved);
            // The callback puts the first scene's save into the second scene's folder, so the
            // second starts from it as a relaunch would.
            using var second = new GameSceneFixture(path => File.WriteAllBytes(Path.Combine(path, SaveData.SaveFileName), bytes));
            second.Step();
            int gears = second.Registry.CurrencyManager!.ownedCurrency;
            // The count goes on from the loaded 3 to 4, which again meets First Blood's condition.
            // Only the saved rewarded flag tells the game that it has been paid.
            second.Registry.StatisticsManager!.EnemyDied(RecoilTide.Enemies.EnemyTypeSelector.Melee, false);

            Assert.Equal(gears, second.Registry.CurrencyManager.ownedCurrency);
            Assert.Equal(4, second.Registry.StatisticsManager.enemiesKilled!.Value);
            Assert.True(second.Registry.AchievementManager!.intAchivements.Single(a => a.Name == "FirstBlood").IsRewarded);
        }
    }

    /// <summary>
    /// Returns the first toast component found and throws when there is none, so a scene built
    /// without it fails here with a clear message instead of on a null later.
    /// </summary>
    private static AchievementToast Toast(GameSceneFixture scene)
    {
        foreach (GameObject o in scene.App.Engine.Objects)
        {
            if (o.GetComponent<AchievementToast>() is { } toast)
            {
                return toast;
            }
        }

        throw new InvalidOperationException("No toast in the scene.");
    }
}
