using RecoilTide.Content;
using RecoilTide.Core;
using RecoilTide.Persistence;
using RecoilTide.Platform;
using RecoilTide.Platform.Analytics;
using RecoilTide.Platform.Audio;
using RecoilTide.Platform.Physics;
using RecoilTide.Platform.Rendering;
using RecoilTide.Platform.Services;
using RecoilTide.Platform.Storage;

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

    /// <summary>
    /// Gives the engine room for a round at its busiest, so that play allocates nothing as it fills: the
    /// hard cap's crowd and every pooled shot out at once, each with its sprite and light, over the craft
    /// and the sea (about 500 colliders and 100 bodies; about 1,000 boxes overlapping at once with every
    /// layer meeting every other; a brute in the thick of the swarm touches about 20, and a crowd pressing
    /// on the craft makes one island of up to a few hundred solid contacts). Every kinematic or
    /// static collider of the game is a trigger (shots, pickups), so the physics' continuous pass would
    /// find nothing to sweep: it is switched off. The runtime's table of type-check answers is grown to its
    /// most too (<see cref="TypeCheckCache"/>). Call on an engine with an empty scene.
    /// </summary>
    public static void SizeEngine(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        TypeCheckCache.GrowToMost();
        engine.ReserveComponents(256);
        PhysicsWorld physics = engine.GetSystem<PhysicsWorld>();
        physics.ContinuousCollision = false;
        physics.Reserve(new PhysicsCapacities
        {
            Colliders = 1024,
            Bodies = 256,
            Contacts = 1024,
            MovedShapes = 1024,
            MovedPairs = 4096,
            StepContacts = 4096,
            SolidContactsPerIsland = 256,
            TouchingPerCollider = 32,
        });
        engine.GetSystem<RenderingSystem>().Reserve(sprites: 512, effects: 256);
    }

    public GameApp(GameOptions options)
    {
        Options = options;
        AppPaths.PersistentDataPath = options.DataDirectory;
        Engine = new Engine(options.Seed ?? Environment.TickCount);
        Engine.Time.FixedDeltaTime = FixedStep;
        SizeEngine(Engine);
        GameMixer.Declare(Engine.GetSystem<AudioSystem>().Mixer);
        Assets = GameAssets.Create();
        Services = new LocalGameServices(Engine, options.DataDirectory, GameTheme.Theme) { FailCalls = options.FailServices };
        ServiceSettings = ServicesConfiguration.Load(options.DataDirectory, options.CloudUrl, options.CloudEndpoint);
        Analytics = new JsonLinesAnalytics(options.DataDirectory, enabled: !options.NoAnalytics);
        // the options' switch decides from the scene's start on; --no-analytics above it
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

    /// <summary>The online services' settings: services.json with the command line over it.</summary>
    public ServicesConfiguration ServiceSettings { get; }

    /// <summary>Where gameplay events are reported: a JSON-lines file in the data folder.</summary>
    public IAnalyticsClient Analytics { get; }

    /// <summary>The store of the cloud copy and the shared leaderboard; null when its settings cannot work.</summary>
    public ICloudStorage? CloudStorage { get; private set; }

    /// <summary>After quitting: closes the analytics file, waits a little for the last uploads (the quit's
    /// own save among them), then closes the store.</summary>
    public void Shutdown()
    {
        (Analytics as IDisposable)?.Dispose();
        if (CloudStorage is null)
        {
            return;
        }

        if (!SaveData.WaitForCloud(TimeSpan.FromSeconds(3)))
        {
            Log.Info("GameApp/Shutdown", "The last cloud upload did not finish in 3 s; the cloud copy is the one before");
        }

        CloudStorage.Dispose();
        CloudStorage = null;
        SaveData.cloudStorage = null;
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
        CloudStorage = Platform.Storage.CloudStorage.TryOpen(ServiceSettings.StorageSettings(Options.DataDirectory), out string? problem);
        if (CloudStorage is null)
        {
            Log.Error("GameApp/Start", "The cloud store cannot be used (" + problem + "); saves stay on this machine");
        }

        SaveData.cloudStorage = CloudStorage;
        Report.StateContributors.Add(digest =>
        {
            // what the cloud copy decided: the copy last downloaded and whether a choice is waiting
            digest.Add(SaveData.cloudSave?.playtime ?? -1);
            digest.Add(SaveData.CloudConflictPending);
            digest.Add(Analytics.Enabled);
        });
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

    /// <summary>Configures and activates the client and signs in as --profile if given.</summary>
    private void StartServices()
    {
        Services.Initialize(GameServicesContent.Configuration(AchievementCatalogue, ServiceSettings.leaderboardId));
        Services.Activate();
        if (Options.Profile is { } profile && Services is LocalGameServices local && !local.SignInAs(profile, out string problem))
        {
            Log.Error("GameApp/Start", "Cannot sign in as the profile \"" + profile + "\": " + problem);
        }

        // the silent sign-in is the scene's: its game-services component signs in each time it is made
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
        Bot.recorder = Options.Recorder;
        Bot.player = Options.Player;

        // one shopper for the whole run, so its notes survive a reload of the scene; a replay's bot buys
        // what was bought then, choosing nothing itself
        if (Options.AutoplayShops && Options.Player is null)
        {
            Shopper ??= new AutoplayShopper { recorder = Options.Recorder };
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
