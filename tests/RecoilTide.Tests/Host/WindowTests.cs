/*
 * Starts the real desktop program as a child process and judges it from outside, by its exit code,
 * the JSON summary line on its standard output, its screenshots and the files in its data folder.
 * Tests call app.Run either with a plain window or with a virtual screen of a stated size. Those
 * that act on a running game do so in the whileRunning callback: they wait for the "Window ready"
 * error line, find the process by its data folder and then send a signal or pointer input. Pointer
 * tests take the display variables from that process and pass them to Xdotool. Click positions and
 * sampled pixels belong to the 1280x720 layout, so moving a button means changing them here too.
 */
using SkiaSharp;

namespace RecoilTide.Tests.Host;

/// <summary>
/// xUnit builds the DesktopApp fixture once for the class and runs the tests of one class one after
/// another, so two of these windows are not open at the same time.
/// </summary>
public sealed class WindowTests(DesktopApp app) : IClassFixture<DesktopApp>
{
    [WindowFact]
    public void The_window_runs_for_its_seconds_quits_with_exit_0_and_leaves_a_screenshot_of_its_last_frame()
    {
        using var temp = new TempFolder();
        string shot = temp.File("shots/last.png");
        ProcessResult run = app.Run(
            ["--seconds", "3", "--screenshot", shot, "--data-dir", temp.File("data")],
            TimeSpan.FromSeconds(90),
            window: true);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.True(File.Exists(shot), "no screenshot\n" + run);
        using SKBitmap picture = SKBitmap.Decode(shot);
        // Decode returns null for data it cannot read, so this tells a damaged picture from the
        // missing one caught above.
        Assert.NotNull(picture);
        Assert.True(picture.Width >= 320 && picture.Height >= 200, picture.Width + "x" + picture.Height);
        // Every fourth pixel in both directions is enough to spot a blank picture: at 1280x720
        // that is 57,600 reads in place of 921,600.
        var colours = new HashSet<SKColor>();
        for (int y = 0; y < picture.Height; y += 4)
        {
            for (int x = 0; x < picture.Width; x += 4)
            {
                colours.Add(picture.GetPixel(x, y));
            }
        }

        // The message is built even when the test passes, so First needs at least one colour in
        // the set; the size check above guarantees it.
        Assert.True(colours.Count > 1, "the screenshot is one flat colour: " + colours.First());
    }

