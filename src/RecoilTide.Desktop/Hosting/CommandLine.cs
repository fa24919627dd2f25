using System.CommandLine;

namespace RecoilTide.Desktop.Hosting;

/// <summary>What the command line asked for.</summary>
internal sealed record LaunchOptions
{
    public string? DataDirectory { get; init; }

    public int? Seed { get; init; }

    public double? Seconds { get; init; }

    public string? ScreenshotPath { get; init; }

    public bool Headless { get; init; }

    public bool Autoplay { get; init; }

    /// <summary>--autoplay idle: the bot presses Play but never aims or fires.</summary>
    public bool AutoplayIdle { get; init; }

    public bool Mute { get; init; }

    public bool? Fullscreen { get; init; }

    /// <summary>A demo scene to show instead of the game.</summary>
    public string? Demo { get; init; }

    /// <summary>Save over and over until killed (crash tests of the save file).</summary>
    public bool SaveStress { get; init; }
}

/// <summary>Parses the command line. Exit codes: 0 done, 1 a runtime fault, 2 a usage error.</summary>
internal static class CommandLine
{
    public const int UsageError = 2;

    public static int Run(string[] args, Func<LaunchOptions, int> launch, TextWriter output, TextWriter error)
    {
        var dataDir = new Option<string>("--data-dir") { Description = "Folder for the save and settings (default: the per-user data folder + RecoilTide)", HelpName = "DIR" };
        var seed = new Option<int?>("--seed") { Description = "Seed of the random generator, so a run repeats", HelpName = "N" };
        var seconds = new Option<double?>("--seconds") { Description = "Quit, the normal way, after S seconds", HelpName = "S" };
        var screenshot = new Option<string>("--screenshot") { Description = "Write a PNG of the last frame at quit", HelpName = "PATH" };
        var headless = new Option<bool>("--headless") { Description = "No window: run as fast as possible, print a JSON summary" };
        var autoplay = new Option<string>("--autoplay") { Description = "A bot presses Play and aims at the nearest enemy; 'idle': it never aims or fires", HelpName = "idle", Arity = ArgumentArity.ZeroOrOne };
        var mute = new Option<bool>("--mute") { Description = "No sound" };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Start in borderless fullscreen" };
        var windowed = new Option<bool>("--windowed") { Description = "Start in a window (the default)" };
        var demo = new Option<string>("--demo") { Description = "Show a demo scene of the engine instead of the game", HelpName = "NAME", Hidden = true };
        var saveStress = new Option<bool>("--save-stress") { Description = "Save the game over and over until killed", Hidden = true };

        var root = new RootCommand("Recoil Tide: a craft on an endless sea that moves only by the recoil of its gun.")
        {
            dataDir, seed, seconds, screenshot, headless, autoplay, mute, fullscreen, windowed, demo, saveStress,
        };

        int result = 0;
        root.SetAction(parse =>
        {
            double? s = parse.GetValue(seconds);
            if (s is { } value && (!double.IsFinite(value) || value <= 0))
            {
                error.WriteLine("--seconds must be a positive number of seconds.");
                result = UsageError;
                return;
            }

            string? shotPath = parse.GetValue(screenshot);
            if (shotPath is not null && string.IsNullOrWhiteSpace(shotPath))
            {
                error.WriteLine("--screenshot needs the name of the PNG file to write.");
                result = UsageError;
                return;
            }

            string? autoplayMode = parse.GetValue(autoplay);
            if (autoplayMode is not null && autoplayMode != "idle")
            {
                error.WriteLine("--autoplay takes no value, or 'idle'; got '" + autoplayMode + "'.");
                result = UsageError;
                return;
            }

            string? demoName = parse.GetValue(demo);
            if (demoName is not null && Demos.DemoScenes.Find(demoName) is null)
            {
                error.WriteLine("Unknown demo '" + demoName + "'. Demos: " + string.Join(", ", Demos.DemoScenes.Names));
                result = UsageError;
                return;
            }

            result = launch(new LaunchOptions
            {
                DataDirectory = parse.GetValue(dataDir),
                Seed = parse.GetValue(seed),
                Seconds = s,
                ScreenshotPath = shotPath,
                Headless = parse.GetValue(headless),
                Autoplay = parse.GetResult(autoplay) is not null,
                AutoplayIdle = autoplayMode == "idle",
                Mute = parse.GetValue(mute),
                Fullscreen = parse.GetValue(fullscreen) ? true : parse.GetValue(windowed) ? false : null,
                Demo = demoName,
                SaveStress = parse.GetValue(saveStress),
            });
        });

        ParseResult parsed = root.Parse(args);
        if (parsed.Errors.Count > 0)
        {
            foreach (var e in parsed.Errors)
            {
                error.WriteLine(e.Message);
            }

            error.WriteLine();
            root.Parse(["--help"]).Invoke(new InvocationConfiguration { Output = error, Error = error });
            return UsageError;
        }

        int invoked = parsed.Invoke(new InvocationConfiguration { Output = output, Error = error });
        return invoked != 0 ? invoked : result;
    }
}
