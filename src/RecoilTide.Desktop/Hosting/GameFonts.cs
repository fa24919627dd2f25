using FontStashSharp;
using RecoilTide.Platform;

namespace RecoilTide.Desktop.Hosting;

/// <summary>
/// The game's typefaces. Text is rasterised only at a fixed set of pixel sizes (<see cref="RasterSizes"/>)
/// and drawn scaled to the size wanted, so a label whose size is tweened, or a window dragged through
/// every width, adds no new sizes to the atlas beyond that set. Loaded once from the files next to the
/// executable.
/// </summary>
/// <remarks>
/// A full atlas is never reset while text is being drawn: the font library then packs on into a fresh
/// atlas (resetting inside its own packing left it with no atlas and crashed the draw). Only a face that
/// has gathered more than <see cref="MaxAtlasesPerFace"/> atlases is cleared, and only between frames
/// (<see cref="BetweenFrames"/>), when no glyph of it is waiting in a batch.
/// </remarks>
internal sealed class GameFonts : IDisposable
{
    public const string Regular = "OpenSans-Regular.ttf";
    public const string SemiBold = "OpenSans-SemiBold.ttf";
    public const string Bold = "OpenSans-Bold.ttf";
    public const string ExtraBold = "OpenSans-ExtraBold.ttf";

    /// <summary>Width and height of one atlas texture, in pixels.</summary>
    public const int AtlasSize = 1024;

    /// <summary>Atlases one face may hold before it is cleared between frames. The game's own labels at
    /// one window size fill well under this; it bounds the memory of a window resized through every size.</summary>
    public const int MaxAtlasesPerFace = 8;

    /// <summary>The largest size rasterised. Glyphs are rasterised at twice their size; at this size the
    /// tallest of them still fits an atlas. Larger text is drawn scaled up from it (still sharp: the
    /// glyphs hold twice the pixels).</summary>
    public const int LargestRasterSize = 192;

    /// <summary>The most one raster size exceeds the one below it: text is never shrunk by more than this
    /// (below ten pixels, by one pixel at most).</summary>
    private const float LargestStep = 1.1f;

    private static readonly int[] Sizes = BuildSizes();

    private readonly Dictionary<string, Face> faces = new(StringComparer.Ordinal);

