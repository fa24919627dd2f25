/*
 * Draws the player's craft, its separate gun, the shield and the missile as vector shapes, and
 * registers the recipes under their GameSprites keys. The bitmap passed to a recipe is read only
 * for its width and height; the painting goes through the canvas. Shapes are laid down back to
 * front, so the order of the draw calls decides what covers what. The craft and the gun scale with
 * the sprite's height, while the shield and the missile use fixed pixel insets and don't grow in
 * proportion when their sprites are resized.
 */
using RecoilTide.Content;
using SkiaSharp;

namespace RecoilTide.Desktop.Art;

/// <summary>The player's craft (bow to the right, its gun facing back), its shield bubble and its missile.</summary>
internal static class CraftArt
{
    public static void Register(SpritePainter painter)
    {
        // Both craft keys run the same method, so the hull with and without its gun keeps one
        // geometry, and a change to the hull reaches both sprites.
        painter.Add(GameSprites.Craft.Key, (c, t) => Craft(c, t, withGun: true));
        painter.Add(GameSprites.CraftHull.Key, (c, t) => Craft(c, t, withGun: false));
        painter.Add(GameSprites.CraftGun.Key, Gun);
        painter.Add(GameSprites.Shield.Key, Shield);
        painter.Add(GameSprites.Missile.Key, Missile);
    }

    private static void Craft(SKCanvas c, SKBitmap t, bool withGun)
    {
        float w = t.Width, h = t.Height, cy = h / 2f;
        // One design unit is 1/112 of the height. The bow is measured from the right edge (w - 8 *
        // s) but the stern and deck from the left, so a wider bitmap stretches the bow and leaves
        // the deck where it is.
        float s = h / 112f;
        using var hull = new SKPath();
        hull.MoveTo(12 * s, cy - 34 * s);
        hull.CubicTo(70 * s, cy - 40 * s, 120 * s, cy - 30 * s, w - 8 * s, cy);
        hull.CubicTo(120 * s, cy + 30 * s, 70 * s, cy + 40 * s, 12 * s, cy + 34 * s);
        hull.QuadTo(4 * s, cy, 12 * s, cy - 34 * s);
        hull.Close();
        using (var fill = Ink.Linear(new SKPoint(0, cy - 40 * s), new SKPoint(0, cy + 40 * s), [Palette.Hull, Palette.Hull, Palette.HullShade], [0f, 0.45f, 1f]))
        {
            Ink.Figure(c, hull, fill, 3.5f * s, 6f * s);
        }

        // the orange stripe runs along both sides, just inside the gunwale
        using (var stripe = Ink.Stroke(Palette.Stripe, 5f * s))
        {
            using var inner = new SKPath();
            // The path stays open at the stern and is stroked, not filled. It starts 27 units from
            // the centre line where the hull is 34 wide, so the 5 unit stripe ends at 29.5 and
            // stays inside the outline.
            inner.MoveTo(18 * s, cy - 27 * s);
            inner.CubicTo(70 * s, cy - 32 * s, 112 * s, cy - 24 * s, w - 22 * s, cy);
            inner.CubicTo(112 * s, cy + 24 * s, 70 * s, cy + 32 * s, 18 * s, cy + 27 * s);
            c.DrawPath(inner, stripe);
        }

        // wooden deck with its planks
        using var deck = new SKPath();
        deck.AddRoundRect(new SKRect(22 * s, cy - 19 * s, 108 * s, cy + 19 * s), 16 * s, 16 * s);
        using (var wood = Ink.Fill(Palette.Deck))
        using (var edge = Ink.Stroke(Palette.DeckDark, 2f * s))
        {
            c.DrawPath(deck, wood);
            c.Save();
            // The plank lines run the deck's full length, so without the clip they would stick out
            // past its rounded corners.
            c.ClipPath(deck, antialias: true);
            // Lines fall at -12, -4, 4 and 12 units from the centre; the next, at 20, is past the
            // deck's edge at 19.
            for (float y = cy - 12 * s; y < cy + 19 * s; y += 8 * s)
            {
                c.DrawLine(22 * s, y, 108 * s, y, edge);
            }

            c.Restore();
            // The border is drawn after Restore, since the clip would cut away the outer half of
            // its stroke.
            c.DrawPath(deck, edge);
        }

        // the cockpit near the bow
        using (var glass = Ink.Radial(new SKPoint(104 * s, cy - 5 * s), 16 * s, [SKColors.White, Palette.Glass, Palette.SeaLight], [0f, 0.35f, 1f]))
        using (var rim = Ink.Stroke(Palette.Ink, 2.5f * s))
        {
            var r = new SKRect(88 * s, cy - 12 * s, 120 * s, cy + 12 * s);
            c.DrawOval(r, glass);
            c.DrawOval(r, rim);
        }

        if (!withGun)
        {
            return;
        }

        // the gun points astern: every shot throws the craft forward
        using (var steel = Ink.Linear(new SKPoint(0, cy - 8 * s), new SKPoint(0, cy + 8 * s), [Palette.SteelLight, Palette.Steel]))
        using (var rim = Ink.Stroke(Palette.Ink, 2.5f * s))
        {
            var barrel = new SKRect(2 * s, cy - 7 * s, 46 * s, cy + 7 * s);
            c.DrawRoundRect(barrel, 3 * s, 3 * s, steel);
            c.DrawRoundRect(barrel, 3 * s, 3 * s, rim);
            using var muzzle = Ink.Fill(Palette.Ink);
            c.DrawRect(new SKRect(2 * s, cy - 8 * s, 7 * s, cy + 8 * s), muzzle);
            using var turret = Ink.Radial(new SKPoint(48 * s, cy - 5 * s), 22 * s, [Palette.SteelLight, Palette.Steel]);
            // The turret covers x from 35 to 69 units and so hides the barrel's inner end at 46.
            c.DrawCircle(52 * s, cy, 17 * s, turret);
            c.DrawCircle(52 * s, cy, 17 * s, rim);
            using var bolt = Ink.Fill(Palette.Ink);
            c.DrawCircle(52 * s, cy, 4 * s, bolt);
        }
    }

