using System.Globalization;

namespace RecoilTide.Platform.UI;

/// <summary>Number and colour texts for labels.</summary>
public static class TextFormat
{
    /// <summary>Digits grouped by thousands with the current culture's separator, no decimals ("n0").</summary>
    public static string N0(long value) => value.ToString("n0", CultureInfo.CurrentCulture);

    /// <summary>"n0" of a float, rounded the way the format rounds.</summary>
    public static string N0(double value) => value.ToString("n0", CultureInfo.CurrentCulture);

    /// <summary>"n0" in a given culture.</summary>
    public static string N0(double value, IFormatProvider culture) => value.ToString("n0", culture);

    /// <summary>Six upper-case hexadecimal digits of red, green and blue, no alpha, no '#'.</summary>
    public static string ToHtmlRgb(Colour colour) => colour.ToHtmlRgb();
}
