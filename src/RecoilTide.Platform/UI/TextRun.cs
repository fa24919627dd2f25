namespace RecoilTide.Platform.UI;

/// <summary>A stretch of a label's text in one colour; without a colour of its own it takes the label's.</summary>
public readonly record struct TextRun(string Text, Colour? Colour = null)
{
    public override string ToString() => Colour is { } c ? "[" + c.ToHtmlRgb() + Alpha(c) + "]" + Text : Text;

    private static string Alpha(Colour c) => c.A >= 1f ? "" : Platform.Colour.ToByte(c.A).ToString("X2", System.Globalization.CultureInfo.InvariantCulture);
}
