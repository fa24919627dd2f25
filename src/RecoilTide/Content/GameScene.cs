using RecoilTide.Core;
using RecoilTide.Names;
using RecoilTide.Persistence;
using RecoilTide.Platform;

namespace RecoilTide.Content;

using RecoilTide.Craft;

/// <summary>The one game scene. Objects are created in a fixed order: the game manager's Awake loads
/// the save before any other manager's Awake reads it.</summary>
public static class GameScene
{
    /// <summary>The deep-sea blue behind everything.</summary>
    public static readonly Colour SeaColour = new(0.04f, 0.16f, 0.27f);

    /// <summary>Adds the save's path and progress to the headless summary.</summary>
    private static readonly Action<RunReport> ReportSave = report =>
    {
        report.Set("saveFile", SaveData.SaveFilePath);
        report.Set("playtime", SaveData.saveGame.playtime);
    };

    public static void Build(Engine engine, GameApp app)
    {
        engine.BackgroundColour = SeaColour;
        if (!app.Report.Contributors.Contains(ReportSave))
        {
            app.Report.Contributors.Add(ReportSave);
        }

        var gameStarted = GameAssets.Get<SharedVariable<bool>>(app.Assets, GameAssets.GameStarted);
        var clock = GameAssets.Get<SharedVariable<float>>(app.Assets, GameAssets.TimeSinceGameStart);

        // everything is made inactive and wired first, as a loaded scene would be, then woken in order
        GameObject managers = engine.CreateObject("GameManager", active: false);
        GameManager gameManager = managers.AddComponent<GameManager>();
        gameManager.gameStarted = gameStarted;
        gameManager.timeSinceGameStart = clock;

        GameObject registryObject = engine.CreateObject("ReferenceManager", active: false);
        ReferenceManager registry = registryObject.AddComponent<ReferenceManager>();

        GameObject interfaceObject = engine.CreateObject("UIManager", active: false);
        UIManager ui = interfaceObject.AddComponent<UIManager>();
        ui.gameStarted = gameStarted;
        ui.gameServices = new Progress.GameServicesState(app.Services);

        // the craft waits inactive until Play
        GameObject playerObject = engine.CreateObject("Player", active: false);
        playerObject.Tag = "Player";
        playerObject.Layer = GameLayers.Craft;
        Player player = CraftContent.BuildCraft(playerObject, app);

        registry.player = player;
        registry.uiManager = ui;
        registry.gameManager = gameManager;
        EnemyContent.Build(engine, app, player, registry);

        // the sign-in first: the main screen's sign-in button completes through it
        Progress.GPGSEvents signIn = ServicesContent.BuildSignIn(engine, app);

        // the canvases stay inactive until the interface manager starts and shows the main screen
        GameInterface screens = GameInterface.Build(engine, ui, gameManager, player, app, signIn.SignInCallback);
        GameObject[] scoreObjects = ScoreContent.Build(engine, app, registry, ui, screens);
        GameObject[] progressObjects = ProgressContent.Build(engine, app, registry, ui, screens);
        CraftContent.BuildDisplay(screens, player);
        GameObject shop = ShopContent.Build(engine, app, registry, screens, registry.SoManager!, player);
        DropContent.Build(engine, app, registry, screens, app.Options.Equip);
        GameObject services = ServicesContent.Build(engine, app, screens);

        // the analytics read no save; started first, they hear a round's end while its clock still runs
        services.SetActive(true);
        signIn.GameObject.SetActive(true);
        managers.SetActive(true);
        registryObject.SetActive(true);
        interfaceObject.SetActive(true);
        Array.ForEach(scoreObjects, o => o.SetActive(true));
        Array.ForEach(progressObjects, o => o.SetActive(true));
        shop.SetActive(true);

        // the world reads no save: camera, light and sea join after the managers
        Platform.Rendering.Camera camera = WorldContent.Build(engine, app.Assets, player);

        CraftContent.FollowCraft(camera, player);

        // the settings read their own file, not the save, and shake the camera just made
        registry.settingsManager = Screens.SettingsControls.Build(engine, screens.OptionsSettings, camera);

        // the keys and gamepad buttons come from their own file too; the list of them opens from the options
        Screens.ControlsScreen.Build(registry.settingsManager.GameObject, ui.optionsScreen!, screens.OptionsSettings.Transform.Parent!);

        // pools read no save, so they may wake after the managers; the sound players are made up front
        // so the first busy fight does not build them mid-frame
        var pools = new List<Pool>();
        SoundContent.AddPools(pools);
        GunContent.AddPools(pools, app.Assets);
        EnemyContent.AddPools(pools, app.Assets);
        SharkContent.AddPools(pools);
        DropContent.AddPools(pools, app.Assets);
        ObjectPooler pooler = PoolContent.CreatePooler(engine, pools);
        SoundContent.Prewarm(pooler);
        GunContent.Prewarm(pooler);
        EnemyContent.Prewarm(pooler, app.Assets);
        DropContent.Prewarm(pooler, app.Assets);
        SharkContent.Build(engine, camera, pooler);

        // the music follows the round's state; it reads no save
        MusicContent.Build(engine, gameStarted);
    }
}
