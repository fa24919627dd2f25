using RecoilTide.Demos;
using SkiaSharp;

namespace RecoilTide.Tests.Host;

public sealed class TextAtlasWindowTests(DemosApp app) : IClassFixture<DemosApp>
{
    /// <summary>
    /// Every text of the game's labels, in every face, at every pixel size from the smallest label's to
    /// twice the largest's, one size per frame, until each face's atlas has filled and been packed on
    /// past: the window keeps drawing, and text drawn afterwards still shows.
    /// </summary>
    [WindowFact]
    public void Labels_drawn_at_every_size_until_each_faces_atlas_has_filled_twice_neither_crash_nor_lose_the_text()
    {
        using var temp = new TempFolder();
        string shot = temp.File("text-sizes.png");
        ProcessResult run = app.Run(
            [TextSizesDemo.Name, "--seconds", "600", "--mute", "--screenshot", shot, "--data-dir", temp.File("data")],
            TimeSpan.FromSeconds(300),
            window: true);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.DoesNotContain("Exception", run.Error, StringComparison.Ordinal);
        string done = Assert.Single(run.ErrorLines, line => line.StartsWith("TextSizesDemo/Done: ", StringComparison.Ordinal));
        Assert.StartsWith("TextSizesDemo/Done: Every face's atlas filled at least " + TextSizesDemo.FillsWanted + " times", done);
        Assert.Equal(4, System.Text.RegularExpressions.Regex.Matches(done, @"filled (\d+)").Count(m => int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) >= 2));

        ScreenshotEvidence.Check(shot, "text-sizes", (picture, mark) =>
        {
            Assert.Equal((1280, 720), (picture.Width, picture.Height));
            float scale = picture.Height / 1080f;

            // each face's closing line, in the demo's pure yellow
            for (int face = 0; face < 4; face++)
            {
                int top = (int)((TextSizesDemo.SampleTop + face * TextSizesDemo.SampleSpacing) * scale);
                int bottom = top + (int)(TextSizesDemo.SampleSize * 1.5f * scale);
                var band = new SKRectI(0, top, picture.Width / 2, bottom);
                mark(band);
                int yellow = 0;
                for (int y = band.Top; y < band.Bottom; y++)
                {
                    for (int x = band.Left; x < band.Right; x++)
                    {
                        SKColor c = picture.GetPixel(x, y);
                        if (c.Red > 200 && c.Green > 200 && c.Blue < 90)
                        {
                            yellow++;
                        }
                    }
                }

                Assert.True(yellow > 1500, "face " + face + ": " + yellow + " yellow pixels in " + band);
            }
        });
    }
}
