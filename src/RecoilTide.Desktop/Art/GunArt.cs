/*
 * Draws the gun pictures for the in-game display with one shared method. Register gives each key
 * its barrel count, barrel length, accent colour and one Extra, the detail that sets its outline
 * apart. Gun derives a few layout lines from the bitmap's size, then paints the grip, the barrels,
 * the body with its stripe and last the extra. The body hides where the grip and barrels join it,
 * and the extra lies on top of everything else.
 */
using SkiaSharp;

namespace RecoilTide.Desktop.Art;

/// <summary>The guns' pictures for the in-game display: side views, muzzle to the right, each gun with
/// its own outline and the colour of its bullets.</summary>
internal static class GunArt
{
    /// <summary>
    /// The barrel length is a fraction of the sprite's width, and the body gets the rest: 0.42 on a
    /// 200 pixel sprite ends the body at x = 116. A longer barrel therefore means a shorter body.
    /// </summary>
    public static void Register(SpritePainter painter)
    {
        painter.Add("gun-blaster", (c, t) => Gun(c, t, barrels: 1, barrelLength: 0.42f, accent: new SKColor(0xFF, 0xC8, 0x4A), Extra.None));
        painter.Add("gun-scatter", (c, t) => Gun(c, t, barrels: 2, barrelLength: 0.36f, accent: new SKColor(0xFF, 0x8A, 0x40), Extra.Flare));
        painter.Add("gun-rapid", (c, t) => Gun(c, t, barrels: 3, barrelLength: 0.46f, accent: new SKColor(0x8C, 0xFF, 0x8A), Extra.Vents));
        painter.Add("gun-laser", (c, t) => Gun(c, t, barrels: 1, barrelLength: 0.5f, accent: new SKColor(0xFF, 0x5C, 0xDA), Extra.Lens));
        painter.Add("gun-cluster", (c, t) => Gun(c, t, barrels: 1, barrelLength: 0.34f, accent: new SKColor(0xFF, 0x8C, 0x26), Extra.Drum));
        painter.Add("gun-wave", (c, t) => Gun(c, t, barrels: 1, barrelLength: 0.38f, accent: new SKColor(0x5C, 0xE6, 0xFF), Extra.Coils));
    }

    /// <summary>
    /// Picks the branch at the end of Gun. A value added here without a case there falls to the
    /// default and gets the plain muzzle dot.
    /// </summary>
    private enum Extra
    {
        None,
        Flare,
        Vents,
        Lens,
        Drum,
        Coils,
    }

