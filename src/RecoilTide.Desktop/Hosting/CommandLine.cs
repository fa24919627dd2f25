/*
 * Turns the program's arguments into one LaunchOptions record and hands it to the launch callback,
 * or explains the mistake on the error writer and returns exit code 2. Run declares the options,
 * parses, and stops at once if the parser or a custom parser (ParseSeed, ParseSeconds) reported
 * errors. Otherwise invoking the parse result runs the action, which checks values and
 * combinations one after another and calls launch only when they all pass. The action returns
 * nothing, so its exit code travels through the captured local result, which Run reads after the
 * invocation.
 */
using System.CommandLine;
using System.Globalization;

namespace RecoilTide.Desktop.Hosting;

/// <summary>What the command line asked for.</summary>
internal sealed record LaunchOptions
{
    /// <summary>
    /// Null when --data-dir was not given; Run passes the text on without checking it.
    /// </summary>
    public string? DataDirectory { get; init; }

    /// <summary>
    /// Null means no seed was asked for; 0 is a seed like any other, so test for null and not for
    /// zero.
    /// </summary>
    public int? Seed { get; init; }

    /// <summary>
    /// Null when no length was asked for; otherwise ParseSeconds has made sure it is above 0 and at
    /// most MaxSeconds, so it is finite.
    /// </summary>
    public double? Seconds { get; init; }

    /// <summary>
    /// Null or a name with visible characters; Run refuses a blank one, and refuses any together
    /// with Headless.
    /// </summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>
    /// Run never launches with this set alongside ScreenshotPath, BenchEmpty or Uncapped, since
    /// those need a window.
    /// </summary>
    public bool Headless { get; init; }

    /// <summary>
    /// True for both forms of --autoplay; exactly one of AutoplayShops and AutoplayIdle is then
    /// true as well, and both are false without it.
    /// </summary>
    public bool Autoplay { get; init; }

    /// <summary>The bot also shops between rounds (plain --autoplay); "--autoplay idle" only plays.</summary>
    public bool AutoplayShops { get; init; }

    /// <summary>--autoplay idle: the bot presses Play but never aims or fires.</summary>
    public bool AutoplayIdle { get; init; }

    public bool Mute { get; init; }

    /// <summary>
    /// Three states: true for --fullscreen, false for --windowed, null when neither was given, so
    /// the launch can tell a choice from silence.
    /// </summary>
    public bool? Fullscreen { get; init; }

    /// <summary>A gun equipped for this run only (development).</summary>
    public string? Gun { get; init; }

    /// <summary>Power-ups equipped and passive items owned for this run only (development).</summary>
    public IReadOnlyList<string>? Equip { get; init; }

    /// <summary>The window draws as fast as it can, without the fixed step or vertical sync (measuring).</summary>
    public bool Uncapped { get; init; }

    /// <summary>Every round held at the hard cap, the craft unhurt by it (development, measuring).</summary>
    public bool HoldRound { get; init; }

    /// <summary>An empty window with the same settings in place of the game: the baseline of the frame figures.</summary>
    public bool BenchEmpty { get; init; }

    /// <summary>--profile: sign in to the game services as this local profile at start (made if new).</summary>
    public string? Profile { get; init; }

    /// <summary>Development: every game-services call fails.</summary>
    public bool FailServices { get; init; }

    public string? CloudUrl { get; init; }

    /// <summary>
    /// Null or an absolute http or https address; Run accepts it without asking for a CloudUrl.
    /// </summary>
    public string? CloudEndpoint { get; init; }

    public bool NoAnalytics { get; init; }

    /// <summary>--record: the replay of this run is written here at its end.</summary>
    public string? RecordPath { get; init; }

    /// <summary>--replay: this replay is played in place of a run of one's own.</summary>
    public string? ReplayPath { get; init; }
}

/// <summary>Parses the command line. Exit codes: 0 done, 1 a runtime fault, 2 a usage error.</summary>
internal static class CommandLine
{
    /// <summary>
    /// Returned for errors the parser finds and for those the action's own checks find, so a script
    /// sees one code for both.
    /// </summary>
    public const int UsageError = 2;

