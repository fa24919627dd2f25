/*
 * Draws the enemy sprites from a few parametric body plans. Register binds keys to recipes: the
 * melee enemy and two elites share Crab with different colours, both splitters share Blob with
 * different lobe and nucleus counts, and the brute, bomber and glow have their own methods.
 * Coordinates are design units multiplied by s, which comes from the sprite's width. Parts are
 * painted back to front, mostly through Ink.Figure, so limbs, horns and spikes must come before
 * the body that hides their inner ends.
 */
using SkiaSharp;

namespace RecoilTide.Desktop.Art;

/// <summary>
/// Enemies, all facing up. Each kind has its own outline and hue, so that a glance tells them apart:
/// the red clawed biter, the green armoured brute with its horns, the yellow spiked mine, the violet
/// many-celled blob and its pink offspring.
/// </summary>
internal static class EnemyArt
{
    public static void Register(SpritePainter painter)
    {
        painter.Add("enemy-melee", (c, t) => Crab(c, t, Palette.MeleeLight, Palette.MeleeRed, Palette.MeleeDark));
        painter.Add("enemy-razorback", (c, t) => Crab(c, t, Palette.RazorbackLight, Palette.RazorbackAmber, Palette.RazorbackDark));
        painter.Add("enemy-ravager", (c, t) => Crab(c, t, Palette.RavagerLight, Palette.RavagerBone, Palette.RavagerDark));
        painter.Add("enemy-brute", Brute);
        painter.Add("enemy-bomber", Bomber);
        // The lobe and nucleus counts are chosen together: with three of each, a nucleus sits in
        // each lobe.
        painter.Add("enemy-splitter", (c, t) => Blob(c, t, lobes: 3, Palette.SplitterLight, Palette.SplitterViolet, Palette.SplitterDark, nuclei: 3));
        painter.Add("enemy-splitter-small", (c, t) => Blob(c, t, lobes: 2, Palette.SplitterLight, Palette.SplitterSmall, Palette.SplitterSmallDark, nuclei: 1));
        painter.Add("enemy-glow", Glow);
    }

    /// <summary>
    /// The clawed biter. The elites that share its body get a shell of their own colour: a tint over red
    /// stays red, and an elite must read apart from the common biter at a glance.
    /// </summary>
    private static void Crab(SKCanvas c, SKBitmap t, SKColor light, SKColor mid, SKColor dark)
    {
        // The width alone sets the scale. The hind legs reach down to about 106 units of 120, so a
        // bitmap much shorter than it is wide would cut them off.
        float s = t.Width / 120f;
        float cx = t.Width / 2f;
        using var legs = Ink.Stroke(dark, 5f * s);
        // The wider ink stroke goes under the coloured one and leaves a border of (8.5 - 5) / 2 =
        // 1.75 units on either side.
        using var legEdge = Ink.Stroke(Palette.Ink, 8.5f * s);
        for (int i = 0; i < 3; i++)
        {
            float y = 64 * s + i * 12 * s;
            // Multiplying x offsets by side mirrors the part about the centre line, so left and
            // right share one set of numbers.
            foreach (float side in new[] { -1f, 1f })
            {
                var a = new SKPoint(cx + side * 24 * s, y);
                var m = new SKPoint(cx + side * 44 * s, y + 2 * s);
                var b = new SKPoint(cx + side * 52 * s, y + 14 * s);
                using var leg = new SKPath();
                leg.MoveTo(a);
                leg.LineTo(m);
                leg.LineTo(b);
                c.DrawPath(leg, legEdge);
                c.DrawPath(leg, legs);
            }
        }

        // two big pincers reaching forward
        foreach (float side in new[] { -1f, 1f })
        {
            using var arm = Ink.Stroke(Palette.Ink, 10f * s);
            using var armFill = Ink.Stroke(mid, 6f * s);
            c.DrawLine(cx + side * 18 * s, 52 * s, cx + side * 30 * s, 30 * s, arm);
            c.DrawLine(cx + side * 18 * s, 52 * s, cx + side * 30 * s, 30 * s, armFill);
            float px = cx + side * 32 * s, py = 22 * s;
            using var claw = new SKPath();
            claw.AddCircle(px, py, 15 * s);
            // The wedge opens forward and towards the centre line. Its two outer corners lie more
            // than 18 units from the claw's centre, beyond the 15 unit radius, so the cut goes
            // right through the rim.
            using var notch = Ink.Polygon(new SKPoint(px, py + 2 * s), new SKPoint(px - side * 4 * s, py - 18 * s), new SKPoint(px - side * 16 * s, py - 10 * s));
            using SKPath pincer = claw.Op(notch, SKPathOp.Difference);
            // This offset isn't multiplied by side: both claws are lit from the upper left, like
            // the body.
            using var fill = Ink.Radial(new SKPoint(px - 4 * s, py - 5 * s), 18 * s, [light, mid, dark], [0f, 0.5f, 1f]);
            Ink.Figure(c, pincer, fill, 3f * s, 4f * s);
        }

        using var body = new SKPath();
        body.AddOval(new SKRect(cx - 30 * s, 44 * s, cx + 30 * s, 96 * s));
        using (var fill = Ink.Radial(new SKPoint(cx - 6 * s, 58 * s), 38 * s, [light, mid, dark], [0f, 0.45f, 1f]))
        {
            Ink.Figure(c, body, fill, 3.5f * s, 5f * s);
        }

        // shell ridges and the eyes on stalks at the front
        using (var ridge = Ink.Stroke(dark, 2.5f * s))
        {
            // From 200 to 340 degrees is the upper part of the oval, so the ridge arches towards
            // the head.
            c.DrawArc(new SKRect(cx - 20 * s, 58 * s, cx + 20 * s, 90 * s), 200, 140, false, ridge);
        }

        foreach (float side in new[] { -1f, 1f })
        {
            using var white = Ink.Fill(SKColors.White);
            using var pupil = Ink.Fill(Palette.Ink);
            using var rim = Ink.Stroke(Palette.Ink, 2f * s);
            c.DrawCircle(cx + side * 10 * s, 46 * s, 6.5f * s, white);
            c.DrawCircle(cx + side * 10 * s, 46 * s, 6.5f * s, rim);
            // The pupil sits 2 units ahead of the eye's centre, so the crab looks where it is
            // heading.
            c.DrawCircle(cx + side * 10 * s, 44 * s, 3f * s, pupil);
        }
    }

