using SkiaSharp;

namespace RecoilTide.Tests.Host;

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
        Assert.NotNull(picture);
        Assert.True(picture.Width >= 320 && picture.Height >= 200, picture.Width + "x" + picture.Height);
        var colours = new HashSet<SKColor>();
        for (int y = 0; y < picture.Height; y += 4)
        {
            for (int x = 0; x < picture.Width; x += 4)
            {
                colours.Add(picture.GetPixel(x, y));
            }
        }

        Assert.True(colours.Count > 1, "the screenshot is one flat colour: " + colours.First());
    }

    [WindowFact]
    public void A_window_told_to_stop_from_outside_quits_the_normal_way_and_still_takes_its_screenshot()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        using var temp = new TempFolder();
        string shot = temp.File("closed.png");
        string dataDir = temp.File("data-" + Guid.NewGuid().ToString("N"));

        ProcessResult run = app.Run(
            ["--screenshot", shot, "--data-dir", dataDir],
            TimeSpan.FromSeconds(90),
            window: true,
            whileRunning: (_, waitForError) =>
            {
                Assert.True(waitForError("GameWindow/LoadContent: Window ready"), "the window never opened");

                // under xvfb-run the game is a grandchild: find it by its unique data folder
                int game = FindProcess(dataDir);
                using var kill = System.Diagnostics.Process.Start("kill", ["-TERM", game.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
                kill.WaitForExit();
            });

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.True(File.Exists(shot), "no screenshot\n" + run);
    }

    private static int FindProcess(string argument)
    {
        foreach (string folder in Directory.EnumerateDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(folder), out int pid))
            {
                continue;
            }

            try
            {
                string[] args = File.ReadAllText(Path.Combine(folder, "cmdline")).Split('\0');
                if (args.Contains(argument) && args.Any(a => a.EndsWith("RecoilTide.Desktop.dll", StringComparison.Ordinal)) &&
                    !args.Any(a => a.EndsWith("xvfb-run", StringComparison.Ordinal)))
                {
                    return pid;
                }
            }
            catch (IOException)
            {
            }
            catch (UnauthorizedAccessException)
            {
            }
        }

        throw new InvalidOperationException("The game's process was not found.");
    }
}
