using RecoilTide.Content;
using RecoilTide.Persistence;
using RecoilTide.Tests.Game.Core;

namespace RecoilTide.Tests.Game.Progress;

[Collection(StaticStateCollection.Name)]
public sealed class AchievementAllocationTests
{
    [Fact]
    public void Achievements_earned_mid_round_after_the_first_allocate_nothing()
    {
        using var scene = new GameSceneFixture();
        scene.Step();
        scene.Registry.EnemySpawner!.Enabled = false;
        scene.GameManager.PlayButtonPressed();
        scene.Host.RunFor(1.0);
        var kills = GameAssets.Get<MonitoredVariableInt>(scene.App.Assets, ProgressContent.EnemiesKilled);
        var roundBest = GameAssets.Get<MonitoredVariableInt>(scene.App.Assets, ProgressContent.MaxSingleRoundKills);

        // the first one earned shows the toast for the first time
        kills.Value = 1;
        scene.Host.RunFor(0.1);

        // each of these earns one: it takes itself off its number's listeners, saves its flags, pays
        // Gears (the lifetime total saved at once) and queues its toast
        (MonitoredVariableInt Count, int Value)[] earning = [(kills, 100), (kills, 1000), (roundBest, 25), (roundBest, 75)];
        int next = 0;
        long allocated = Allocations.Measure(() =>
        {
            (MonitoredVariableInt count, int value) = earning[next++];
            count.Value = value;
            scene.Host.RunFor(0.1);
        }, repeats: earning.Length, warmUps: 0);
        Assert.Equal(5, scene.App.Assets.Assets.OfType<RecoilTide.Progress.AchievementBase>().Count(a => a.IsRewarded));
        Assert.True(allocated == 0, allocated + " bytes allocated earning four achievements");
    }
}
