using SkiaSharp;

namespace RecoilTide.Tests;

public sealed class WindowTests(DesktopApp app) : IClassFixture<DesktopApp>
{
    [WindowedFact]
    public void The_window_runs_for_its_seconds_quits_with_exit_0_and_leaves_a_screenshot_of_its_last_frame()
    {
        using var temp = new TempFolder();
        string shot = temp.File("shots/last.png");
        DisplayLauncher display = DisplayLauncher.Find(out _)!;

        ProcessResult run = app.Run(
            ["--seconds", "3", "--screenshot", shot, "--data-dir", temp.File("data")],
            TimeSpan.FromSeconds(90),
            display);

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
}