    /// <summary>The longest run --seconds takes (about 31 years); its frames still fit the 64-bit counter.</summary>
    public const double MaxSeconds = 1e9;

    /// <summary>
    /// Calls launch at most once, and only after every check has passed; its return value becomes
    /// the exit code unless the invocation itself fails. Messages go to the two writers passed in,
    /// not straight to the console.
    /// </summary>
    public static int Run(string[] args, Func<LaunchOptions, int> launch, TextWriter output, TextWriter error)
    {
        var dataDir = new Option<string>("--data-dir") { Description = "Folder for the save and settings (default: the per-user data folder + RecoilTide)", HelpName = "DIR" };
        // The type is int? so that an absent option reads as null; with a plain int it would read
        // as 0, which is also a valid seed.
        var seed = new Option<int?>("--seed")
        {
            Description = "Seed of the random generator, so a run repeats",
            HelpName = "N",
            CustomParser = ParseSeed,
        };
        var seconds = new Option<double?>("--seconds")
        {
            Description = "Quit, the normal way, after S seconds",
            HelpName = "S",
            CustomParser = ParseSeconds,
        };
        var screenshot = new Option<string>("--screenshot") { Description = "Write a PNG of the last frame at quit", HelpName = "PATH" };
        var headless = new Option<bool>("--headless") { Description = "No window: run as fast as possible, print a JSON summary" };
        // ZeroOrOne lets the option stand bare. Its value is then null, the same as when it is
        // absent, so the action has to look at the option's result to tell the two apart.
        var autoplay = new Option<string?>("--autoplay")
        {
            Description = "A bot presses Play and aims at the nearest enemy, and between rounds spends its Gears in the shop (\"idle\": it only presses Play, never aims, fires or shops)",
            HelpName = "idle",
            Arity = ArgumentArity.ZeroOrOne,
        };
        var mute = new Option<bool>("--mute") { Description = "No sound" };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Start in borderless fullscreen" };
        var windowed = new Option<bool>("--windowed") { Description = "Start in a window (the default)" };
        // The names come from GunContent when the option is built, so a gun added there shows up
        // in the help without an edit here.
        var gun = new Option<string>("--gun") { Description = "Development: equip this gun for this run only, leaving the save as it is (" + string.Join(", ", RecoilTide.Content.GunContent.GunNames) + ")", HelpName = "NAME" };

        var equip = new Option<string>("--equip") { Description = "Development: for this run only, the save untouched, equip up to three power-ups and own the passive items named (" + string.Join(", ", RecoilTide.Content.DropContent.PowerupNames) + "; " + string.Join(", ", RecoilTide.Content.DropContent.PassiveNames) + ")", HelpName = "NAME,NAME,..." };

        var uncapped = new Option<bool>("--uncapped") { Description = "Measuring: the window draws as fast as it can, without the fixed step or vertical sync" };
        var hold = new Option<bool>("--hold") { Description = "Development: every round is held at its busiest, the swarm at its hard cap and the craft's hit points out of reach" };
        var benchEmpty = new Option<bool>("--bench-empty") { Description = "Measuring: open an empty window with the same settings in place of the game and print the same frame figures" };
        var cloudUrl = new Option<string>("--cloud-url") { Description = "Where the cloud copy of the save and the shared leaderboard live: s3://BUCKET or file://FOLDER (default: services.json's, else the folder cloud in the data folder)", HelpName = "URL" };
        var cloudEndpoint = new Option<string>("--cloud-endpoint") { Description = "The S3-compatible store's address for an s3:// URL, e.g. http://127.0.0.1:9000", HelpName = "URL" };
        var noAnalytics = new Option<bool>("--no-analytics") { Description = "Write no analytics in this run" };

        var profile = new Option<string>("--profile") { Description = "Sign in to the game services as this local profile at start, making it if it is new, without the sign-in dialog", HelpName = "NAME" };
        var failServices = new Option<bool>("--fail-services") { Description = "Development: every game-services call fails (sign-in, achievements, scores), to see what is sent again" };

        var record = new Option<string>("--record") { Description = "Write the replay of this run here when it ends: its seed, the game's version, its starting save and every input with its frame", HelpName = "FILE" };
        var replay = new Option<string>("--replay") { Description = "Play a replay back, in the window or --headless, on a throwaway copy of the save it recorded (the player's own files are not touched)", HelpName = "FILE" };

        // Only options listed in this initializer are recognised; one declared above but left out
        // here would be rejected as an unknown argument.
        var root = new RootCommand("Recoil Tide: a craft on an endless sea that moves only by the recoil of its gun.")
        {
            dataDir, seed, seconds, screenshot, headless, autoplay, mute, fullscreen, windowed, gun, equip, profile, failServices,
            cloudUrl, cloudEndpoint, noAnalytics, uncapped, benchEmpty, hold, record, replay,
        };

        // Stays 0 when the action does not run, as with --help, which the library answers itself.
        int result = 0;
        // The action is only registered here and runs later, inside parsed.Invoke. Each failed
        // check must set result and return; falling through would reach launch, whose code would
        // overwrite the usage error.
        root.SetAction(parse =>
        {
            double? s = parse.GetValue(seconds);
            string? shotPath = parse.GetValue(screenshot);
            // Null means the option is absent and passes; an empty or blank name, as in
            // --screenshot "", is refused now and not at the end of the run when the picture is
            // due.
            if (shotPath is not null && string.IsNullOrWhiteSpace(shotPath))
            {
                error.WriteLine("--screenshot needs the name of the PNG file to write.");
                result = UsageError;
                return;
            }

            string? recordPath = parse.GetValue(record);
            string? replayPath = parse.GetValue(replay);
            if ((recordPath is not null && string.IsNullOrWhiteSpace(recordPath)) || (replayPath is not null && string.IsNullOrWhiteSpace(replayPath)))
            {
                // One message serves both options; if both names are blank, --record is the one
                // reported.
                error.WriteLine((recordPath is not null && string.IsNullOrWhiteSpace(recordPath) ? "--record" : "--replay") + " needs the name of the replay file.");
                result = UsageError;
                return;
            }

            // These two measure the window, so the combination is refused whether or not a replay
            // is also named.
            if (recordPath is not null && (parse.GetValue(benchEmpty) || parse.GetValue(uncapped)))
            {
                error.WriteLine("--record records the game; --bench-empty and --uncapped measure the window.");
                result = UsageError;
                return;
            }

            if (parse.GetValue(headless) && (parse.GetValue(benchEmpty) || parse.GetValue(uncapped)))
            {
                error.WriteLine("--bench-empty and --uncapped measure the window; a --headless run has none.");
                result = UsageError;
                return;
            }

            if (shotPath is not null && parse.GetValue(headless))
            {
                // a headless run draws nothing: finishing without the picture asked for is no success
                error.WriteLine("--screenshot needs the window: a --headless run draws nothing, so there would be no picture to write.");
                result = UsageError;
                return;
            }

            if (replayPath is not null)
            {
                // the file says how the run was played; an option that changes play would make it another run
                Option[] played = [record, seed, seconds, autoplay, gun, equip, hold, profile, failServices, noAnalytics, dataDir, cloudUrl, cloudEndpoint, benchEmpty];
                // Options with a default, such as the bool ones, can have a result even when
                // nobody typed them; Implicit: false keeps only those really on the command line.
                // With --replay FILE --seed 5 the clash is --seed. If several clash, the first in
                // the array's order is named. Options that leave play alone, such as --mute,
                // --headless and --screenshot, are not in the array. A new option that changes
                // play must be added to it.
                if (played.FirstOrDefault(o => parse.GetResult(o) is { Implicit: false }) is { } clash)
                {
                    error.WriteLine("--replay plays the run as it was recorded: its seed, options and starting save come from the file, so it takes no " + clash.Name + ".");
                    result = UsageError;
                    return;
                }
            }

            // GetValue gives null both for a bare --autoplay and for none, so presence is read
            // from the result. Absent gives false and null; bare gives true and null, and the bot
            // shops; "idle" gives true and "idle", and it only presses Play.
            bool autoplayGiven = parse.GetResult(autoplay) is not null;
            string? autoplayMode = parse.GetValue(autoplay);
            // The comparison ignores case, so "IDLE" passes too; any other word is refused, not
            // treated as plain autoplay.
            if (autoplayMode is not null && !string.Equals(autoplayMode, "idle", StringComparison.OrdinalIgnoreCase))
            {
                error.WriteLine("--autoplay takes nothing or \"idle\", not '" + autoplayMode + "'.");
                result = UsageError;
                return;
            }

            string? gunName = parse.GetValue(gun);
            if (gunName is not null && !RecoilTide.Content.GunContent.IsGunName(gunName))
            {
                error.WriteLine("Unknown gun '" + gunName + "'. Guns: " + string.Join(", ", RecoilTide.Content.GunContent.GunNames));
                result = UsageError;
                return;
            }

            string[]? equipped = null;
            if (parse.GetValue(equip) is { } equipList)
            {
                // Spaces around names and empty entries are dropped: "a, ,b," becomes a and b. A
                // list of nothing but commas gives an empty array, which passes, while an absent
                // option leaves equipped null.
                equipped = equipList.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
                int powerups = 0;
                foreach (string name in equipped)
                {
                    // The canonical name is used only for the checks in this loop; launch receives
                    // the names as they were typed.
                    string? known = RecoilTide.Content.DropContent.Canonical(name);
                    if (known is null)
                    {
                        error.WriteLine("Unknown item '" + name + "' for --equip. Power-ups: " + string.Join(", ", RecoilTide.Content.DropContent.PowerupNames) + "; passive items: " + string.Join(", ", RecoilTide.Content.DropContent.PassiveNames));
                        result = UsageError;
                        return;
                    }

                    // The counter goes up only for power-ups, because && skips it for passive
                    // items, which have no limit here. A power-up named twice counts twice; the
                    // fourth makes it 4 > 3 and is refused.
                    if (Array.IndexOf(RecoilTide.Content.DropContent.PowerupNames, known) >= 0 && ++powerups > 3)
                    {
                        error.WriteLine("--equip takes at most three power-ups.");
                        result = UsageError;
                        return;
                    }
                }
            }

            string? profileName = parse.GetValue(profile);
            // TryNormalise writes back into profileName, so the launch gets the normalised name
            // and not the typed one.
            if (profileName is not null && !RecoilTide.Platform.Services.ProfileNames.TryNormalise(profileName, out profileName, out string profileProblem))
            {
                error.WriteLine("--profile: " + profileProblem);
                result = UsageError;
                return;
            }

            string? url = parse.GetValue(cloudUrl);
            if (url is not null && !IsCloudUrl(url))
            {
                error.WriteLine("--cloud-url takes s3://BUCKET or file://FOLDER, not '" + url + "'.");
                result = UsageError;
                return;
            }

            string? endpoint = parse.GetValue(cloudEndpoint);
            if (endpoint is not null && !(Uri.TryCreate(endpoint, UriKind.Absolute, out Uri? address) && address.Scheme is "http" or "https"))
            {
                error.WriteLine("--cloud-endpoint takes an http:// or https:// address, not '" + endpoint + "'.");
                result = UsageError;
                return;
            }

            // Reached only when every check has passed. If both --fullscreen and --windowed are
            // given, fullscreen wins, since it is tested first.
            result = launch(new LaunchOptions
            {
                DataDirectory = parse.GetValue(dataDir),
                Seed = parse.GetValue(seed),
                Seconds = s,
                ScreenshotPath = shotPath,
                Headless = parse.GetValue(headless),
                Autoplay = autoplayGiven,
                AutoplayShops = autoplayGiven && autoplayMode is null,
                AutoplayIdle = autoplayGiven && autoplayMode is not null,
                Mute = parse.GetValue(mute),
                Fullscreen = parse.GetValue(fullscreen) ? true : parse.GetValue(windowed) ? false : null,
                Gun = gunName,
                Equip = equipped,
                Uncapped = parse.GetValue(uncapped),
                BenchEmpty = parse.GetValue(benchEmpty),
                HoldRound = parse.GetValue(hold),
                Profile = profileName,
                FailServices = parse.GetValue(failServices),
                CloudUrl = url,
                CloudEndpoint = endpoint,
                NoAnalytics = parse.GetValue(noAnalytics),
                RecordPath = recordPath,
                ReplayPath = replayPath,
            });
        });

        // Custom parsers report through the errors of this result, so a bad --seed or --seconds is
        // caught below, before any action runs.
        ParseResult parsed = root.Parse(args);
        if (parsed.Errors.Count > 0)
        {
            foreach (var e in parsed.Errors)
            {
                error.WriteLine(e.Message);
            }

            error.WriteLine();
            // The help is written to the error writer here, keeping the normal output free of it;
            // a --help the user asked for goes to output through the ordinary invocation.
            root.Parse(["--help"]).Invoke(new InvocationConfiguration { Output = error, Error = error });
            return UsageError;
        }

        int invoked = parsed.Invoke(new InvocationConfiguration { Output = output, Error = error });
        // A non-zero code from the library means the invocation itself failed, so it takes
        // precedence; otherwise the code set by the action counts.
        return invoked != 0 ? invoked : result;
    }

