using System.Globalization;
using System.Numerics;
using RecoilTide.Content;
using RecoilTide.Desktop;
using RecoilTide.Desktop.Hosting;
using RecoilTide.Platform;
using RecoilTide.Platform.UI;

namespace RecoilTide.Demos;

/// <summary>
/// The text atlases under load (demo "text-sizes"): the real game, with every text of its labels (shown or
/// not) copied onto a canvas of its own in each of the four faces and drawn, one pixel size per frame, from
/// the smallest the game shows to twice the largest, sweep after sweep, until a whole sweep is done and each
/// face's atlas has filled at least <see cref="FillsWanted"/> times. Then it draws a line in every face at a known place and quits
/// the normal way (a screenshot shows that text still draws). It logs one line at the end, or an error
/// line if the atlases never filled.
/// </summary>
internal sealed class TextSizesDemo : IHostLayer
{
    public const string Name = "text-sizes";

    /// <summary>Atlas fills each face must have gone through.</summary>
    public const int FillsWanted = 2;

    /// <summary>The line drawn at the end, in each face, in <see cref="Ink"/>.</summary>
    public const string Sample = "Recoil Tide 0123456789";

    /// <summary>Canvas units from the top of the first sample line, and between lines.</summary>
    public const float SampleTop = 120f;

    public const float SampleSpacing = 150f;

    public const float SampleSize = 72f;

    /// <summary>Sweeps tried before giving up.</summary>
    private const int MaxSweeps = 4;

    /// <summary>Frames the closing lines stay before the demo quits.</summary>
    private const int ClosingFrames = 30;

    /// <summary>Every text a number or a price can show, beside the labels' texts as they stand.</summary>
    private const string Figures = "0123456789 ,.%+-/:x Gears Score Best";

    /// <summary>Pure yellow: no colour of the game's own interface.</summary>
    public static readonly Colour Ink = new(1f, 1f, 0f);

    private readonly List<TextLabel> sweep = new();
    private readonly List<TextLabel> samples = new();
    private Canvas? canvas;
    private float smallest;
    private float largest;
    private float size;
    private int sweeps;
    private int closing = -1;
    private long frames;

    public void Load(HostContext context)
    {
        Engine engine = context.Engine;
        var texts = new SortedSet<string>(StringComparer.Ordinal) { Figures, Sample };
        smallest = float.MaxValue;
        largest = 0f;
        var labels = new List<TextLabel>();
        foreach (GameObject o in engine.Objects)
        {
            if (o.GetComponent<TextLabel>() is { } label)
            {
                labels.Add(label);
            }
        }

        canvas = UiFactory.CreateCanvas(engine, "Text Sizes Canvas", sortOrder: 1000, theme: GameTheme.Theme);
        float scale = canvas.ScaleFactor;
        foreach (TextLabel label in labels)
        {
            if (label.Text.Length > 0)
            {
                texts.Add(label.Text);
            }

            smallest = MathF.Min(smallest, label.FontSize * scale);
            largest = MathF.Max(largest, label.FontSize * scale);
        }

        smallest = MathF.Max(2f, MathF.Floor(smallest));
        size = smallest;
        FontWeight[] weights = [FontWeight.Regular, FontWeight.SemiBold, FontWeight.Bold, FontWeight.ExtraBold];
        int n = 0;
        foreach (string text in texts)
        {
            foreach (FontWeight weight in weights)
            {
                TextLabel copy = UiFactory.CreateText(canvas.Transform, "Sweep " + n++, text, 10f, weight, TextAlignment.UpperLeft, Ink);
                copy.Wrap = false;
                copy.RectTransform.Stretch(0f);
                sweep.Add(copy);
            }
        }

        for (int i = 0; i < weights.Length; i++)
        {
            TextLabel line = UiFactory.CreateText(canvas.Transform, "Sample " + i, Sample, SampleSize, weights[i], TextAlignment.UpperLeft, Ink);
            line.Wrap = false;
            line.RectTransform.PlaceTopStrip(SampleTop + i * SampleSpacing, SampleSize * 1.5f, inset: 60f);
            line.GameObject.SetActive(false);
            samples.Add(line);
        }

        Log.Info("TextSizesDemo/Load", labels.Count + " labels, " + texts.Count + " texts, " + sweep.Count + " copies; sizes " +
            Px(smallest) + " to " + Px(2f * largest) + " px");
    }

    public void BeforeUpdate(HostContext context)
    {
    }

    /// <summary>One step per frame drawn (the window may run several updates per frame).</summary>
    public void PrepareDraw(HostContext context)
    {
        if (canvas is null)
        {
            return;
        }

        frames++;
        if (closing >= 0)
        {
            if (closing > 0 && --closing == 0)
            {
                ((GameWindow)context.Game).RequestQuit();
            }

            return;
        }

        GameFonts fonts = context.Fonts;
        bool filled = true;
        foreach (string face in GameFonts.Names)
        {
            filled &= fonts.AtlasFills(face) >= FillsWanted;
        }

        if ((filled && sweeps >= 1) || sweeps >= MaxSweeps)
        {
            Finish(fonts, filled);
            return;
        }

        float units = size / canvas.ScaleFactor;
        foreach (TextLabel label in sweep)
        {
            label.FontSize = units;
        }

        size += 1f;
        if (size > 2f * largest)
        {
            size = smallest;
            sweeps++;
        }
    }

    public void Draw(HostContext context)
    {
    }

    public void Dispose()
    {
    }

    private void Finish(GameFonts fonts, bool filled)
    {
        foreach (TextLabel label in sweep)
        {
            label.GameObject.SetActive(false);
        }

        foreach (TextLabel line in samples)
        {
            line.GameObject.SetActive(true);
        }

        closing = ClosingFrames;
        var figures = new List<string>();
        foreach (string face in GameFonts.Names)
        {
            figures.Add(Path.GetFileNameWithoutExtension(face) + " filled " + fonts.AtlasFills(face) + ", cleared " + fonts.Clears(face) +
                ", holds " + fonts.AtlasCount(face));
        }

        string figuresLine = "after " + sweeps + " sweeps and " + frames + " frames, at " + Px(size) + " px: " + string.Join("; ", figures);
        if (filled)
        {
            Log.Info("TextSizesDemo/Done", "Every face's atlas filled at least " + FillsWanted + " times " + figuresLine);
        }
        else
        {
            Log.Error("TextSizesDemo/Done", "The atlases did not all fill " + FillsWanted + " times " + figuresLine);
        }
    }

    private static string Px(float value) => value.ToString("0.#", CultureInfo.InvariantCulture);
}
