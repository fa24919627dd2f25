using SkiaSharp;

namespace RecoilTide.Tests.Host;

public sealed class WidgetsWindowTests(DemosApp app) : IClassFixture<DemosApp>
{
    [WindowFact]
    public void The_widgets_demo_draws_panels_buttons_and_a_coloured_run()
    {
        using var temp = new TempFolder();
        string shot = Path.Combine(temp.Path, "widgets.png");

        ProcessResult run = app.Run(
            ["widgets", "--seconds", "2", "--mute", "--screenshot", shot, "--data-dir", Path.Combine(temp.Path, "data")],
            TimeSpan.FromSeconds(120),
            window: true);

        Assert.True(run.ExitCode == 0, run.ToString());
        ScreenshotEvidence.Check(shot, "widgets", (bitmap, mark) =>
        {
            Assert.Equal((1280, 720), (bitmap.Width, bitmap.Height));
            foreach ((int x, int y) in new[] { (130, 320), (600, 640), (1240, 40), (900, 147), (1236, 147), (570, 320) })
            {
                mark(ScreenshotEvidence.Around(x, y));
            }

            mark(new SKRectI(95, 195, 600, 225));

            // the Play button: the teal control colour
            AssertNear(new SKColor(20, 153, 173), bitmap.GetPixel(130, 320));

            // the panel: deep blue, lighter than the background around it
            SKColor panel = bitmap.GetPixel(600, 640);
            SKColor outside = bitmap.GetPixel(1240, 40);
            Assert.True(panel.Blue > outside.Blue, "panel " + panel + " against " + outside);

            // the rich-text line has orange letters (the item's name) and green ones (the price) among the white
            int orange = Count(bitmap, 95, 195, 600, 225, c => c.Red > 200 && c.Green is > 110 and < 190 && c.Blue < 100);
            int green = Count(bitmap, 95, 195, 600, 225, c => c.Green > 180 && c.Red < 160 && c.Blue is > 100 and < 190);
            Assert.True(orange > 40, "orange pixels: " + orange);
            Assert.True(green > 20, "green pixels: " + green);

            // the page frame clips its row: the first page shows, the second (right of the frame) does not
            AssertNear(new SKColor(20, 153, 173), bitmap.GetPixel(900, 147));
            AssertNear(outside, bitmap.GetPixel(1236, 147));

            // the disabled button is dimmer than its colour at rest
            SKColor locked = bitmap.GetPixel(570, 320);
            Assert.True(locked.Red < 150, "disabled button " + locked);
        });
    }

    private static int Count(SKBitmap bitmap, int x0, int y0, int x1, int y1, Func<SKColor, bool> match)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                if (match(bitmap.GetPixel(x, y)))
                {
                    n++;
                }
            }
        }

        return n;
    }
}
