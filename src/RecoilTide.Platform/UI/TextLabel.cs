namespace RecoilTide.Platform.UI;

/// <summary>
/// A line or block of text in a rectangle: size in canvas units, weight, colour, alignment, wrapping,
/// and colour markup (see <see cref="RichText"/>) read into runs when the text changes.
/// </summary>
public sealed class TextLabel : Graphic
{
    private readonly List<TextRun> runs = new();
    private string text = "";
    private bool richText = true;
    private bool runsValid;

    public TextLabel()
    {
        // labels sit on buttons and panels; the pointer should reach those, not stop at the words
        RaycastTarget = false;
    }

    public string Text
    {
        get => text;
        set
        {
            value ??= "";
            if (!string.Equals(text, value, StringComparison.Ordinal))
            {
                text = value;
                runsValid = false;
                Version++;
            }
        }
    }

    /// <summary>Height of a line's letters in canvas units.</summary>
    public float FontSize { get; set; } = 36f;

    public FontWeight Weight { get; set; } = FontWeight.SemiBold;

    public TextAlignment Alignment { get; set; } = TextAlignment.MiddleCenter;

    /// <summary>Breaks lines at spaces to fit the rectangle's width; off, lines run on.</summary>
    public bool Wrap { get; set; } = true;

    /// <summary>Reads colour markup; off, the text is drawn exactly as written.</summary>
    public bool RichText
    {
        get => richText;
        set
        {
            if (richText != value)
            {
                richText = value;
                runsValid = false;
                Version++;
            }
        }
    }

    /// <summary>Extra space between lines, as a multiple of the font's line height.</summary>
    public float LineSpacing { get; set; } = 1f;

    /// <summary>A soft dark shadow under the letters, for text over a busy, moving scene.</summary>
    public bool Shadow { get; set; }

    /// <summary>Grows when the text or markup setting changes, so a renderer can keep its layout.</summary>
    public int Version { get; private set; }

    /// <summary>The text's coloured runs (one uncoloured run for plain text).</summary>
    public IReadOnlyList<TextRun> Runs
    {
        get
        {
            if (!runsValid)
            {
                if (richText)
                {
                    UI.RichText.Parse(text, runs);
                }
                else
                {
                    runs.Clear();
                    if (text.Length > 0)
                    {
                        runs.Add(new TextRun(text));
                    }
                }

                runsValid = true;
            }

            return runs;
        }
    }
}
