using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using RecoilTide.Platform;
using RecoilTide.Platform.Rendering;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace RecoilTide.Desktop.Rendering;

/// <summary>
/// The light of the scene at a quarter of the window's resolution: the global light's colour ×
/// intensity everywhere, every point light on the window added once as its soft falloff, then multiplied
/// over the world. The light is smooth everywhere, so the smaller map, scaled up with linear filtering,
/// looks the same as a full one. The map is laid down by the processor (see <see cref="LightCanvas"/>)
/// and uploaded: a map drawn by the device into a render target had to be finished before the world
/// could read it, and under a software rasteriser that wait took a third of a busy frame.
/// </summary>
internal sealed class LightMap : IDisposable
{
    /// <summary>Falloffs are tabled at these steps; a light takes the nearest.</summary>
    private const int FalloffSteps = 5;

    /// <summary>The map's pixels are this many of the window's on a side.</summary>
    public const int Divisor = 4;

    /// <summary>The brightest a light gets.</summary>
    public const float MaxIntensity = 4f;

    /// <summary>A light smaller than this on the window (radius in pixels) adds nothing one can see.</summary>
    public const float MinRadiusPixels = 2f;

    /// <summary>Scene × light: what is under a dark light goes dark.</summary>
    public static readonly BlendState Multiply = new()
    {
        ColorSourceBlend = Blend.DestinationColor,
        ColorDestinationBlend = Blend.Zero,
        AlphaSourceBlend = Blend.DestinationAlpha,
        AlphaDestinationBlend = Blend.Zero,
    };

    private readonly GraphicsDevice device;
    private readonly LightCanvas canvas = new(FalloffSteps);
    private readonly Texture2D?[] maps = new Texture2D?[3];
    private int next;

    public LightMap(GraphicsDevice device) => this.device = device;

    /// <summary>False when the scene is fully lit and the map would change nothing.</summary>
    public bool Active { get; private set; }

    /// <summary>Point lights drawn into the map last frame.</summary>
    public int LightsDrawn { get; private set; }

    /// <summary>The map made last, to multiply over the world.</summary>
    public Texture2D? Target => maps[next];

    /// <summary>How one point light goes into the map: not at all (<see cref="Draw"/> false), or once,
    /// with the falloff table <see cref="Falloff"/> and the light it adds at its centre.</summary>
    internal readonly record struct Stamp(bool Draw, int Falloff, Colour Centre, float RadiusPixels);

    /// <summary>True when the global light is full in every channel: adding point lights to it cannot
    /// go above full, so the map would be white and multiplying by it change nothing.</summary>
    internal static bool FullyLit(Colour ambient) => ambient.R >= 1f && ambient.G >= 1f && ambient.B >= 1f;

    /// <summary>The stamp of a point light of this colour and intensity whose radius is
    /// <paramref name="windowRadiusPixels"/> on the window, centred at <paramref name="windowCentre"/>.</summary>
    internal static Stamp Plan(Colour colour, float intensity, float falloff, float windowRadiusPixels,
        Vector2 windowCentre, int windowWidth, int windowHeight)
    {
        if (!(intensity > 0f) || !(windowRadiusPixels >= MinRadiusPixels))
        {
            return default;
        }

        if (windowCentre.X + windowRadiusPixels < 0f || windowCentre.X - windowRadiusPixels > windowWidth ||
            windowCentre.Y + windowRadiusPixels < 0f || windowCentre.Y - windowRadiusPixels > windowHeight)
        {
            return default;
        }

        int step = (int)MathF.Round(Mathf.Clamp01(falloff) * (FalloffSteps - 1));
        float strength = MathF.Min(intensity, MaxIntensity);
        var centre = new Colour(Mathf.Clamp01(colour.R) * strength, Mathf.Clamp01(colour.G) * strength, Mathf.Clamp01(colour.B) * strength, 1f);
        return new Stamp(true, step, centre, windowRadiusPixels);
    }

    public void Render(SpriteBatch batch, RenderingSystem? system, WorldView view)
    {
        Active = false;
        LightsDrawn = 0;
        if (system is null)
        {
            return;
        }

        Colour ambient = system.AmbientLight;
        if (FullyLit(ambient))
        {
            return;
        }

        int w = Math.Max(1, view.Width / Divisor), h = Math.Max(1, view.Height / Divisor);
        WorldView small = view.Resized(w, h);
        canvas.Begin(w, h, ambient);
        IReadOnlyList<Light2D> lights = system.Lights;
        for (int i = 0; i < lights.Count; i++)
        {
            Light2D light = lights[i];
            if (light.Type != LightType.Point || !(light.Radius > 0f))
            {
                continue;
            }

            System.Numerics.Vector3 p = light.Transform.Position;
            Stamp stamp = Plan(light.Colour, light.Intensity, light.Falloff, light.Radius * view.PixelsPerUnit,
                view.ToScreen(p.X, p.Y), view.Width, view.Height);
            if (!stamp.Draw)
            {
                continue;
            }

            Vector2 centre = small.ToScreen(p.X, p.Y);
            canvas.Add(centre.X, centre.Y, light.Radius * small.PixelsPerUnit, stamp.Centre.R, stamp.Centre.G, stamp.Centre.B, stamp.Falloff);
            LightsDrawn++;
        }

        canvas.Finish();

        // three textures in turn: the one written now was last read two frames ago, long drawn, so
        // the upload never waits on the device
        next = (next + 1) % maps.Length;
        ref Texture2D? map = ref maps[next];
        if (map is null || map.Width != w || map.Height != h)
        {
            map?.Dispose();
            map = new Texture2D(device, w, h, false, SurfaceFormat.Color);
        }

        map.SetData(canvas.Pixels);
        Active = true;
    }

    public void Dispose()
    {
        foreach (Texture2D? map in maps)
        {
            map?.Dispose();
        }
    }
}
