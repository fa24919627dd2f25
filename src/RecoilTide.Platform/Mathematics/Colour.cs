/*
 * Holds a colour as four floats and converts it to and from bytes and hexadecimal text. Nothing
 * clamps the channels on construction, so arithmetic and LerpUnclamped can carry them outside [0,
 * 1]. Only ToByte brings them back into range, and ToHtmlRgb goes through it. Parsing takes the
 * opposite path: TryParseHtml packs the digits into one integer and hands its bytes to FromBytes.
 */
using System.Globalization;

namespace RecoilTide.Platform;

/// <summary>An RGBA colour with float channels in [0, 1].</summary>
public readonly record struct Colour(float R, float G, float B, float A = 1f)
{
    public static readonly Colour White = new(1f, 1f, 1f);
    public static readonly Colour Black = new(0f, 0f, 0f);
    public static readonly Colour Clear = new(0f, 0f, 0f, 0f);
    public static readonly Colour Red = new(1f, 0f, 0f);
    public static readonly Colour Green = new(0f, 1f, 0f);
    public static readonly Colour Blue = new(0f, 0f, 1f);
    public static readonly Colour Yellow = new(1f, 0.92f, 0.016f);
    public static readonly Colour Grey = new(0.5f, 0.5f, 0.5f);

    public Colour WithAlpha(float alpha) => this with { A = alpha };

    public static Colour Lerp(Colour a, Colour b, float t)
    {
        t = Mathf.Clamp01(t);
        return LerpUnclamped(a, b, t);
    }

    public static Colour LerpUnclamped(Colour a, Colour b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    public static Colour operator *(Colour a, Colour b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>
    /// Alpha is scaled along with the rest: White * 0.5f is also half transparent. Chain WithAlpha
    /// to keep the opacity.
    /// </summary>
    public static Colour operator *(Colour a, float k) => new(a.R * k, a.G * k, a.B * k, a.A * k);

    /// <summary>From 0–255 channels.</summary>
    public static Colour FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA" (the '#' optional); false for anything else.</summary>
    public static bool TryParseHtml(string text, out Colour colour)
    {
        // Null text becomes an empty span, so it fails the length test below instead of throwing.
        colour = default;
        ReadOnlySpan<char> s = text.AsSpan().Trim();
        if (s.Length > 0 && s[0] == '#')
        {
            s = s[1..];
        }

        // The length is tested first because the parser would also accept shorter runs of digits.
        if ((s.Length != 6 && s.Length != 8) ||
            !uint.TryParse(s, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint v))
        {
            return false;
        }

        if (s.Length == 6)
        {
            // Appends an opaque alpha so both forms share one layout: FF8000 becomes FF8000FF.
            v = (v << 8) | 0xFF;
        }

        colour = FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    /// <summary>Six upper-case hexadecimal digits, no alpha and no '#'.</summary>
    public string ToHtmlRgb() =>
        ToByte(R).ToString("X2", CultureInfo.InvariantCulture) +
        ToByte(G).ToString("X2", CultureInfo.InvariantCulture) +
        ToByte(B).ToString("X2", CultureInfo.InvariantCulture);

    /// <summary>
    /// Rounds to the nearest step, so bytes survive a round trip through FromBytes.
    /// </summary>
    public static byte ToByte(float channel) => (byte)MathF.Round(Mathf.Clamp01(channel) * 255f);
}
