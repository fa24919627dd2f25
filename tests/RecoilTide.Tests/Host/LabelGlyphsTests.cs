/*
 * Pins down when the glyph quads kept for a text label may be drawn again instead of being laid
 * out anew. LabelGlyphs is filled by Start with a key, one Add per quad and then Finish; after
 * that Holds accepts only an equal key. The layout test reaches the same object through
 * TextLayout, where a Build for a changed label must empty it.
 */
using Microsoft.Xna.Framework;
using RecoilTide.Desktop.Hosting;
using RecoilTide.Desktop.UI;
using RecoilTide.Platform;
using RecoilTide.Platform.UI;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace RecoilTide.Tests.Host;

public sealed class LabelGlyphsTests
{
    private static readonly object Font = new();
    /// <summary>
    /// The reference draw: each entry below differs from it in one property, so a failure names the
    /// property that the comparison misses.
    /// </summary>
    private static readonly GlyphKey Drawn = new(Font, new Vector2(40f, 12f), 0.5f, new Colour(1f, 0.8f, 0.2f, 1f), Shadow: true, PixelSize: 18f, FontGeneration: 0);

    private static readonly Dictionary<string, GlyphKey> Changed = new()
    {
        ["another face or raster size"] = Drawn with { Font = new object() },
        ["moved by a pixel"] = Drawn with { Origin = new Vector2(41f, 12f) },
        ["scaled"] = Drawn with { Scale = 0.51f },
        ["faded"] = Drawn with { Colour = new Colour(1f, 0.8f, 0.2f, 0.99f) },
        ["recoloured"] = Drawn with { Colour = new Colour(1f, 0.8f, 0.3f, 1f) },
        ["its shadow off"] = Drawn with { Shadow = false },
        ["a shadow offset of another size"] = Drawn with { PixelSize = 36f },
        ["the fonts' atlases cleared"] = Drawn with { FontGeneration = 1 },
    };

    public static TheoryData<string> Changes => new(Changed.Keys);

    [Theory]
    [MemberData(nameof(Changes))]
    public void Glyphs_are_put_down_again_only_for_a_label_drawn_exactly_as_before(string change)
    {
        GlyphKey now = Changed[change];
        LabelGlyphs glyphs = Taken(Drawn, 3);
        // The empty with makes a separate copy, so the match has to come from equal values.
        Assert.True(glyphs.Holds(Drawn with { }), "the same label drawn again");
        Assert.False(glyphs.Holds(now), change);

        // drawn anew, the quads are those of the new draw alone
        glyphs.Start(now);
        // Quad 9 is not among the quads 0 to 2 taken before, so a leftover would show in the list.
        glyphs.Add(Quad(9));
        glyphs.Finish();
        Assert.True(glyphs.Holds(now));
        Assert.False(glyphs.Holds(Drawn));
        Assert.Equal([Quad(9)], glyphs.Quads);
    }

    [Fact]
    public void A_draw_cut_off_halfway_leaves_nothing_to_put_down()
    {
        LabelGlyphs glyphs = Taken(Drawn, 3);
        // Starts again with the key that was already held, so the refusal below shows that Start
        // itself gives up the earlier quads.
        glyphs.Start(Drawn);
        glyphs.Add(Quad(0));

        // no Finish: the text library threw in the middle of the label
        Assert.False(glyphs.Holds(Drawn));
    }

    [Fact]
    public void A_new_text_or_width_lays_the_label_out_anew_and_drops_its_glyphs()
    {
        using var fonts = new GameFonts();
        var font = fonts.Get(GameFonts.SemiBold, 18f, out _);
        var label = new TextLabel { Text = "Score 120", Wrap = true };
        var layout = new TextLayout();
        layout.Build(label, font, 18f, 300f, TextAlignment.UpperLeft);
        Take(layout.Glyphs, Drawn, 8);

        // the same label at the same size and width keeps its layout and so its glyphs
        Assert.True(layout.Matches(label, 18f, 300f));
        Assert.True(layout.Glyphs.Holds(Drawn));

        (string Change, Action Apply, float Width)[] changes =
        [
            ("new text", () => label.Text = "Score 130", 300f),
            ("narrower, so it wraps elsewhere", () => { }, 40f),
            ("bolder", () => label.Weight = FontWeight.Bold, 40f),
        ];
        // The changes build on each other: the second keeps the new text and only narrows the
        // width, and the third stays at 40 so that only the weight differs from the layout before
        // it.
        foreach ((string change, Action apply, float width) in changes)
        {
            apply();
            Assert.False(layout.Matches(label, 18f, width), change);
            layout.Build(label, font, 18f, width, TextAlignment.UpperLeft);
            Assert.False(layout.Glyphs.Holds(Drawn), change);
            Assert.Empty(layout.Glyphs.Quads);
            // Fills the glyphs again, so that the next change has something to drop.
            Take(layout.Glyphs, Drawn, 8);
        }
    }

    private static LabelGlyphs Taken(GlyphKey key, int count)
    {
        var glyphs = new LabelGlyphs();
        Take(glyphs, key, count);
        return glyphs;
    }

    private static void Take(LabelGlyphs glyphs, GlyphKey key, int count)
    {
        glyphs.Start(key);
        for (int i = 0; i < count; i++)
        {
            glyphs.Add(Quad(i));
        }

        glyphs.Finish();
    }

    /// <summary>
    /// The index moves both the place and the source rectangle, which makes quads of different
    /// indices unequal; the texture can be null because nothing is drawn here.
    /// </summary>
    private static GlyphQuad Quad(int i) => new(null!, 40f + 9f * i, 12f, new Rectangle(10 * i, 0, 9, 14), 0.5f, 0.5f, XnaColor.White);
}
