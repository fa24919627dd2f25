using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using RecoilTide.Platform;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace RecoilTide.Desktop.UI;

/// <summary>
/// The glyph quads a label handed to the interface last time it was drawn, and everything they were
/// made from. A label drawn again from the same things gives the same quads, so they are put down again
/// without the text library walking the text; anything else (a new layout, another place, scale,
/// colour or face, the fonts' atlases cleared) makes them anew.
/// </summary>
internal sealed class LabelGlyphs
{
    private readonly List<GlyphQuad> quads = new();
    private GlyphKey held;
    private bool holding;
    private GlyphKey recording;

    public IReadOnlyList<GlyphQuad> Quads => quads;

    /// <summary>Whether the quads held were made from exactly <paramref name="key"/>.</summary>
    public bool Holds(in GlyphKey key) => holding && held == key;

    /// <summary>Forgets the quads held and starts taking down those made from <paramref name="key"/>.</summary>
    public void Start(in GlyphKey key)
    {
        quads.Clear();
        holding = false;
        recording = key;
    }

    public void Add(in GlyphQuad quad) => quads.Add(quad);

    /// <summary>The quads taken down since <see cref="Start"/> are the whole label's.</summary>
    public void Finish()
    {
        held = recording;
        holding = true;
    }

    /// <summary>Drops what is held (the layout changed); its atlases go with it.</summary>
    public void Forget()
    {
        quads.Clear();
        holding = false;
        held = default;
    }
}

/// <summary>Everything a label's glyph quads are made from, beside its layout.</summary>
internal readonly record struct GlyphKey(object Font, Vector2 Origin, float Scale, Colour Colour, bool Shadow, float PixelSize, int FontGeneration);

/// <summary>One glyph as the text library hands it over.</summary>
internal readonly record struct GlyphQuad(Texture2D Texture, float X, float Y, Rectangle Source, float ScaleX, float ScaleY, XnaColor Colour);
