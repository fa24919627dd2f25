/*
 * Starts the desktop game as a separate process and judges it by its exit code, output and error
 * text. Exit 2 stands for a usage error, exit 1 for a start that failed, and exit 0 for a run that
 * finished. A successful headless run prints a single JSON summary, which OneJsonLine checks and
 * parses for the tests that read its fields. Tests that keep data give the run a temporary folder,
 * and several launch the game more than once on the same folder, so the order of those launches
 * matters.
 */
using System.Diagnostics;
using System.Text.Json;

namespace RecoilTide.Tests.Host;

/// <summary>
/// xUnit creates one DesktopApp for the class and passes it to the constructor of each test's own
/// instance.
/// </summary>
public sealed class CommandLineTests(DesktopApp app) : IClassFixture<DesktopApp>
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    [Theory]
    [InlineData(new[] { "--bogus" }, "--bogus")]
    [InlineData(new[] { "--seed", "many" }, "many")]
    [InlineData(new[] { "--headless", "extra" }, "extra")]
    public void A_usage_error_prints_the_usage_and_exits_2(string[] args, string named)
    {
        ProcessResult run = app.Run(args, Timeout);

        // Assert.True with run.ToString() puts the run itself in the failure message, where
        // Assert.Equal would show only the two codes.
        Assert.True(run.ExitCode == 2, run.ToString());
        Assert.Contains(named, run.Error);
        Assert.Contains("Usage:", run.Error);
        Assert.Contains("--data-dir", run.Error);
        // Standard output stays empty on a usage error, so a script that reads the JSON summary
        // from it gets no stray text.
        Assert.Equal(string.Empty, run.Output);
    }

    [Theory]
    [InlineData("0")]
    [InlineData("-3")]
    public void Seconds_that_are_not_positive_are_refused_with_exit_2(string seconds)
    {
        ProcessResult run = app.Run(["--headless", "--seconds", seconds], Timeout);

        Assert.True(run.ExitCode == 2, run.ToString());
        Assert.Contains("--seconds must be a positive number", run.Error);
    }

    [Fact]
    public void A_screenshot_of_a_headless_run_is_a_usage_error_for_there_is_no_window_to_picture()
    {
        using var temp = new TempFolder();
        string shot = temp.File("shot.png");

        // The data folder is given so that the search for a save below looks where this run would
        // have written one.
        ProcessResult run = app.Run(["--headless", "--seconds", "1", "--screenshot", shot, "--data-dir", temp.Path], Timeout);

        Assert.True(run.ExitCode == 2, run.ToString());
        Assert.Contains("--screenshot needs the window", run.Error);
        Assert.Equal(string.Empty, run.Output);
        Assert.False(File.Exists(shot));
        Assert.False(File.Exists(temp.File("SaveState.sgm")), "a usage error must not play");
    }

    [Theory]
    [InlineData("--bench-empty")]
    [InlineData("--uncapped")]
    public void The_window_measures_are_refused_for_a_headless_run_with_exit_2(string option)
    {
        ProcessResult run = app.Run(["--headless", "--seconds", "1", option], Timeout);

        Assert.True(run.ExitCode == 2, run.ToString());
        Assert.Contains("a --headless run has none", run.Error);
        Assert.Equal(string.Empty, run.Output);
    }

    [Theory]
    [InlineData("")]
    [InlineData("  ")]
    public void A_screenshot_without_a_file_name_is_refused_with_exit_2(string path)
    {
        ProcessResult run = app.Run(["--headless", "--seconds", "1", "--screenshot", path], Timeout);

        Assert.True(run.ExitCode == 2, run.ToString());
        Assert.Contains("--screenshot needs the name of the PNG file", run.Error);
        Assert.Equal(string.Empty, run.Output);
    }

    [Fact]
    public void Help_lists_every_option_and_exits_0()
    {
        ProcessResult run = app.Run(["--help"], Timeout);

        Assert.True(run.ExitCode == 0, run.ToString());
        foreach (string option in new[] { "--data-dir", "--seed", "--seconds", "--screenshot", "--headless" })
        {
            Assert.Contains(option, run.Output);
        }

        // the demos and the save stress run have their own executable
        Assert.DoesNotContain("demo", run.Output, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain("stress", run.Output, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void A_data_folder_that_cannot_be_created_gives_one_clear_line_and_exit_1()
    {
        using var temp = new TempFolder();
        string blocker = temp.File("a-file");
        File.WriteAllText(blocker, "in the way");
        // A folder cannot be created beneath a regular file, whatever rights the user has, so this
        // fails more dependably than a folder with its permissions removed.
        string dataDir = Path.Combine(blocker, "data");

        ProcessResult run = app.Run(["--headless", "--seconds", "1", "--data-dir", dataDir], Timeout);

        Assert.True(run.ExitCode == 1, run.ToString());
        // Single fails on two lines as well as on none, so a stack trace printed after the message
        // would break this test.
        string line = Assert.Single(run.ErrorLines);
        Assert.Contains(dataDir, line);
        Assert.Contains("data folder", line);
        Assert.Equal(string.Empty, run.Output);
    }

    [Fact]
    public void A_window_that_cannot_open_gives_one_clear_line_and_exit_1()
    {
        using var temp = new TempFolder();

        // a video driver that does not exist fails the way a machine without a display does
        ProcessResult run = app.Run(
            ["--seconds", "1", "--data-dir", temp.Path],
            Timeout,
            environment: new Dictionary<string, string> { ["SDL_VIDEODRIVER"] = "none-such", ["DISPLAY"] = "" });

        Assert.True(run.ExitCode == 1, run.ToString());
        // Only lines that start with the game's name are counted, which leaves room for other text
        // on the error stream.
        string line = Assert.Single(run.ErrorLines, l => l.StartsWith("Recoil Tide", StringComparison.Ordinal));
        Assert.Contains("cannot open its window", line);
        Assert.Contains("--headless", line);
        Assert.Equal(string.Empty, run.Output);
    }

    [Fact]
    public void A_headless_run_prints_one_json_line_creates_the_data_folder_and_repeats_with_its_seed()
    {
        using var temp = new TempFolder();
        // Two missing levels, so the run has to create the parent folder too.
        string dataDir = Path.Combine(temp.Path, "nested", "data");
        string[] args = ["--headless", "--seconds", "2", "--seed", "1234", "--data-dir", dataDir];

        ProcessResult first = app.Run(args, Timeout);
        // The second run finds the folder the first one left, so the repeat must also hold when
        // data already exists.
        ProcessResult second = app.Run(args, Timeout);

        Assert.True(Directory.Exists(dataDir));
        JsonElement a = OneJsonLine(first);
        JsonElement b = OneJsonLine(second);
        // The simulation steps 300 times per simulated second, so 2 seconds make 600 frames,
        // however long the machine takes.
        Assert.Equal(600, a.GetProperty("frames").GetInt32());
        Assert.Equal(2.0, a.GetProperty("simulatedSeconds").GetDouble(), 6);
        // These depend on the machine and its load, so they are only checked for being present and
        // not negative, and are left out of the comparison of the two runs.
        foreach (string field in new[] { "wallSeconds", "framesPerSecond", "allocatedBytesPerFrame" })
        {
            Assert.True(a.GetProperty(field).GetDouble() >= 0, field);
        }

        Assert.Equal(a.GetProperty("frames").GetInt32(), b.GetProperty("frames").GetInt32());
        Assert.Equal(a.GetProperty("simulatedSeconds").GetDouble(), b.GetProperty("simulatedSeconds").GetDouble());
        Assert.Equal(1234, b.GetProperty("seed").GetInt32());
    }

    [Fact]
    public void A_gun_named_for_the_run_fires_in_an_autoplay_run_and_an_unknown_one_is_a_usage_error()
    {
        using var temp = new TempFolder();
        // The gun is typed in lower case while the game lists it as Rapid, so this run also shows
        // that case is ignored.
        ProcessResult run = app.Run(["--headless", "--autoplay", "--seconds", "3", "--seed", "3", "--gun", "rapid", "--data-dir", temp.Path], Timeout);
        JsonElement summary = OneJsonLine(run);
        Assert.True(summary.GetProperty("shotsFired").GetInt64() > 20, run.ToString());
        Assert.True(summary.GetProperty("craftTravel").GetDouble() > 1.0, run.ToString());

        ProcessResult wrong = app.Run(["--headless", "--gun", "Trebuchet", "--data-dir", temp.Path], Timeout);
        Assert.True(wrong.ExitCode == 2, wrong.ToString());
        // Contains leaves room for more guns after Rapid, such as the Laser that another test
        // equips.
        Assert.Contains("Unknown gun 'Trebuchet'. Guns: Blaster, Scattergun, Rapid", wrong.Error);

        ProcessResult help = app.Run(["--help"], Timeout);
        Assert.Contains("--gun", help.Output);
        Assert.Contains("Development: equip this gun for this run only", help.Output);
    }

    [Fact]
    public void The_bot_shops_unless_told_idle_and_the_summary_names_the_purchases_and_the_equipment()
    {
        using var temp = new TempFolder();
        JsonElement shopping = OneJsonLine(app.Run(["--headless", "--autoplay", "--seconds", "2", "--data-dir", temp.Path], Timeout));
        Assert.Equal(0, shopping.GetProperty("purchases").GetInt32());
        Assert.Equal("Blaster", shopping.GetProperty("equipped").GetString());
        // Only the presence of the field matters here: it appears when the bot shops and is
        // missing when the bot is idle, as the next run shows.
        Assert.True(shopping.TryGetProperty("botPurchases", out _));

        // This run shares the folder of the first, whose equipped gun was the Blaster, so the
        // Laser reported below comes from --gun.
        ProcessResult idleRun = app.Run(["--headless", "--autoplay", "idle", "--seconds", "2", "--gun", "laser", "--data-dir", temp.Path], Timeout);
        JsonElement idle = OneJsonLine(idleRun);
        Assert.False(idle.TryGetProperty("botPurchases", out _), idleRun.ToString());
        Assert.Equal("Laser", idle.GetProperty("equipped").GetString());
        Assert.True(idle.GetProperty("roundsStarted").GetInt32() >= 1);

        ProcessResult wrong = app.Run(["--headless", "--autoplay", "sometimes", "--data-dir", temp.Path], Timeout);
        Assert.True(wrong.ExitCode == 2, wrong.ToString());
        Assert.Contains("--autoplay takes nothing or \"idle\"", wrong.Error);
    }

    [Theory]
    [InlineData("--autoplay", 1, 1)] // the bot shoots them down as they come
    [InlineData("--autoplay idle", 3, 0)] // they gather round a craft that never fires
    public void An_autoplay_run_reports_the_enemies_of_its_rounds(string autoplay, int leastPeak, int leastKills)
    {
        using var temp = new TempFolder();
        // The split turns "--autoplay idle" into two arguments, as a shell would, and leaves
        // "--autoplay" as one.
        string[] args = ["--headless", "--seconds", "12", "--seed", "5", "--data-dir", temp.Path, .. autoplay.Split(' ')];

        JsonElement summary = OneJsonLine(app.Run(args, Timeout));
        // Twelve seconds end inside the first round: one is started and none ended, so
        // roundSeconds is checked only for being an array.
        Assert.Equal(1, summary.GetProperty("roundsStarted").GetInt32());
        Assert.Equal(0, summary.GetProperty("roundsEnded").GetInt32());
        Assert.Equal(JsonValueKind.Array, summary.GetProperty("roundSeconds").ValueKind);
        Assert.True(summary.GetProperty("peakEnemies").GetInt32() >= leastPeak, summary.ToString());
        Assert.True(summary.GetProperty("kills").GetInt32() >= leastKills, summary.ToString());
    }

    [Fact]
    public void An_autoplay_mode_other_than_idle_is_a_usage_error()
    {
        ProcessResult run = app.Run(["--headless", "--autoplay", "wild"], Timeout);

        Assert.True(run.ExitCode == 2, run.ToString());
        Assert.Contains("--autoplay takes nothing or \"idle\"", run.Error);
    }

    /// <summary>
    /// Needs Unix because it stops the game with the kill command.
    /// </summary>
    [UnixFact]
    public void An_interrupted_headless_run_still_quits_the_normal_way_and_prints_its_summary()
    {
        using var temp = new TempFolder();
        ProcessResult run = app.Run(
            ["--headless", "--seconds", "3600", "--data-dir", temp.Path],
            Timeout,
            whileRunning: (process, waitForError) =>
            {
                // The signal must wait for this log line. Sent earlier, it could end the process
                // before the run has begun, and there would be no summary to read.
                Assert.True(waitForError("HeadlessRunner/Run: Running"), "the run never started");
                using var kill = Process.Start("kill", ["-TERM", process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
                kill.WaitForExit();
            });

        JsonElement summary = OneJsonLine(run);
        // A full run would be 3600 × 300 = 1,080,000 frames. The upper bound is one less, which
        // proves that the run was cut short, and the lower bound that it had started.
        Assert.InRange(summary.GetProperty("frames").GetInt32(), 1, (3600 * 300) - 1);
    }

    [Fact]
    public void A_profile_named_at_start_is_signed_in_the_next_run_signs_it_in_silently_and_failing_services_sign_in_no_one()
    {
        using var temp = new TempFolder();
        string[] run = ["--headless", "--seconds", "1", "--seed", "4", "--data-dir", temp.Path];

        // The four runs share one folder and their order is the test: nobody is signed in at
        // first, --profile signs a player in, the next run does so again without the option, and
        // --fail-services leaves the player signed out although the profile is stored.
        JsonElement before = OneJsonLine(app.Run(run, Timeout));
        ProcessResult namedRun = app.Run([.. run, "--profile", "  Ana/../Mar  "], Timeout);
        JsonElement named = OneJsonLine(namedRun);
        ProcessResult againRun = app.Run(run, Timeout);
        JsonElement again = OneJsonLine(againRun);
        JsonElement failing = OneJsonLine(app.Run([.. run, "--fail-services"], Timeout));

        Assert.Equal((false, true, true, false),
            (before.GetProperty("signedIn").GetBoolean(), named.GetProperty("signedIn").GetBoolean(),
             again.GetProperty("signedIn").GetBoolean(), failing.GetProperty("signedIn").GetBoolean()));
        // The stored name has lost its outer spaces but kept "/../", so it is trimmed and not
        // otherwise altered.
        Assert.Contains("\"name\":\"Ana/../Mar\"", File.ReadAllText(Path.Combine(temp.Path, "GameServices.json")));
        // the typed name reached no file name: no folder was made but the cloud store's, and no entry anywhere
        // carries it (on a busy machine a one-second run may quit while its cloud copy still waits for the
        // sign-in's download, and then even that folder is not made)
        string[] folders = [.. Directory.GetDirectories(temp.Path).Select(Path.GetFileName).OfType<string>()];
        Assert.True(folders is [] or ["cloud"], "the folders made: [" + string.Join(", ", folders) + "]; the signed-in runs said:\n" + namedRun + "\n" + againRun);
        Assert.DoesNotContain(Directory.GetFileSystemEntries(temp.Path, "*", SearchOption.AllDirectories), f => Path.GetFileName(f).Contains("Ana", StringComparison.OrdinalIgnoreCase));
    }

    [Theory]
    [InlineData("", "at least one")]
    [InlineData("   ", "at least one")]
    [InlineData("aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa", "at most 24")]
    public void A_profile_name_that_cannot_be_used_is_a_usage_error_that_says_why(string name, string reason)
    {
        using var temp = new TempFolder();
        ProcessResult run = app.Run(["--headless", "--seconds", "1", "--data-dir", temp.Path, "--profile", name], Timeout);

        Assert.True(run.ExitCode == 2, run.ToString());
        Assert.Contains("--profile: ", run.Error);
        Assert.Contains(reason, run.Error);
        Assert.Equal(string.Empty, run.Output);
        // An accepted name is stored in this file, so its absence shows that the refused one was
        // not kept.
        Assert.False(File.Exists(Path.Combine(temp.Path, "GameServices.json")));
    }

    /// <summary>
    /// Checks the exit code first, so that a failed run is reported with its own text and not as a
    /// missing line. Then it requires exactly one output line holding a JSON object.
    /// </summary>
    private static JsonElement OneJsonLine(ProcessResult run)
    {
        Assert.True(run.ExitCode == 0, run.ToString());
        string line = Assert.Single(run.OutputLines);
        using JsonDocument json = JsonDocument.Parse(line);
        Assert.Equal(JsonValueKind.Object, json.RootElement.ValueKind);
        // The document is disposed on return and its elements become unusable with it. Clone gives
        // the caller a copy that outlives it.
        return json.RootElement.Clone();
    }
}
