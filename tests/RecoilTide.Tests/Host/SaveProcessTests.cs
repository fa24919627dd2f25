/*
 * Runs the game through the shared DesktopApp fixture and judges it from outside, by exit code,
 * standard output, standard error and the files in its data folder. Tests that need a game in
 * mid-run pass a whileRunning callback: it waits for the "HeadlessRunner/Run: Running" log line,
 * does its work, then ends the game with Signal, and app.Run returns the finished result. Each
 * test makes its own TempFolder or SmallDisk, so tests share no save. Exit 0 is a normal end, 1 a
 * refusal or a failed save, 2 a bad option value.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using RecoilTide.Persistence;
using RecoilTide.Platform;
using RecoilTide.Tests.Game.Persistence;

namespace RecoilTide.Tests.Host;

/// <summary>The game as a process keeps the player's progress: one game per data folder, every way of
/// quitting saves, and a save that fails makes the process fail.</summary>
public sealed class SaveProcessTests(DesktopApp app) : IClassFixture<DesktopApp>
{
    /// <summary>
    /// A limit in real time, whereas --seconds counts game time: a run asking for 86400 s still
    /// fits in it when a signal ends it early.
    /// </summary>
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);

    [UnixTheory]
    [InlineData("--headless")]
    [InlineData("--windowed")]
    public void A_second_game_on_a_folder_another_game_holds_exits_1_with_one_line_and_the_first_saves_as_usual(string mode)
    {
        using var temp = new TempFolder();
        ProcessResult? second = null;
        DateTime secondEnded = default;
        ProcessResult first = app.Run(
            ["--headless", "--seconds", "3600", "--autoplay", "--data-dir", temp.Path],
            Timeout,
            whileRunning: (process, waitForError) =>
            {
                // The second game must not start before this line is logged, or it could take the
                // folder first and the wrong process would be refused.
                Assert.True(waitForError("HeadlessRunner/Run: Running"), "the first run never started");
                // the window's game is refused before it opens any window: it needs no display to say so
                second = app.Run([mode, "--seconds", "30", "--data-dir", temp.Path], Timeout);
                // Taken after the second game has ended and before the signal, so it divides
                // earlier writes from the save made on quitting.
                secondEnded = DateTime.UtcNow;
                Signal(process, "TERM");
            });

        Assert.NotNull(second);
        Assert.True(second.ExitCode == 1, second.ToString());
        string line = Assert.Single(second.ErrorLines);
        Assert.Contains("already running on the data folder", line);
        Assert.Contains(temp.Path, line);
        Assert.Equal(string.Empty, second.Output);

        Assert.True(first.ExitCode == 0, first.ToString());
        string save = Path.Combine(temp.Path, SaveData.SaveFileName);
        // A decoded value with a null failure shows that the file is a readable save, not merely
        // present.
        Assert.NotNull(SaveFormat.TryDecode(File.ReadAllBytes(save), out string? failure));
        Assert.Null(failure);
        // One second of slack covers file times that are coarser than the clock.
        Assert.True(File.GetLastWriteTimeUtc(save) >= secondEnded.AddSeconds(-1), "the save was not written by the first game's quit");
    }

    /// <summary>Seconds asked of a run that a signal ends early. The headless title steps tens of
    /// thousands of frames a second, and a loaded machine may take seconds to deliver the signal: a day
    /// keeps the run's steady part (its last four fifths) far out of reach.</summary>
    private const long LongRun = 86400;

    [UnixTheory]
    [InlineData("TERM")]
    [InlineData("INT")]
    [InlineData("HUP")]
    public void A_headless_run_ended_by_a_signal_saves_and_prints_its_summary_without_an_unsteady_allocation_figure(string signal)
    {
        using var temp = new TempFolder();
        DateTime signalled = default;
        ProcessResult run = app.Run(
            ["--headless", "--seconds", LongRun.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", temp.Path],
            Timeout,
            whileRunning: (process, waitForError) =>
            {
                Assert.True(waitForError("HeadlessRunner/Run: Running"), "the run never started");
                signalled = DateTime.UtcNow;
                Signal(process, signal);
            });

        Assert.True(run.ExitCode == 0, run.ToString());
        using JsonDocument json = JsonDocument.Parse(Assert.Single(run.OutputLines));
        JsonElement summary = json.RootElement;
        // At 300 frames per second of game time the steady part starts after 86400 * 300 / 5 =
        // 5184000 frames, so the run must have stopped at 5183999 or fewer for the missing figure
        // to be right.
        Assert.InRange(summary.GetProperty("frames").GetInt64(), 1, (LongRun * 300 / 5) - 1);
        Assert.False(summary.TryGetProperty("allocatedBytesPerFrame", out _), "a figure for frames that were never steady: " + summary);
        Assert.Contains("before the steady part", summary.GetProperty("allocatedBytesPerFrameOmitted").GetString());
        Assert.Equal(0, summary.GetProperty("saveFailures").GetInt32());
        string save = Path.Combine(temp.Path, SaveData.SaveFileName);
        Assert.True(File.Exists(save), "no save after SIG" + signal);
        Assert.True(File.GetLastWriteTimeUtc(save) >= signalled.AddSeconds(-1));
    }

    /// <summary>
    /// 10000000 s at 300 frames a second is 3000000000 frames, above the 2147483647 that a signed
    /// 32-bit integer holds.
    /// </summary>
    [UnixFact]
    public void More_seconds_than_a_32_bit_frame_counter_holds_are_counted_in_full()
    {
        using var temp = new TempFolder();
        ProcessResult run = app.Run(
            ["--headless", "--seconds", "10000000", "--data-dir", temp.Path],
            Timeout,
            whileRunning: (process, waitForError) =>
            {
                Assert.True(waitForError("HeadlessRunner/Run: Running"), "the run never started");
                Signal(process, "TERM");
            });

        Assert.True(run.ExitCode == 0, run.ToString());
        // The planned count is read from the log because the signal ends the run long before that
        // many frames are played, so the summary could not show it.
        System.Text.RegularExpressions.Match planned = System.Text.RegularExpressions.Regex.Match(run.Error, "Running 10000000 s of game time, ([0-9]+) frames");
        Assert.True(planned.Success, run.Error);
        Assert.InRange(long.Parse(planned.Groups[1].Value, CultureInfo.InvariantCulture), 2_999_000_000L, 3_001_000_000L);
    }

    [SmallDiskFact]
    public void A_game_quitting_on_a_full_disk_exits_1_says_its_last_save_failed_and_leaves_the_previous_save_intact()
    {
        using var disk = new SmallDisk(1024 * 1024);
        string save = Path.Combine(disk.Path, SaveData.SaveFileName);
        // A valid save is in place before the game starts, and its bytes are kept to compare with
        // after the failed write.
        byte[] previous = SaveFormat.Encode(SaveSamples.Full());
        File.WriteAllBytes(save, previous);

        ProcessResult run = app.Run(
            ["--headless", "--seconds", "3600", "--data-dir", disk.Path],
            Timeout,
            whileRunning: (process, waitForError) =>
            {
                Assert.True(waitForError("HeadlessRunner/Run: Running"), "the run never started");
                // Filled only once the game is running: a disk already full is refused at start,
                // and the save on quitting would never be tried.
                disk.Fill();
                Signal(process, "TERM");
            });

        Assert.True(run.ExitCode == 1, run.ToString());
        Assert.Contains(run.ErrorLines, l => l.StartsWith("Recoil Tide could not save when quitting", StringComparison.Ordinal) && l.Contains(save, StringComparison.Ordinal));
        using JsonDocument json = JsonDocument.Parse(Assert.Single(run.OutputLines));
        Assert.True(json.RootElement.GetProperty("saveFailures").GetInt32() >= 1, run.Output);
        Assert.Equal(previous, File.ReadAllBytes(save));
        Assert.Empty(Directory.GetFiles(disk.Path, "*" + AtomicFile.TemporarySuffix));
    }

    [SmallDiskFact]
    public void A_full_disk_is_refused_at_start_with_one_line_and_exit_1()
    {
        using var disk = new SmallDisk(256 * 1024);
        disk.Fill();

        ProcessResult run = app.Run(["--headless", "--seconds", "1", "--data-dir", disk.Path], Timeout);

        Assert.True(run.ExitCode == 1, run.ToString());
        string line = Assert.Single(run.ErrorLines);
        Assert.Contains("cannot use the data folder", line);
    }

    /// <summary>
    /// An empty DISPLAY names no display at all, while :64999 names one that no server is expected
    /// to answer; each must get its own message.
    /// </summary>
    [LinuxTheory("the display is chosen there by DISPLAY and WAYLAND_DISPLAY.")]
    [InlineData("", "there is no display")]
    [InlineData(":64999", "no display could be reached")]
    public void Without_a_display_the_window_says_so_in_one_line_and_exits_1(string display, string says)
    {
        using var temp = new TempFolder();
        // WAYLAND_DISPLAY and SDL_VIDEODRIVER are blanked so that the machine's own settings
        // cannot decide the outcome in place of DISPLAY.
        ProcessResult run = app.Run(
            ["--seconds", "2", "--data-dir", temp.Path],
            Timeout,
            environment: new Dictionary<string, string> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = "", ["SDL_VIDEODRIVER"] = "" });

        Assert.True(run.ExitCode == 1, run.ToString());
        // Only lines starting with the game's name are counted, so other text on standard error
        // does not fail the test.
        string line = Assert.Single(run.ErrorLines, l => l.StartsWith("Recoil Tide", StringComparison.Ordinal));
        Assert.Contains(says, line);
        Assert.Contains("xvfb-run", line);
        Assert.Equal(string.Empty, run.Output);
    }

    /// <summary>
    /// Text that is no number and a number out of range get different messages: 1.5 is not whole,
    /// while 99999999999 is whole but above 2147483647. 1e999 is beyond the range of a double and
    /// must still be reported as too large, as 1e12 is.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--seed", "many" }, "--seed takes a whole number from -2147483648 to 2147483647, not 'many'")]
    [InlineData(new[] { "--seed", "1.5" }, "--seed takes a whole number from -2147483648 to 2147483647, not '1.5'")]
    [InlineData(new[] { "--seed", "99999999999" }, "--seed takes a whole number from -2147483648 to 2147483647; 99999999999 is outside that range")]
    [InlineData(new[] { "--seed", "-99999999999999" }, "--seed takes a whole number from -2147483648 to 2147483647; -99999999999999 is outside that range")]
    [InlineData(new[] { "--seconds", "soon" }, "--seconds takes a number of seconds, not 'soon' (more than 0, at most 1000000000)")]
    [InlineData(new[] { "--seconds", "1e12" }, "--seconds takes at most 1000000000 seconds, not '1e12' (more than 0, at most 1000000000)")]
    [InlineData(new[] { "--seconds", "1e999" }, "--seconds takes at most 1000000000 seconds, not '1e999'")]
    [InlineData(new[] { "--seconds", "NaN" }, "--seconds must be a positive number of seconds, not 'NaN' (more than 0, at most 1000000000)")]
    public void A_value_that_does_not_fit_its_option_is_named_in_words_with_exit_2(string[] args, string message)
    {
        ProcessResult run = app.Run(["--headless", .. args], Timeout);

        Assert.True(run.ExitCode == 2, run.ToString());
        Assert.Contains(message, run.Error);
        // An exception's type name, such as System.FormatException, would contain this text.
        Assert.DoesNotContain("System.", run.Error);
    }

    /// <summary>
    /// Waits for the kill command to end, not for the game, which may still be saving when this
    /// returns.
    /// </summary>
    private static void Signal(Process process, string signal)
    {
        using var kill = Process.Start("kill", ["-" + signal, process.Id.ToString(CultureInfo.InvariantCulture)]);
        kill.WaitForExit();
    }
}
