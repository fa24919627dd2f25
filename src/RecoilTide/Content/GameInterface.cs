using System.Numerics;
using RecoilTide.Content.Screens;
using RecoilTide.Core;
using RecoilTide.Platform;
using RecoilTide.Platform.UI;

namespace RecoilTide.Content;

using RecoilTide.Craft;

/// <summary>
/// The game's two canvases and seven screens, wired to the interface manager. The in-game canvas holds
/// the round's display; the menu canvas, drawn over it, holds every screen, so the pause and game-over
/// screens dim the round behind them. What other managers fill in (the score, the shop's cards, the
/// settings' controls, the statistics' rows) is reachable here.
/// </summary>
public sealed class GameInterface
{
    public const int InGameSortOrder = 0;
    public const int MenuSortOrder = 10;

    private GameInterface(Canvas inGame, Canvas menu)
    {
        InGameCanvas = inGame;
        MenuCanvas = menu;
    }

    public Canvas InGameCanvas { get; }

    public Canvas MenuCanvas { get; }

    /// <summary>The round's score on the in-game display.</summary>
    public TextLabel ScoreText { get; private set; } = null!;

    /// <summary>The Gears owned, on the main screen.</summary>
    public TextLabel MainGearsText { get; private set; } = null!;

    /// <summary>The Gears owned, in the shop.</summary>
    public TextLabel ShopGearsText { get; private set; } = null!;

    /// <summary>The game-over screen's mark for a round that beat the high score; hidden until then.</summary>
    public GameObject NewHighScoreMark { get; private set; } = null!;

    /// <summary>The shop's area for its item cards.</summary>
    public RectTransform ShopItems { get; private set; } = null!;

    /// <summary>The options' area for the settings' controls.</summary>
    public RectTransform OptionsSettings { get; private set; } = null!;

    /// <summary>The statistics' list; rows are added with <see cref="AddStatisticsRow"/>.</summary>
    public RectTransform StatisticsList { get; private set; } = null!;

    /// <summary>The choice between a further-along cloud save and the local one.</summary>
    public Persistence.CloudSaveDialog CloudSaveDialog { get; private set; } = null!;

    /// <summary>The banner that says the latest save failed.</summary>
    public Persistence.SaveFailureNotice SaveFailureNotice { get; private set; } = null!;

    /// <summary>What every window shows whole: the widest card (the shop's) and the main screen's row
    /// of buttons, with a margin, so a portrait or a very wide window loses no edge of a screen.</summary>
    public static readonly Vector2 SafeArea = new(1720f, 1000f);

    /// <summary>Builds both canvases (inactive: the interface manager shows them when it starts) and
    /// wires every screen and button.</summary>
    public static GameInterface Build(Engine engine, UIManager ui, GameManager gameManager, Player player, GameApp app, Action<bool>? signInCompleted = null)
    {
        Canvas inGame = UiFactory.CreateCanvas(engine, "InGameCanvas", InGameSortOrder, active: false, theme: GameTheme.Theme);
        Canvas menu = UiFactory.CreateCanvas(engine, "MenuCanvas", MenuSortOrder, active: false, theme: GameTheme.Theme);
        inGame.SafeAreaSize = SafeArea;
        menu.SafeAreaSize = SafeArea;
        var built = new GameInterface(inGame, menu);

        InGameDisplay.Build(inGame.Transform, ui, out TextLabel score);
        built.ScoreText = score;

        Transform m = menu.Transform;
        GameObject main = MainScreen.Build(m, ui, gameManager, app.Services, signInCompleted ?? app.SignInCompleted);
        built.MainGearsText = GearsChip.Build(main.Transform, new Vector2(48f, 48f));
        GameObject shop = ShopScreen.Build(m, ui, out RectTransform items);
        built.ShopItems = items;
        built.ShopGearsText = GearsChip.Build(shop.Transform.Find("Card") ?? shop.Transform, new Vector2(44f, 44f), new Vector2(260f, 76f));
        TutorialScreen.Build(m, ui, app.Assets);
        StatsScreen.Build(m, ui, out RectTransform list);
        built.StatisticsList = list;
        GameOverScreen.Build(m, ui, gameManager, out GameObject newHighScore);
        built.NewHighScoreMark = newHighScore;

        // the pause and the options opened from it come last, so they draw over everything else
        PauseScreen.Build(m, ui, player);
        OptionsScreen.Build(m, ui, out RectTransform settings);
        built.OptionsSettings = settings;

        // the cloud-save choice over every screen; the save-failure banner still shows over it
        built.CloudSaveDialog = CloudSaveDialogScreen.Build(m);

        // over every screen and the round alike: the menu canvas is always up
        built.SaveFailureNotice = SaveFailureBanner.Build(m);

        ui.inGameCanvas = inGame.GameObject;
        ui.menuCanvas = menu.GameObject;
        return built;
    }

    /// <summary>Adds a named row to the statistics' list (the <paramref name="index"/>th from the top)
    /// and returns the label that shows its value.</summary>
    public TextLabel AddStatisticsRow(int index, string name) => StatsScreen.AddRow(StatisticsList, index, name);
}
