using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using RecoilTide.Platform;
using RecoilTide.Platform.Rendering;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace RecoilTide.Desktop.Rendering;

/// <summary>
/// The light of the scene at half the window's resolution: cleared to the global light's colour ×
/// intensity, every point light added as a soft radial gradient, then multiplied over the world.
/// </summary>
internal sealed class LightMap : IDisposable
{
    /// <summary>Falloffs are baked at these steps; a light takes the nearest.</summary>
    private const int FalloffSteps = 5;
    private const int GradientSize = 128;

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
    private RenderTarget2D? target;

    public LightMap(GraphicsDevice device)
    {
        this.device = device;
        for (int i = 0; i < FalloffSteps; i++)
        {
            gradients[i] = BakeGradient(device, i / (float)(FalloffSteps - 1));
        }
    }

    /// <summary>False when the scene is fully lit and the map would change nothing.</summary>
    public bool Active { get; private set; }

    public RenderTarget2D? Target => target;

    public void Render(SpriteBatch batch, RenderingSystem? system, WorldView view)
    {
        Active = false;
        if (system is null)
        {
            return;
        }

        Colour ambient = system.AmbientLight;
        IReadOnlyList<Light2D> lights = system.Lights;
        bool anyPoint = false;
        for (int i = 0; i < lights.Count && !anyPoint; i++)
        {
            anyPoint = lights[i].Type == LightType.Point && lights[i].Intensity > 0f;
        }

        if (!anyPoint && ambient.R >= 1f && ambient.G >= 1f && ambient.B >= 1f)
        {
            return;
        }

        int w = Math.Max(1, view.Width / 2), h = Math.Max(1, view.Height / 2);
        if (target is null || target.Width != w || target.Height != h)
        {
            target?.Dispose();
            target = new RenderTarget2D(device, w, h, false, SurfaceFormat.Color, DepthFormat.None);
        }

        WorldView half = view.Resized(w, h);
        device.SetRenderTarget(target);
        device.Clear(new XnaColor(Mathf.Clamp01(ambient.R), Mathf.Clamp01(ambient.G), Mathf.Clamp01(ambient.B), 1f));
        batch.Begin(SpriteSortMode.Deferred, AddLight, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
        for (int i = 0; i < lights.Count; i++)
        {
            Light2D light = lights[i];
            if (light.Type != LightType.Point || !(light.Intensity > 0f) || !(light.Radius > 0f))
            {
                continue;
            }

            System.Numerics.Vector3 p = light.Transform.Position;
            Vector2 centre = half.ToScreen(p.X, p.Y);
            float radius = light.Radius * half.PixelsPerUnit;
            if (!half.MayShow(centre, radius))
            {
                continue;
            }

            Texture2D gradient = gradients[(int)MathF.Round(Mathf.Clamp01(light.Falloff) * (FalloffSteps - 1))];
            float scale = radius * 2f / GradientSize;
            // a colour channel tops out at 1: brighter lights are laid down in several passes
            int passes = Math.Clamp((int)MathF.Ceiling(light.Intensity), 1, 4);
            float each = light.Intensity / passes;
            var tint = new XnaColor(Mathf.Clamp01(light.Colour.R * each), Mathf.Clamp01(light.Colour.G * each), Mathf.Clamp01(light.Colour.B * each), 1f);
            for (int k = 0; k < passes; k++)
            {
                batch.Draw(gradient, centre, null, tint, 0f, new Vector2(GradientSize / 2f), scale, SpriteEffects.None, 0f);
            }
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
    }

    /// <summary>The falloff curve of the game's lights, baked into a white gradient.</summary>
    private static Texture2D BakeGradient(GraphicsDevice device, float falloff)
    {
        var pixels = new XnaColor[GradientSize * GradientSize];
        float half = GradientSize / 2f;
        for (int y = 0; y < GradientSize; y++)
        {
            for (int x = 0; x < GradientSize; x++)
            {
                float dx = (x + 0.5f - half) / half, dy = (y + 0.5f - half) / half;
                float v = LightFalloff.Evaluate(MathF.Sqrt(dx * dx + dy * dy), falloff);
                pixels[y * GradientSize + x] = new XnaColor(v, v, v, v);
            }
        }

        var texture = new Texture2D(device, GradientSize, GradientSize);
        texture.SetData(pixels);
        return texture;
    }
}