    /// <summary>
    /// Paints the brute on a grid of 160 units to the width, in the order legs, horns, shell,
    /// plates, brow, eyes. The shell hides the inner ends of the legs and the horns' bases, so it
    /// can't be moved before them.
    /// </summary>
    private static void Brute(SKCanvas c, SKBitmap t)
    {
        float s = t.Width / 160f;
        float cx = t.Width / 2f;

        // four stubby legs each side, under the shell
        using (var legEdge = Ink.Stroke(Palette.Ink, 11f * s))
        using (var leg = Ink.Stroke(Palette.BruteDark, 7f * s))
        {
            for (int i = 0; i < 4; i++)
            {
                // The legs start at 70, 87, 104 and 121 units, 40 out from the centre line, where
                // the shell's 50 unit half width covers their roots.
                float y = 70 * s + i * 17 * s;
                foreach (float side in new[] { -1f, 1f })
                {
                    c.DrawLine(cx + side * 40 * s, y, cx + side * 68 * s, y + 8 * s, legEdge);
                    c.DrawLine(cx + side * 40 * s, y, cx + side * 68 * s, y + 8 * s, leg);
                }
            }
        }

        // two blunt horns reaching forward
        foreach (float side in new[] { -1f, 1f })
        {
            using var horn = Ink.Polygon(
                new SKPoint(cx + side * 14 * s, 56 * s),
                new SKPoint(cx + side * 40 * s, 8 * s),
                new SKPoint(cx + side * 46 * s, 14 * s),
                new SKPoint(cx + side * 36 * s, 60 * s));
            // The gradient follows the horn from its base at 60 units to its tip at 8.
            using var bone = Ink.Linear(new SKPoint(cx, 60 * s), new SKPoint(cx, 8 * s), [Palette.HullShade, Palette.BruteHorn]);
            Ink.Figure(c, horn, bone, 3f * s, 4f * s);
        }

        // the shell: a wide rounded plate with a ridge and rows of armour
        using var shell = new SKPath();
        shell.AddRoundRect(new SKRect(cx - 50 * s, 42 * s, cx + 50 * s, 150 * s), 40 * s, 44 * s);
        using (var fill = Ink.Radial(new SKPoint(cx - 12 * s, 70 * s), 80 * s, [Palette.BruteLight, Palette.BruteGreen, Palette.BruteDark], [0f, 0.45f, 1f]))
        {
            Ink.Figure(c, shell, fill, 4f * s, 6f * s);
        }

        using (var plate = Ink.Stroke(Palette.BruteDark, 3.5f * s))
        {
            c.DrawLine(cx, 50 * s, cx, 144 * s, plate);
            for (int i = 0; i < 3; i++)
            {
                float y = 78 * s + i * 22 * s;
                // From 10 to 170 degrees is the lower half of each oval, so the plates bulge
                // towards the rear. The last reaches 122 + 14 = 136 units, short of the shell's
                // end at 150.
                c.DrawArc(new SKRect(cx - 44 * s, y - 14 * s, cx + 44 * s, y + 14 * s), 10, 160, false, plate);
            }
        }

        // a heavy brow with small angry eyes
        using (var brow = Ink.Fill(Palette.BruteDark))
        {
            // The brow also covers the front end of the centre ridge, which starts at 50 units.
            c.DrawOval(new SKRect(cx - 30 * s, 44 * s, cx + 30 * s, 66 * s), brow);
        }

        foreach (float side in new[] { -1f, 1f })
        {
            // The eyes borrow the bomber's yellow, so changing that palette entry recolours them
            // as well.
            using var eye = Ink.Fill(Palette.BomberYellow);
            using var pupil = Ink.Fill(Palette.Ink);
            c.DrawCircle(cx + side * 13 * s, 55 * s, 5.5f * s, eye);
            c.DrawCircle(cx + side * 13 * s, 56 * s, 2.5f * s, pupil);
        }
    }

