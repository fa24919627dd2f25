/*
 * Follows a window placement from JSON text to a place on the screens and through a save and load
 * in a folder. Parse refuses bad text with null and a reason, while Load falls back to the
 * defaults and says through writable whether the file name may be written. UsablePosition then
 * decides whether the stored position still suits the screens given to it. The file tests use a
 * temporary folder and capture the log around Load alone.
 */
using System.Diagnostics;
using RecoilTide.Desktop.Hosting;
using RecoilTide.Platform;

namespace RecoilTide.Tests.Host;

public sealed class WindowPlacementTests
{
    /// <summary>A wide screen with a smaller one to its right, its top lower.</summary>
    private static readonly (int X, int Y, int Width, int Height)[] TwoScreens = [(0, 0, 1920, 1080), (1920, 200, 1280, 1024)];

    /// <summary>
    /// A field left out keeps its default: 1280 by 720, no position, not fullscreen. Numbers are
    /// judged by value, not by how they are written: 1e6 passes as whole, and 99999999999, too big
    /// for an int, is brought to the maximum instead of being refused.
    /// </summary>
    public static TheoryData<string, int, int, int?, int?, bool> Readable => new()
    {
        // text, then the width, height, x, y and fullscreen it gives
        { """{"width":900,"height":500,"x":150,"y":-20,"fullscreen":true}""", 900, 500, 150, -20, true },
        { """{}""", 1280, 720, null, null, false },
        { """{"width":1024,"x":null,"y":null}""", 1024, 720, null, null, false },
        // half a position is no position
        { """{"x":300}""", 1280, 720, null, null, false },
        // sizes no window can have come into range
        { """{"width":10,"height":-5}""", WindowPlacement.MinimumWidth, WindowPlacement.MinimumHeight, null, null, false },
        { """{"width":99999999999,"height":1e6}""", WindowPlacement.MaximumSide, WindowPlacement.MaximumSide, null, null, false },
        // a field a later version adds is no damage
        { """{"width":800,"height":600,"monitor":"DP-1"}""", 800, 600, null, null, false },
    };

    [Theory]
    [MemberData(nameof(Readable))]
    public void A_placement_reads_with_its_sizes_in_range(string text, int width, int height, int? x, int? y, bool fullscreen)
    {
        WindowPlacement? placement = WindowPlacement.Parse(text, out string? problem);

        Assert.True(placement is not null, problem);
        Assert.Equal((width, height, x, y, fullscreen), (placement.width, placement.height, placement.x, placement.y, placement.fullscreen));
    }

    [Theory]
    [InlineData("", "")]
    [InlineData("{\"width\":9", "")]
    [InlineData("[1280,720]", "array, not an object")]
    [InlineData("null", "null, not an object")]
    [InlineData("""{"width":"wide"}""", "width is \"wide\", not a whole number")]
    [InlineData("""{"x":12.5,"y":3}""", "x is 12.5, not a whole number")]
    [InlineData("""{"fullscreen":1}""", "fullscreen is 1, not a true or false")]
    public void Text_that_is_not_a_placement_is_refused_saying_why(string text, string said)
    {
        Assert.Null(WindowPlacement.Parse(text, out string? problem));
        // Text that is not complete JSON has to give some reason, but its wording is not pinned;
        // the other rows pin theirs.
        Assert.False(string.IsNullOrEmpty(problem));
        Assert.Contains(said, problem, StringComparison.Ordinal);
    }

    /// <summary>
    /// The window is 1280 wide. At x = 1850 it has 70 pixels on the first screen and is accepted;
    /// at 1900 it has 20 and is refused, so the least width lies between. At y = 1070 only 10 rows
    /// remain above the bottom edge. The int limits guard the edge sums, where x + width would
    /// overflow.
    /// </summary>
    [Theory]
    [InlineData(100, 100, true)] // on the first screen
    [InlineData(2500, 400, true)] // on the second
    [InlineData(-800, 50, true)] // mostly off the left edge, its right end still on the screen
    [InlineData(1850, 100, true)] // just its left end on the first screen's right edge
    [InlineData(1900, 100, false)] // too little of it there to grab
    [InlineData(-1300, 50, false)] // wholly off the left edge
    [InlineData(3300, 400, false)] // past the second screen's right edge
    [InlineData(2500, 50, false)] // beside the first screen, above the second's top
    [InlineData(100, -20, false)] // the title bar above the top: nothing to grab
    [InlineData(100, 1070, false)] // only a sliver at the bottom
    [InlineData(int.MaxValue, int.MaxValue, false)]
    [InlineData(int.MinValue, int.MinValue, false)]
    public void A_stored_position_is_used_only_where_the_title_bar_lies_on_a_screen(int x, int y, bool used)
    {
        var placement = new WindowPlacement { width = 1280, height = 720, x = x, y = y };

        Assert.Equal(used ? (x, y) : null, placement.UsablePosition(TwoScreens));
        // With no screens, or with no position stored, there is nothing to use.
        Assert.Null(placement.UsablePosition([]));
        Assert.Null(new WindowPlacement().UsablePosition(TwoScreens));
    }

