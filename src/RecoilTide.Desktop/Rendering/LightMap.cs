using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Graphics.PackedVector;
using RecoilTide.Platform;
using RecoilTide.Platform.Rendering;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace RecoilTide.Desktop.Rendering;

/// <summary>
/// The light of the scene at a quarter of the window's resolution: cleared to the global light's
/// colour × intensity, every point light on screen added as a soft radial gradient in one pass, then
/// multiplied over the world. The light is smooth everywhere, so the smaller map, scaled up with
/// linear filtering, looks the same as a full one at a sixteenth of the fill.
/// </summary>
internal sealed class LightMap : IDisposable
{
    /// <summary>Falloffs are baked at these steps; a light takes the nearest.</summary>
    private const int FalloffSteps = 5;
    private const int GradientSize = 128;

    /// <summary>The map's pixels are this many of the window's on a side.</summary>
    public const int Divisor = 4;

    /// <summary>The brightest a light gets: its gradient is baked this much brighter in floating point,
    /// so a light above 1 still takes one pass with a tint at or below 1.</summary>
    public const float MaxIntensity = 4f;

    /// <summary>A light smaller than this on the window (radius in pixels) adds nothing one can see.</summary>
    public const float MinRadiusPixels = 2f;

    private static readonly BlendState AddLight = new()
    {
        ColorSourceBlend = Blend.One,
        ColorDestinationBlend = Blend.One,
        AlphaSourceBlend = Blend.One,
        AlphaDestinationBlend = Blend.One,
    };

    /// <summary>Scene × light: what is under a dark light goes dark.</summary>
    public static readonly BlendState Multiply = new()
    {
        ColorSourceBlend = Blend.DestinationColor,
        ColorDestinationBlend = Blend.Zero,
        AlphaSourceBlend = Blend.DestinationAlpha,
        AlphaDestinationBlend = Blend.Zero,
    };

    private readonly GraphicsDevice device;
    private readonly Texture2D[] gradients = new Texture2D[FalloffSteps];
    private readonly Texture2D[] brightGradients = new Texture2D[FalloffSteps];
    private RenderTarget2D? target;

    public LightMap(GraphicsDevice device)
    {
        this.device = device;
        for (int i = 0; i < FalloffSteps; i++)
        {
            gradients[i] = BakeGradient(device, i / (float)(FalloffSteps - 1));
            brightGradients[i] = BakeBrightGradient(device, i / (float)(FalloffSteps - 1));
        }
    }

    /// <summary>False when the scene is fully lit and the map would change nothing.</summary>
    public bool Active { get; private set; }

    /// <summary>Point lights drawn into the map last frame.</summary>
    public int LightsDrawn { get; private set; }

    public RenderTarget2D? Target => target;

    /// <summary>How one point light is drawn into the map: nothing (<see cref="Draw"/> false), or one
    /// quad of the falloff's gradient, the bright one above intensity 1, with this tint.</summary>
    internal readonly record struct Stamp(bool Draw, int Falloff, bool Bright, Colour Tint, float RadiusPixels);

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
        bool bright = intensity > 1f;
        float each = bright ? MathF.Min(intensity, MaxIntensity) / MaxIntensity : intensity;
        var tint = new Colour(Mathf.Clamp01(colour.R * each), Mathf.Clamp01(colour.G * each), Mathf.Clamp01(colour.B * each), 1f);
        return new Stamp(true, step, bright, tint, windowRadiusPixels);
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
        if (target is null || target.Width != w || target.Height != h)
        {
            target?.Dispose();
            target = new RenderTarget2D(device, w, h, false, SurfaceFormat.Color, DepthFormat.None);
        }

        WorldView small = view.Resized(w, h);
        device.SetRenderTarget(target);
        device.Clear(new XnaColor(Mathf.Clamp01(ambient.R), Mathf.Clamp01(ambient.G), Mathf.Clamp01(ambient.B), 1f));
        batch.Begin(SpriteSortMode.Deferred, AddLight, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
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

            Texture2D gradient = (stamp.Bright ? brightGradients : gradients)[stamp.Falloff];
            Vector2 centre = small.ToScreen(p.X, p.Y);
            float scale = light.Radius * small.PixelsPerUnit * 2f / GradientSize;
            var tint = new XnaColor(stamp.Tint.R, stamp.Tint.G, stamp.Tint.B, 1f);
            batch.Draw(gradient, centre, null, tint, 0f, new Vector2(GradientSize / 2f), scale, SpriteEffects.None, 0f);
            LightsDrawn++;
        }

        batch.End();
        device.SetRenderTarget(null);
        Active = true;
    }

    public void Dispose()
    {
        target?.Dispose();
        foreach (Texture2D g in gradients)
        {
            g.Dispose();
        }

        foreach (Texture2D g in brightGradients)
        {
            g.Dispose();
        }
    }

    /// <summary>The falloff curve of the game's lights, baked into a white gradient.</summary>
    private static Texture2D BakeGradient(GraphicsDevice device, float falloff)
    {
        var pixels = new XnaColor[GradientSize * GradientSize];
        for (int i = 0; i < pixels.Length; i++)
        {
            float v = GradientAt(i, falloff);
            pixels[i] = new XnaColor(v, v, v, v);
        }

        var texture = new Texture2D(device, GradientSize, GradientSize);
        texture.SetData(pixels);
        return texture;
    }

    /// <summary>The same curve <see cref="MaxIntensity"/> times as bright, in half floats: one quad of
    /// it with a quarter tint lays down what four passes of the plain gradient did.</summary>
    private static Texture2D BakeBrightGradient(GraphicsDevice device, float falloff)
    {
        var pixels = new HalfVector4[GradientSize * GradientSize];
        for (int i = 0; i < pixels.Length; i++)
        {
            float v = GradientAt(i, falloff) * MaxIntensity;
            pixels[i] = new HalfVector4(v, v, v, v);
        }

        var texture = new Texture2D(device, GradientSize, GradientSize, false, SurfaceFormat.HalfVector4);
        texture.SetData(pixels);
        return texture;
    }

    private static float GradientAt(int index, float falloff)
    {
        float half = GradientSize / 2f;
        int x = index % GradientSize, y = index / GradientSize;
        float dx = (x + 0.5f - half) / half, dy = (y + 0.5f - half) / half;
        return LightFalloff.Evaluate(MathF.Sqrt(dx * dx + dy * dy), falloff);
    }
}