    /// <summary>The range --seconds takes, in words.</summary>
    private static readonly string SecondsRange = "more than 0, at most " + MaxSeconds.ToString("0", CultureInfo.InvariantCulture);

    private static bool IsCloudUrl(string url) =>
        (url.StartsWith("s3://", StringComparison.OrdinalIgnoreCase) && url.Length > "s3://".Length) ||
        (url.StartsWith("file://", StringComparison.OrdinalIgnoreCase) && url.Length > "file://".Length);

    /// <summary>The seed, or an error in words naming the range (the parser's own names the .NET type).</summary>
    private static int? ParseSeed(System.CommandLine.Parsing.ArgumentResult result)
    {
        const string Wants = "--seed takes a whole number from -2147483648 to 2147483647";
        // An option without its value has no token, so this must come before Tokens[0] is read.
        if (result.Tokens.Count == 0)
        {
            result.AddError(Wants + ".");
            return null;
        }

        string text = result.Tokens[0].Value;
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value))
        {
            return value;
        }

        // Tells a number that is too large from text that is no whole number: 3000000000 fails as
        // an int but parses here, so the message says it is outside the range, while "1.5" or
        // "abc" is quoted as not a whole number.
        bool whole = System.Numerics.BigInteger.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out _);
        result.AddError(Wants + (whole ? "; " + text + " is outside that range." : ", not '" + text + "'."));
        return null;
    }

    /// <summary>The run's length, or an error in words naming the range.</summary>
    private static double? ParseSeconds(System.CommandLine.Parsing.ArgumentResult result)
    {
        if (result.Tokens.Count == 0)
        {
            result.AddError("--seconds takes a number of seconds (" + SecondsRange + ").");
            return null;
        }

        string text = result.Tokens[0].Value;
        // The invariant culture makes the point the decimal mark on every machine; exponents such
        // as 1e3 are accepted.
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double value))
        {
            result.AddError("--seconds takes a number of seconds, not '" + text + "' (" + SecondsRange + ").");
            return null;
        }

        // NaN needs its own test: it parses as a number, yet compares false with everything, so it
        // would slip past both this limit and the next.
        if (double.IsNaN(value) || value <= 0)
        {
            result.AddError("--seconds must be a positive number of seconds, not '" + text + "' (" + SecondsRange + ").");
            return null;
        }

        // MaxSeconds itself is allowed. Infinity also ends here, as it is greater than any limit.
        if (value > MaxSeconds)
        {
            result.AddError("--seconds takes at most " + MaxSeconds.ToString("0", CultureInfo.InvariantCulture) + " seconds, not '" + text + "' (" + SecondsRange + ").");
            return null;
        }

        return value;
    }
}
