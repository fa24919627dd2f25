using System.Text.Json;
using RecoilTide.Desktop.Hosting;

namespace RecoilTide.Tests.Host;

/// <summary>The real window on a virtual screen, moved, resized and sent fullscreen with xdotool: the
/// next run opens where and how the last one left it.</summary>
public sealed class WindowPlacementWindowTests(DesktopApp app) : IClassFixture<DesktopApp>
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);

    [VirtualScreenFact(pointer: true)]
    public void The_next_run_opens_at_the_size_place_and_fullscreen_state_the_last_one_quit_in()
    {
        using var temp = new TempFolder();
        string dataDir = temp.File("data-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        File.WriteAllText(WindowPlacement.PathIn(dataDir), """{"width":900,"height":500,"x":150,"y":100,"fullscreen":false}""");

        // the first run opens where the file says; the player moves it, resizes it, then goes fullscreen
        string opened = string.Empty;
        ProcessResult first = RunDriven(dataDir, (display, window) =>
        {
            opened = Geometry(display, window);
            WindowTests.Xdotool(display, "windowmove", window, "200", "120", "windowsize", window, "800", "450");
            Thread.Sleep(700);
            PressF11(display, window);
        });

        Assert.True(first.ExitCode == 0, first.ToString());
        Assert.Equal("150,100 900x500", opened);
        Assert.Equal((800, 450, 200, 120, true), Stored(dataDir));

        // the second opens fullscreen, and leaving fullscreen puts the window back where it was
        string fullscreen = string.Empty;
        string restored = string.Empty;
        ProcessResult second = RunDriven(dataDir, (display, window) =>
        {
            fullscreen = Geometry(display, window);
            PressF11(display, window);
            restored = Geometry(display, window);
        });

        Assert.True(second.ExitCode == 0, second.ToString());
        Assert.Equal("0,0 1280x720", fullscreen);
        Assert.Equal("200,120 800x450", restored);
        Assert.Equal((800, 450, 200, 120, false), Stored(dataDir));
    }

    [VirtualScreenFact(pointer: true)]
    public void A_place_off_every_screen_is_ignored_and_windowed_on_the_command_line_wins_over_the_file()
    {
        using var temp = new TempFolder();
        string dataDir = temp.File("data-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        File.WriteAllText(WindowPlacement.PathIn(dataDir), """{"width":900,"height":500,"x":5000,"y":4000,"fullscreen":true}""");

        string opened = string.Empty;
        ProcessResult run = RunDriven(dataDir, (display, window) => opened = Geometry(display, window), "--windowed");

        Assert.True(run.ExitCode == 0, run.ToString());
        string[] parts = opened.Split(' ');
        Assert.Equal("900x500", parts[1]);
        int[] corner = parts[0].Split(',').Select(int.Parse).ToArray();
        Assert.True(corner[0] >= 0 && corner[0] + 900 <= 1280 && corner[1] >= 0 && corner[1] + 500 <= 720, "the window opened at " + opened + ", off the 1280x720 screen");
        Assert.Contains("Window ready, 900x500", run.Error, StringComparison.Ordinal);
        (int width, int height, int x, int y, bool full) = Stored(dataDir);
        Assert.Equal((900, 500, corner[0], corner[1], false), (width, height, x, y, full));
    }

    /// <summary>A run of a few seconds on a 1280x720 virtual screen; <paramref name="drive"/> gets the display
    /// and the window once it shows.</summary>
    private ProcessResult RunDriven(string dataDir, Action<Dictionary<string, string>, string> drive, params string[] extra)
    {
        string[] args = ["--seconds", "9", "--mute", "--data-dir", dataDir, .. extra];
        return app.Run(
            args,
            Timeout,
            screen: "1280x720",
            whileRunning: (_, waitForError) =>
            {
                Assert.True(waitForError("GameWindow/LoadContent: Window ready"), "the window never opened");
                Dictionary<string, string> display = GameProcesses.Environment(GameProcesses.Find(dataDir));
                string window = WindowTests.Xdotool(display, "search", "--sync", "--onlyvisible", "--name", "Recoil Tide").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
                Thread.Sleep(700);
                drive(display, window);
            });
    }

    /// <summary>F11 to the focused window, held long enough for a loaded machine's frame to see it down
    /// (the game reads the keyboard's state once a frame, so a press and release sent together can fall
    /// between two frames).</summary>
    private static void PressF11(Dictionary<string, string> display, string window)
    {
        WindowTests.Xdotool(display, "windowfocus", "--sync", window);
        WindowTests.Xdotool(display, "keydown", "F11");
        Thread.Sleep(250);
        WindowTests.Xdotool(display, "keyup", "F11");
        Thread.Sleep(900);
    }

    /// <summary>"X,Y WxH" of the window, as xdotool reads it.</summary>
    private static string Geometry(Dictionary<string, string> display, string window)
    {
        string shell = WindowTests.Xdotool(display, "getwindowgeometry", "--shell", window);
        Dictionary<string, string> values = shell.Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => l.Split('=', 2))
            .Where(p => p.Length == 2)
            .ToDictionary(p => p[0], p => p[1]);
        return values["X"] + "," + values["Y"] + " " + values["WIDTH"] + "x" + values["HEIGHT"];
    }

    private static (int Width, int Height, int X, int Y, bool Fullscreen) Stored(string dataDir)
    {
        using JsonDocument file = JsonDocument.Parse(File.ReadAllText(WindowPlacement.PathIn(dataDir)));
        JsonElement root = file.RootElement;
        return (root.GetProperty("width").GetInt32(), root.GetProperty("height").GetInt32(), root.GetProperty("x").GetInt32(),
            root.GetProperty("y").GetInt32(), root.GetProperty("fullscreen").GetBoolean());
    }
}