    private static void Gun(SKCanvas c, SKBitmap t, int barrels, float barrelLength, SKColor accent, Extra extra)
    {
        float w = t.Width, h = t.Height;
        float pad = h * 0.08f;
        float bodyLeft = pad, bodyRight = w * (1f - barrelLength);
        float bodyTop = h * 0.2f, bodyBottom = h * 0.62f;
        // Below a height of about 57 pixels the 2 pixel minimum takes over, so the outline doesn't
        // vanish on small pictures.
        float outline = MathF.Max(2f, h * 0.035f);

        // the grip and the stock under the body
        using var grip = Ink.Polygon(
            new SKPoint(bodyLeft + ((bodyRight - bodyLeft) * 0.35f), bodyBottom - 2),
            new SKPoint(bodyLeft + ((bodyRight - bodyLeft) * 0.55f), bodyBottom - 2),
            new SKPoint(bodyLeft + ((bodyRight - bodyLeft) * 0.48f), h - pad),
            new SKPoint(bodyLeft + ((bodyRight - bodyLeft) * 0.28f), h - pad));
        using (var dark = Ink.Fill(Palette.Steel))
        {
            Ink.Figure(c, grip, dark, outline);
        }

        // barrels, stacked inside the body's height
        float barrelSpan = (bodyBottom - bodyTop) * 0.7f;
        // The barrels share 70% of the body's height, and each fills 78% of its share, which
        // leaves gaps between them.
        float barrelHeight = barrelSpan / barrels * 0.78f;
        for (int i = 0; i < barrels; i++)
        {
            // Centres one barrel in each equal share. With h = 100 and three barrels the span is
            // 29.4, so the centres are 31.2, 41 and 50.8. The barrel count must be at least 1 for
            // anything to be drawn.
            float cy = bodyTop + ((bodyBottom - bodyTop) * 0.5f) - (barrelSpan / 2f) + (barrelSpan / barrels * (i + 0.5f));
            using var barrel = new SKPath();
            // The barrel begins 8 pixels inside the body, which is painted later and covers the
            // joint.
            barrel.AddRoundRect(new SKRect(bodyRight - 8, cy - (barrelHeight / 2f), w - pad, cy + (barrelHeight / 2f)), barrelHeight * 0.3f, barrelHeight * 0.3f);
            using var steel = Ink.Linear(new SKPoint(0, cy - barrelHeight), new SKPoint(0, cy + barrelHeight), [Palette.SteelLight, Palette.Steel]);
            Ink.Figure(c, barrel, steel, outline);
        }

        // the body, with its stripe in the bullets' colour
        using var body = new SKPath();
        body.AddRoundRect(new SKRect(bodyLeft, bodyTop, bodyRight, bodyBottom), h * 0.1f, h * 0.1f);
        using (var fill = Ink.Linear(new SKPoint(0, bodyTop), new SKPoint(0, bodyBottom), [Palette.Hull, Palette.HullShade]))
        {
            // Only the body casts a shadow. As it comes after the grip and barrels, the shadow
            // falls on them and sets the body in front.
            Ink.Figure(c, body, fill, outline, outline);
        }

        using (var stripe = Ink.Fill(accent))
        {
            float y = bodyTop + ((bodyBottom - bodyTop) * 0.55f);
            c.DrawRoundRect(new SKRect(bodyLeft + (h * 0.12f), y, bodyRight - (h * 0.1f), y + ((bodyBottom - bodyTop) * 0.18f)), 3, 3, stripe);
        }

        // The muzzle point: the sprite's right end less the padding, at the body's mid height.
        float mx = w - pad, my = bodyTop + ((bodyBottom - bodyTop) * 0.5f);
        using var accentFill = Ink.Fill(accent);
        using var rim = Ink.Stroke(Palette.Ink, outline);
        switch (extra)
        {
            case Extra.Flare:
                // Widens from 0.2h to 0.3h either side of the axis, enough to cover the ends of
                // both stacked barrels.
                using (var flare = Ink.Polygon(new SKPoint(mx - (h * 0.18f), my - (h * 0.2f)), new SKPoint(mx, my - (h * 0.3f)), new SKPoint(mx, my + (h * 0.3f)), new SKPoint(mx - (h * 0.18f), my + (h * 0.2f))))
                {
                    Ink.Figure(c, flare, accentFill, outline);
                }

                break;
            case Extra.Vents:
                for (int i = 0; i < 4; i++)
                {
                    // The slots stand at 20, 36, 52 and 68% of the exposed barrel and cross the
                    // whole stack.
                    float x = bodyRight + ((w - pad - bodyRight) * (0.2f + (i * 0.16f)));
                    c.DrawLine(x, bodyTop + (h * 0.06f), x, bodyBottom - (h * 0.06f), rim);
                }

                break;
            case Extra.Lens:
                // No stops are given, so the three colours are spaced evenly. The glow ends 0.02h
                // short of the sprite's right edge.
                using (var glow = Ink.Radial(new SKPoint(mx - (h * 0.1f), my), h * 0.16f, [SKColors.White, accent, accent.WithAlpha(0)]))
                {
                    c.DrawCircle(mx - (h * 0.1f), my, h * 0.16f, glow);
                }

                break;
            case Extra.Drum:
                float dx = bodyLeft + ((bodyRight - bodyLeft) * 0.62f);
                // Centred on the body's lower edge, so half the drum hangs below it, down to
                // 0.82h.
                c.DrawCircle(dx, bodyBottom, h * 0.2f, accentFill);
                c.DrawCircle(dx, bodyBottom, h * 0.2f, rim);
                using (var hub = Ink.Fill(Palette.Ink))
                {
                    c.DrawCircle(dx, bodyBottom, h * 0.06f, hub);
                }

                break;
            case Extra.Coils:
                for (int i = 0; i < 3; i++)
                {
                    // The coils stand at a quarter, half and three quarters of the exposed barrel.
                    float x = bodyRight + ((w - pad - bodyRight) * (0.25f + (i * 0.25f)));
                    var coil = new SKRect(x - (h * 0.05f), my - (h * 0.22f), x + (h * 0.05f), my + (h * 0.22f));
                    c.DrawRoundRect(coil, h * 0.04f, h * 0.04f, accentFill);
                    c.DrawRoundRect(coil, h * 0.04f, h * 0.04f, rim);
                }

                break;
            default:
                c.DrawCircle(mx - (h * 0.06f), my, h * 0.05f, accentFill);
                break;
        }
    }
}
