using System.Text;

namespace RecoilTide.Platform.UI;

/// <summary>
/// Reads a label's colour markup into runs: &lt;color=#RRGGBB&gt;…&lt;/color&gt;, &lt;color=#RRGGBBAA&gt;
/// and a few colour names, nested. Markup that is not understood (an unknown colour, a stray closing
/// tag, any other tag) stays in the text as written, so a typo shows instead of swallowing words.
/// An opening tag never closed colours the rest of the text.
/// </summary>
public static class RichText
{
    private const string Open = "<color=";
    private const string Close = "</color>";

    /// <summary>The runs of <paramref name="text"/>, in order, neighbours of one colour merged, none empty.</summary>
    public static List<TextRun> Parse(string text)
    {
        var runs = new List<TextRun>();
        Parse(text, runs);
        return runs;
    }

    public static void Parse(string text, List<TextRun> runs)
    {
        runs.Clear();
        if (!text.Contains('<', StringComparison.Ordinal))
        {
            // no tag: the whole text is one uncoloured run, as the walk below would give, without the
            // walk's buffers (a score or a count that changes every frame allocates nothing)
            if (text.Length > 0)
            {
                runs.Add(new TextRun(text));
            }

            return;
        }

        var colours = new Stack<Colour>();
        var current = new StringBuilder();
        int i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<')
            {
                if (Matches(text, i, Open) && TryReadOpen(text, i, out Colour colour, out int end))
                {
                    Flush(current, colours, runs);
                    colours.Push(colour);
                    i = end;
                    continue;
                }

                if (colours.Count > 0 && Matches(text, i, Close))
                {
                    Flush(current, colours, runs);
                    colours.Pop();
                    i += Close.Length;
                    continue;
                }
            }

            current.Append(text[i]);
            i++;
        }

        Flush(current, colours, runs);
    }

    /// <summary>The text without the markup that <see cref="Parse(string)"/> understands.</summary>
    public static string Strip(string text)
    {
        List<TextRun> runs = Parse(text);
        var sb = new StringBuilder(text.Length);
        foreach (TextRun run in runs)
        {
            sb.Append(run.Text);
        }

        return sb.ToString();
    }

    /// <summary>Wraps <paramref name="text"/> in a colour tag: "&lt;color=#RRGGBB&gt;text&lt;/color&gt;".</summary>
    public static string Coloured(string text, Colour colour) => "<color=#" + colour.ToHtmlRgb() + ">" + text + Close;

    private static bool Matches(string text, int at, string token) =>
        string.CompareOrdinal(text, at, token, 0, token.Length) == 0 && at + token.Length <= text.Length;

    private static bool TryReadOpen(string text, int at, out Colour colour, out int end)
    {
        colour = default;
        end = 0;
        int start = at + Open.Length;
        int close = text.IndexOf('>', start);
        if (close < 0)
        {
            return false;
        }

        string value = text.Substring(start, close - start).Trim().Trim('"', '\'');
        if (!TryColour(value, out colour))
        {
            return false;
        }

        end = close + 1;
        return true;
    }

    private static bool TryColour(string value, out Colour colour)
    {
        if (value.StartsWith('#'))
        {
            return Colour.TryParseHtml(value, out colour);
        }

        switch (value.ToLowerInvariant())
        {
            case "white": colour = Colour.White; return true;
            case "black": colour = Colour.Black; return true;
            case "red": colour = Colour.Red; return true;
            case "green": colour = Colour.Green; return true;
            case "blue": colour = Colour.Blue; return true;
            case "yellow": colour = Colour.Yellow; return true;
            case "grey":
            case "gray": colour = Colour.Grey; return true;
            case "orange": colour = Colour.FromBytes(255, 165, 0); return true;
            case "cyan": colour = Colour.FromBytes(0, 255, 255); return true;
            case "magenta": colour = Colour.FromBytes(255, 0, 255); return true;
            default: colour = default; return false;
        }
    }

    private static void Flush(StringBuilder current, Stack<Colour> colours, List<TextRun> runs)
    {
        if (current.Length == 0)
        {
            return;
        }

        Colour? colour = colours.Count > 0 ? colours.Peek() : null;
        string piece = current.ToString();
        current.Clear();
        if (runs.Count > 0 && runs[^1].Colour == colour)
        {
            runs[^1] = new TextRun(runs[^1].Text + piece, colour);
        }
        else
        {
            runs.Add(new TextRun(piece, colour));
        }
    }
}
