using System.Numerics;
using RecoilTide.Demos;
using RecoilTide.Platform.Rendering;
using SkiaSharp;

namespace RecoilTide.Tests.Host;

/// <summary>Starts the real window on the night demo and reads its screenshot.</summary>
public sealed class NightSceneScreenshotTests(DemosApp app) : IClassFixture<DemosApp>
{
    [WindowFact]
    public void The_night_scene_is_dark_with_one_bright_pool_of_light_and_its_figures_where_they_belong()
    {
        using var temp = new TempFolder();
        string png = temp.File("night.png");
        ProcessResult run = app.Run(
            ["lights", "--seconds", "3", "--seed", "1", "--screenshot", png, "--data-dir", temp.File("data")],
            TimeSpan.FromMinutes(2),
            window: true);
        Assert.True(run.ExitCode == 0, "the window exited with " + run);
        Assert.True(File.Exists(png), "no screenshot was written:\n" + run);

        ScreenshotEvidence.Check(png, "night", (shot, mark) =>
        {
            var image = new Shot(shot, mark);

            // night: the far corner of the sea is dark (the top-left one carries the frame-rate readout)
            double corner = image.Luminance(image.At(new Vector2(-8.5f, -4.6f)), 20);
            Assert.True(corner < 0.15, "the corner is dark at night: " + corner);

            // the craft's lamp lights the water around it, and it ends at its radius
            Vector2 craft = LightsDemo.CraftPosition;
            double lit = image.Luminance(image.At(craft + new Vector2(-1.4f, 0.9f)), 8);
            double beyond = image.Luminance(image.At(craft + new Vector2(-1.4f - LightsDemo.CraftLightRadius, 0.9f)), 8);
            Assert.True(lit > corner * 2 && lit > beyond * 1.8, "lit water " + lit + ", beyond the light " + beyond + ", corner " + corner);

            // figures where they belong: the warm craft under its lamp, the red biter, the sparks of the hits
            SKColor hull = image.Average(image.At(craft), 5);
            Assert.True(hull.Red > hull.Blue + 40, "the craft shows at its place: " + hull);
            SKColor biter = image.Average(image.At(LightsDemo.MeleePosition + new Vector2(0.1f, -0.15f)), 6);
            Assert.True(biter.Red > biter.Green * 1.6 && biter.Red > biter.Blue * 1.6, "the melee enemy shows red at its place: " + biter);
            double sparks = image.BrightestLuminance(image.At(LightsDemo.SparkPosition), 40);
            Assert.True(sparks > 0.75, "sparks and bullets glow at the hit point: " + sparks);

            // every picture had a recipe: nothing is drawn magenta
            Assert.Equal(0, image.CountMagenta());
        });
    }

    /// <summary>The screenshot with world positions mapped to its pixels, as the demo's camera sees them.</summary>
    private sealed class Shot(SKBitmap bitmap, Action<SKRectI> mark)
    {
        /// <summary>The pixel of a world position, marked as read.</summary>
        public (int X, int Y) At(Vector2 world)
        {
            Vector2 p = Camera.Project(new Vector3(world, 0f), Vector2.Zero, 5f, bitmap.Width, bitmap.Height);
            mark(ScreenshotEvidence.Around((int)p.X, (int)p.Y, 8));
            return ((int)p.X, (int)p.Y);
        }

        public SKColor Average((int X, int Y) centre, int half)
        {
            long r = 0, g = 0, b = 0, n = 0;
            foreach (SKColor c in Box(centre, half))
            {
                r += c.Red;
                g += c.Green;
                b += c.Blue;
                n++;
            }

            return new SKColor((byte)(r / n), (byte)(g / n), (byte)(b / n));
        }

        public double Luminance((int X, int Y) centre, int half) => Luma(Average(centre, half));

        public double BrightestLuminance((int X, int Y) centre, int half)
        {
            double best = 0;
            foreach (SKColor c in Box(centre, half))
            {
                best = Math.Max(best, Luma(c));
            }

            return best;
        }

        public int CountMagenta()
        {
            int count = 0;
            for (int y = 0; y < bitmap.Height; y++)
            {
                for (int x = 0; x < bitmap.Width; x++)
                {
                    SKColor c = bitmap.GetPixel(x, y);
                    if (c.Red > 200 && c.Blue > 200 && c.Green < 40)
                    {
                        count++;
                    }
                }
            }

            return count;
        }

        private IEnumerable<SKColor> Box((int X, int Y) centre, int half)
        {
            for (int y = Math.Max(0, centre.Y - half); y <= Math.Min(bitmap.Height - 1, centre.Y + half); y++)
            {
                for (int x = Math.Max(0, centre.X - half); x <= Math.Min(bitmap.Width - 1, centre.X + half); x++)
                {
                    yield return bitmap.GetPixel(x, y);
                }
            }
        }

        private static double Luma(SKColor c) => (0.2126 * c.Red + 0.7152 * c.Green + 0.0722 * c.Blue) / 255.0;
    }
}