    private static void Bomber(SKCanvas c, SKBitmap t)
    {
        float s = t.Width / 136f;
        float cx = t.Width / 2f, cy = t.Height / 2f;
        using var spikes = new SKPath();
        for (int i = 0; i < 8; i++)
        {
            // The half step turns the spikes to 22.5, 67.5 degrees and so on, which leaves the
            // multiples of 45 to the rivets.
            float a = i * MathF.PI / 4f + MathF.PI / 8f;
            var dir = new SKPoint(MathF.Cos(a), MathF.Sin(a));
            // The direction turned by 90 degrees, used to set the two base corners 9 units either
            // side of the spike's axis.
            var side = new SKPoint(-dir.Y, dir.X);
            spikes.MoveTo(cx + dir.X * 60 * s, cy + dir.Y * 60 * s);
            // The base corners lie about 35 units from the centre, inside the body's radius of 40,
            // so the body covers them and the spikes seem to grow out of it.
            spikes.LineTo(cx + dir.X * 34 * s + side.X * 9 * s, cy + dir.Y * 34 * s + side.Y * 9 * s);
            spikes.LineTo(cx + dir.X * 34 * s - side.X * 9 * s, cy + dir.Y * 34 * s - side.Y * 9 * s);
            spikes.Close();
        }

        using (var steel = Ink.Fill(Palette.BomberDark))
        {
            Ink.Figure(c, spikes, steel, 3f * s, 5f * s);
        }

        using var body = Ink.Circle(cx, cy, 40 * s);
        using (var fill = Ink.Radial(new SKPoint(cx - 12 * s, cy - 14 * s), 52 * s, [Palette.GoldLight, Palette.BomberYellow, Palette.BomberDark], [0f, 0.45f, 1f]))
        {
            Ink.Figure(c, body, fill, 3.5f * s, 5f * s);
        }

        using (var band = Ink.Stroke(Palette.BomberDark, 5f * s))
        {
            c.DrawCircle(cx, cy, 27 * s, band);
        }

        using (var rivet = Ink.Fill(Palette.Ink))
        {
            for (int i = 0; i < 8; i++)
            {
                float a = i * MathF.PI / 4f;
                // At a radius of 33 the rivets fit between the band, which ends at 29.5, and the
                // body's edge at 40.
                c.DrawCircle(cx + MathF.Cos(a) * 33 * s, cy + MathF.Sin(a) * 33 * s, 2.2f * s, rivet);
            }
        }

        // the fuse glows red at the heart
        using (var glow = Ink.Radial(new SKPoint(cx, cy), 20 * s, [SKColors.White, Palette.BomberCore, Palette.BomberCore.WithAlpha(0)], [0f, 0.4f, 1f]))
        {
            c.DrawCircle(cx, cy, 20 * s, glow);
        }

        using (var rim = Ink.Stroke(Palette.Ink, 2.5f * s))
        {
            // The ring goes on after the glow, which would otherwise wash over it.
            c.DrawCircle(cx, cy, 10 * s, rim);
        }
    }

