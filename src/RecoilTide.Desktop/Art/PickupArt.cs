/*
 * Recipes for the pickup sprites, which share one badge and differ in colour and icon. Each
 * registered recipe calls the badge method with a colour and an icon callback; the badge paints
 * its layers in sprite pixels, scales the canvas, lets the callback draw in fixed 96-unit
 * coordinates, then restores the canvas and lays a gloss on top. Icons therefore need no knowledge
 * of the sprite's size.
 */
using SkiaSharp;

namespace RecoilTide.Desktop.Art;

/// <summary>Pickups: a round dark badge with a ring and an icon in the effect's own colour.</summary>
internal static class PickupArt
{
    /// <summary>
    /// Binds a colour and icon to each key; the two shot pickups wrap one method to fix the number
    /// of arrows, since the callback has no parameter for it.
    /// </summary>
    public static void Register(SpritePainter painter)
    {
        painter.Add("pickup-lifesteal", (c, t) => Badge(c, t, Palette.Lifesteal, Heart));
        painter.Add("pickup-firerate", (c, t) => Badge(c, t, Palette.FireRate, Lightning));
        painter.Add("pickup-doubleshot", (c, t) => Badge(c, t, Palette.DoubleShot, (cc, s, col) => Shots(cc, s, col, 2)));
        painter.Add("pickup-tripleshot", (c, t) => Badge(c, t, Palette.TripleShot, (cc, s, col) => Shots(cc, s, col, 3)));
        painter.Add("pickup-slow", (c, t) => Badge(c, t, Palette.Slow, Snowflake));
        painter.Add("pickup-burn", (c, t) => Badge(c, t, Palette.Burn, Flame));
        painter.Add("pickup-damage", (c, t) => Badge(c, t, Palette.Damage, Sword));
    }

    /// <summary>Draws the badge, then the icon in a 96-unit box scaled to the sprite.</summary>
    private static void Badge(SKCanvas c, SKBitmap t, SKColor colour, Action<SKCanvas, float, SKColor> icon)
    {
        float s = t.Width / 96f;
        // Half the width serves as the centre on both axes, so the sprite is expected to be
        // square.
        float r = t.Width / 2f;
        using var shadow = Ink.Blurred(Palette.Shadow, 4f * s);
        c.DrawCircle(r + 2 * s, r + 4 * s, 40 * s, shadow);
        using var disc = Ink.Radial(new SKPoint(r, r - 10 * s), 44 * s, [Ink.Mix(Palette.Badge, colour, 0.28f), Palette.Badge]);
        c.DrawCircle(r, r, 40 * s, disc);
        using var ring = Ink.Stroke(colour, 6f * s);
        // In 96-unit terms the ring covers radii 33 to 39, so an icon has to stay within 33 of the
        // centre to keep clear of it.
        c.DrawCircle(r, r, 36 * s, ring);
        using var edge = Ink.Stroke(Palette.Ink, 3f * s);
        // Covers 38.5 to 41.5, drawn after the ring so that the ink overlaps its outer rim.
        c.DrawCircle(r, r, 40 * s, edge);
        c.Save();
        // From here a unit is s pixels: in a 192-pixel sprite s is 2 and (48, 48) lands on (96,
        // 96). Line widths scale too, so an icon that multiplied by s would be scaled twice.
        c.Scale(s);
        icon(c, s, colour);
        // The gloss below is already measured in pixels, so the scale has to be undone first.
        c.Restore();
        using var gloss = Ink.Fill(SKColors.White.WithAlpha(0x38));
        c.DrawOval(new SKRect(r - 24 * s, r - 34 * s, r + 24 * s, r - 16 * s), gloss);
    }

    // icons are drawn in a 96 × 96 box centred at (48, 48)
    private static void Heart(SKCanvas c, float s, SKColor colour)
    {
        using var heart = new SKPath();
        // Runs from the bottom tip up the left lobe, through the notch at (48, 37) and back down
        // the right. The halves mirror about x = 48: a point moved on one side needs its partner
        // at 96 - x moved too.
        heart.MoveTo(48, 68);
        heart.CubicTo(28, 54, 24, 44, 28, 36);
        heart.CubicTo(32, 27, 44, 27, 48, 37);
        heart.CubicTo(52, 27, 64, 27, 68, 36);
        heart.CubicTo(72, 44, 68, 54, 48, 68);
        heart.Close();
        using var fill = Ink.Fill(colour);
        Ink.Figure(c, heart, fill, 2.5f);
        using var shine = Ink.Fill(SKColors.White.WithAlpha(0xA0));
        c.DrawCircle(36, 38, 3.5f, shine);
    }