    [WindowTheory("the test sends the signals with kill.")]
    [InlineData("TERM")]
    [InlineData("HUP")]
    public void A_window_told_to_stop_from_outside_quits_the_normal_way_saves_and_still_takes_its_screenshot(string signal)
    {
        using var temp = new TempFolder();
        string shot = temp.File("closed.png");
        // The Guid makes this path differ from that of any other run on the machine, which matters
        // because the path is the only thing Find gets to pick the process by.
        string dataDir = temp.File("data-" + Guid.NewGuid().ToString("N"));

        // No --seconds is given, so nothing in the arguments ends this run; only the signal does.
        ProcessResult run = app.Run(
            ["--screenshot", shot, "--data-dir", dataDir],
            TimeSpan.FromSeconds(90),
            window: true,
            whileRunning: (_, waitForError) =>
            {
                Assert.True(waitForError("GameWindow/LoadContent: Window ready"), "the window never opened");

                // under xvfb-run the game is a grandchild: find it by its unique data folder
                int game = GameProcesses.Find(dataDir);
                // kill takes the name without its SIG prefix, as in "kill -TERM 1234". The wait
                // below is for kill itself, not for the game, whose end app.Run reports.
                using var kill = System.Diagnostics.Process.Start("kill", ["-" + signal, game.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
                kill.WaitForExit();
            });

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.True(File.Exists(shot), "no screenshot\n" + run);
        Assert.True(File.Exists(Path.Combine(dataDir, RecoilTide.Persistence.SaveData.SaveFileName)), "no save after SIG" + signal + "\n" + run);

        // stopped from outside, the run still ends with its summary
        using System.Text.Json.JsonDocument summary = Summary(run);
        Assert.True(summary.RootElement.GetProperty("frames").GetInt64() > 0, run.ToString());
    }

    [WindowFact]
    public void A_windowed_run_ends_with_the_headless_runs_one_line_summary_of_frames_figures_and_error_lines()
    {
        using var temp = new TempFolder();
        ProcessResult run = app.Run(
            ["--autoplay", "--seconds", "4", "--mute", "--seed", "5", "--data-dir", temp.File("data")],
            TimeSpan.FromSeconds(90),
            window: true);

        Assert.True(run.ExitCode == 0, run.ToString());
        using System.Text.Json.JsonDocument summary = Summary(run);
        System.Text.Json.JsonElement root = summary.RootElement;
        long frames = root.GetProperty("frames").GetInt64();
        double wall = root.GetProperty("wallSeconds").GetDouble();
        Assert.True(frames > 10, run.ToString());
        // The reported rate must agree with frames divided by wall time to within 1 %: 240 frames
        // in 4 seconds give 60, so 59.4 to 60.6 passes.
        Assert.InRange(root.GetProperty("framesPerSecond").GetDouble(), frames / wall * 0.99, frames / wall * 1.01);
        // Four seconds were asked for; the range leaves room for a run that stops a little short
        // or overshoots on its last frames.
        Assert.InRange(root.GetProperty("simulatedSeconds").GetDouble(), 3.9, 4.5);
        // A slow frame may carry several updates, so updates can exceed frames but must not fall
        // below them.
        Assert.True(root.GetProperty("updates").GetInt64() >= frames, run.ToString());
        Assert.Equal(0, root.GetProperty("errorLines").GetInt64());
        Assert.Equal(0, root.GetProperty("saveFailures").GetInt64());
        Assert.Equal(5, root.GetProperty("seed").GetInt64());
        Assert.True(root.TryGetProperty("allocatedBytesPerFrame", out _), run.ToString());
        // the round's frames counted apart from the title's before it, as the headless run counts them
        Assert.InRange(root.GetProperty("roundFrames").GetInt64(), 1, frames - 1);
        Assert.True(root.GetProperty("transitionBytes").GetInt64() >= 0, run.ToString());

        // the game's own figures, as in a headless run
        foreach (string figure in new[] { "score", "highScore", "currency", "kills", "shotsFired", "roundsStarted", "equipped" })
        {
            Assert.True(root.TryGetProperty(figure, out _), "no " + figure + " in " + root);
        }

        // The round that autoplay starts must be the only one: a second start within the four
        // seconds would make this 2.
        Assert.Equal(1, root.GetProperty("roundsStarted").GetInt64());
    }

    [WindowFact]
    public void The_game_uncapped_and_the_empty_window_report_the_same_frame_figures()
    {
        using var temp = new TempFolder();
        // Both passes use the same data folder, so the empty window starts with whatever the
        // game's run left there.
        foreach (bool empty in new[] { false, true })
        {
            string[] args = empty
                ? ["--uncapped", "--bench-empty", "--seconds", "2", "--mute", "--data-dir", temp.File("data")]
                : ["--uncapped", "--seconds", "2", "--mute", "--data-dir", temp.File("data")];
            ProcessResult run = app.Run(args, TimeSpan.FromSeconds(90), window: true);

            Assert.True(run.ExitCode == 0, run.ToString());
            using System.Text.Json.JsonDocument summary = Summary(run);
            System.Text.Json.JsonElement root = summary.RootElement;
            // The property may be absent from the game's own summary. The && then stops before
            // GetString, which would throw on the default element.
            Assert.Equal(empty, root.TryGetProperty("window", out System.Text.Json.JsonElement window) && window.GetString() == "empty");
            Assert.True(root.GetProperty("uncapped").GetBoolean(), run.ToString());
            long presented = root.GetProperty("presentedFrames").GetInt64();
            // One more frame may be presented than is counted in frames, but no more than one:
            // with 120 frames, 121 passes and 122 fails.
            Assert.True(presented > 10 && presented <= root.GetProperty("frames").GetInt64() + 1, run.ToString());
            double p50 = root.GetProperty("frameMsP50").GetDouble(), p99 = root.GetProperty("frameMsP99").GetDouble();
            // Percentiles of one set of frame times can only rise in this order, so a break in it
            // means the figures were mixed up or taken from different sets.
            Assert.True(p50 > 0 && p50 <= p99 && p99 <= root.GetProperty("frameMsMax").GetDouble(), run.ToString());
            Assert.True(root.GetProperty("steadyFramesPerSecond").GetDouble() > 0, run.ToString());
            Assert.InRange(root.GetProperty("firstFrameSeconds").GetDouble(), 0.001, 60.0);
            Assert.Equal("1280x720", root.GetProperty("screen").GetString());
        }
    }

    [WindowFact]
    public void A_windowed_run_that_logs_an_error_counts_it_in_its_summary()
    {
        using var temp = new TempFolder();
        // A plain file stands where the screenshot's folder would have to be, so the write fails
        // whatever rights the user has.
        File.WriteAllText(temp.File("not-a-folder"), "a file");
        ProcessResult run = app.Run(
            ["--seconds", "2", "--mute", "--screenshot", temp.File("not-a-folder/shot.png"), "--data-dir", temp.File("data")],
            TimeSpan.FromSeconds(90),
            window: true);

        // The failed screenshot alone turns the exit code to 1, yet the run must still print its
        // summary.
        Assert.True(run.ExitCode == 1, run.ToString());
        using System.Text.Json.JsonDocument summary = Summary(run);
        int logged = run.ErrorLines.Count(line => line.StartsWith("GameWindow/Screenshot: ", StringComparison.Ordinal));
        Assert.Equal(1, logged);
        // As logged is 1 here, this also demands that no other error was counted: one more from
        // any source would make the summary say 2.
        Assert.Equal(logged, summary.RootElement.GetProperty("errorLines").GetInt64());
    }

    /// <summary>The run's summary: its one line on standard output that is a JSON object.</summary>
    private static System.Text.Json.JsonDocument Summary(ProcessResult run)
    {
        // Other output lines are allowed as long as they do not begin with a brace.
        string[] lines = run.OutputLines.Where(line => line.StartsWith('{')).ToArray();
        Assert.True(lines.Length == 1, "not one summary line\n" + run);
        // The caller owns the document and must dispose it, and may read its elements only until
        // then.
        return System.Text.Json.JsonDocument.Parse(lines[0]);
    }

    [VirtualScreenFact]
    public void Fullscreen_on_a_screen_larger_than_the_window_fills_the_whole_picture()
    {
        using var temp = new TempFolder();
        string shot = temp.File("fullscreen.png");
        ProcessResult run = app.Run(
            ["--fullscreen", "--seconds", "3", "--screenshot", shot, "--data-dir", temp.File("data")],
            TimeSpan.FromSeconds(90),
            screen: "1600x900");

        Assert.True(run.ExitCode == 0, run.ToString());
        using SKBitmap picture = SKBitmap.Decode(shot);
        // The picture must have the screen's size; a window's 1280x720 picture would fail here
        // before any pixel is looked at.
        Assert.Equal((1600, 900), (picture.Width, picture.Height));

        // the sea fills every corner: no part of the picture stays black
        foreach ((int left, int top) in new[] { (0, 0), (800, 0), (0, 450), (800, 450) })
        {
            // Each quarter gives 80 by 45, so 3600 samples, and fewer than 180 may be black. If
            // the game drew only 1280x720 in the top left corner, the bottom right quarter would
            // have 2304 black samples. Counting by quarter keeps such a strip from being averaged
            // away over the whole picture.
            int black = 0;
            int samples = 0;
            for (int y = top; y < top + 450; y += 10)
            {
                for (int x = left; x < left + 800; x += 10)
                {
                    SKColor c = picture.GetPixel(x, y);
                    samples++;
                    // The three channels are summed, so 3,4,4 counts as black and 4,4,4 does not.
                    if (c.Red + c.Green + c.Blue < 12)
                    {
                        black++;
                    }
                }
            }

            Assert.True(black < samples / 20, $"the quarter at {left},{top} is {black} of {samples} samples black");
        }
    }

    [VirtualScreenFact(pointer: true)]
    public void A_click_whose_press_and_release_come_together_opens_the_shop()
    {
        using var temp = new TempFolder();
        string shot = temp.File("shop.png");
        string dataDir = temp.File("data-" + Guid.NewGuid().ToString("N"));
        // Filled inside the callback and read after the run, so a failure message can show what
        // xdotool printed.
        string clicked = string.Empty;

        ProcessResult run = app.Run(
            ["--seconds", "6", "--screenshot", shot, "--data-dir", dataDir],
            TimeSpan.FromSeconds(90),
            screen: "1280x720",
            whileRunning: (_, waitForError) =>
            {
                Assert.True(waitForError("GameWindow/LoadContent: Window ready"), "the window never opened");
                Dictionary<string, string> display = GameProcesses.Environment(GameProcesses.Find(dataDir));
                // the window is shown only once the game loop starts, after its content is ready
                string window = Xdotool(display, "search", "--sync", "--onlyvisible", "--name", "Recoil Tide").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
                Thread.Sleep(500);

                // the main screen's Shop button in a 1280x720 window; one press and release sent together
                clicked = Xdotool(display, "mousemove", "--window", window, "285", "512", "click", "1");
            });

        Assert.True(run.ExitCode == 0, run.ToString() + clicked);
        using SKBitmap picture = SKBitmap.Decode(shot);
        // The screenshot shows the last frame, so these pixels tell which screen the game was on
        // when its time ran out.
        SKColor playButton = picture.GetPixel(640, 383);
        // left of the button's label, so the letters' exact placement does not matter
        SKColor backButton = picture.GetPixel(560, 619);
        Assert.False(playButton.Green > 120 && playButton.Red < 100, "the main screen's Play button is still there: " + playButton);
        // Each channel may be off by up to 23, so red passes from 28 to 74. The Play button being
        // gone would not be enough, since that is true of other screens as well.
        Assert.True(Math.Abs(backButton.Red - 51) < 24 && Math.Abs(backButton.Green - 84) < 24 && Math.Abs(backButton.Blue - 119) < 24, "no shop Back button at its place: " + backButton);
    }

    [VirtualScreenFact(pointer: true)]
    public void A_drag_by_absolute_pointer_positions_moves_a_slider()
    {
        using var temp = new TempFolder();
        string dataDir = temp.File("data-" + Guid.NewGuid().ToString("N"));
        string driven = string.Empty;

        // The pauses in the callback add up to 2.25 seconds, and each xdotool call starts a
        // process on top of that. All of it, with the final click on Back, has to fit into the
        // nine seconds.
        ProcessResult run = app.Run(
            ["--seconds", "9", "--mute", "--data-dir", dataDir],
            TimeSpan.FromSeconds(90),
            screen: "1280x720",
            whileRunning: (_, waitForError) =>
            {
                Assert.True(waitForError("GameWindow/LoadContent: Window ready"), "the window never opened");
                Dictionary<string, string> display = GameProcesses.Environment(GameProcesses.Find(dataDir));
                string window = Xdotool(display, "search", "--sync", "--onlyvisible", "--name", "Recoil Tide").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
                Thread.Sleep(500);

                // the main screen's Options button, then the Music slider's knob (at 50 %) in a 1280x720 window
                driven += Xdotool(display, "mousemove", "--window", window, "996", "514", "click", "1");
                // The options screen must be up before the knob is pressed, or the press lands on
                // the main screen.
                Thread.Sleep(800);
                driven += Xdotool(display, "mousemove", "--window", window, "441", "335");
                // The pause lets the game see the pointer on the knob before the button goes down.
                Thread.Sleep(150);
                driven += Xdotool(display, "mousedown", "1");

                // held, the pointer jumps from place to place as a tablet's or a remote desktop's does
                foreach (string x in new[] { "420", "400", "380", "365" })
                {
                    // Spaced out, the jumps can be seen as separate positions while the button is
                    // held, not just as the last one.
                    Thread.Sleep(100);
                    driven += Xdotool(display, "mousemove", "--window", window, x, "335");
                }

                // The last position has to be read before the release ends the drag.
                Thread.Sleep(200);
                driven += Xdotool(display, "mouseup", "1");
                Thread.Sleep(200);

                // Back writes the settings
                driven += Xdotool(display, "mousemove", "--window", window, "640", "606", "click", "1");
            });

        Assert.True(run.ExitCode == 0, run.ToString() + driven);
        using var settings = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(dataDir, "settings.json")));
        double music = settings.RootElement.GetProperty("musicVolume").GetDouble();
        // The drag runs from 441 to 365, 76 pixels to the left of the half-way mark. A slider that
        // ignored it would still store about 0.5.
        Assert.True(music < 0.2, "the Music slider stayed at " + music + "\n" + run);
    }

    /// <summary>
    /// Runs one xdotool command to its end and returns its standard output; a non-zero exit code
    /// fails the calling test with xdotool's own message. WindowPlacementWindowTests calls it too.
    /// It needs xdotool on the path.
    /// </summary>
    internal static string Xdotool(Dictionary<string, string> display, params string[] args)
    {
        var start = new System.Diagnostics.ProcessStartInfo(DesktopApp.OnPath("xdotool")!)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The game may run on a virtual display that this process knows nothing of, so its two
        // display variables are carried over. One that the game lacks is left as inherited.
        foreach (string name in new[] { "DISPLAY", "XAUTHORITY" })
        {
            if (display.TryGetValue(name, out string? value))
            {
                start.Environment[name] = value;
            }
        }

        // Passed one by one, the arguments need no quoting, and a window name with a space stays a
        // single argument.
        foreach (string a in args)
        {
            start.ArgumentList.Add(a);
        }

        using var process = System.Diagnostics.Process.Start(start)!;
        string output = process.StandardOutput.ReadToEnd();
        string error = process.StandardError.ReadToEnd();
        // ExitCode can be read only after the process has ended.
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, "xdotool " + string.Join(' ', args) + ": " + error);
        return output;
    }
}
