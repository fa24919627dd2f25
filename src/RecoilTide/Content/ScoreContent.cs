using RecoilTide.Core;
using RecoilTide.Persistence;
using RecoilTide.Platform;
using RecoilTide.Platform.UI;
using RecoilTide.Presentation;
using RecoilTide.Progress;

namespace RecoilTide.Content;

/// <summary>
/// The score, the Gears and the data-asset manager: their objects, their wiring to the interface, and
/// their figures in the headless summary.
/// </summary>
public static class ScoreContent
{
    /// <summary>Points per second of play: a tenth of a second per point reads as a lively count.</summary>
    public const float PointsPerSecond = 10f;

    /// <summary>Builds the three managers (inactive), wires them into the registry, and returns their
    /// objects for the scene to wake after the game manager has loaded the save.</summary>
    public static GameObject[] Build(Engine engine, GameApp app, ReferenceManager registry, UIManager ui, GameInterface screens)
    {
        var gameStarted = GameAssets.Get<SharedVariable<bool>>(app.Assets, GameAssets.GameStarted);
        var highScore = GameAssets.Get<MonitoredVariableInt>(app.Assets, GameAssets.HighScore);
        var lifetime = GameAssets.Get<MonitoredVariableUlong>(app.Assets, GameAssets.LifetimeCurrency);

        // the currency first: the score pays into it at the round's end
        GameObject currencyObject = engine.CreateObject("CurrencyManager", active: false);
        CurrencyManager currency = currencyObject.AddComponent<CurrencyManager>();
        currency.lifetimeCurrency = lifetime;
        currency.currencyTexts = [screens.MainGearsText, screens.ShopGearsText];

        GameObject scoreObject = engine.CreateObject("ScoreManager", active: false);
        ScoreManager score = scoreObject.AddComponent<ScoreManager>();
        score.timeMultiplier = PointsPerSecond;
        score.gameStarted = gameStarted;
        score.highScore = highScore;
        score.scoreText = screens.ScoreText;
        screens.ScoreText.RichText = false;
        TextPop pop = screens.ScoreText.GameObject.AddComponent<TextPop>();
        pop.flashColour = GameTheme.Accent;
        pop.peakScale = 1.3f;
        pop.duration = 0.3f;
        score.bonusPop = pop;
        score.newHighScoreMark = screens.NewHighScoreMark;

        // every monitored variable of the game; other save-able assets join the same list
        GameObject assetManagerObject = engine.CreateObject("SOManager", active: false);
        SOManager assetManager = assetManagerObject.AddComponent<SOManager>();
        var variables = new List<MonitoredVariableBase>();
        app.Assets.OfType(variables);
        assetManager.scriptableObjects = new DataAsset?[variables.Count];
        for (int i = 0; i < variables.Count; i++)
        {
            assetManager.scriptableObjects[i] = variables[i];
        }

        registry.currencyManager = currency;
        registry.scoreManager = score;
        registry.soManager = assetManager;


        if (!app.Report.Contributors.Contains(Report))
        {
            app.Report.Contributors.Add(Report);
        }

        return [currencyObject, scoreObject, assetManagerObject];
    }

    /// <summary>The last ended round's score, the high score, the Gears owned and the Gears earned in all.</summary>
    private static void Report(RunReport report)
    {
        ReferenceManager? registry = ReferenceManager.instance;
        report.Set("score", registry?.ScoreManager?.LastRoundScore ?? 0);
        report.Set("highScore", registry?.ScoreManager?.HighScore ?? 0);
        report.Set("currency", registry?.CurrencyManager?.ownedCurrency ?? 0);
        report.Set("gearsEarned", (long)Math.Min(registry?.CurrencyManager?.LifetimeCurrency ?? 0UL, long.MaxValue));
    }
}
