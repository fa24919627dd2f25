/*
 * Runs the demos program as a separate process through the shared DemosApp fixture and judges it
 * by exit code and printed text: 2 for wrong usage, 0 for help or a finished run.
 */
namespace RecoilTide.Tests.Host;

public sealed class DemosCommandLineTests(DemosApp app) : IClassFixture<DemosApp>
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    [Theory]
    [InlineData(new string[0], 2)]
    [InlineData(new[] { "sunset" }, 2)]
    [InlineData(new[] { "--help" }, 0)]
    public void No_name_or_an_unknown_one_is_a_usage_error_that_names_every_demo(string[] args, int exitCode)
    {
        ProcessResult run = app.Run(args, Timeout);

        Assert.True(run.ExitCode == exitCode, run.ToString());
        // Help and usage errors share this check, so output and error are joined and a name may
        // stand on either stream.
        foreach (string name in new[] { "audio", "lights", "widgets", "presentation", "save-stress" })
        {
            Assert.Contains(name, run.Output + run.Error);
        }
    }

    [Fact]
    public void A_demo_takes_the_games_options_and_a_bad_one_is_a_usage_error()
    {
        ProcessResult run = app.Run(["lights", "--seconds", "-1"], Timeout);

        Assert.True(run.ExitCode == 2, run.ToString());
        Assert.Contains("--seconds", run.Error);
    }

    [Fact]
    public void A_demo_runs_headless_in_the_games_host_and_prints_its_summary()
    {
        using var temp = new TempFolder();
        ProcessResult run = app.Run(["lights", "--headless", "--seconds", "0.5", "--data-dir", temp.File("data")], Timeout);

        Assert.True(run.ExitCode == 0, run.ToString());
        // Half a second must give 150 frames, which is 300 per second of --seconds; another step
        // rate would change this number.
        Assert.Contains("\"frames\":150", run.Output);
    }
}
