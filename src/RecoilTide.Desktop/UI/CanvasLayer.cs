using FontStashSharp;
using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using RecoilTide.Desktop.Hosting;
using RecoilTide.Platform;
using RecoilTide.Platform.UI;
using NumVector2 = System.Numerics.Vector2;
using UiRect = RecoilTide.Platform.UI.Rect;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace RecoilTide.Desktop.UI;

/// <summary>
/// Draws every active canvas over the world, bottom canvas first, each widget in tree order: images
/// as their painted sprite or, without one, as a clean rounded shape; labels with their colour runs
/// at the size they are shown at (drawn from the fonts' fixed raster sizes); a ring round the control that has the keyboard focus.
/// The quads are gathered first and drawn in as few batches as the pixels allow (<see cref="DrawOrder"/>);
/// a mask or a partial fill clips on the processor where it can, so a scissor (and its batch) is only
/// left for a stretched picture that a clip edge really cuts. A solid colour is drawn without a texture,
/// and without blending when it is opaque, and so is the wholly opaque part of a picture at full alpha:
/// the same pixels, and on a software rasteriser each of them costs a fraction of a textured blended one
/// (the texture's sample is most of that cost, the blend most of the rest).
/// </summary>
internal sealed class CanvasLayer : IHostLayer, IFontStashRenderer
{
    private static readonly RasterizerState Scissored = new() { ScissorTestEnable = true, CullMode = CullMode.None };

    // how a quad is shaded, in its draw state's key beside its texture and scissor
    private const int Textured = 0;
    private const int Solid = 1;
    private const int SolidOpaque = 2;
    private const int TexturedOpaque = 3;

    private readonly Dictionary<TextLabel, TextLayout> layouts = new(ReferenceEqualityComparer.Instance);
    private readonly VertexPositionColorTexture[] fan = new VertexPositionColorTexture[24];
    private readonly NumVector2[] outline = new NumVector2[8];
    private readonly OpaqueRegions opaqueRegions = new();
    private ShapeTextures shapes = null!;
    private BasicEffect effect = null!;
    private BasicEffect solidEffect = null!;
    private HostContext context = null!;
    private SpriteBatch batch = null!;
    private int screenHeight;
    private Rectangle? clip;
    private Texture2D? painted;
    private int frame;
    private int prepared;

    // the frame's quads, their draw states (a texture and a scissor) and the scissors they need
    private readonly DrawOrder drawOrder = new();
    private LabelGlyphs? recording;
    private Quad[] quads = new Quad[256];
    private int[] covers = new int[256];
    private readonly List<Texture2D> stateTextures = new(32);
    private readonly List<Rectangle> scissors = new(8);
    private bool gathered;
    private bool gatheringAhead;
    private bool sweepMet;
    private bool leaveOutFirst;

    public void Load(HostContext hostContext)
    {
        context = hostContext;
        batch = hostContext.Batch;
        shapes = new ShapeTextures(hostContext.Device);
        effect = new BasicEffect(hostContext.Device) { TextureEnabled = true, VertexColorEnabled = true };
        solidEffect = new BasicEffect(hostContext.Device) { TextureEnabled = false, VertexColorEnabled = true };
        hostContext.Engine.SceneLoaded += layouts.Clear;
    }

    public void BeforeUpdate(HostContext hostContext)
    {
    }

    /// <summary>
    /// Gathers the frame's quads before the world is drawn, so the world can learn of a veil over it
    /// (a screen's translucent backdrop over the whole window, the first thing drawn) and draw the
    /// veil into itself. A sweep fill draws on the spot, so a frame with one gathers in Draw instead.
    /// </summary>
    public void PrepareDraw(HostContext hostContext)
    {
        // the painted pictures' opaque parts, read on the second frame (the first is shown sooner without
        // them); a picture painted since, once the interface draws it
        if (++prepared == 2)
        {
            opaqueRegions.Learn(hostContext.Textures);
        }

        opaqueRegions.LearnAsked();

        hostContext.Veil = null;
        gathered = false;
        EventSystem? events = hostContext.Engine.FindSystem<EventSystem>();
        if (events is null || events.Canvases.Count == 0)
        {
            return;
        }

        gatheringAhead = true;
        sweepMet = false;
        Gather(events);
        gatheringAhead = false;
        if (sweepMet)
        {
            Array.Clear(quads, 0, drawOrder.Count);
            drawOrder.Clear();
            stateTextures.Clear();
            scissors.Clear();
            return;
        }

        gathered = true;
        if (drawOrder.Count > 0 && quads[0] is { Scissor: < 0, Colour.A: > 0 and < 255 } first && first.Texture == context.WhitePixel
            && first.Position.X <= 0f && first.Position.Y <= 0f
            && first.Position.X + first.Source.Width * first.Scale.X >= hostContext.BackBufferWidth
            && first.Position.Y + first.Source.Height * first.Scale.Y >= hostContext.BackBufferHeight)
        {
            hostContext.Veil = first.Colour;
        }
    }