    /// <summary>The turret on its own, barrel to the left, turret at the right end: it swings with the
    /// aim while the hull turns after the push.</summary>
    private static void Gun(SKCanvas c, SKBitmap t)
    {
        float w = t.Width, h = t.Height, cy = h / 2f;
        float s = h / 44f;
        // The turret's centre lies 22 units in from the right edge, not in the middle of the
        // sprite. Turning the gun about its turret has to use this point.
        float tx = w - (22 * s);
        using var shadow = Ink.Blurred(Palette.Shadow, 2.5f * s);
        // Barrel and turret cast their shadows first, shifted down, so that neither shadow falls
        // on the other part's steel.
        c.DrawRoundRect(new SKRect(4 * s, cy - (5 * s), tx, cy + (9 * s)), 3 * s, 3 * s, shadow);
        c.DrawCircle(tx + (2 * s), cy + (3 * s), 17 * s, shadow);
        using var steel = Ink.Linear(new SKPoint(0, cy - (8 * s)), new SKPoint(0, cy + (8 * s)), [Palette.SteelLight, Palette.Steel]);
        using var rim = Ink.Stroke(Palette.Ink, 2.5f * s);
        var barrel = new SKRect(3 * s, cy - (6.5f * s), tx, cy + (6.5f * s));
        c.DrawRoundRect(barrel, 3 * s, 3 * s, steel);
        c.DrawRoundRect(barrel, 3 * s, 3 * s, rim);
        using var muzzle = Ink.Fill(Palette.Ink);
        c.DrawRect(new SKRect(3 * s, cy - (7.5f * s), 8 * s, cy + (7.5f * s)), muzzle);
        using var turret = Ink.Radial(new SKPoint(tx - (4 * s), cy - (5 * s)), 22 * s, [Palette.SteelLight, Palette.Steel]);
        c.DrawCircle(tx, cy, 16 * s, turret);
        c.DrawCircle(tx, cy, 16 * s, rim);
        using var stripe = Ink.Stroke(Palette.Stripe, 3f * s);
        // Angles are in degrees, clockwise from the right, so 120 to 240 is the arc on the
        // barrel's side of the turret.
        c.DrawArc(new SKRect(tx - (10 * s), cy - (10 * s), tx + (10 * s), cy + (10 * s)), 120, 120, false, stripe);
        using var bolt = Ink.Fill(Palette.Ink);
        c.DrawCircle(tx, cy, 4 * s, bolt);
    }

    private static void Shield(SKCanvas c, SKBitmap t)
    {
        // The radius and both centre coordinates come from the width alone, so the bubble is
        // centred only in a square bitmap.
        float r = t.Width / 2f;
        var centre = new SKPoint(r, r);
        // Alpha climbs from 0x10 in the middle to 0x38 at 80% of the radius and 0x90 at the rim,
        // which keeps the craft visible through the bubble.
        using var bubble = Ink.Radial(centre, r - 4, [new SKColor(0x7F, 0xE3, 0xFF, 0x10), new SKColor(0x7F, 0xE3, 0xFF, 0x38), new SKColor(0xC8, 0xF6, 0xFF, 0x90)], [0f, 0.8f, 1f]);
        c.DrawCircle(centre, r - 4, bubble);
        using var edge = Ink.Stroke(new SKColor(0xD8, 0xFA, 0xFF, 0xD0), 3f);
        c.DrawCircle(centre, r - 5, edge);
        using var glint = Ink.Stroke(new SKColor(0xFF, 0xFF, 0xFF, 0xB0), 5f);
        // From 200 to 260 degrees is the upper left, inside the rim.
        c.DrawArc(new SKRect(18, 18, t.Width - 18, t.Height - 18), 200, 60, false, glint);
    }

    private static void Missile(SKCanvas c, SKBitmap t)
    {
        float w = t.Width, h = t.Height, cy = h / 2f;
        // The fins are widest at the tail and go first, so the body, which starts at x = 6, covers
        // their inner part.
        using var fins = Ink.Polygon(new SKPoint(2, 1), new SKPoint(16, cy - 3), new SKPoint(16, cy + 3), new SKPoint(2, h - 1));
        using (var dark = Ink.Fill(Palette.Steel))
        {
            Ink.Figure(c, fins, dark, 1.5f);
        }

        using var body = new SKPath();
        body.AddRoundRect(new SKRect(6, cy - 5, w - 14, cy + 5), 4, 4);
        using (var steel = Ink.Linear(new SKPoint(0, cy - 5), new SKPoint(0, cy + 5), [Palette.LockSteel, Palette.Steel]))
        {
            Ink.Figure(c, body, steel, 1.5f);
        }

        // The nose starts one pixel before the body ends (w - 15 against w - 14), so no gap shows
        // between them.
        using var nose = Ink.Polygon(new SKPoint(w - 15, cy - 5), new SKPoint(w - 2, cy), new SKPoint(w - 15, cy + 5));
        using (var red = Ink.Fill(Palette.Stripe))
        {
            Ink.Figure(c, nose, red, 1.5f);
        }
    }
}
