/*
 * Runs the real executable twice with one seed and an idle craft, with and without --hold, and
 * reads the one-line JSON summary. The run without it is the control: it must lose a round, or the
 * held run's zero would prove nothing.
 */
using System.Text.Json;

namespace RecoilTide.Tests.Host;

/// <summary>--hold keeps a round at its busiest for measuring: the swarm at its hard cap, the craft unhurt.</summary>
public sealed class HoldCommandLineTests(DesktopApp app) : IClassFixture<DesktopApp>
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_held_round_fills_to_the_hard_cap_and_never_ends_where_an_idle_craft_otherwise_falls(bool hold)
    {
        using var temp = new TempFolder();
        string[] args = ["--headless", "--autoplay", "idle", "--seconds", "150", "--seed", "3", "--data-dir", temp.Path];
        ProcessResult run = app.Run(hold ? [.. args, "--hold"] : args, Timeout);

        Assert.True(run.ExitCode == 0, run.ToString());
        using JsonDocument json = JsonDocument.Parse(Assert.Single(run.OutputLines));
        JsonElement summary = json.RootElement;
        if (hold)
        {
            Assert.Equal(0, summary.GetProperty("roundsEnded").GetInt64());
            Assert.True(summary.GetProperty("peakEnemies").GetInt64() >= 20, run.ToString());
            // At 300 frames a second the 150 s make 45000 frames, so this asks for over 100 s
            // spent inside the round.
            Assert.True(summary.GetProperty("roundFrames").GetInt64() > 30000, run.ToString());
        }
        else
        {
            Assert.True(summary.GetProperty("roundsEnded").GetInt64() >= 1, "the idle craft never fell: " + run);
        }
    }
}
