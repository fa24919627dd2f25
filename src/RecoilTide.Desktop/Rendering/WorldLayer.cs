/*
 * Turns the engine's sprites, particles and lights into sprite-batch draws, using textures painted
 * once in Load. PrepareDraw fixes the frame's view and renders the light map, and Draw relies on
 * both, so it has to come after. Ahead of Draw, the callback given to the host decides whether
 * this one frame uses veiled pictures. Draw merges sprites and particle systems by order in two
 * passes, plain then emissive, with the light map between them. Drawing goes through Begin and
 * End, which keep one batch open for as long as its blend and sampler stay the same.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using RecoilTide.Content;
using RecoilTide.Desktop.Hosting;
using RecoilTide.Platform;
using RecoilTide.Platform.Rendering;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace RecoilTide.Desktop.Rendering;

/// <summary>
/// Paints the art at load and draws the world: sprites and particles by sorting order, the light map
/// multiplied over them, then whatever is emissive on top, glowing through the night.
/// </summary>
internal sealed class WorldLayer : IHostLayer
{
    /// <summary>Adds premultiplied colour: glows brighten what is under them.</summary>
    private static readonly BlendState Glow = new()
    {
        ColorSourceBlend = Blend.One,
        ColorDestinationBlend = Blend.One,
        AlphaSourceBlend = Blend.Zero,
        AlphaDestinationBlend = Blend.One,
    };

    private ArtTextures art = null!;
    private LightMap lightMap = null!;
    /// <summary>
    /// The picture for particle systems without a sprite. It comes from art, so Dispose does not
    /// free it separately.
    /// </summary>
    private Texture2D dot = null!;
    private SpriteBatch batch = null!;
    /// <summary>
    /// Blend and sampler of the open batch. A null blend means that no batch is open, so only Begin
    /// and End may change the pair.
    /// </summary>
    private BlendState? batchBlend;
    private SamplerState? batchSampler;
    private WorldView view;
    private VeiledArt veiledArt = null!;
    /// <summary>
    /// Holds for one frame: the VeilWorld callback sets it and Draw clears it once both passes are
    /// done.
    /// </summary>
    private bool veiling;

    /// <summary>
    /// Needs Load to have run, since art is null until then.
    /// </summary>
    public double PaintMilliseconds => art.PaintMilliseconds;

    public void Load(HostContext context)
    {
        batch = context.Batch;
        art = new ArtTextures(context.Device, context.Textures);
        art.PaintAll(GameSprites.Catalog.Sprites);
        dot = art.Get(GameSprites.Spark);
        lightMap = new LightMap(context.Device);
        veiledArt = new VeiledArt(context.Device);
        // The answer is kept in veiling because Picture reads it much later, while Draw is
        // running.
        context.VeilWorld = veil => veiling = Veils(context, veil);
    }

    public void BeforeUpdate(HostContext context)
    {
    }

    public void PrepareDraw(HostContext context)
    {
        RenderingSystem? system = context.Engine.FindSystem<RenderingSystem>();
        // Without a rendering system or a main camera the view falls back to WorldView's default,
        // centred on the world's origin.
        view = WorldView.Of(system?.MainCamera, context.BackBufferWidth, context.BackBufferHeight);
        lightMap.Render(batch, system, view);
    }

    public void Draw(HostContext context)
    {
        RenderingSystem? system = context.Engine.FindSystem<RenderingSystem>();
        if (system is null)
        {
            return;
        }

        IReadOnlyList<SpriteRenderer> sprites = system.SpritesInDrawOrder();
        IReadOnlyList<ParticleSystem> particles = system.ParticleSystemsInDrawOrder();
        DrawPass(sprites, particles, emissive: false);
        End();
        if (lightMap.Active && lightMap.Target is { } target)
        {
            // The target is stretched over the whole view, hence the linear sampler. Emissive
            // things are drawn after this, so the multiply cannot darken them.
            Begin(LightMap.Multiply, SamplerState.LinearClamp);
            batch.Draw(target, new Rectangle(0, 0, view.Width, view.Height), XnaColor.White);
            End();
        }

        DrawPass(sprites, particles, emissive: true);
        // The interface draws with the same sprite batch, so it must not be left open here.
        End();
        veiling = false;
    }

    /// <summary>
    /// Under a screen's veil (the title's) the world is drawn in veiled pictures where that gives the
    /// same pixels, and the veil's full-screen blend is left out.
    /// </summary>
    private bool Veils(HostContext context, XnaColor veil)
    {
        RenderingSystem? system = context.Engine.FindSystem<RenderingSystem>();
        // The light map must be inactive because multiplying it over veiled pictures would darken
        // the veil as well. Ready comes last because it counts its calls: only frames that pass
        // the other tests count towards the steady run, and with a limit of 8 the ninth such frame
        // is the first one veiled.
        return system is not null && !lightMap.Active
            && CanVeil(system.SpritesInDrawOrder(), system.ParticleSystemsInDrawOrder()) && veiledArt.Ready(veil);
    }

    public void Dispose()
    {
        art?.Dispose();
        lightMap?.Dispose();
        veiledArt?.Dispose();
    }

    /// <summary>
    /// Whether every picture drawn this frame is blended the ordinary way with a grey tint: then the
    /// veiled pictures give exactly what the veil over them would.
    /// </summary>
    private static bool CanVeil(IReadOnlyList<SpriteRenderer> sprites, IReadOnlyList<ParticleSystem> particles)
    {
        for (int i = 0; i < sprites.Count; i++)
        {
            SpriteRenderer r = sprites[i];
            // Sprites that DrawSprite would skip, having no picture or no alpha, do not count. An
            // emissive one rules the veil out because its glow is added: the veil's colour inside
            // the picture would be added too, on top of a world that already has it.
            if (r.Sprite is not null && r.Colour.A > 0f && (r.Emissive || !IsGrey(Premultiplied(r.Colour))))
            {
                return false;
            }
        }

        for (int i = 0; i < particles.Count; i++)
        {
            ParticleSystem ps = particles[i];
            ReadOnlySpan<Particle> live = ps.Particles;
            for (int k = 0; k < live.Length; k++)
            {
                // Tested per live particle, so an emissive system with none alive does not stop
                // the veil. Particles out of view still count, which can only cost the shortcut,
                // not change the picture.
                if (ps.Emissive || !IsGrey(Premultiplied(ps.ColourOf(live[k]))))
                {
                    return false;
                }
            }
        }

        return true;
    }

    /// <summary>
    /// The colour is premultiplied, so this accepts only white faded by an alpha. Half-transparent
    /// white has all four channels equal and passes; an opaque mid-grey has colour near 128 against
    /// alpha 255 and fails.
    /// </summary>
    private static bool IsGrey(XnaColor c) => c.R == c.A && c.G == c.A && c.B == c.A;

    /// <summary>
    /// A veiled picture has the size and alpha of its source, so origins, source rectangles and the
    /// opacity test made on the plain texture stay valid.
    /// </summary>
    private Texture2D Picture(Texture2D texture) => veiling ? veiledArt.Get(texture) : texture;

    /// <summary>Sprites and particle systems merged by sorting order; sprites first on a tie.</summary>
    private void DrawPass(IReadOnlyList<SpriteRenderer> sprites, IReadOnlyList<ParticleSystem> particles, bool emissive)
    {
        int s = 0, p = 0;
        while (s < sprites.Count || p < particles.Count)
        {
            // A merge step that needs both lists in ascending order. Sprites at 0 and 5 with
            // particles at 0 and 3 come out as sprite 0, particles 0, particles 3, sprite 5.
            bool takeSprite = p >= particles.Count || (s < sprites.Count && sprites[s].SortingOrder <= particles[p].SortingOrder);
            if (takeSprite)
            {
                SpriteRenderer r = sprites[s++];
                if (r.Emissive == emissive)
                {
                    DrawSprite(r, emissive);
                }
            }
            else
            {
                ParticleSystem ps = particles[p++];
                if (ps.Emissive == emissive)
                {
                    DrawParticles(ps, emissive);
                }
            }
        }
    }

    private void DrawSprite(SpriteRenderer r, bool emissive)
    {
        Sprite? sprite = r.Sprite;
        // Written as a negated comparison so that a NaN alpha is skipped too.
        if (sprite is null || !(r.Colour.A > 0f))
        {
            return;
        }

        Texture2D texture = art.Get(sprite);
        System.Numerics.Vector3 position = r.Transform.Position;
        System.Numerics.Vector3 scale = r.Transform.LossyScale;
        XnaColor tint = Premultiplied(r.Colour);
        if (r.TileRepeat > 0f)
        {
            DrawTiled(r, sprite, texture, position, scale, tint, emissive);
            return;
        }

        // Screen pixels per texel: at 72 pixels a unit, a sprite of 36 texels a unit scaled by 2
        // gives 4. The sign of the scale is dropped here and returns as a flip below.
        float sx = MathF.Abs(scale.X) * view.PixelsPerUnit / sprite.PixelsPerUnit;
        float sy = MathF.Abs(scale.Y) * view.PixelsPerUnit / sprite.PixelsPerUnit;
        Vector2 screen = view.ToScreen(position.X, position.Y);
        // The longer side serves as the radius, which covers a centred picture at any rotation, as
        // half its diagonal is at most about 0.71 of that side.
        if (!view.MayShow(screen, MathF.Max(texture.Width * sx, texture.Height * sy)))
        {
            return;
        }

        System.Numerics.Vector3 right = r.Transform.Right;
        // World y points up and screen y down, so the angle changes sign: a right vector of (0, 1)
        // gives minus a quarter turn, anticlockwise on screen.
        float rotation = -MathF.Atan2(right.Y, right.X);
        var effects = SpriteEffects.None;
        // A flip and a negative scale cancel each other out, hence the exclusive or.
        if (r.FlipX ^ (scale.X < 0f))
        {
            effects |= SpriteEffects.FlipHorizontally;
        }

        if (r.FlipY ^ (scale.Y < 0f))
        {
            effects |= SpriteEffects.FlipVertically;
        }

        // The pivot is measured from the bottom and texture rows from the top: a pivot Y of 0.25
        // on a 64-texel picture is row 48.
        var origin = new Vector2(sprite.Pivot.X * texture.Width, (1f - sprite.Pivot.Y) * texture.Height);
        Begin(emissive ? Glow : BlendState.AlphaBlend, SamplerState.LinearClamp);
        batch.Draw(Picture(texture), screen, null, tint, rotation, origin, new Vector2(sx, sy), effects, 0f);
    }

    /// <summary>A repeating picture anchored to the world: neighbouring tiles continue the same pattern,
    /// so their edges never show. Tiled sprites are drawn unrotated.</summary>
    private void DrawTiled(SpriteRenderer r, Sprite sprite, Texture2D texture, System.Numerics.Vector3 position,
        System.Numerics.Vector3 scale, XnaColor tint, bool emissive)
    {
        float worldW = sprite.WorldSize.X * MathF.Abs(scale.X), worldH = sprite.WorldSize.Y * MathF.Abs(scale.Y);
        float left = position.X - sprite.Pivot.X * worldW, bottom = position.Y - sprite.Pivot.Y * worldH;
        float right = left + worldW, top = bottom + worldH;

        // only the part in view matters
        float halfW = view.Width / view.PixelsPerUnit * 0.5f, halfH = view.OrthographicSize;
        // The extra unit on each side keeps the cut edge out of sight. Cutting does not shift the
        // pattern, since texels are counted from the world's origin and not from the sprite's
        // edge.
        left = MathF.Max(left, view.Centre.X - halfW - 1f);
        right = MathF.Min(right, view.Centre.X + halfW + 1f);
        bottom = MathF.Max(bottom, view.Centre.Y - halfH - 1f);
        top = MathF.Min(top, view.Centre.Y + halfH + 1f);
        if (right <= left || top <= bottom)
        {
            return;
        }

        // whole texels of the world-anchored pattern, grown outward: the overlap with a neighbour
        // draws the very same texels, so it cannot be seen
        float texelsPerUnitX = texture.Width / r.TileRepeat, texelsPerUnitY = texture.Height / r.TileRepeat;
        // With a 64-texel picture repeating every 4 units there are 16 texels a unit, so a left
        // edge at -1.3 is texel -20.8 and grows outward to -21.
        long u0 = (long)MathF.Floor(left * texelsPerUnitX), u1 = (long)MathF.Ceiling(right * texelsPerUnitX);
        // Texture rows run downward, so v is counted from minus y and the top edge gives the
        // smaller value.
        long v0 = (long)MathF.Floor(-top * texelsPerUnitY), v1 = (long)MathF.Ceiling(-bottom * texelsPerUnitY);
        // The remainder keeps the sign of a negative u0, so the width is added before the second
        // one: -21 becomes 43 in a 64-texel picture.
        int srcX = (int)(((u0 % texture.Width) + texture.Width) % texture.Width);
        int srcY = (int)(((v0 % texture.Height) + texture.Height) % texture.Height);
        // The source may reach past the picture's edge; the wrapping sampler chosen below is what
        // repeats it.
        var source = new Rectangle(srcX, srcY, (int)(u1 - u0), (int)(v1 - v0));
        // Placed from the rounded texel, not from left and top, so that the pattern stays fixed to
        // the world.
        Vector2 topLeft = view.ToScreen(u0 / texelsPerUnitX, -v0 / texelsPerUnitY);
        var drawScale = new Vector2(view.PixelsPerUnit / texelsPerUnitX, view.PixelsPerUnit / texelsPerUnitY);
        Begin(emissive ? Glow : OpaqueOr(texture, tint), SamplerState.LinearWrap);
        batch.Draw(Picture(texture), topLeft, source, tint, 0f, Vector2.Zero, drawScale, SpriteEffects.None, 0f);
    }

    /// <summary>An opaque picture at full alpha replaces what is under it: the sea, the widest layer
    /// of every frame, then skips reading and blending the pixels beneath, with the same result.</summary>
    private BlendState OpaqueOr(Texture2D texture, XnaColor tint) =>
        tint.A == 255 && art.IsOpaque(texture) ? BlendState.Opaque : BlendState.AlphaBlend;

    private void DrawParticles(ParticleSystem ps, bool emissive)
    {
        ReadOnlySpan<Particle> live = ps.Particles;
        if (live.Length == 0)
        {
            return;
        }

        Texture2D texture = ps.Sprite is { } sprite ? art.Get(sprite) : dot;
        var origin = new Vector2(texture.Width / 2f, texture.Height / 2f);
        float maxSide = MathF.Max(texture.Width, texture.Height);
        Begin(emissive ? Glow : BlendState.AlphaBlend, SamplerState.LinearClamp);
        for (int i = 0; i < live.Length; i++)
        {
            ref readonly Particle particle = ref live[i];
            System.Numerics.Vector2 world = ps.WorldPositionOf(particle);
            Vector2 screen = view.ToScreen(world.X, world.Y);
            float size = ps.SizeOf(particle) * view.PixelsPerUnit;
            // Drops particles of a quarter pixel or less, and a NaN size with them.
            if (!(size > 0.25f) || !view.MayShow(screen, size))
            {
                continue;
            }

            Colour colour = ps.ColourOf(particle);
            // Size is the longer side on screen, so the shape is kept: size 16 with a 64 by 32
            // picture scales by 0.25 to 16 by 8. The default dot ignores the particle's rotation.
            batch.Draw(Picture(texture), screen, null, Premultiplied(colour), ps.Sprite is null ? 0f : particle.Rotation, origin, size / maxSide, SpriteEffects.None, 0f);
        }
    }

    private static XnaColor Premultiplied(Colour c)
    {
        // Clamping comes before the multiply so that no colour channel can exceed alpha: (1, 0.5,
        // 0, 0.5) becomes (0.5, 0.25, 0, 0.5).
        float a = Mathf.Clamp01(c.A);
        return new XnaColor(Mathf.Clamp01(c.R) * a, Mathf.Clamp01(c.G) * a, Mathf.Clamp01(c.B) * a, a);
    }

    private void Begin(BlendState blend, SamplerState sampler)
    {
        // Compares references, so reusing a batch depends on callers passing the same state
        // objects each time.
        if (batchBlend == blend && batchSampler == sampler)
        {
            return;
        }

        End();
        // Deferred sorting keeps the order of the calls, and with no depth test that order alone
        // decides what covers what.
        batch.Begin(SpriteSortMode.Deferred, blend, sampler, DepthStencilState.None, RasterizerState.CullNone);
        batchBlend = blend;
        batchSampler = sampler;
    }

    private void End()
    {
        // Makes an extra call harmless, as when a pass drew nothing; ending a sprite batch that
        // was not begun would throw.
        if (batchBlend is null)
        {
            return;
        }

        batch.End();
        batchBlend = null;
        batchSampler = null;
    }
}