    public GameFonts()
    {
        foreach (string name in Names)
        {
            var settings = new FontSystemSettings
            {
                // sharp at any scale: rasterise at twice the size and filter
                FontResolutionFactor = 2f,
                KernelWidth = 2,
                KernelHeight = 2,
                TextureWidth = AtlasSize,
                TextureHeight = AtlasSize,
            };
            var system = new FontSystem(settings);
            system.AddFont(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Fonts", name)));
            var face = new Face(name, system);

            // only counted: the library opens the next atlas itself
            system.CurrentAtlasFull += (_, _) => face.Fills++;
            faces[name] = face;
        }
    }

    /// <summary>The four faces, lightest first.</summary>
    public static IReadOnlyList<string> Names { get; } = [Regular, SemiBold, Bold, ExtraBold];

    /// <summary>Every size text is rasterised at, smallest first.</summary>
    public static IReadOnlyList<int> RasterSizes => Sizes;

    /// <summary>The raster size that draws <paramref name="pixelSize"/>: the smallest one not below it, so
    /// text is scaled down (or, above the largest, up from the largest).</summary>
    public static int RasterSize(float pixelSize)
    {
        if (!(pixelSize > Sizes[0]))
        {
            return Sizes[0];
        }

        int index = Array.BinarySearch(Sizes, (int)MathF.Ceiling(pixelSize));
        if (index < 0)
        {
            index = ~index;
        }

        return index < Sizes.Length ? Sizes[index] : Sizes[^1];
    }

    /// <summary>The face (one of the constants) for text <paramref name="pixelSize"/> high: the font at
    /// its raster size, and the scale to draw and measure it with.</summary>
    public SpriteFontBase Get(string face, float pixelSize, out float scale)
    {
        int raster = RasterSize(pixelSize);
        scale = pixelSize / raster;
        Face f = faces[face];
        SpriteFontBase font = f.System.GetFont(raster);
        int index = Array.BinarySearch(Sizes, raster);
        if (index >= 0 && !f.Warmed[index])
        {
            // the library learns each pair's kerning the first time the pair is measured: a counter
            // ticking over (a score, a clock) would otherwise allocate for every new pair of digits
            f.Warmed[index] = true;
            font.MeasureString(FigurePairs);
        }

        return font;
    }

    /// <summary>Every ordered pair of the characters figures are written with, side by side.</summary>
    private static readonly string FigurePairs = BuildFigurePairs();

    private static string BuildFigurePairs()
    {
        const string figures = "0123456789:.,%+-x/ ";
        var text = new System.Text.StringBuilder(figures.Length * figures.Length * 2);
        foreach (char a in figures)
        {
            foreach (char b in figures)
            {
                text.Append(a).Append(b);
            }
        }

        return text.ToString();
    }

    /// <summary>How often <paramref name="face"/>'s current atlas has filled up since the start.</summary>
    public int AtlasFills(string face) => faces[face].Fills;

    /// <summary>The atlases <paramref name="face"/> holds now.</summary>
    public int AtlasCount(string face) => faces[face].System.Atlases.Count;

    /// <summary>How often <paramref name="face"/> was cleared for holding too many atlases.</summary>
    public int Clears(string face) => faces[face].Clears;

    /// <summary>Atlases held by all faces together.</summary>
    public int TotalAtlases
    {
        get
        {
            int total = 0;
            foreach (Face face in faces.Values)
            {
                total += face.System.Atlases.Count;
            }

            return total;
        }
    }

    /// <summary>Atlas fills of all faces together.</summary>
    public int TotalFills
    {
        get
        {
            int total = 0;
            foreach (Face face in faces.Values)
            {
                total += face.Fills;
            }

            return total;
        }
    }

    /// <summary>Counts the faces cleared: a glyph's atlas and place from before a change are gone.</summary>
    public int Generation { get; private set; }

    /// <summary>Clears a face that holds too many atlases. Call it between frames only, never while a
    /// batch that may hold its glyphs is open.</summary>
    public void BetweenFrames()
    {
        foreach (Face face in faces.Values)
        {
            if (face.System.Atlases.Count > MaxAtlasesPerFace)
            {
                face.Clear();
                Generation++;
            }
        }
    }

    public void Dispose()
    {
        foreach (Face face in faces.Values)
        {
            face.DisposeTextures();
            face.System.Dispose();
        }
    }

    private static int[] BuildSizes()
    {
        var sizes = new List<int>();
        for (int size = 2; size < LargestRasterSize; size = Math.Max(size + 1, (int)(size * LargestStep)))
        {
            sizes.Add(size);
        }

        sizes.Add(LargestRasterSize);
        return sizes.ToArray();
    }

    private sealed class Face(string name, FontSystem system)
    {
        public FontSystem System { get; } = system;

        public int Fills { get; set; }

        public int Clears { get; private set; }

        /// <summary>The raster sizes (by index) whose figure pairs were measured since the last clear.</summary>
        public bool[] Warmed { get; } = new bool[Sizes.Length];

        public void Clear()
        {
            int atlases = System.Atlases.Count;
            DisposeTextures();
            System.Reset();
            Array.Clear(Warmed);
            Clears++;
            Log.Info("GameFonts/BetweenFrames", "Cleared the " + name + " glyphs: " + atlases + " atlases held more than " + MaxAtlasesPerFace);
        }

        public void DisposeTextures()
        {
            foreach (FontAtlas atlas in System.Atlases)
            {
                atlas.Texture?.Dispose();
            }
        }
    }
}
