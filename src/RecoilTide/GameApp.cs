using RecoilTide.Content;
using RecoilTide.Core;
using RecoilTide.Platform;
using RecoilTide.Platform.Audio;
using RecoilTide.Platform.Services;

namespace RecoilTide;

/// <summary>
/// The game as a host sees it: the engine with the game scene, the data assets and the run report.
/// The window and the headless runner both drive one of these.
/// </summary>
public sealed class GameApp
{
    /// <summary>The physics step. Bullets are triggers, which the simulation does not sweep, so a bullet
    /// must overlap its target at some step. The fastest bullet (40 units/s) against an enemy closing at
    /// up to 5 units/s travels 45 / 120 = 0.375 units per step; a box bullet of half-width 0.1 crossing the
    /// smallest enemy (radius 0.25) anywhere within that radius of its centre overlaps it along a chord of
    /// at least 2·√(0.35² − 0.25²) ≈ 0.49 units, so it is seen at least once. 1/60 would miss.</summary>
    public const float FixedStep = 1f / 120f;

    public GameApp(GameOptions options)
    {
        Options = options;
        AppPaths.PersistentDataPath = options.DataDirectory;
        Engine = new Engine(options.Seed ?? Environment.TickCount);
        Engine.Time.FixedDeltaTime = FixedStep;
        GameMixer.Declare(Engine.GetSystem<AudioSystem>().Mixer);
        Assets = GameAssets.Create();
        Services = new LocalGameServices(Engine, options.DataDirectory, GameTheme.Theme) { FailCalls = options.FailServices };
    }

    /// <summary>The game-services client: the local profiles of the data folder. It lives for the whole run.</summary>
    public IGameServicesClient Services { get; }

    /// <summary>The achievements the game services are told of (the game's catalogue), set before <see cref="Start"/>.</summary>
    public IReadOnlyList<AchievementDefinition> AchievementCatalogue { get; init; } = ProgressContent.Catalogue();

    /// <summary>Raised on the main thread after every sign-in that succeeded (silent, --profile or the dialog).</summary>
    public event Action? SignedIn;

    /// <summary>The completion of every sign-in the game starts.</summary>
    public void SignInCompleted(bool success)
    {
        Log.Info("GameApp/SignInCompleted", success ? "Signed in as " + Services.UserName + "." : "Not signed in.");
        if (success)
        {
            SignedIn?.Invoke();
        }
    }

    public GameOptions Options { get; }

    public Engine Engine { get; }

    public DataAssetSet Assets { get; }

    public RunReport Report { get; } = new();

    /// <summary>Builds the scene; the game scene unless a host shows something else.</summary>
    public Action<Engine>? SceneOverride { get; set; }

    /// <summary>Loads the data assets and builds the scene.</summary>
    public void Start()
    {
        StartServices();
        Assets.Load();
        Report.StateContributors.Add(digest => GameStateDigest.Contribute(Assets, digest));
        if (Options.Autoplay && SceneOverride is null)
        {
            // the bot joins every build of the scene, reloads included
            Engine.SceneLoaded += AddAutoplayBot;
            Report.Contributors.Add(ReportAutoplay);
        }

        if (Options.HoldRound && SceneOverride is null)
        {
            Engine.SceneLoaded += HoldRound;
        }

        Engine.LoadScene(SceneOverride ?? (engine => GameScene.Build(engine, this)));
    }

    /// <summary>Hit points the craft cannot lose in any measured run, and a spawner that fills the arena
    /// to its hard cap within seconds and keeps it there.</summary>
    private static void HoldRound()
    {
        if (Core.ReferenceManager.instance is not { } registry)
        {
            return;
        }

        if (registry.Player is { } player)
        {
            player.maxHP = 1e9f;
            player.curHP = player.maxHP;
        }

        if (registry.EnemySpawner is { } spawner)
        {
            spawner.timeAtMaxTolerance = 0f;
            spawner.startSpawnInterval = 0.05f;
            spawner.finalSpawnInterval = 0.05f;
        }
    }

    /// <summary>Configures and activates the client, signs in as --profile if given, then silently.</summary>
    private void StartServices()
    {
        Services.Initialize(GameServicesContent.Configuration(AchievementCatalogue));
        Services.Activate();
        if (Options.Profile is { } profile && Services is LocalGameServices local && !local.SignInAs(profile, out string problem))
        {
            Log.Error("GameApp/Start", "Cannot sign in as the profile \"" + profile + "\": " + problem);
        }

        Services.SignIn(silent: true, SignInCompleted);
        Report.Contributors.Add(report => report.Set("signedIn", Services.IsSignedIn));
        Report.StateContributors.Add(digest =>
        {
            digest.Add(Services.IsSignedIn);
            digest.Add(Services.UserId);
        });
    }

    private void AddAutoplayBot()
    {
        Bot = Engine.CreateObject("AutoplayBot").AddComponent<AutoplayBot>();
        Bot.idle = Options.AutoplayIdle;

        // one shopper for the whole run, so its notes survive a reload of the scene
        if (Options.AutoplayShops)
        {
            Shopper ??= new AutoplayShopper();
            Bot.shopper = Shopper;
        }
    }

    private void ReportAutoplay(RunReport report)
    {
        report.Set("roundsStarted", Bot?.RoundsStarted ?? 0);
        if (Shopper is { } shopper)
        {
            report.Set("botPurchases", shopper.Purchases);
            report.Set("itemsOwned", shopper.ItemsOwned + " of " + shopper.ItemsForSale);
            report.Set("itemsMaxed", shopper.ItemsMaxed);
            report.Set("firstItemOwned", shopper.FirstItem);
            report.Set("halfTheItemsOwned", shopper.HalfTheItems);
            report.Set("allItemsOwned", shopper.AllItems);
            report.Set("allItemsMaxed", shopper.AllMaxed);
        }
    }

    /// <summary>The shopping of an --autoplay run that shops, or null.</summary>
    public AutoplayShopper? Shopper { get; private set; }

    /// <summary>The bot of an --autoplay run, or null.</summary>
    public AutoplayBot? Bot { get; private set; }
}
