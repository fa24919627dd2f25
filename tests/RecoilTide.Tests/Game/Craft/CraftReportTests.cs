using System.Text.Json;
using RecoilTide.Tests.Game.Core;

namespace RecoilTide.Tests.Game.Craft;

/// <summary>The bot fires in slowly turning directions, so the craft sails by its recoil; the summary
/// counts the bullets and the distance, and a seeded run repeats them.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class CraftReportTests
{
    [Fact]
    public void The_bot_fires_and_sails_and_a_seeded_run_reports_the_same_shots_and_travel_again()
    {
        (long Shots, double Travel) Run()
        {
            using var game = new GameSceneFixture(autoplay: true);
            game.Host.RunFor(6.0);
            using JsonDocument report = JsonDocument.Parse(game.App.Report.ToJson());
            Assert.True(game.GameStarted.Value);
            Assert.Empty(game.LogSink.Errors);
            return (report.RootElement.GetProperty("shotsFired").GetInt64(), report.RootElement.GetProperty("craftTravel").GetDouble());
        }

        (long shots, double travel) = Run();

        // five shots a second from the starting gun over the five seconds of the round
        Assert.InRange(shots, 24, 27);
        Assert.InRange(travel, 15.0, 50.0);
        Assert.Equal((shots, travel), Run());
    }
}
