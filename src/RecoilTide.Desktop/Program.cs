using RecoilTide.Desktop.Hosting;
using RecoilTide.Platform;

namespace RecoilTide.Desktop;

public static class Program
{
    public static int Main(string[] args) =>
        Hosting.CommandLine.Run(args, Launch, Console.Out, Console.Error);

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
            string probe = Path.Combine(folder, ".write-test-" + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
            File.WriteAllBytes(probe, []);
            File.Delete(probe);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or System.Security.SecurityException)
        {
            problem = e.Message.ReplaceLineEndings(" ");
            return false;
        }
    }

    private static int Launch(LaunchOptions options)
    {
        if (!TryPrepareDataFolder(options.DataDirectory, out string dataDir, out string problem))
        {
            Console.Error.WriteLine("Recoil Tide cannot use the data folder '" + (options.DataDirectory ?? dataDir) + "': " + problem);
            return 1;
        }

        var gameOptions = new GameOptions
        {
            DataDirectory = dataDir,
            Seed = options.Seed,
            Autoplay = options.Autoplay,
            AutoplayIdle = options.AutoplayIdle,
            Mute = options.Mute || options.Headless,
            Headless = options.Headless,
        };

        if (options.SaveStress)
        {
            return SaveStressRunner.Run(dataDir, Console.Out);
        }

        if (options.Headless)
        {
            return HeadlessRunner.Run(gameOptions, options, Console.Out);
        }

        GameWindow created;
        try
        {
            created = new GameWindow(gameOptions, options);
        }
        catch (Exception e)
        {
            Console.Error.WriteLine("Recoil Tide cannot open its window: " + e.Message.ReplaceLineEndings(" ") +
                " (with no display, run it under xvfb-run -a, or with --headless)");
            return 1;
        }

        using GameWindow window = created;
        try
        {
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
            return 1;
        }

        // however the loop ended, the game hears that it quits before the process does
        window.EnsureQuit();
        return window.ExitCode;
    }
}