    [Fact]
    public void A_placement_written_is_read_back_and_the_write_leaves_no_temporary_file()
    {
        using var temp = new TempFolder();
        new WindowPlacement { width = 1000, height = 640, x = 40, y = 60, fullscreen = true }.Save(temp.Path);

        WindowPlacement read = WindowPlacement.Load(temp.Path, out bool writable);

        Assert.True(writable);
        Assert.Equal((1000, 640, (int?)40, (int?)60, true), (read.width, read.height, read.x, read.y, read.fullscreen));
        // A leftover temporary file would show up here as a second name.
        Assert.Equal([WindowPlacement.FileName], Directory.GetFiles(temp.Path).Select(Path.GetFileName));
    }

    /// <summary>
    /// Three kinds of damage: JSON cut short, valid JSON that is not an object, and a field of the
    /// wrong type.
    /// </summary>
    [Theory]
    [InlineData("{\"width\":")]
    [InlineData("\"not a window\"")]
    [InlineData("{\"height\":true}")]
    public void A_damaged_file_gives_the_defaults_and_is_kept_aside(string damaged)
    {
        using var temp = new TempFolder();
        string path = WindowPlacement.PathIn(temp.Path);
        File.WriteAllText(path, damaged);
        var sink = new CapturingLogSink();
        WindowPlacement read;
        bool writable;
        using (Log.Capture(sink))
        {
            read = WindowPlacement.Load(temp.Path, out writable);
        }

        // Still writable, because moving the damaged file aside has freed the name for the next
        // save.
        Assert.True(writable);
        Assert.Equal((1280, 720, (int?)null, false), (read.width, read.height, read.x, read.fullscreen));
        Assert.False(File.Exists(path));
        string aside = Assert.Single(Directory.GetFiles(temp.Path, WindowPlacement.FileName + WindowPlacement.UnreadableSuffix + "*"));
        // The text must survive unchanged, so that the user's file can still be looked at.
        Assert.Equal(damaged, File.ReadAllText(aside));
        Assert.Contains(sink.Infos, l => l.StartsWith("WindowPlacement/Load: ", StringComparison.Ordinal) && l.Contains(Path.GetFileName(aside), StringComparison.Ordinal));
        // Damage that was recovered from is logged as information, not as an error.
        Assert.Empty(sink.Errors);
    }

    /// <summary>
    /// Opening a pipe for reading normally blocks until something writes to it, so a Load that
    /// simply opened whatever bears the name would hang on the fifo row.
    /// </summary>
    [UnixTheory]
    [InlineData("fifo")]
    [InlineData("folder")]
    public void Something_not_a_file_at_the_name_is_left_alone_and_never_written_over(string kind)
    {
        using var temp = new TempFolder();
        string path = WindowPlacement.PathIn(temp.Path);
        if (kind == "folder")
        {
            Directory.CreateDirectory(path);
        }
        else
        {
            using Process mkfifo = Process.Start("mkfifo", [path]);
            // The pipe must exist before Load looks for it.
            mkfifo.WaitForExit();
        }

        var sink = new CapturingLogSink();
        WindowPlacement read;
        bool writable;
        using (Log.Capture(sink))
        {
            read = WindowPlacement.Load(temp.Path, out writable);
        }

        // False tells the caller not to save here, unlike the damaged file, which could be moved
        // out of the way.
        Assert.False(writable);
        Assert.Equal((1280, 720), (read.width, read.height));
        Assert.Contains(sink.Errors, l => l.Contains(path + " is", StringComparison.Ordinal) && l.Contains("left alone", StringComparison.Ordinal));
        // Looks at the path again after Load: the folder or pipe must still be there, neither
        // moved aside nor replaced by a file.
        Assert.Equal(kind == "folder" ? FileKind.Directory : FileKind.Other, FileProbe.Kind(path));
    }
}
