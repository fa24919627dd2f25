using System.Globalization;
using System.Text.Json;
using RecoilTide.Platform;

namespace RecoilTide.Desktop.Hosting;

/// <summary>
/// Where the window was when the game last quit: its windowed size and position, and whether it was
/// fullscreen. Kept in "window.json" in the data folder, a file of its own, so the settings keep
/// exactly the fields the options screen shows.
/// </summary>
internal sealed class WindowPlacement
{
    public const string FileName = "window.json";

    /// <summary>What a damaged file is renamed to, before the UTC time it was found.</summary>
    public const string UnreadableSuffix = ".unreadable-";

    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    /// <summary>The smallest window the interface still lays out in, and a bound far past any screen.</summary>
    public const int MinimumWidth = 480;
    public const int MinimumHeight = 270;
    public const int MaximumSide = 16384;

    /// <summary>How much of the window's top must lie on a screen for the player to reach its title bar.</summary>
    public const int ReachableWidth = 64;
    public const int ReachableHeight = 32;

    public int width = DefaultWidth;
    public int height = DefaultHeight;

    /// <summary>The window's top-left corner on the desktop; null: let the system place it.</summary>
    public int? x;
    public int? y;

    public bool fullscreen;

    /// <summary>The file's place in <paramref name="folder"/>.</summary>
    public static string PathIn(string folder) => Path.Combine(folder, FileName);

    /// <summary>
    /// The placement stored in <paramref name="folder"/>, or the defaults: when there is none; when the file
    /// does not read as one (it is renamed aside first, never overwritten, with one line saying so); and when
    /// what stands at the name is not a regular file (it is never opened, and <paramref name="writable"/> is
    /// false: nothing is written over it). Sizes past what a window can be are brought into range.
    /// </summary>
    public static WindowPlacement Load(string folder, out bool writable)
    {
        string path = PathIn(folder);
        writable = true;
        if (FileProbe.Kind(path) == FileKind.Missing)
        {
            return new WindowPlacement();
        }

        string text;
        try
        {
            text = JsonFile.ReadText(path);
        }
        catch (JsonFileException e) when (e.LeftAlone)
        {
            Log.Error("WindowPlacement/Load", e.Reason + "; the window opens at its default place");
            writable = false;
            return new WindowPlacement();
        }
        catch (JsonFileException e)
        {
            writable = KeepAside(path, e.InnerException?.Message ?? e.Reason);
            return new WindowPlacement();
        }

        if (Parse(text, out string? problem) is { } placement)
        {
            return placement;
        }

        writable = KeepAside(path, problem!);
        return new WindowPlacement();
    }

    /// <summary>The placement in <paramref name="text"/>, sizes brought into range; null, with the reason,
    /// when the text is not a placement (not an object, or a field of the wrong type).</summary>
    public static WindowPlacement? Parse(string text, out string? problem)
    {
        problem = null;
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text);
        }
        catch (JsonException e)
        {
            problem = e.Message;
            return null;
        }

        using (document)
        {
            JsonElement root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                problem = "it holds " + root.ValueKind.ToString().ToLowerInvariant() + ", not an object";
                return null;
            }

            var placement = new WindowPlacement();
            foreach (JsonProperty field in root.EnumerateObject())
            {
                bool read = field.Name switch
                {
                    "width" => TryInt(field.Value, out placement.width),
                    "height" => TryInt(field.Value, out placement.height),
                    "x" => TryOptionalInt(field.Value, out placement.x),
                    "y" => TryOptionalInt(field.Value, out placement.y),
                    "fullscreen" => TryBool(field.Value, out placement.fullscreen),
                    _ => true,
                };
                if (!read)
                {
                    problem = "its " + field.Name + " is " + field.Value.GetRawText() + ", not a " + (field.Name == "fullscreen" ? "true or false" : "whole number");
                    return null;
                }
            }

            if (placement.x is null != placement.y is null)
            {
                // half a position is no position
                placement.x = placement.y = null;
            }

            placement.width = Math.Clamp(placement.width, MinimumWidth, MaximumSide);
            placement.height = Math.Clamp(placement.height, MinimumHeight, MaximumSide);
            return placement;
        }
    }

    /// <summary>Writes the placement atomically. A failure is one line: the window's place is a comfort,
    /// not progress, and the game plays on.</summary>
    public void Save(string folder)
    {
        string path = PathIn(folder);
        try
        {
            JsonFile.Save(path, this);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("WindowPlacement/Save", "Cannot write " + path + ": " + e.Message.ReplaceLineEndings(" "));
        }
    }

    /// <summary>
    /// The position to open the window at, or null to let the system place it: a stored position is used
    /// only when the window's top strip (its title bar) would lie on one of <paramref name="screens"/>, so
    /// a window last seen on a screen since unplugged does not open where nobody can reach it.
    /// </summary>
    public (int X, int Y)? UsablePosition(IReadOnlyList<(int X, int Y, int Width, int Height)> screens)
    {
        if (x is not int left || y is not int top)
        {
            return null;
        }

        foreach ((int sx, int sy, int sw, int sh) in screens)
        {
            long overlapWidth = Math.Min((long)left + width, (long)sx + sw) - Math.Max(left, sx);
            long overlapHeight = Math.Min((long)top + ReachableHeight, (long)sy + sh) - Math.Max(top, sy);
            if (overlapWidth >= Math.Min(ReachableWidth, width) && overlapHeight >= ReachableHeight)
            {
                return (left, top);
            }
        }

        return null;
    }

    private static bool TryInt(JsonElement value, out int result)
    {
        result = 0;
        if (value.ValueKind != JsonValueKind.Number)
        {
            return false;
        }

        if (value.TryGetInt32(out result))
        {
            return true;
        }

        // a whole number past an int is still a number: the range brings it in
        if (value.TryGetDouble(out double number) && number == Math.Floor(number))
        {
            result = (int)Math.Clamp(number, int.MinValue, int.MaxValue);
            return true;
        }

        return false;
    }

    private static bool TryOptionalInt(JsonElement value, out int? result)
    {
        result = null;
        if (value.ValueKind == JsonValueKind.Null)
        {
            return true;
        }

        if (TryInt(value, out int whole))
        {
            result = whole;
            return true;
        }

        return false;
    }

    private static bool TryBool(JsonElement value, out bool result)
    {
        result = value.ValueKind == JsonValueKind.True;
        return value.ValueKind is JsonValueKind.True or JsonValueKind.False;
    }

    /// <summary>Renames the damaged file aside; false, with one line, when even that fails (it then
    /// stays as it is, and nothing is written over it this run).</summary>
    private static bool KeepAside(string path, string reason)
    {
        string aside = path + UnreadableSuffix + DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmssfff'Z'", CultureInfo.InvariantCulture);
        try
        {
            File.Move(path, aside);
            Log.Info("WindowPlacement/Load", "The window's place could not be read from " + FileName + " (" + reason.ReplaceLineEndings(" ") + "); kept it as " +
                Path.GetFileName(aside) + " and opened the window at its default place");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("WindowPlacement/Load", "The window's place in " + path + " could not be read nor kept aside (" + e.Message.ReplaceLineEndings(" ") +
                "); the window opens at its default place and the file is left as it is");
            return false;
        }
    }
}
