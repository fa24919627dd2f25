/*
 * Paints bullets, sparks, foam and the shark silhouette out of gradients and blurred fills, with
 * no ink outline. Register ties each recipe to a string key, and each recipe takes its proportions
 * from the size of the bitmap it is given. The bullet and spark shapes use pure white and vary
 * only in alpha, which leaves the hue to a later tint. The bolt points right and the wave bulges
 * to the right, while the shark's head is up.
 */
using SkiaSharp;

namespace RecoilTide.Desktop.Art;

/// <summary>
/// Bullets, sparks, foam and the sharks' shadows. Bullets and sparks are painted white-hot with a soft
/// halo: the renderer's tint gives each bullet type its colour.
/// </summary>
internal static class EffectArt
{
    /// <summary>
    /// Each entry is white and only alpha falls, so the halo fades without turning grey. The four
    /// colours pair with the four stops in Round; change both together, as the gradient needs equal
    /// counts.
    /// </summary>
    private static readonly SKColor[] HotWhite = [SKColors.White, SKColors.White, SKColors.White.WithAlpha(0x90), SKColors.White.WithAlpha(0)];

    public static void Register(SpritePainter painter)
    {
        painter.Add("bullet-round", Round);
        painter.Add("bullet-bolt", Bolt);
        painter.Add("bullet-wave", Wave);
        painter.Add("bullet-laser", Laser);
        painter.Add("spark", Spark);
        painter.Add("foam", Foam);
        painter.Add("shark", Shark);
    }

    private static void Round(SKCanvas c, SKBitmap t)
    {
        float r = t.Width / 2f;
        // Solid white reaches 30% of the radius and alpha is 0 at the full radius, so a 64 pixel
        // sprite has a core of 9.6 pixels and no hard edge at its border.
        using var glow = Ink.Radial(new SKPoint(r, r), r, HotWhite, [0f, 0.3f, 0.55f, 1f]);
        c.DrawCircle(r, r, r, glow);
    }

    private static void Bolt(SKCanvas c, SKBitmap t)
    {
        float w = t.Width, h = t.Height, cy = h / 2f;
        using var halo = Ink.Blurred(SKColors.White.WithAlpha(0x90), h * 0.22f);
        c.DrawRoundRect(new SKRect(h * 0.4f, cy - h * 0.28f, w - h * 0.3f, cy + h * 0.28f), h * 0.28f, h * 0.28f, halo);
        // brightest at the head, thinning to a tail behind
        using var core = new SKPath();
        // The core is 0.36 of the height thick at the head and 0.08 at the tail. The curve passes
        // halfway to its control point, so the tip is at w - 0.325h: with w = 60 and h = 20 that
        // is x = 53.5.
        core.MoveTo(w - h * 0.45f, cy - h * 0.18f);
        core.QuadTo(w - h * 0.2f, cy, w - h * 0.45f, cy + h * 0.18f);
        core.LineTo(h * 0.5f, cy + h * 0.04f);
        core.LineTo(h * 0.5f, cy - h * 0.04f);
        core.Close();
        using var white = Ink.Fill(SKColors.White);
        c.DrawPath(core, white);
    }