    public void Draw(HostContext hostContext)
    {
        if (!gathered)
        {
            EventSystem? events = hostContext.Engine.FindSystem<EventSystem>();
            if (events is null || events.Canvases.Count == 0)
            {
                return;
            }

            Gather(events);
        }

        // the world drew the veil into its own pictures
        leaveOutFirst = gathered && hostContext.Veil is not null && hostContext.VeilDrawn;
        Flush();
        leaveOutFirst = false;

        // a batch that ends empty sets no device state, so the scissor of the last mask would
        // otherwise clip the next frame's world and every canvas drawn before the next mask
        context.Device.RasterizerState = RasterizerState.CullNone;
        context.Device.ScissorRectangle = FullScreen;
        if (++frame % 600 == 0)
        {
            ForgetGoneLabels();
        }
    }

    private void Gather(EventSystem events)
    {
        screenHeight = context.BackBufferHeight;
        clip = null;
        IReadOnlyList<Canvas> canvases = events.Canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            Canvas canvas = canvases[i];
            float scale = canvas.ScaleFactor;
            DrawNode(canvas.GameObject, scale, isRoot: true);
            if (events.FocusVisible && events.Selected is { } focused && focused.RectTransform.Canvas == canvas)
            {
                DrawFocusRing(focused, scale, UiTheme.Of(canvas.Transform).FocusRing);
            }
        }
    }

    public void Dispose()
    {
        shapes?.Dispose();
        effect?.Dispose();
        solidEffect?.Dispose();
    }

    private void Begin(RasterizerState? rasterizer, int mode)
    {
        Effect? shading = null;
        if (mode is Solid or SolidOpaque)
        {
            // the sprite batch's own projection: the solid quads land on the same pixels
            solidEffect.World = Matrix.Identity;
            solidEffect.View = Matrix.Identity;
            solidEffect.Projection = Matrix.CreateOrthographicOffCenter(0, context.Device.Viewport.Width, context.Device.Viewport.Height, 0, 0, -1);
            shading = solidEffect;
        }

        batch.Begin(SpriteSortMode.Deferred, mode is SolidOpaque or TexturedOpaque ? BlendState.Opaque : BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, rasterizer ?? RasterizerState.CullNone, shading);
    }

    GraphicsDevice IFontStashRenderer.GraphicsDevice => context.Device;

    // the text library hands over each glyph here, unrotated; a label's are taken down as they come
    void IFontStashRenderer.Draw(Texture2D texture, Vector2 pos, Rectangle? src, XnaColor color, float rotation, Vector2 scale, float depth)
    {
        Rectangle source = src ?? texture.Bounds;
        recording?.Add(new GlyphQuad(texture, pos.X, pos.Y, source, scale.X, scale.Y, color));
        Put(texture, pos.X, pos.Y, source, scale.X, scale.Y, color);
    }

    private void Put(Texture2D texture, Rectangle destination, Rectangle source, XnaColor colour) =>
        Put(texture, destination.X, destination.Y, source, destination.Width / (float)source.Width, destination.Height / (float)source.Height, colour);

    private void Put(Texture2D texture, Rectangle destination, XnaColor colour) => Put(texture, destination, texture.Bounds, colour);

    /// <summary>
    /// Gathers one quad under the current clip: inside it as it is, outside it (or off the window) not at
    /// all, across its edge cut down here when the cut keeps every pixel (a solid colour, or a picture at one texel a
    /// pixel on whole pixels), else with a scissor.
    /// </summary>
    private void Put(Texture2D texture, float x, float y, Rectangle source, float scaleX, float scaleY, XnaColor colour)
    {
        float x1 = x + source.Width * scaleX;
        float y1 = y + source.Height * scaleY;

        // off the window it would cover no pixel
        if (x >= context.BackBufferWidth || x1 <= 0f || y >= screenHeight || y1 <= 0f)
        {
            return;
        }

        int scissor = -1;
        if (clip is { } c)
        {
            if (c.Width <= 0 || c.Height <= 0 || x >= c.Right || x1 <= c.X || y >= c.Bottom || y1 <= c.Y)
            {
                return;
            }

            if (x < c.X || x1 > c.Right || y < c.Y || y1 > c.Bottom)
            {
                bool solid = texture == context.WhitePixel;
                bool oneToOne = scaleX == 1f && scaleY == 1f && x == MathF.Floor(x) && y == MathF.Floor(y);
                if (solid || oneToOne)
                {
                    float cx0 = MathF.Max(x, c.X);
                    float cy0 = MathF.Max(y, c.Y);
                    float cx1 = MathF.Min(x1, c.Right);
                    float cy1 = MathF.Min(y1, c.Bottom);
                    if (oneToOne)
                    {
                        source = new Rectangle(source.X + (int)(cx0 - x), source.Y + (int)(cy0 - y), (int)(cx1 - cx0), (int)(cy1 - cy0));
                    }
                    else
                    {
                        scaleX = (cx1 - cx0) / source.Width;
                        scaleY = (cy1 - cy0) / source.Height;
                    }

                    (x, y, x1, y1) = (cx0, cy0, cx1, cy1);
                }
                else
                {
                    if (scissors.Count == 0 || scissors[^1] != c)
                    {
                        scissors.Add(c);
                    }

                    scissor = scissors.Count - 1;
                }
            }
        }

        int textureIndex = stateTextures.IndexOf(texture);
        if (textureIndex < 0)
        {
            textureIndex = stateTextures.Count;
            stateTextures.Add(texture);
        }

        // an opaque colour blended over anything is itself; so is a painted picture's opaque part at full
        // alpha (a glyph or a rounded corner never is, and a font's atlas changes as it fills). A small
        // solid (a strip, a border) stays with the textured runs: a draw state of its own costs more
        // than its few pixels save
        int mode = texture == context.WhitePixel && (x1 - x) * (y1 - y) >= MinCoverArea ? (colour.A == 255 ? SolidOpaque : Solid)
            : texture == context.WhitePixel ? Textured
            : texture == painted && colour.A == 255 && opaqueRegions.IsOpaque(texture, source) ? TexturedOpaque
            : Textured;
        int index = drawOrder.Add((textureIndex << 14) | (mode << 12) | (scissor + 1), x, y, x1, y1);
        if (index == quads.Length)
        {
            Array.Resize(ref quads, index * 2);
            Array.Resize(ref covers, index * 2);
        }

        quads[index] = new Quad(texture, new Vector2(x, y), source, new Vector2(scaleX, scaleY), colour, scissor, mode);
    }

    /// <summary>Draws what was gathered, run by run, and starts gathering anew.</summary>
    private void Flush()
    {
        if (drawOrder.Count > 0)
        {
            FindCovers();
            drawOrder.Plan();
            ReadOnlySpan<int> order = drawOrder.Order;
            int begun = int.MinValue;
            for (int r = 0; r < drawOrder.RunCount; r++)
            {
                (int key, int start, int length) = drawOrder.RunAt(r);
                int state = key & 0x3FFF;
                if (state != begun)
                {
                    if (begun != int.MinValue)
                    {
                        batch.End();
                    }

                    int scissor = (key & 0xFFF) - 1;
                    if (scissor >= 0)
                    {
                        context.Device.ScissorRectangle = scissors[scissor];
                    }

                    Begin(scissor >= 0 ? Scissored : null, state >> 12);
                    begun = state;
                }

                for (int i = start; i < start + length; i++)
                {
                    if (leaveOutFirst && order[i] == 0)
                    {
                        continue;
                    }

                    ref Quad q = ref quads[order[i]];
                    if (covers[order[i]] >= 0)
                    {
                        DrawUncovered(q, quads[covers[order[i]]]);
                        continue;
                    }

                    batch.Draw(q.Texture, q.Position, q.Source, q.Colour, 0f, Vector2.Zero, q.Scale, SpriteEffects.None, 0f);
                }
            }

            batch.End();
        }

        // the quads let go of their textures: a font may drop an atlas between frames
        Array.Clear(quads, 0, drawOrder.Count);
        drawOrder.Clear();
        stateTextures.Clear();
        scissors.Clear();
    }

    /// <summary>
    /// Finds the wide solid colours (a screen's veil, a backdrop) that a later opaque quad partly hides (a
    /// panel's face), both on whole pixels: such a colour is drawn only round it, since every pixel under
    /// it is replaced. The quads keep their places in the order: the opaque one overlaps it, so it comes later.
    /// </summary>
    private void FindCovers()
    {
        int count = drawOrder.Count;
        Array.Fill(covers, -1, 0, count);
        for (int j = 1; j < count; j++)
        {
            ref Quad cover = ref quads[j];
            if (cover.Mode is not (SolidOpaque or TexturedOpaque) || cover.Scissor >= 0 || Area(cover) < MinCoverArea || !OnWholePixels(cover, Snap))
            {
                continue;
            }

            (Vector2 c0, Vector2 c1) = Pixels(cover);
            for (int i = 0; i < j; i++)
            {
                ref Quad under = ref quads[i];
                if (under.Mode is not (Solid or SolidOpaque) || under.Scissor >= 0 || Area(under) < MinCoverArea || !OnWholePixels(under, 0f))
                {
                    continue;
                }

                Vector2 u0 = under.Position;
                Vector2 u1 = u0 + Size(under);
                float hidden = MathF.Max(0f, MathF.Min(u1.X, c1.X) - MathF.Max(u0.X, c0.X)) * MathF.Max(0f, MathF.Min(u1.Y, c1.Y) - MathF.Max(u0.Y, c0.Y));
                if (hidden >= MinCoverArea && (covers[i] < 0 || hidden > Area(quads[covers[i]])))
                {
                    covers[i] = j;
                }
            }
        }
    }

    private const float MinCoverArea = 4096f;

    /// <summary>A solid quad less what <paramref name="cover"/> hides.</summary>
    private void DrawUncovered(in Quad under, in Quad cover)
    {
        (Vector2 c0, Vector2 c1) = Pixels(cover);
        Span<(Vector2 From, Vector2 To)> pieces = stackalloc (Vector2, Vector2)[4];
        int count = Uncovered(under.Position, under.Position + Size(under), c0, c1, pieces);
        for (int i = 0; i < count; i++)
        {
            (Vector2 from, Vector2 to) = pieces[i];
            batch.Draw(under.Texture, from, under.Source, under.Colour, 0f, Vector2.Zero, (to - from) / new Vector2(under.Source.Width, under.Source.Height), SpriteEffects.None, 0f);
        }
    }

    /// <summary>
    /// The parts of the rectangle <paramref name="u0"/>–<paramref name="u1"/> outside
    /// <paramref name="c0"/>–<paramref name="c1"/>: the bands above and below it, the pieces beside it.
    /// Adjacent parts share their edges exactly, so each pixel is drawn once. Returns how many there are.
    /// </summary>
    internal static int Uncovered(Vector2 u0, Vector2 u1, Vector2 c0, Vector2 c1, Span<(Vector2 From, Vector2 To)> pieces)
    {
        c0 = Vector2.Clamp(c0, u0, u1);
        c1 = Vector2.Clamp(c1, c0, u1);
        int count = 0;
        Add(ref count, pieces, u0, new Vector2(u1.X, c0.Y));
        Add(ref count, pieces, new Vector2(u0.X, c1.Y), u1);
        Add(ref count, pieces, new Vector2(u0.X, c0.Y), new Vector2(c0.X, c1.Y));
        Add(ref count, pieces, new Vector2(c1.X, c0.Y), new Vector2(u1.X, c1.Y));
        return count;

        static void Add(ref int count, Span<(Vector2 From, Vector2 To)> pieces, Vector2 from, Vector2 to)
        {
            if (to.X > from.X && to.Y > from.Y)
            {
                pieces[count++] = (from, to);
            }
        }
    }

    private static Vector2 Size(in Quad q) => new(q.Source.Width * q.Scale.X, q.Source.Height * q.Scale.Y);

    private static float Area(in Quad q) => q.Source.Width * q.Scale.X * q.Source.Height * q.Scale.Y;

    // a stretched picture's edge a hair off a whole pixel (a width over a texel count) covers the same
    // pixel centres as the whole pixel: they lie half a pixel away
    private const float Snap = 1f / 256f;

    private static bool OnWholePixels(in Quad q, float tolerance)
    {
        Vector2 end = q.Position + Size(q);
        return Whole(q.Position.X, tolerance) && Whole(q.Position.Y, tolerance) && Whole(end.X, tolerance) && Whole(end.Y, tolerance);
    }

    private static bool Whole(float v, float tolerance) => MathF.Abs(v - MathF.Round(v)) <= tolerance;

    /// <summary>The whole pixels a quad on them covers.</summary>
    private static (Vector2 From, Vector2 To) Pixels(in Quad q)
    {
        Vector2 end = q.Position + Size(q);
        return (new Vector2(MathF.Round(q.Position.X), MathF.Round(q.Position.Y)), new Vector2(MathF.Round(end.X), MathF.Round(end.Y)));
    }

    private readonly record struct Quad(Texture2D Texture, Vector2 Position, Rectangle Source, Vector2 Scale, XnaColor Colour, int Scissor, int Mode);

    private void DrawNode(GameObject node, float scale, bool isRoot)
    {
        if (!node.ActiveInHierarchy || (!isRoot && node.GetComponent<Canvas>() is not null))
        {
            return;
        }

        Rectangle? outerClip = clip;
        if (node.GetComponent<RectMask>() is { IsActiveAndEnabled: true } mask)
        {
            clip = Rectangle.Intersect(clip ?? FullScreen, ToScreen(mask.RectTransform.CanvasRect.Scaled(scale)));
        }

        IReadOnlyList<Component> components = node.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic { IsActiveAndEnabled: true } g)
            {
                if (g is Image image)
                {
                    DrawImage(image, scale);
                }
                else if (g is TextLabel label)
                {
                    DrawLabel(label, scale);
                }
            }
        }

        Transform t = node.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            DrawNode(t.GetChild(i).GameObject, scale, isRoot: false);
        }

        clip = outerClip;
    }

    private Rectangle FullScreen => new(0, 0, context.BackBufferWidth, context.BackBufferHeight);

    // ------------------------------------------------------------------ images

    private void DrawImage(Image image, float scale)
    {
        Colour c = image.DrawColour;
        if (c.A <= 0.002f)
        {
            return;
        }

        UiRect r = image.DrawRect.Scaled(scale);
        if (r.Width < 0.5f || r.Height < 0.5f)
        {
            return;
        }

        if (image.FillMethod != ImageFillMethod.None && image.FillAmount <= 0f)
        {
            return;
        }

        Texture2D? texture = null;
        if (image.Sprite is { } sprite)
        {
            context.Textures.TryGetValue(sprite.Key, out texture);
        }

        XnaColor colour = Premultiplied(c);
        if (image.FillMethod == ImageFillMethod.Radial360 && image.FillAmount < 1f)
        {
            DrawRadial(image, r, texture, colour);
            return;
        }

        Rectangle? outerClip = clip;
        if (image.FillMethod is ImageFillMethod.Horizontal or ImageFillMethod.Vertical && image.FillAmount < 1f)
        {
            clip = Rectangle.Intersect(FillClip(image, r), clip ?? FullScreen);
        }

        float radius = MathF.Min(image.CornerRadius * scale * image.RectTransform.CanvasScale.Y, MathF.Min(r.Width, r.Height) * 0.5f);
        painted = texture;
        if (texture is not null && image.SliceBorder > 0f)
        {
            DrawSliced(texture, ToScreen(r), image.SliceBorder, image.SliceBorder * scale * image.RectTransform.CanvasScale.Y, colour);
        }
        else if (texture is not null)
        {
            Put(texture, ToScreen(r), colour);
        }
        else if (image.OutlineWidth > 0f)
        {
            DrawRoundedRect(r, radius, MathF.Max(1f, image.OutlineWidth * scale), colour);
        }
        else
        {
            DrawRoundedRect(r, radius, 0f, colour);
        }

        painted = null;
        clip = outerClip;
    }

    private Rectangle FillClip(Image image, UiRect r)
    {
        float t = image.FillAmount;
        Rectangle full = ToScreen(r);
        if (image.FillMethod == ImageFillMethod.Horizontal)
        {
            int w = (int)MathF.Round(full.Width * t);
            int x = image.FillOrigin == FillOrigin.Right ? full.Right - w : full.X;
            return Clamp(new Rectangle(x, full.Y, w, full.Height));
        }

        int h = (int)MathF.Round(full.Height * t);
        int y = image.FillOrigin == FillOrigin.Top ? full.Y : full.Bottom - h;
        return Clamp(new Rectangle(full.X, y, full.Width, h));
    }

    private Rectangle Clamp(Rectangle r) =>
        Rectangle.Intersect(r, new Rectangle(0, 0, context.BackBufferWidth, context.BackBufferHeight));

    /// <summary>A rounded rectangle from four corner quarters of a disc (or ring) and straight strips.</summary>
    private void DrawRoundedRect(UiRect r, float radius, float ringWidth, XnaColor colour)
    {
        Rectangle box = ToScreen(r);
        int rad = (int)MathF.Round(radius);
        if (rad < 1)
        {
            if (ringWidth <= 0f)
            {
                Put(context.WhitePixel, box, colour);
            }
            else
            {
                int w = Math.Max(1, (int)MathF.Round(ringWidth));
                DrawStrip(box.X, box.Y, box.Width, w, colour);
                DrawStrip(box.X, box.Bottom - w, box.Width, w, colour);
                DrawStrip(box.X, box.Y + w, w, box.Height - 2 * w, colour);
                DrawStrip(box.Right - w, box.Y + w, w, box.Height - 2 * w, colour);
            }

            return;
        }

        rad = Math.Min(rad, Math.Min(box.Width, box.Height) / 2);
        int ring = ringWidth <= 0f ? 0 : Math.Max(1, (int)MathF.Round(ringWidth));
        Texture2D disc = shapes.Get(rad, ring);
        int d = rad * 2;

        // corners
        Put(disc, new Rectangle(box.X, box.Y, rad, rad), new Rectangle(0, 0, rad, rad), colour);
        Put(disc, new Rectangle(box.Right - rad, box.Y, rad, rad), new Rectangle(rad, 0, rad, rad), colour);
        Put(disc, new Rectangle(box.X, box.Bottom - rad, rad, rad), new Rectangle(0, rad, rad, rad), colour);
        Put(disc, new Rectangle(box.Right - rad, box.Bottom - rad, rad, rad), new Rectangle(rad, rad, rad, rad), colour);
        int innerW = box.Width - d;
        int innerH = box.Height - d;
        if (ring == 0)
        {
            DrawStrip(box.X + rad, box.Y, innerW, box.Height, colour);
            DrawStrip(box.X, box.Y + rad, rad, innerH, colour);
            DrawStrip(box.Right - rad, box.Y + rad, rad, innerH, colour);
        }
        else
        {
            int w = Math.Min(ring, rad);
            DrawStrip(box.X + rad, box.Y, innerW, w, colour);
            DrawStrip(box.X + rad, box.Bottom - w, innerW, w, colour);
            DrawStrip(box.X, box.Y + rad, w, innerH, colour);
            DrawStrip(box.Right - w, box.Y + rad, w, innerH, colour);
        }
    }

    /// <summary>Nine pieces: corners unstretched, edges stretched one way, the middle both ways.</summary>
    private void DrawSliced(Texture2D texture, Rectangle box, float sourceBorder, float targetBorder, XnaColor colour)
    {
        int sb = Math.Clamp((int)MathF.Round(sourceBorder), 0, Math.Min(texture.Width, texture.Height) / 2);
        int tb = Math.Clamp((int)MathF.Round(targetBorder), 0, Math.Min(box.Width, box.Height) / 2);
        int sw = texture.Width - 2 * sb;
        int sh = texture.Height - 2 * sb;
        int tw = box.Width - 2 * tb;
        int th = box.Height - 2 * tb;
        for (int row = 0; row < 3; row++)
        {
            for (int column = 0; column < 3; column++)
            {
                var source = new Rectangle(
                    column == 0 ? 0 : column == 1 ? sb : sb + sw,
                    row == 0 ? 0 : row == 1 ? sb : sb + sh,
                    column == 1 ? sw : sb,
                    row == 1 ? sh : sb);
                var target = new Rectangle(
                    column == 0 ? box.X : column == 1 ? box.X + tb : box.X + tb + tw,
                    row == 0 ? box.Y : row == 1 ? box.Y + tb : box.Y + tb + th,
                    column == 1 ? tw : tb,
                    row == 1 ? th : tb);
                if (source.Width > 0 && source.Height > 0 && target.Width > 0 && target.Height > 0)
                {
                    Put(texture, target, source, colour);
                }
            }
        }
    }

    private void DrawStrip(int x, int y, int w, int h, XnaColor colour)
    {
        if (w > 0 && h > 0)
        {
            Put(context.WhitePixel, new Rectangle(x, y, w, h), colour);
        }
    }

    /// <summary>A clock-hand sweep of the image: a fan from the centre through the rectangle's corners.</summary>
    private void DrawRadial(Image image, UiRect r, Texture2D? texture, XnaColor colour)
    {
        // a round shape without a sprite sweeps its disc texture; anything else its picture or a solid
        bool round = texture is null && image.CornerRadius * 2f >= MathF.Min(image.RectTransform.RectSize.X, image.RectTransform.RectSize.Y) - 0.5f;
        Texture2D source = texture ?? (round ? shapes.Get((int)MathF.Round(MathF.Min(r.Width, r.Height) * 0.5f), 0) : context.WhitePixel);
        float start = image.FillOrigin switch
        {
            FillOrigin.Right => 0f,
            FillOrigin.Top => MathF.PI / 2f,
            FillOrigin.Left => MathF.PI,
            _ => -MathF.PI / 2f,
        };
        float sweep = MathF.Tau * image.FillAmount * (image.FillClockwise ? -1f : 1f);

        // points on the rectangle's edge: the start, each corner passed, the end
        int count = 0;
        outline[count++] = EdgePoint(start);
        float[] corners = CornerAngles;
        float step = sweep < 0f ? -1f : 1f;
        float travelled = 0f;
        float current = start;
        while (count < outline.Length - 1)
        {
            float next = NextCorner(current, step, corners);
            float delta = MathF.Abs(next - current);
            if (travelled + delta >= MathF.Abs(sweep))
            {
                break;
            }

            travelled += delta;
            current = next;
            outline[count++] = EdgePoint(current);
        }

        outline[count++] = EdgePoint(start + sweep);
        if (gatheringAhead)
        {
            sweepMet = true;
            return;
        }

        Flush();
        var device = context.Device;
        if (clip is { } scissor)
        {
            device.ScissorRectangle = scissor;
        }

        effect.Texture = source;
        effect.World = Matrix.Identity;
        effect.View = Matrix.Identity;
        effect.Projection = Matrix.CreateOrthographicOffCenter(0, context.BackBufferWidth, context.BackBufferHeight, 0, 0, 1);
        device.BlendState = BlendState.AlphaBlend;
        device.SamplerStates[0] = SamplerState.LinearClamp;
        device.RasterizerState = clip is null ? RasterizerState.CullNone : Scissored;
        device.DepthStencilState = DepthStencilState.None;
        int v = 0;
        for (int i = 0; i + 1 < count; i++)
        {
            fan[v++] = Vertex(r, new NumVector2(0.5f, 0.5f), colour);
            fan[v++] = Vertex(r, outline[i], colour);
            fan[v++] = Vertex(r, outline[i + 1], colour);
        }

        foreach (EffectPass pass in effect.CurrentTechnique.Passes)
        {
            pass.Apply();
            device.DrawUserPrimitives(PrimitiveType.TriangleList, fan, 0, v / 3);
        }
    }

    private static readonly float[] CornerAngles =
    [
        MathF.PI / 4f, 3f * MathF.PI / 4f, 5f * MathF.PI / 4f, 7f * MathF.PI / 4f,
    ];

    /// <summary>The next corner angle from <paramref name="angle"/> in the direction of travel.</summary>
    private static float NextCorner(float angle, float direction, float[] corners)
    {
        float best = direction > 0f ? float.MaxValue : float.MinValue;
        for (int k = -2; k <= 2; k++)
        {
            for (int i = 0; i < corners.Length; i++)
            {
                float a = corners[i] + k * MathF.Tau;
                if (direction > 0f && a > angle + 1e-5f && a < best)
                {
                    best = a;
                }
                else if (direction < 0f && a < angle - 1e-5f && a > best)
                {
                    best = a;
                }
            }
        }

        return best;
    }

    /// <summary>Where a ray from the centre at <paramref name="angle"/> leaves the unit square, as 0–1 (y up).</summary>
    private static NumVector2 EdgePoint(float angle)
    {
        float x = MathF.Cos(angle);
        float y = MathF.Sin(angle);
        float m = MathF.Max(MathF.Abs(x), MathF.Abs(y));
        return new NumVector2(0.5f + 0.5f * x / m, 0.5f + 0.5f * y / m);
    }

    private VertexPositionColorTexture Vertex(UiRect r, NumVector2 unit, XnaColor colour)
    {
        float x = r.X + r.Width * unit.X;
        float yUp = r.Y + r.Height * unit.Y;
        return new VertexPositionColorTexture(new Vector3(x, screenHeight - yUp, 0f), colour, new Vector2(unit.X, 1f - unit.Y));
    }

    // ------------------------------------------------------------------ text

    private void DrawLabel(TextLabel label, float scale)
    {
        Colour c = label.DrawColour;
        if (c.A <= 0.002f || label.Text.Length == 0)
        {
            return;
        }

        UiRect r = label.RectTransform.CanvasRect.Scaled(scale);
        float pixelSize = label.FontSize * scale * label.RectTransform.CanvasScale.Y;
        if (pixelSize < 2f)
        {
            return;
        }

        // laid out and drawn at a raster size from the fonts' fixed set, scaled to the size shown: a
        // label under a scale tween passes through sizes without rasterising each of them
        SpriteFontBase font = context.Fonts.Get(FaceOf(label.Weight), pixelSize, out float textScale);
        if (!layouts.TryGetValue(label, out TextLayout? layout))
        {
            layout = new TextLayout();
            layouts[label] = layout;
        }

        float rasterSize = GameFonts.RasterSize(pixelSize);
        float rasterWidth = r.Width / textScale;
        if (!layout.Matches(label, rasterSize, rasterWidth))
        {
            layout.Build(label, font, rasterSize, rasterWidth, label.Alignment);
        }

        float top = screenHeight - r.YMax;
        float height = layout.Size.Y * textScale;
        float y = label.Alignment switch
        {
            TextAlignment.MiddleLeft or TextAlignment.MiddleCenter or TextAlignment.MiddleRight => top + (r.Height - height) * 0.5f,
            TextAlignment.LowerLeft or TextAlignment.LowerCenter or TextAlignment.LowerRight => top + r.Height - height,
            _ => top,
        };
        var origin = new Vector2(MathF.Round(r.X), MathF.Round(y));

        // a label drawn as last time puts down the same glyphs: no walk through the text
        var key = new GlyphKey(font, origin, textScale, c, label.Shadow, pixelSize, context.Fonts.Generation);
        LabelGlyphs glyphs = layout.Glyphs;
        if (glyphs.Holds(key))
        {
            IReadOnlyList<GlyphQuad> held = glyphs.Quads;
            for (int i = 0; i < held.Count; i++)
            {
                GlyphQuad q = held[i];
                Put(q.Texture, q.X, q.Y, q.Source, q.ScaleX, q.ScaleY, q.Colour);
            }

            return;
        }

        glyphs.Start(key);
        recording = glyphs;
        try
        {
            DrawPieces(label, layout, font, c, origin, textScale, pixelSize);
            glyphs.Finish();
        }
        finally
        {
            recording = null;
        }
    }

    private void DrawPieces(TextLabel label, TextLayout layout, SpriteFontBase font, Colour c, Vector2 origin, float textScale, float pixelSize)
    {
        var drawScale = new Vector2(textScale);
        IReadOnlyList<TextLayout.Piece> pieces = layout.Pieces;
        if (label.Shadow)
        {
            XnaColor shadow = XnaColor.Black * (0.45f * c.A);
            float offset = MathF.Max(1f, MathF.Round(pixelSize / 18f));
            for (int i = 0; i < pieces.Count; i++)
            {
                TextLayout.Piece p = pieces[i];
                font.DrawText(this, p.Text, origin + new Vector2(MathF.Round(p.Offset.X * textScale) + offset, p.Offset.Y * textScale + offset), shadow, scale: drawScale);
            }
        }

        for (int i = 0; i < pieces.Count; i++)
        {
            TextLayout.Piece p = pieces[i];

            // a run's colour replaces the label's, but a fade of the label fades the run too
            Colour pieceColour = p.Colour is { } run ? new Colour(run.R, run.G, run.B, run.A * c.A) : c;
            font.DrawText(this, p.Text, origin + new Vector2(MathF.Round(p.Offset.X * textScale), p.Offset.Y * textScale), Premultiplied(pieceColour), scale: drawScale);
        }
    }

    private static string FaceOf(FontWeight weight) => weight switch
    {
        FontWeight.Regular => GameFonts.Regular,
        FontWeight.Bold => GameFonts.Bold,
        FontWeight.ExtraBold => GameFonts.ExtraBold,
        _ => GameFonts.SemiBold,
    };

    private void ForgetGoneLabels()
    {
        List<TextLabel>? gone = null;
        foreach (TextLabel label in layouts.Keys)
        {
            if (label.IsDestroyed)
            {
                (gone ??= new List<TextLabel>()).Add(label);
            }
        }

        if (gone is not null)
        {
            foreach (TextLabel label in gone)
            {
                layouts.Remove(label);
            }
        }
    }

    // ------------------------------------------------------------------ focus

    private void DrawFocusRing(Selectable focused, float scale, Colour colour)
    {
        Graphic? target = focused.TargetGraphic;
        UiRect r = (target?.RectTransform ?? focused.RectTransform).CanvasRect.Scaled(scale);
        float pad = 7f * scale;
        var ring = new UiRect(r.X - pad, r.Y - pad, r.Width + 2f * pad, r.Height + 2f * pad);
        float radius = target is Image image ? image.CornerRadius * scale + pad : pad * 2f;
        DrawRoundedRect(ring, MathF.Min(radius, MathF.Min(ring.Width, ring.Height) * 0.5f), MathF.Max(2f, 4f * scale), Premultiplied(colour));
    }

    // ------------------------------------------------------------------ helpers

    private Rectangle ToScreen(UiRect r)
    {
        int x0 = (int)MathF.Round(r.X);
        int x1 = (int)MathF.Round(r.XMax);
        int top = (int)MathF.Round(screenHeight - r.YMax);
        int bottom = (int)MathF.Round(screenHeight - r.Y);
        return new Rectangle(x0, top, x1 - x0, bottom - top);
    }

    private static XnaColor Premultiplied(Colour c)
    {
        float a = Math.Clamp(c.A, 0f, 1f);
        return new XnaColor(Math.Clamp(c.R, 0f, 1f) * a, Math.Clamp(c.G, 0f, 1f) * a, Math.Clamp(c.B, 0f, 1f) * a, a);
    }
}
