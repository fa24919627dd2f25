using RecoilTide.Desktop.Hosting;
using RecoilTide.Platform;

namespace RecoilTide.Desktop;

public static class Program
{
    public static int Main(string[] args) =>
        Hosting.CommandLine.Run(args, Launch, Console.Out, Console.Error);

    private static int Launch(LaunchOptions options)
    {
        string dataDir;
        try
        {
            dataDir = Path.GetFullPath(options.DataDirectory ?? AppPaths.DefaultDataPath());
            Directory.CreateDirectory(dataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine("Recoil Tide cannot use the data folder '" + (options.DataDirectory ?? "") + "': " + e.Message);
            return 1;
        }

        var gameOptions = new GameOptions
        {
            DataDirectory = dataDir,
            Seed = options.Seed,
            Autoplay = options.Autoplay,
            Mute = options.Mute || options.Headless,
            Headless = options.Headless,
        };

        if (options.Headless)
        {
            return HeadlessRunner.Run(gameOptions, options, Console.Out);
        }

        using var window = new GameWindow(gameOptions, options);
        window.Run();

        // however the loop ended, the game hears that it quits before the process does
        window.EnsureQuit();
        return window.ExitCode;
    }
}
