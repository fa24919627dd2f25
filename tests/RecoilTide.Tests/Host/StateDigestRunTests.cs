/*
 * Starts the headless game three times through a local function that checks the run and returns
 * the digest from its single line of JSON. Each run has its own data folder, so nothing one run
 * saves can reach the next.
 */
using System.Text.Json;

namespace RecoilTide.Tests.Host;

/// <summary>The real executable, played by its bot: a seed replays the same game, and another seed does not.</summary>
public sealed class StateDigestRunTests(DesktopApp app) : IClassFixture<DesktopApp>
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);

    [Fact]
    public void Two_autoplayed_runs_with_one_seed_end_in_the_same_state_and_another_seed_does_not()
    {
        using var temp = new TempFolder();
        string Digest(int seed, string folder)
        {
            ProcessResult run = app.Run(
                ["--headless", "--seconds", "5", "--autoplay", "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", temp.File(folder)],
                Timeout);
            Assert.True(run.ExitCode == 0, run.ToString());
            using JsonDocument json = JsonDocument.Parse(Assert.Single(run.OutputLines));
            // Without a started round, equal digests could come from games in which nothing was
            // played.
            Assert.True(json.RootElement.GetProperty("roundsStarted").GetInt32() >= 1, run.ToString());
            string digest = json.RootElement.GetProperty("stateDigest").GetString()!;
            Assert.Matches("^[0-9a-f]{16}$", digest);
            return digest;
        }

        string first = Digest(5, "a");
        Assert.Equal(first, Digest(5, "b"));
        Assert.NotEqual(first, Digest(6, "c"));
    }
}
