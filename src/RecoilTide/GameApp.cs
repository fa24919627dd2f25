using RecoilTide.Content;
using RecoilTide.Core;
using RecoilTide.Platform;

namespace RecoilTide;

/// <summary>
/// The game as a host sees it: the engine with the game scene, the data assets and the run report.
/// The window and the headless runner both drive one of these.
/// </summary>
public sealed class GameApp
{
    public GameApp(GameOptions options)
    {
        Options = options;
        AppPaths.PersistentDataPath = options.DataDirectory;
        Engine = new Engine(options.Seed ?? Environment.TickCount);
        Assets = GameAssets.Create();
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
        Assets.Load();
        if (Options.Autoplay && SceneOverride is null)
        {
            // the bot joins every build of the scene, reloads included
            Engine.SceneLoaded += AddAutoplayBot;
            Report.Contributors.Add(ReportAutoplay);
        }

        Engine.LoadScene(SceneOverride ?? (engine => GameScene.Build(engine, this)));
    }

    private void AddAutoplayBot()
    {
        Bot = Engine.CreateObject("AutoplayBot").AddComponent<AutoplayBot>();
        Bot.idle = Options.AutoplayIdle;
    }

    private void ReportAutoplay(RunReport report) => report.Set("roundsStarted", Bot?.RoundsStarted ?? 0);

    /// <summary>The bot of an --autoplay run, or null.</summary>
    public AutoplayBot? Bot { get; private set; }
}
