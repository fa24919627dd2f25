/*
 * Recipes that draw the interface sprites with vector shapes. Registration hands each drawing
 * method to the painter under a key; the painter later calls it with a canvas already cleared to
 * transparent and the bitmap behind it, whose size sets the proportions. The methods keep no state
 * between calls, so painting on several threads is no concern here. Within a method the order of
 * draw calls is the layering: later shapes cover earlier ones.
 */
using SkiaSharp;

namespace RecoilTide.Desktop.Art;

/// <summary>The interface: panels, buttons, the currency gear, the lock, and the on-screen joystick.</summary>
internal static class InterfaceArt
{
    /// <summary>
    /// Keys are matched with letter case, and a sprite asking for a key not registered comes out
    /// magenta. Adding a key twice keeps the later recipe.
    /// </summary>
    public static void Register(SpritePainter painter)
    {
        painter.Add("panel", Panel);
        painter.Add("button", (c, t) => Button(c, t, pressed: false));
        painter.Add("button-pressed", (c, t) => Button(c, t, pressed: true));
        painter.Add("icon-gear", Gear);
        painter.Add("icon-lock", Lock);
        painter.Add("icon-empty-slot", EmptySlot);
        painter.Add("joystick-base", JoystickBase);
        painter.Add("joystick-handle", JoystickHandle);
    }

    private static void Panel(SKCanvas c, SKBitmap t)
    {
        // The corner radius follows the shorter side, so a 300 × 100 panel gets corners of 20.
        // Insets and line widths stay in plain pixels, which keeps the border equally thick at
        // different panel sizes.
        float w = t.Width, h = t.Height, r = MathF.Min(w, h) * 0.2f;
        // The inset of 2 leaves room for the 3-pixel edge, which reaches 1.5 pixels outside this
        // box and would otherwise be clipped by the bitmap.
        var box = new SKRect(2, 2, w - 2, h - 2);
        using var fill = Ink.Linear(new SKPoint(0, 0), new SKPoint(0, h), [Palette.PanelTop, Palette.PanelFill, Palette.PanelFill], [0f, 0.35f, 1f]);
        c.DrawRoundRect(box, r, r, fill);
        using var edge = Ink.Stroke(Palette.PanelEdge, 3f);
        c.DrawRoundRect(box, r, r, edge);
        using var light = Ink.Stroke(SKColors.White.WithAlpha(0x30), 2f);
        // Runs from r to w - r, so it stops where the rounded corners begin.
        c.DrawLine(r, 6, w - r, 6, light);
    }

    /// <summary>
    /// Both states share one geometry; pressing slides the face down by the lip's height. At h =
    /// 100 the lip is 10: the face spans 2 to 88 when up and 12 to 98 when pressed, where it covers
    /// the lip exactly.
    /// </summary>
    private static void Button(SKCanvas c, SKBitmap t, bool pressed)
    {
        float w = t.Width, h = t.Height, lip = h * 0.1f, r = h * 0.3f;
        float drop = pressed ? lip : 0f;
        using var under = Ink.Fill(Palette.ButtonLip);
        c.DrawRoundRect(new SKRect(2, 2 + lip, w - 2, h - 2), r, r, under);
        var face = new SKRect(2, 2 + drop, w - 2, h - 2 - lip + drop);
        SKColor top = pressed ? Ink.Mix(Palette.ButtonTop, Palette.ButtonBottom, 0.5f) : Palette.ButtonTop;
        // The gradient is tied to the face's own top and bottom, so the shading moves with it when
        // pressed.
        using var fill = Ink.Linear(new SKPoint(0, face.Top), new SKPoint(0, face.Bottom), [top, Palette.ButtonBottom]);
        c.DrawRoundRect(face, r, r, fill);
        using var gloss = Ink.Fill(SKColors.White.WithAlpha(pressed ? (byte)0x18 : (byte)0x40));
        c.DrawRoundRect(new SKRect(face.Left + r * 0.6f, face.Top + 4, face.Right - r * 0.6f, face.Top + face.Height * 0.42f), r * 0.5f, r * 0.5f, gloss);
        using var edge = Ink.Stroke(Palette.Ink, 2.5f);
        // The outline runs from the face's top down to the lip's bottom, enclosing both as one
        // shape.
        c.DrawRoundRect(new SKRect(2, 2 + drop, w - 2, h - 2), r, r, edge);
    }

    private static void Gear(SKCanvas c, SKBitmap t)
    {
        float s = t.Width / 64f, cx = t.Width / 2f, cy = t.Height / 2f;
        // Even-odd filling turns the circle added below into a hole, whichever way it winds.
        using var gear = new SKPath { FillType = SKPathFillType.EvenOdd };
        const int Teeth = 8;
        for (int i = 0; i < Teeth * 4; i++)
        {
            // each tooth: rise, top, fall, root
            float a = (i / (Teeth * 4f)) * MathF.PI * 2f;
            // Eight teeth of four points give 32 points, 11.25° apart. For i = 0 to 3 the radii
            // are 22, 29, 29, 22, and the straight line to i = 4, also 22, is the gap before the
            // next tooth.
            float rad = (i % 4) is 1 or 2 ? 29f * s : 22f * s;
            float x = cx + MathF.Cos(a) * rad, y = cy + MathF.Sin(a) * rad;
            if (i == 0)
            {
                gear.MoveTo(x, y);
            }
            else
            {
                gear.LineTo(x, y);
            }
        }

        gear.Close();
        gear.AddCircle(cx, cy, 9f * s);
        using var fill = Ink.Radial(new SKPoint(cx - 8 * s, cy - 10 * s), 34 * s, [Palette.GoldLight, Palette.Gold, Palette.GoldDark], [0f, 0.45f, 1f]);
        Ink.Figure(c, gear, fill, 2.5f * s);
        using var ring = Ink.Stroke(Palette.GoldDark, 2f * s);
        c.DrawCircle(cx, cy, 15f * s, ring);
    }