    private static void Lightning(SKCanvas c, float s, SKColor colour)
    {
        // The corners span 32 to 64 across and 22 to 74 down, which centres the bolt on (48, 48).
        using var bolt = Ink.Polygon(
            new SKPoint(54, 22), new SKPoint(32, 52), new SKPoint(46, 52),
            new SKPoint(40, 74), new SKPoint(64, 42), new SKPoint(50, 42), new SKPoint(58, 22));
        using var fill = Ink.Fill(colour);
        Ink.Figure(c, bolt, fill, 2.5f);
    }

    private static void Shots(SKCanvas c, float s, SKColor colour, int count)
    {
        using var fill = Ink.Fill(colour);
        using var edge = Ink.Stroke(Palette.Ink, 2.5f);
        float spread = count == 2 ? 16f : 14f;
        for (int i = 0; i < count; i++)
        {
            // Spaces the arrows evenly around 48: two stand at 40 and 56, three at 34, 48 and 62.
            float x = 48 + (i - (count - 1) / 2f) * spread;
            // Three arrows fan out by -12°, 0° and 12° about a point near their tails; the left
            // tip moves from (34, 24) to about (26, 28). Two stay parallel.
            float tilt = count == 3 ? (i - 1) * 12f : 0f;
            c.Save();
            c.RotateDegrees(tilt, 48, 66);
            using var arrow = Ink.Polygon(
                new SKPoint(x, 24), new SKPoint(x + 8, 36), new SKPoint(x + 3, 36),
                new SKPoint(x + 3, 68), new SKPoint(x - 3, 68), new SKPoint(x - 3, 36), new SKPoint(x - 8, 36));
            c.DrawPath(arrow, fill);
            c.DrawPath(arrow, edge);
            c.Restore();
        }
    }

    private static void Snowflake(SKCanvas c, float s, SKColor colour)
    {
        using var edge = Ink.Stroke(Palette.Ink, 7f);
        using var line = Ink.Stroke(colour, 3.5f);
        // The ink of all six arms goes down before any colour; finishing one arm at a time would
        // let the next arm's ink cut across the coloured centre.
        for (int pass = 0; pass < 2; pass++)
        {
            SKPaint paint = pass == 0 ? edge : line;
            for (int i = 0; i < 6; i++)
            {
                c.Save();
                c.RotateDegrees(i * 60f, 48, 48);
                c.DrawLine(48, 48, 48, 24, paint);
                c.DrawLine(48, 32, 41, 26, paint);
                c.DrawLine(48, 32, 55, 26, paint);
                c.Restore();
            }
        }
    }

    private static void Flame(SKCanvas c, float s, SKColor colour)
    {
        using var outer = new SKPath();
        outer.MoveTo(48, 20);
        outer.CubicTo(60, 34, 70, 44, 66, 58);
        outer.CubicTo(63, 68, 56, 73, 48, 73);
        outer.CubicTo(40, 73, 33, 68, 30, 58);
        outer.CubicTo(28, 48, 36, 42, 38, 32);
        // Ends in the notch at (46, 44) between the small left tongue, tipped at (38, 32), and the
        // main one, tipped at (48, 20).
        outer.CubicTo(43, 38, 44, 42, 46, 44);
        outer.CubicTo(48, 36, 46, 28, 48, 20);
        outer.Close();
        using var fill = Ink.Fill(colour);
        Ink.Figure(c, outer, fill, 2.5f);
        using var inner = new SKPath();
        inner.MoveTo(48, 46);
        inner.CubicTo(56, 54, 58, 60, 56, 65);
        inner.CubicTo(54, 70, 42, 70, 40, 65);
        inner.CubicTo(38, 58, 44, 54, 48, 46);
        inner.Close();
        // The core keeps this yellow whatever colour is passed in, and is drawn last so it lies
        // over the outer flame.
        using var core = Ink.Fill(Palette.FireRate);
        c.DrawPath(inner, core);
    }

    private static void Sword(SKCanvas c, float s, SKColor colour)
    {
        c.Save();
        // The sword is laid out upright and turned as a whole, which takes its tip from (48, 16)
        // to about (71, 25), the upper right.
        c.RotateDegrees(45, 48, 48);
        using var blade = Ink.Polygon(new SKPoint(48, 16), new SKPoint(54, 26), new SKPoint(54, 58), new SKPoint(42, 58), new SKPoint(42, 26));
        using var steel = Ink.Fill(SKColors.White);
        Ink.Figure(c, blade, steel, 2.5f);
        using var guard = new SKPath();
        // Blade, guard and grip meet at y = 58 and y = 64, so changing the length of one means
        // moving its neighbours.
        guard.AddRoundRect(new SKRect(34, 58, 62, 64), 3, 3);
        using var gold = Ink.Fill(colour);
        Ink.Figure(c, guard, gold, 2.5f);
        using var grip = new SKPath();
        grip.AddRoundRect(new SKRect(45, 64, 51, 78), 2, 2);
        Ink.Figure(c, grip, gold, 2.5f);
        c.Restore();
    }
}
