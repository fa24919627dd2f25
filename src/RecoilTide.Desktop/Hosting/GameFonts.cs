using FontStashSharp;

namespace RecoilTide.Desktop.Hosting;

/// <summary>The game's typefaces, rasterised at any size. Loaded once from the files next to the executable.</summary>
internal sealed class GameFonts : IDisposable
{
    public const string Regular = "OpenSans-Regular.ttf";
    public const string SemiBold = "OpenSans-SemiBold.ttf";
    public const string Bold = "OpenSans-Bold.ttf";
    public const string ExtraBold = "OpenSans-ExtraBold.ttf";

    private readonly Dictionary<string, FontSystem> systems = new(StringComparer.Ordinal);

    public GameFonts()
    {
        foreach (string face in new[] { Regular, SemiBold, Bold, ExtraBold })
        {
            var settings = new FontSystemSettings
            {
                // sharp at any scale: rasterise at twice the size and filter
                FontResolutionFactor = 2f,
                KernelWidth = 2,
                KernelHeight = 2,
            };
            var system = new FontSystem(settings);
            system.AddFont(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Fonts", face)));
            system.CurrentAtlasFull += (_, _) => system.Reset();
            systems[face] = system;
        }
    }

    /// <summary>The face (one of the constants) at a pixel size.</summary>
    public SpriteFontBase Get(string face, float size) => systems[face].GetFont(size);

    public FontSystem System(string face) => systems[face];

    public void Dispose()
    {
        foreach (FontSystem s in systems.Values)
        {
            s.Dispose();
        }
    }
}
