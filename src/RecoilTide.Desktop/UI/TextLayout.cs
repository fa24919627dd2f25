/*
 * Breaks a label's coloured runs into text pieces with pixel offsets and keeps them for repeated
 * drawing. Matches tells whether the stored result still fits a label; Build replaces it. Build
 * has SplitWords cut the runs into words, places these from left to right, and hands each
 * completed line to FinishLine, which shifts it for its alignment and reports its visible width.
 * The two lists are reused from build to build: words is scratch space, emptied at the end, while
 * pieces holds the result.
 */
using FontStashSharp;
using RecoilTide.Platform;
using RecoilTide.Platform.UI;
using NumVector2 = System.Numerics.Vector2;

namespace RecoilTide.Desktop.UI;

/// <summary>
/// A label's text broken into lines and coloured pieces at one pixel size and width, kept until the
/// label, its size or its width changes, so drawing a steady label allocates nothing.
/// </summary>
internal sealed class TextLayout
{
    private readonly List<Piece> pieces = new();
    private readonly List<Piece> words = new();

    public int Version { get; private set; } = -1;

    public float PixelSize { get; private set; }

    public float Width { get; private set; }

    public FontWeight Weight { get; private set; }

    public bool Wrap { get; private set; }

    public float LineSpacing { get; private set; }

    /// <summary>Pieces with their offsets from the block's top-left corner, in pixels.</summary>
    public IReadOnlyList<Piece> Pieces => pieces;

    public NumVector2 Size { get; private set; }

    /// <summary>The glyph quads last drawn from this layout; a new layout drops them.</summary>
    public LabelGlyphs Glyphs { get; } = new();

    /// <summary>
    /// Compares the inputs recorded by the last Build. The width counts only for a wrapping label,
    /// and there a difference under half a pixel is accepted: 200 against 200.4 still matches, 200
    /// against 201 does not.
    /// </summary>
    public bool Matches(TextLabel label, float pixelSize, float width) =>
        Version == label.Version && PixelSize == pixelSize && Weight == label.Weight && Wrap == label.Wrap &&
        LineSpacing == label.LineSpacing && (!label.Wrap || MathF.Abs(Width - width) < 0.5f);

    public void Build(TextLabel label, SpriteFontBase font, float pixelSize, float width, TextAlignment alignment)
    {
        Glyphs.Forget();
        Version = label.Version;
        PixelSize = pixelSize;
        Width = width;
        Weight = label.Weight;
        Wrap = label.Wrap;
        LineSpacing = label.LineSpacing;
        pieces.Clear();
        SplitWords(label.Runs);

        float lineHeight = font.LineHeight * label.LineSpacing;
        float x = 0f;
        float y = 0f;
        float widest = 0f;
        // Index of the current line's first piece, so that FinishLine shifts this line and leaves
        // the finished ones alone.
        int lineStart = 0;
        for (int i = 0; i < words.Count; i++)
        {
            Piece w = words[i];
            // A newline is only a marker and never reaches pieces; y still advances, so an empty
            // line keeps its height.
            if (w.Text == "\n")
            {
                widest = MathF.Max(widest, FinishLine(lineStart, x, width, alignment));
                lineStart = pieces.Count;
                x = 0f;
                y += lineHeight;
                continue;
            }

            float wordWidth = font.MeasureString(w.Text).X;
            float inkWidth = font.MeasureString(w.Text.TrimEnd()).X;
            // The word is tested without its trailing spaces, which may hang over the edge: at x
            // 60 with width 100, a word 45 wide with 40 of ink stays. The x > 0 test keeps a word
            // wider than the box from leaving an empty line before it.
            if (label.Wrap && x > 0f && x + inkWidth > width)
            {
                widest = MathF.Max(widest, FinishLine(lineStart, x, width, alignment));
                lineStart = pieces.Count;
                x = 0f;
                y += lineHeight;
            }

            pieces.Add(w with { Offset = new NumVector2(x, y), Width = wordWidth, InkWidth = inkWidth });
            x += wordWidth;
        }

        widest = MathF.Max(widest, FinishLine(lineStart, x, width, alignment));
        // y is the top of the last line, hence one more line height. Text that yields no pieces
        // has zero height, even if it holds newlines.
        Size = new NumVector2(widest, pieces.Count == 0 ? 0f : y + lineHeight);
        words.Clear();
    }

    /// <summary>Shifts a finished line for its alignment; returns its width without trailing spaces.</summary>
    private float FinishLine(int start, float lineWidth, float boxWidth, TextAlignment alignment)
    {
        if (start >= pieces.Count)
        {
            return 0f;
        }

        // trailing spaces do not count when centring or right-aligning
        Piece last = pieces[^1];
        // Only the line's last piece can have spaces that hang at its end. With a line width of
        // 105, 5 of it trailing, ink is 100, and centring in a box of 200 shifts by 50.
        float trailing = last.Width - last.InkWidth;
        float ink = lineWidth - trailing;
        float shift = alignment switch
        {
            TextAlignment.UpperCenter or TextAlignment.MiddleCenter or TextAlignment.LowerCenter => (boxWidth - ink) * 0.5f,
            TextAlignment.UpperRight or TextAlignment.MiddleRight or TextAlignment.LowerRight => boxWidth - ink,
            _ => 0f,
        };
        for (int i = start; i < pieces.Count; i++)
        {
            pieces[i] = pieces[i] with { Offset = pieces[i].Offset + new NumVector2(shift, 0f) };
        }

        return ink;
    }

    /// <summary>Words with their following spaces, one piece per colour change, newlines on their own.</summary>
    private void SplitWords(IReadOnlyList<TextRun> runs)
    {
        words.Clear();
        for (int r = 0; r < runs.Count; r++)
        {
            string text = runs[r].Text;
            Colour? colour = runs[r].Colour;
            int start = 0;
            // Runs one step past the last character so that the final word is added too.
            for (int i = 0; i <= text.Length; i++)
            {
                bool end = i == text.Length;
                char c = end ? '\0' : text[i];
                if (c == '\n')
                {
                    AddWord(text, start, i, colour);
                    words.Add(new Piece("\n", colour, default, 0f, 0f));
                    start = i + 1;
                }
                else if (end || (c == ' ' && i + 1 < text.Length && text[i + 1] != ' '))
                {
                    // The cut falls after the last of several spaces, so "to  sea" gives "to  "
                    // and "sea", and a piece never starts a wrapped line with spaces left from the
                    // word before.
                    AddWord(text, start, end ? i : i + 1, colour);
                    start = i + 1;
                }
            }
        }
    }

    private void AddWord(string text, int start, int end, Colour? colour)
    {
        // Empty slices are skipped; they arise when a newline opens a run or follows a space, or
        // when a run ends in a newline.
        if (end > start)
        {
            string word = text.Substring(start, end - start);
            words.Add(new Piece(word, colour, default, 0f, 0f));
        }
    }

    internal readonly record struct Piece(string Text, Colour? Colour, NumVector2 Offset, float Width, float InkWidth);
}