    private static void Wave(SKCanvas c, SKBitmap t)
    {
        float w = t.Width, h = t.Height;
        // The ellipse is centred just left of the sprite, at -0.06w, so only its right side shows
        // and the arc reads as a travelling crest.
        var arc = new SKRect(-w * 0.9f, h * 0.08f, w * 0.78f, h * 0.92f);
        using var halo = Ink.Stroke(SKColors.White.WithAlpha(0x70), w * 0.36f);
        // Ink.Blurred gives a fill, so the blur is added to a stroke here.
        halo.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, w * 0.08f);
        c.DrawArc(arc, -55, 110, false, halo);
        using var core = Ink.Stroke(SKColors.White, w * 0.14f);
        // The core sweeps 100 degrees against the halo's 110, so the glow runs 5 degrees past it
        // at both ends.
        c.DrawArc(arc, -50, 100, false, core);
    }

    private static void Laser(SKCanvas c, SKBitmap t)
    {
        float w = t.Width, h = t.Height, cy = h / 2f;
        using var halo = Ink.Blurred(SKColors.White.WithAlpha(0x80), h * 0.25f);
        c.DrawRoundRect(new SKRect(h * 0.5f, cy - h * 0.25f, w - h * 0.5f, cy + h * 0.25f), h * 0.25f, h * 0.25f, halo);
        using var core = Ink.Fill(SKColors.White);
        // The core is inset by 0.6h at both ends, so the sprite must be wider than 1.2 times its
        // height.
        c.DrawRoundRect(new SKRect(h * 0.6f, cy - h * 0.1f, w - h * 0.6f, cy + h * 0.1f), h * 0.1f, h * 0.1f, core);
    }

    private static void Spark(SKCanvas c, SKBitmap t)
    {
        float r = t.Width / 2f;
        using var glow = Ink.Radial(new SKPoint(r, r), r, [SKColors.White, SKColors.White.WithAlpha(0xA0), SKColors.White.WithAlpha(0)], [0f, 0.25f, 1f]);
        c.DrawCircle(r, r, r, glow);
    }

    private static void Foam(SKCanvas c, SKBitmap t)
    {
        float s = t.Width / 48f;
        // The three puffs overlap and are translucent, so they build up to a denser middle. They
        // span 9 to 39 of 48 units, which leaves room for the blur to fade out.
        using var soft = Ink.Blurred(Palette.Foam.WithAlpha(0xD0), 2.5f * s);
        c.DrawCircle(20 * s, 22 * s, 11 * s, soft);
        c.DrawCircle(30 * s, 26 * s, 9 * s, soft);
        c.DrawCircle(24 * s, 31 * s, 8 * s, soft);
        using var bright = Ink.Blurred(SKColors.White.WithAlpha(0xE0), 1.5f * s);
        c.DrawCircle(22 * s, 23 * s, 5 * s, bright);
    }

    /// <summary>A shark seen from above through deep water: a dark, soft-edged shape, head up.</summary>
    private static void Shark(SKCanvas c, SKBitmap t)
    {
        float w = t.Width, h = t.Height, cx = w / 2f;
        // Vertical positions scale with the width too. The tail ends at 282 units, so the bitmap
        // must be a little over 2.5 times as tall as it is wide or the fork is cut off.
        float s = w / 112f;
        using var shape = new SKPath();
        // body: a long teardrop from the snout down to the tail stock
        shape.MoveTo(cx, 8 * s);
        shape.CubicTo(cx + 20 * s, 18 * s, cx + 20 * s, 90 * s, cx + 16 * s, 130 * s);
        shape.CubicTo(cx + 12 * s, 170 * s, cx + 6 * s, 200 * s, cx + 3 * s, 226 * s);
        shape.LineTo(cx - 3 * s, 226 * s);
        shape.CubicTo(cx - 6 * s, 200 * s, cx - 12 * s, 170 * s, cx - 16 * s, 130 * s);
        shape.CubicTo(cx - 20 * s, 90 * s, cx - 20 * s, 18 * s, cx, 8 * s);
        shape.Close();
        // pectoral fins swept back
        shape.MoveTo(cx + 14 * s, 84 * s);
        shape.CubicTo(cx + 36 * s, 100 * s, cx + 50 * s, 122 * s, cx + 52 * s, 134 * s);
        shape.CubicTo(cx + 38 * s, 126 * s, cx + 24 * s, 118 * s, cx + 14 * s, 112 * s);
        shape.Close();
        shape.MoveTo(cx - 14 * s, 84 * s);
        shape.CubicTo(cx - 36 * s, 100 * s, cx - 50 * s, 122 * s, cx - 52 * s, 134 * s);
        shape.CubicTo(cx - 38 * s, 126 * s, cx - 24 * s, 118 * s, cx - 14 * s, 112 * s);
        shape.Close();
        // the tail's fork
        shape.MoveTo(cx, 218 * s);
        shape.CubicTo(cx + 16 * s, 240 * s, cx + 26 * s, 262 * s, cx + 30 * s, 282 * s);
        shape.CubicTo(cx + 14 * s, 270 * s, cx + 4 * s, 258 * s, cx, 248 * s);
        shape.CubicTo(cx - 4 * s, 258 * s, cx - 14 * s, 270 * s, cx - 30 * s, 282 * s);
        shape.CubicTo(cx - 26 * s, 262 * s, cx - 16 * s, 240 * s, cx, 218 * s);
        shape.Close();
        // Body, fins and tail are contours of one path, so a single blurred draw gives the whole
        // silhouette.
        using var shadow = Ink.Blurred(new SKColor(0x01, 0x0A, 0x14, 0xC0), 3.2f * s);
        c.DrawPath(shape, shadow);
        // a faint lighter back catches what light reaches that deep
        using var back = Ink.Blurred(new SKColor(0x1C, 0x4A, 0x66, 0x40), 4f * s);
        c.DrawOval(new SKRect(cx - 7 * s, 30 * s, cx + 7 * s, 170 * s), back);
    }
}
