/*
 * Makes the paints and simple paths the sprite recipes draw with, and holds the shared way of
 * drawing a solid figure. Every factory call returns a new object that the caller owns and must
 * dispose, which the recipes do with using. Figure composes Blurred and Stroke into shadow, fill
 * and outline, in that order.
 */
using SkiaSharp;

namespace RecoilTide.Desktop.Art;

/// <summary>The brushes every recipe shares, so the whole game is drawn with one hand.</summary>
internal static class Ink
{
    public static SKPaint Fill(SKColor colour) => new() { IsAntialias = true, Style = SKPaintStyle.Fill, Color = colour };

    /// <summary>
    /// Round caps extend an open line by half its width at both ends, so allow for that near a
    /// sprite's edge.
    /// </summary>
    public static SKPaint Stroke(SKColor colour, float width) => new()
    {
        IsAntialias = true,
        Style = SKPaintStyle.Stroke,
        Color = colour,
        StrokeWidth = width,
        StrokeJoin = SKStrokeJoin.Round,
        StrokeCap = SKStrokeCap.Round,
    };

    /// <summary>A soft-edged fill, for shadows and glows.</summary>
    public static SKPaint Blurred(SKColor colour, float sigma) => new()
    {
        IsAntialias = true,
        Style = SKPaintStyle.Fill,
        Color = colour,
        MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, sigma),
    };

    /// <summary>
    /// Without stops the colours are spaced evenly; with them, there must be one per colour. Clamp
    /// continues the last colour beyond the radius, so a shape larger than its gradient is still
    /// filled.
    /// </summary>
    public static SKPaint Radial(SKPoint centre, float radius, SKColor[] colours, float[]? stops = null) => new()
    {
        IsAntialias = true,
        Style = SKPaintStyle.Fill,
        Shader = SKShader.CreateRadialGradient(centre, radius, colours, stops, SKShaderTileMode.Clamp),
    };

    public static SKPaint Linear(SKPoint from, SKPoint to, SKColor[] colours, float[]? stops = null) => new()
    {
        IsAntialias = true,
        Style = SKPaintStyle.Fill,
        Shader = SKShader.CreateLinearGradient(from, to, colours, stops, SKShaderTileMode.Clamp),
    };

    /// <summary>Fills a path with a colour, edges it with the ink and casts its shadow on the water first.</summary>
    public static void Figure(SKCanvas canvas, SKPath path, SKPaint fill, float outline, float shadowOffset = 0f)
    {
        if (shadowOffset > 0f)
        {
            // The blur grows with the outline: a width of 3.5 gives a sigma of 5.2.
            using var shadow = Blurred(Palette.Shadow, outline * 1.2f + 1f);
            // Save and Restore confine the shift to the shadow; without them the fill would move
            // too.
            canvas.Save();
            canvas.Translate(shadowOffset * 0.6f, shadowOffset);
            canvas.DrawPath(path, shadow);
            canvas.Restore();
        }

        canvas.DrawPath(path, fill);
        // The outline is centred on the path, so half its width lies outside the shape.
        using var edge = Stroke(Palette.Ink, outline);
        canvas.DrawPath(path, edge);
    }

    public static SKPath Circle(float x, float y, float r)
    {
        var path = new SKPath();
        path.AddCircle(x, y, r);
        return path;
    }

    /// <summary>A path through points, closed.</summary>
    public static SKPath Polygon(params SKPoint[] points)
    {
        var path = new SKPath();
        path.AddPoly(points, close: true);
        return path;
    }

    /// <summary>
    /// Blends each channel, alpha included, and drops the fraction: 10 and 21 at 0.5 give 15. Keep
    /// t within 0 to 1, since the casts don't clamp.
    /// </summary>
    public static SKColor Mix(SKColor a, SKColor b, float t) => new(
        (byte)(a.Red + (b.Red - a.Red) * t),
        (byte)(a.Green + (b.Green - a.Green) * t),
        (byte)(a.Blue + (b.Blue - a.Blue) * t),
        (byte)(a.Alpha + (b.Alpha - a.Alpha) * t));
}