    /// <summary>
    /// Builds a lobed membrane around the sprite's centre and places the nuclei inside it. The
    /// centre comes from the width on both axes, so the bitmap should be square.
    /// </summary>
    private static void Blob(SKCanvas c, SKBitmap t, int lobes, SKColor light, SKColor mid, SKColor dark, int nuclei)
    {
        float r = t.Width / 2f;
        float cx = r, cy = r;
        float s = t.Width / 152f;
        using var membrane = new SKPath();
        const int Steps = 96;
        // The loop includes the last step, which lands on the starting point at the top again, so
        // Close has no visible segment to add.
        for (int i = 0; i <= Steps; i++)
        {
            float a = i * MathF.PI * 2f / Steps - MathF.PI / 2f;
            // The first wave makes the lobes, with one pointing up, and its whole-number count
            // lets the outline meet itself. The second makes the lobes unequal: with three, k is
            // 0.86 at the top and 0.905 at the two lower ones. The factor stays between 0.68 and
            // 0.92, and 0.92 on the next line shrinks it further, leaving a margin for outline and
            // shadow.
            float k = 0.80f + 0.09f * MathF.Cos(lobes * (a + MathF.PI / 2f)) + 0.03f * MathF.Sin(5 * a);
            float x = cx + MathF.Cos(a) * r * k * 0.92f, y = cy + MathF.Sin(a) * r * k * 0.92f;
            if (i == 0)
            {
                membrane.MoveTo(x, y);
            }
            else
            {
                membrane.LineTo(x, y);
            }
        }

        membrane.Close();
        using (var fill = Ink.Radial(new SKPoint(cx - r * 0.25f, cy - r * 0.3f), r * 1.05f, [light, mid, dark], [0f, 0.5f, 1f]))
        {
            Ink.Figure(c, membrane, fill, 3.5f * s, 5f * s);
        }

        // the cells it will split into, seen through the membrane
        using var cell = Ink.Fill(light.WithAlpha(0xC8));
        using var cellEdge = Ink.Stroke(dark, 2.5f * s);
        using var core = Ink.Fill(dark);
        for (int i = 0; i < nuclei; i++)
        {
            // Three nuclei go to -90, 30 and 150 degrees, under the three lobes. A single one
            // stays in the middle, drawn larger and 4 units lower.
            float a = nuclei == 1 ? 0f : i * MathF.PI * 2f / nuclei - MathF.PI / 2f;
            float d = nuclei == 1 ? 0f : r * 0.34f;
            float x = cx + MathF.Cos(a) * d, y = cy + MathF.Sin(a) * d + (nuclei == 1 ? 4 * s : 0f);
            // At this size and distance up to four nuclei stay apart; five would overlap.
            float cr = nuclei == 1 ? r * 0.32f : r * 0.22f;
            c.DrawCircle(x, y, cr, cell);
            c.DrawCircle(x, y, cr, cellEdge);
            c.DrawCircle(x + cr * 0.15f, y + cr * 0.1f, cr * 0.38f, core);
        }

        // a wet highlight at the front-left
        using var gloss = Ink.Fill(SKColors.White.WithAlpha(0x70));
        c.DrawOval(new SKRect(cx - r * 0.55f, cy - r * 0.68f, cx - r * 0.15f, cy - r * 0.48f), gloss);
    }

    private static void Glow(SKCanvas c, SKBitmap t)
    {
        float r = t.Width / 2f;
        // Alpha reaches 0 at the sprite's edge, so the halo ends without a visible rim.
        using var glow = Ink.Radial(new SKPoint(r, r), r, [SKColors.White.WithAlpha(0xB0), SKColors.White.WithAlpha(0x40), SKColors.White.WithAlpha(0)], [0f, 0.45f, 1f]);
        c.DrawCircle(r, r, r, glow);
    }
}