    private static void Lock(SKCanvas c, SKBitmap t)
    {
        float s = t.Width / 64f;
        // The same path is stroked twice, 11 wide in ink and then 6 wide in steel, which leaves an
        // ink rim of 2.5 on either side.
        using var shackleEdge = Ink.Stroke(Palette.Ink, 11f * s);
        using var shackle = Ink.Stroke(Palette.LockSteel, 6f * s);
        var arc = new SKRect(20 * s, 8 * s, 44 * s, 36 * s);
        using var path = new SKPath();
        path.MoveTo(20 * s, 30 * s);
        // Sweeps from the left, (20, 22), over the top to the right, (44, 22). With the last
        // argument false the arc joins the current point by a line, which draws the left leg.
        path.ArcTo(arc, 180, 180, false);
        path.LineTo(44 * s, 30 * s);
        c.DrawPath(path, shackleEdge);
        c.DrawPath(path, shackle);
        using var body = new SKPath();
        // The body starts at 28 and the legs end at 30, so it must be drawn after the shackle to
        // hide their ends.
        body.AddRoundRect(new SKRect(12 * s, 28 * s, 52 * s, 58 * s), 6 * s, 6 * s);
        using var fill = Ink.Linear(new SKPoint(0, 28 * s), new SKPoint(0, 58 * s), [Palette.Gold, Palette.GoldDark]);
        Ink.Figure(c, body, fill, 2.5f * s);
        using var hole = Ink.Fill(Palette.Ink);
        c.DrawCircle(32 * s, 40 * s, 4.5f * s, hole);
        c.DrawRect(new SKRect(30 * s, 42 * s, 34 * s, 50 * s), hole);
    }

    /// <summary>An empty equipment slot: a faint dashed ring with a plus, inviting something in.</summary>
    private static void EmptySlot(SKCanvas c, SKBitmap t)
    {
        // The centre comes from the width for both axes, so the drawing is centred only in a
        // square sprite.
        float s = t.Width / 64f, m = 32f * s;
        using var ring = Ink.Stroke(SKColors.White.WithAlpha(0x50), 3f * s);
        ring.PathEffect = SKPathEffect.CreateDash([7f * s, 5f * s], 0f);
        c.DrawCircle(m, m, 24f * s, ring);
        using var plus = Ink.Stroke(SKColors.White.WithAlpha(0x70), 4f * s);
        // Round caps add 2 units to each end, so the plus reaches 11 from the centre, well inside
        // the ring.
        plus.StrokeCap = SKStrokeCap.Round;
        c.DrawLine(m - 9f * s, m, m + 9f * s, m, plus);
        c.DrawLine(m, m - 9f * s, m, m + 9f * s, plus);
    }

    private static void JoystickBase(SKCanvas c, SKBitmap t)
    {
        float r = t.Width / 2f;
        using var fill = Ink.Radial(new SKPoint(r, r), r, [Palette.Ink.WithAlpha(0x30), Palette.Ink.WithAlpha(0x70)]);
        c.DrawCircle(r, r, r - 4, fill);
        using var ring = Ink.Stroke(SKColors.White.WithAlpha(0x90), 5f);
        c.DrawCircle(r, r, r - 6, ring);
        using var inner = Ink.Stroke(SKColors.White.WithAlpha(0x30), 2f);
        c.DrawCircle(r, r, r * 0.55f, inner);
        using var chevron = Ink.Stroke(SKColors.White.WithAlpha(0x80), 5f);
        for (int i = 0; i < 4; i++)
        {
            c.Save();
            // Each turn starts from the restored canvas, so the arrowhead drawn at the top appears
            // at 0°, 90°, 180° and 270°.
            c.RotateDegrees(i * 90f, r, r);
            c.DrawLine(r - 12, 30, r, 18, chevron);
            c.DrawLine(r + 12, 30, r, 18, chevron);
            c.Restore();
        }
    }

    private static void JoystickHandle(SKCanvas c, SKBitmap t)
    {
        float r = t.Width / 2f;
        using var shadow = Ink.Blurred(Palette.Shadow, 5f);
        // Shifted down and slightly right, so a soft rim still shows below the handle once the
        // disc is drawn over it.
        c.DrawCircle(r + 2, r + 5, r - 12, shadow);
        // The gradient's centre sits up and to the left, so the knob looks lit from there,
        // opposite the shadow.
        using var fill = Ink.Radial(new SKPoint(r - r * 0.3f, r - r * 0.35f), r * 1.1f, [SKColors.White, new SKColor(0xD6, 0xE4, 0xF0), new SKColor(0x8C, 0xA3, 0xB8)], [0f, 0.5f, 1f]);
        c.DrawCircle(r, r, r - 10, fill);
        using var edge = Ink.Stroke(Palette.Ink.WithAlpha(0xC0), 3f);
        c.DrawCircle(r, r, r - 10, edge);
        using var dimple = Ink.Stroke(new SKColor(0x8C, 0xA3, 0xB8), 3f);
        c.DrawCircle(r, r, r * 0.42f, dimple);
    }
}
