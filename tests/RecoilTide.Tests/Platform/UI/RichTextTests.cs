/*
 * Checks how text becomes coloured runs, how a label keeps those runs up to date, and how numbers
 * and colours are formatted. Markup cases go through RichText.Parse, and the runs are compared as
 * one joined string; label tests read Runs after changing the text or the rich-text switch. One
 * test also counts allocated bytes, so its inputs are made before the measurement.
 */
using System.Globalization;
using RecoilTide.Platform;
using RecoilTide.Platform.UI;

namespace RecoilTide.Tests.Platform.UI;

public sealed class RichTextTests
{
    // runs written as "[RRGGBB]text" for a coloured run, "[RRGGBBAA]text" when it is see-through, bare text otherwise
    [Theory]
    [InlineData("Plain words", "Plain words")]
    [InlineData("", "")]
    [InlineData("Unlock <color=#FF8800>Laser</color> for 250 Gears?", "Unlock |[FF8800]Laser| for 250 Gears?")]
    [InlineData("<color=#00FF00>a</color><color=#0000FF>b</color>c", "[00FF00]a|[0000FF]b|c")]
    [InlineData("<color=#ff000080>half</color>", "[FF000080]half")]
    [InlineData("<color=#112233>outer <color=#AABBCC>inner</color> back</color>", "[112233]outer |[AABBCC]inner|[112233] back")]
    [InlineData("a/b // c/cd", "a/b // c/cd")]
    [InlineData("<color=#12345>bad</color>", "<color=#12345>bad</color>")]
    [InlineData("<color=sea>x</color>", "<color=sea>x</color>")]
    [InlineData("<color=red>x</color>", "[FF0000]x")]
    [InlineData("stray</color> tag", "stray</color> tag")]
    [InlineData("open <color=#FFFFFF>to the end", "open |[FFFFFF]to the end")]
    [InlineData("<b>bold</b> 3 < 4", "<b>bold</b> 3 < 4")]
    [InlineData("<color=#0A0B0C></color>empty", "empty")]
    public void Colour_markup_becomes_runs(string text, string expected)
    {
        // Joining relies on each run's own text form, and the bars show where one run ends. A
        // malformed tag stays in the text along with its closing tag, and a coloured span with
        // nothing in it yields no run.
        List<TextRun> runs = RichText.Parse(text);

        Assert.Equal(expected, string.Join("|", runs));
    }

    [Fact]
    public void A_label_reads_markup_only_while_rich_text_is_on_and_rereads_on_change()
    {
        var label = new TextLabel { Text = "<color=#FF0000>x</color>" };
        Assert.Equal("[FF0000]x", string.Join("|", label.Runs));

        // Only the switch changes here, not the text, so runs kept from the earlier read must be
        // dropped.
        label.RichText = false;
        Assert.Equal("<color=#FF0000>x</color>", string.Join("|", label.Runs));

        label.RichText = true;
        label.Text = "y";
        Assert.Equal("y", string.Join("|", label.Runs));
    }

    [Fact]
    public void A_rich_label_whose_plain_text_changes_every_frame_reads_it_without_allocating()
    {
        // a count rolling up on the round's end screen: a new number each frame, no markup
        var label = new TextLabel { Text = "0" };
        _ = label.Runs;
        // The strings are made beforehand so that formatting is not counted. Neighbouring entries
        // differ, so each call gives the label a new text, and the index wraps because repeated
        // attempts can pass 64 calls.
        string[] numbers = [.. Enumerable.Range(1, 64).Select(n => n.ToString(CultureInfo.InvariantCulture))];
        int i = 0;

        long allocated = Allocations.Measure(() =>
        {
            label.Text = numbers[i++ % numbers.Length];
            _ = label.Runs;
        }, repeats: 60);

        Assert.Equal(0, allocated);
        // The run must hold the very string that was set, not an equal copy.
        Assert.Same(label.Text, Assert.Single(label.Runs).Text);
        Assert.Null(label.Runs[0].Colour);
    }

    [Theory]
    [InlineData("en-US", 1234L, "1,234")]
    [InlineData("en-US", 0L, "0")]
    [InlineData("en-US", -9876543L, "-9,876,543")]
    [InlineData("de-DE", 1234567L, "1.234.567")]
    public void N0_groups_thousands_with_the_current_culture(string culture, long value, string expected)
    {
        // The culture is put back even when the assertion fails, so later tests on this thread do
        // not inherit it.
        CultureInfo previous = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo(culture);
            Assert.Equal(expected, TextFormat.N0(value));
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    /// <summary>
    /// Channels are clamped to 0..1 and rounded, not cut off: 0.5 * 255 = 127.5 becomes 80 in hex,
    /// and 0.0392 * 255 = 9.996 becomes 0A.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f, 0f, 0.3f, "FF8000")]
    [InlineData(0f, 0f, 0f, 1f, "000000")]
    [InlineData(2f, -1f, 0.0392f, 1f, "FF000A")]
    public void Colours_become_six_upper_case_hex_digits_without_alpha(float r, float g, float b, float a, string expected)
    {
        var colour = new Colour(r, g, b, a);

        Assert.Equal(expected, TextFormat.ToHtmlRgb(colour));
        Assert.Equal("<color=#" + expected + ">Laser</color>", RichText.Coloured("Laser", colour));
    }
}
