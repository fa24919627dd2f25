using RecoilTide.Desktop.Hosting;
using RecoilTide.Platform;

namespace RecoilTide.Desktop;

public static class Program
{
    /// <summary>What the start-up check writes: about a save's size.</summary>
    private const int ProbeBytes = 8192;

    /// <summary>The name of the game's per-user data folder and of its data folder's lock.</summary>
    public const string ApplicationName = "RecoilTide";

    public static int Main(string[] args)
    {
        AppPaths.ApplicationName = ApplicationName;
        return Hosting.CommandLine.Run(args, Launch, Console.Out, Console.Error);
    }

    /// <summary>Why no window can open here, or null when a display is there (or offscreen drawing was
    /// asked for through SDL_VIDEODRIVER). Without this check the window library falls back to drawing
    /// nowhere and the game would play on, unseen.</summary>
    /// <summary>The driver's name when the window library fell back to one that draws nowhere without
    /// being asked to (SDL_VIDEODRIVER), else null.</summary>
    internal static string? InvisibleDriver(string? driver, string? requested) =>
        driver is "offscreen" or "dummy" && !string.Equals(driver, requested, StringComparison.OrdinalIgnoreCase) ? driver : null;

    internal static string? MissingDisplay(Func<string, string?> environment)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }

        if (!string.IsNullOrEmpty(environment("DISPLAY")) || !string.IsNullOrEmpty(environment("WAYLAND_DISPLAY")) ||
            !string.IsNullOrEmpty(environment("SDL_VIDEODRIVER")))
        {
            return null;
        }

        return "there is no display (neither DISPLAY nor WAYLAND_DISPLAY is set)";
    }

    /// <summary>Creates the data folder if missing and proves that it takes files, so that nobody plays
    /// a round whose progress cannot be saved.</summary>
    internal static bool TryPrepareDataFolder(string? requested, out string folder, out string problem)
    {
        folder = requested ?? string.Empty;
        problem = string.Empty;
        if (requested is not null && string.IsNullOrWhiteSpace(requested))
        {
            problem = "the folder name is empty.";
            return false;
        }

        try
        {
            folder = Path.GetFullPath(requested ?? AppPaths.DefaultDataPath());
            for (string? part = folder; !string.IsNullOrEmpty(part); part = Path.GetDirectoryName(part))
            {
                if (File.Exists(part))
                {
                    problem = "'" + part + "' is a file, not a folder.";
                    return false;
                }
            }

            Directory.CreateDirectory(folder);
            // an empty file fits even on a full disk: write and flush as much as a save takes
            string probe = Path.Combine(folder, ".write-test-" + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
            try
            {
                using var stream = new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None);
                stream.Write(new byte[ProbeBytes]);
                stream.Flush(flushToDisk: true);
            }
            finally
            {
                File.Delete(probe);
            }

            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or System.Security.SecurityException)
        {
            problem = e.Message.ReplaceLineEndings(" ");
            return false;
        }
    }

    private static int Launch(LaunchOptions options) => Launch(options, scene: null);

    /// <summary>Runs the game, or <paramref name="scene"/> in its place, as the options ask; a window
    /// runs <paramref name="extraLayers"/> after its own.</summary>
    internal static int Launch(LaunchOptions options, Action<Engine>? scene, IReadOnlyList<IHostLayer>? extraLayers = null)
    {
        if (options.ReplayPath is { } replayPath)
        {
            return LaunchReplay(options, replayPath, scene, extraLayers);
        }

        if (options.RecordPath is { } recordPath && FileProbe.Kind(recordPath) is FileKind.Directory or FileKind.Other)
        {
            // found now, not after the whole run has been played
            Console.Error.WriteLine("Recoil Tide cannot record the replay: " + AtomicFile.NotAFile(recordPath, FileProbe.Kind(recordPath)) + ".");
            return 1;
        }

        return LaunchIn(options, scene, extraLayers, replay: null);
    }

    /// <summary>--replay: the file checked whole first, then played on a throwaway copy of the data folder
    /// it recorded, which is deleted afterwards; the player's own folder is never opened.</summary>
    private static int LaunchReplay(LaunchOptions options, string path, Action<Engine>? scene, IReadOnlyList<IHostLayer>? extraLayers)
    {
        Replays.ReplayData replay;
        try
        {
            replay = Replays.ReplayFile.Load(path);
        }
        catch (Replays.ReplayFileException e)
        {
            Console.Error.WriteLine("Recoil Tide cannot play the replay: " + e.Message);
            return 1;
        }

        DirectoryInfo copy;
        try
        {
            copy = Directory.CreateTempSubdirectory("recoiltide-replay-");
            Replays.StartingFiles.Restore(replay.StartingFiles, copy.FullName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("Recoil Tide cannot make the replay's copy of the save: " + e.Message.ReplaceLineEndings(" "));
            return 1;
        }

        try
        {
            return LaunchIn(options with { DataDirectory = copy.FullName }, scene, extraLayers, replay);
        }
        finally
        {
            try
            {
                copy.Delete(recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Info("Program/LaunchReplay", "The replay's copy " + copy.FullName + " could not be removed: " + e.Message);
            }
        }
    }

    private static int LaunchIn(LaunchOptions options, Action<Engine>? scene, IReadOnlyList<IHostLayer>? extraLayers, Replays.ReplayData? replay)
    {
        if (!TryPrepareDataFolder(options.DataDirectory, out string dataDir, out string problem))
        {
            Console.Error.WriteLine("Recoil Tide cannot use the data folder '" + (options.DataDirectory ?? dataDir) + "': " + problem);
            return 1;
        }

        // one game per data folder: a second one would overwrite the first one's progress
        DataFolderLock? folderLock;
        try
        {
            folderLock = DataFolderLock.TryAcquire(dataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("Recoil Tide cannot lock the data folder '" + dataDir + "': " + e.Message.ReplaceLineEndings(" "));
            return 1;
        }

        if (folderLock is null)
        {
            Console.Error.WriteLine("Recoil Tide is already running on the data folder '" + dataDir + "'; close that game first, or use another --data-dir.");
            return 1;
        }

        using (folderLock)
        {
            // checked under the lock, so no other game of ours changes the files meanwhile
            if (!Persistence.SaveData.CheckFilesOpen(dataDir, out string unopenable))
            {
                Console.Error.WriteLine("Recoil Tide cannot use the data folder '" + dataDir + "': " + unopenable);
                return 1;
            }

            return ReportLastSave(Play(options, dataDir, scene, extraLayers, replay));
        }
    }

    /// <summary>A game that quits with its last save failed has lost progress: it must not end as a success.</summary>
    private static int ReportLastSave(int exitCode)
    {
        if (Persistence.SaveData.LastSaveFailure is not { } failure)
        {
            return exitCode;
        }

        Console.Error.WriteLine("Recoil Tide could not save when quitting; the progress since the last good save is lost. " + failure);
        return 1;
    }

    private static int Play(LaunchOptions options, string dataDir, Action<Engine>? scene, IReadOnlyList<IHostLayer>? extraLayers, Replays.ReplayData? replay)
    {
        if (scene is null && !options.BenchEmpty)
        {
            // the music is synthesised, and the settings' serializer made, on other cores while the data
            // folder is read and the window opens
            Content.MusicContent.Prepare();
            Presentation.SettingsManager.Prepare();
        }

        if (replay is not null)
        {
            return PlayReplay(options, dataDir, scene, extraLayers, replay);
        }

        // a window always records, so that its pause screen can keep the replay; a headless run only with --record
        Replays.ReplayRecorder? recorder = null;
        int? seed = options.Seed;
        if (options.RecordPath is not null || (!options.Headless && !options.BenchEmpty && scene is null))
        {
            seed ??= Environment.TickCount;
            try
            {
                recorder = new Replays.ReplayRecorder(seed.Value, PlayedOptions(options), Replays.StartingFiles.Capture(dataDir));
            }
            catch (Exception e) when (e is Replays.ReplayFileException or IOException or UnauthorizedAccessException)
            {
                if (options.RecordPath is not null)
                {
                    Console.Error.WriteLine("Recoil Tide cannot record the replay: " + e.Message.ReplaceLineEndings(" "));
                    return 1;
                }

                Log.Info("Program/Play", "No replay can be kept in this session: " + e.Message.ReplaceLineEndings(" "));
            }
        }

        int exitCode = Play(options, GameOptionsFor(options, dataDir, seed, PlayedOptions(options)) with
        {
            CloudUrl = options.CloudUrl,
            CloudEndpoint = options.CloudEndpoint,
            Recorder = recorder,
        }, scene, extraLayers);

        if (recorder is not null && options.RecordPath is { } path)
        {
            // written once the run has ended, however it ended: its time up, the window closed, a signal
            if (Replays.ReplayFile.Save(path, recorder.Snapshot()) is { } problem)
            {
                Console.Error.WriteLine("Recoil Tide could not write the replay " + path + ": " + problem);
                return 1;
            }

            Log.Info("Program/Play", "The replay of " + recorder.FramesRecorded + " frames is in " + path);
        }

        return exitCode;
    }

    /// <summary>The replay's run: its seed and options, on the copy of its data folder, with a cloud folder of
    /// that copy's own, so that nothing outside the copy is written.</summary>
    private static int PlayReplay(LaunchOptions options, string dataDir, Action<Engine>? scene, IReadOnlyList<IHostLayer>? extraLayers, Replays.ReplayData replay)
    {
        return Play(options, GameOptionsFor(options, dataDir, replay.Seed, replay.Options) with
        {
            CloudUrl = Persistence.ServicesConfiguration.DefaultBucketUrl,
            Player = new Replays.ReplayPlayer(replay),
        }, scene, extraLayers);
    }

    /// <summary>The launch options that change what is played: what a replay keeps to play it again.</summary>
    private static Replays.ReplayOptions PlayedOptions(LaunchOptions options) => new()
    {
        Autoplay = options.Autoplay,
        AutoplayShops = options.AutoplayShops,
        AutoplayIdle = options.AutoplayIdle,
        HoldRound = options.HoldRound,
        FailServices = options.FailServices,
        NoAnalytics = options.NoAnalytics,
        Gun = options.Gun,
        Equip = options.Equip,
        Profile = options.Profile,
    };

    /// <summary>The game's options for a run of <paramref name="played"/>, shown or run as this launch asks.</summary>
    private static GameOptions GameOptionsFor(LaunchOptions options, string dataDir, int? seed, Replays.ReplayOptions played) => new()
    {
        DataDirectory = dataDir,
        Seed = seed,
        Autoplay = played.Autoplay,
        AutoplayShops = played.AutoplayShops,
        AutoplayIdle = played.AutoplayIdle,
        Mute = options.Mute || options.Headless,
        Headless = options.Headless,
        Gun = played.Gun,
        Equip = played.Equip,
        HoldRound = played.HoldRound,
        Profile = played.Profile,
        FailServices = played.FailServices,
        NoAnalytics = played.NoAnalytics,
    };

    private static int Play(LaunchOptions options, GameOptions gameOptions, Action<Engine>? scene, IReadOnlyList<IHostLayer>? extraLayers)
    {
        if (options.Headless)
        {
            return HeadlessRunner.Run(gameOptions, options, Console.Out, scene);
        }

        if (MissingDisplay(Environment.GetEnvironmentVariable) is { } noDisplay)
        {
            Console.Error.WriteLine("Recoil Tide cannot open its window: " + noDisplay + "; run it under xvfb-run -a, or with --headless.");
            return 1;
        }

        if (options.BenchEmpty)
        {
            return RunEmptyWindow(options);
        }

        // the sprites are painted on other cores while the window library starts (and the game is made)
        Rendering.ArtTextures.PaintAhead(Content.GameSprites.Catalog.Sprites);
        GameWindow created;
        try
        {
            created = GameWindow.Create(gameOptions, options, scene, extraLayers);
        }
        catch (Exception e)
        {
            Console.Error.WriteLine("Recoil Tide cannot open its window: " + e.Message.ReplaceLineEndings(" ") +
                " (with no display, run it under xvfb-run -a, or with --headless)");
            return 1;
        }

        using GameWindow window = created;
        if (InvisibleDriver(WindowLibrary.CurrentVideoDriver(), Environment.GetEnvironmentVariable("SDL_VIDEODRIVER")) is { } driver)
        {
            Console.Error.WriteLine("Recoil Tide cannot open its window: no display could be reached (the window library fell back to its " + driver +
                " driver, which shows nothing); run it under xvfb-run -a, or with --headless.");
            return 1;
        }

        try
        {
            // the game is built while the window makes its device
            window.StartBuilding();
            window.Run();
        }
        catch (Exception e) when (!window.Ready)
        {
            Console.Error.WriteLine("Recoil Tide cannot open its window: " + e.Message.ReplaceLineEndings(" ") +
                " (with no display, run it under xvfb-run -a, or with --headless)");
            return 1;
        }
        catch (Exception e)
        {
            // a fault of the window itself: still let the game save what the player earned
            Log.Exception("Program/Run", e);
            window.EnsureQuit();
            Console.Out.WriteLine(window.Summary());
            return 1;
        }

        // however the loop ended, the game hears that it quits before the process does
        window.EnsureQuit();
        Console.Out.WriteLine(window.Summary());
        return window.ExitCode;
    }

    /// <summary>--bench-empty: the empty window for as long as --seconds says, then its summary.</summary>
    private static int RunEmptyWindow(LaunchOptions options)
    {
        try
        {
            using var empty = new EmptyWindow(options);
            empty.Run();
            Console.Out.WriteLine(empty.Summary());
            return 0;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Console.Error.WriteLine("Recoil Tide cannot open its window: " + e.Message.ReplaceLineEndings(" ") +
                " (with no display, run it under xvfb-run -a, or with --headless)");
            return 1;
        }
    }
}
