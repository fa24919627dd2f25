using System.Numerics;
using RecoilTide.Core;
using RecoilTide.Platform;
using RecoilTide.Platform.UI;
using RecoilTide.Presentation;
using RecoilTide.Progress;
using RecoilTide.Shop;

namespace RecoilTide.Content;

/// <summary>The online services' components: analytics reporting (and sign-in, when the services are there).</summary>
public static class ServicesContent
{
    /// <summary>The sign-in, cloud-copy and shared-leaderboard component, on an object of its own, inactive:
    /// the scene wakes it first, with the analytics.</summary>
    public static GPGSEvents BuildSignIn(Engine engine, GameApp app)
    {
        GameObject signInObject = engine.CreateObject("GPGSEvents", active: false);
        GPGSEvents events = signInObject.AddComponent<GPGSEvents>();
        events.client = app.Services;
        events.configuration = GameServicesContent.Configuration(app.AchievementCatalogue, app.ServiceSettings.leaderboardId);
        events.dispatcher = engine.GetSystem<Platform.Services.MainThreadDispatcher>();
        events.app = app;
        events.cloudStorage = app.CloudStorage;
        events.leaderboardId = app.ServiceSettings.leaderboardId;
        events.highScore = GameAssets.Get<Persistence.MonitoredVariableInt>(app.Assets, GameAssets.HighScore);
        return events;
    }

    /// <summary>Builds the analytics reporter, inactive. The scene wakes it before the managers, so that it
    /// hears a round's end before the game manager stops the round clock.</summary>
    public static GameObject Build(Engine engine, GameApp app, GameInterface screens)
    {
        GameObject analyticsObject = engine.CreateObject("AnalyticsLogManager", active: false);
        AnalyticsLogManager analytics = analyticsObject.AddComponent<AnalyticsLogManager>();
        var upgraders = new List<ItemUpgrader>();
        app.Assets.OfType(upgraders);
        analytics._upgraders = [.. upgraders];
        analytics.timeSinceGameStart = GameAssets.Get<SharedVariable<float>>(app.Assets, GameAssets.TimeSinceGameStart);
        analytics.highScore = GameAssets.Get<Persistence.MonitoredVariableInt>(app.Assets, GameAssets.HighScore);
        analytics.pickupEvent = GameAssets.Get<SharedStringEvent>(app.Assets, DropContent.PickupEvent);
        analytics.analytics = app.Analytics;

        // the options' switch sits in the card's foot, left of the back button: the two columns are full
        Transform card = screens.OptionsSettings.Transform.Parent!;
        Toggle toggle = UiFactory.CreateToggle(card, "AnalyticsToggle", "Keep an analytics log", isOn: true, new Vector2(440f, 72f));
        toggle.RectTransform.Place(Vector2.Zero, new Vector2(440f, 72f), new Vector2(56f, 56f));
        AnalyticsSetting setting = analyticsObject.AddComponent<AnalyticsSetting>();
        setting.toggle = toggle;
        setting.analytics = app.Analytics;
        setting.forcedOff = app.Options.NoAnalytics;
        return analyticsObject;
    }
}
