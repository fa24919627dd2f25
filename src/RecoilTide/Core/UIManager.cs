using RecoilTide.Persistence;
using RecoilTide.Platform;
using RecoilTide.Platform.UI;
using RecoilTide.Progress;

namespace RecoilTide.Core;

/// <summary>
/// The interface's screens and the pause. Two canvases (the menu and the in-game display) and seven
/// panels that this component shows and hides; the screens' buttons are wired to its operations by the
/// scene. Pause is a flag, not a change of the engine's time: whatever moves or counts time reads
/// <see cref="isPaused"/> each frame, and bodies listen to <see cref="onPause"/>.
/// </summary>
public sealed class UIManager : Component
{
    internal GameObject? inGameCanvas;
    internal GameObject? menuCanvas;
    internal GameObject? mainScreen;

    /// <summary>Shown only while signed in to the game services.</summary>
    internal GameObject? achievementsButton;

    /// <summary>Shown only while signed in to the game services.</summary>
    internal GameObject? leaderboardButton;

    internal GameObject? shopScreen;
    internal GameObject? optionsScreen;
    internal GameObject? tutorialScreen;
    internal GameObject? statsScreen;

    /// <summary>The statistics screen's labels and the statistics they show; empty while the game keeps none.</summary>
    internal StatisticsElement[] statisticsElements = [];

    /// <summary>Where in <see cref="statisticsElements"/> the high score is.</summary>
    internal int statsElementsHiScoreIndex = 2;

    internal GameObject? pauseScreen;

    /// <summary>The pause screen's line about the replay last kept.</summary>
    internal TextLabel? replayNote;

    private bool replayKeepAsked;
    internal GameObject? gameoverScreen;
    internal TextLabel? gameoverHighScoreText;
    internal TextLabel? gameoverScoreText;

    /// <summary>The round flag.</summary>
    internal SharedVariable<bool>? gameStarted;

    /// <summary>The game services' sign-in; none reads as signed out.</summary>
    internal IGameServicesState? gameServices;

    /// <summary>The screen to go back to when the options close.</summary>
    private GameObject? prevPanel;

    private bool _isPaused;

    /// <summary>Raised with the new value every time the pause flag is written.</summary>
    public event Action<bool>? onPause;

    public bool isPaused
    {
        get => _isPaused;
        private set
        {
            _isPaused = value;
            onPause?.Invoke(value);
        }
    }

    /// <summary>The screen the options return to, or null.</summary>
    internal GameObject? PreviousPanel => prevPanel;

    private bool SignedIn => gameServices is { IsSignedIn: true };

    private static ReferenceManager? Registry => ReferenceManager.instance;

    protected override void Start()
    {
        if (Registry?.Player is { } player)
        {
            player.onPlayerDeath += OnPlayerDead;
        }

        if (Registry?.GameManager is { } gameManager)
        {
            gameManager.OnPlay += OnPlayButtonPressed;
        }

        SaveData.OnBetterCloudSave += OnBetterCloudSave;

        SetAllPanelsActive(false);
        inGameCanvas?.SetActive(false);
        menuCanvas?.SetActive(true);
        mainScreen?.SetActive(true);
        SetGPGSButtonsActive();
    }

    // the event outlives the scene, which the cloud dialog reloads
    protected override void OnDestroy() => SaveData.OnBetterCloudSave -= OnBetterCloudSave;

    protected override void Update()
    {
        // one comparison a frame; the buttons switch only when the sign-in changes
        if (achievementsButton is not null && achievementsButton.ActiveSelf != SignedIn)
        {
            SetGPGSButtonsActive();
        }
    }

    /// <summary>Shows the achievements and leaderboard buttons while signed in, hides them otherwise.</summary>
    public void SetGPGSButtonsActive()
    {
        bool signedIn = SignedIn;
        achievementsButton?.SetActive(signedIn);
        leaderboardButton?.SetActive(signedIn);
    }

    /// <summary>A better cloud save turned up: a running round waits behind the pause screen.</summary>
    private void OnBetterCloudSave()
    {
        if (gameStarted is { Value: true } && !isPaused)
        {
            Pause();
        }
    }

    /// <summary>Toggles the pause and shows or hides the pause screen with it.</summary>
    public void Pause()
    {
        isPaused = !isPaused;
        pauseScreen?.SetActive(isPaused);
        replayNote?.GameObject.SetActive(false);
    }

    /// <summary>The pause screen's "Keep replay": the host writes the replay between this frame and the
    /// next, so the replay ends on the frame the button was pressed in.</summary>
    public void OnKeepReplayButtonPressed() => replayKeepAsked = true;

    /// <summary>True once after "Keep replay" was pressed.</summary>
    public bool TakeReplayKeepRequest()
    {
        bool asked = replayKeepAsked;
        replayKeepAsked = false;
        return asked;
    }

    /// <summary>Shows what became of the replay on the pause screen.</summary>
    public void ShowReplayNote(string text, bool kept)
    {
        if (replayNote is null)
        {
            return;
        }

        replayNote.Text = text;
        replayNote.Colour = kept ? Content.GameTheme.TextDim : Content.GameTheme.Danger;
        replayNote.GameObject.SetActive(true);
    }

    /// <summary>A round starts: every panel goes and the in-game display comes.</summary>
    public void OnPlayButtonPressed()
    {
        SetAllPanelsActive(false);
        inGameCanvas?.SetActive(true);
    }

    public void OnShopButtonPressed()
    {
        mainScreen?.SetActive(false);
        shopScreen?.SetActive(true);
    }

    /// <summary>Leaving the shop puts its purchases on disk.</summary>
    public void OnShopBackButtonPressed()
    {
        SaveData.SaveGame();
        mainScreen?.SetActive(true);
        shopScreen?.SetActive(false);
    }

    /// <summary>Opens the options over <paramref name="prevPanel"/>, which they return to.</summary>
    public void OnOptionsButtonPressed(GameObject? prevPanel)
    {
        if (prevPanel is null)
        {
            // the screen the options came from stays remembered, so their back button still leads somewhere
            Log.Error("UIManager/OnOptionsButtonPressed", "No prevPanel specified");
            return;
        }

        this.prevPanel = prevPanel;
        prevPanel.SetActive(false);
        optionsScreen?.SetActive(true);
    }

    public void OnOptionsBackButtonPressed()
    {
        prevPanel?.SetActive(true);
        optionsScreen?.SetActive(false);
        Registry?.SettingsManager?.Save();
    }

    public void OnTutorialButtonPressed()
    {
        mainScreen?.SetActive(false);
        tutorialScreen?.SetActive(true);
    }

    public void OnTutorialBackButtonPressed()
    {
        mainScreen?.SetActive(true);
        tutorialScreen?.SetActive(false);
    }

    /// <summary>Opens the statistics with every value as it stands now.</summary>
    public void OnStatsButtonPressed()
    {
        for (int i = 0; i < statisticsElements.Length; i++)
        {
            StatisticsElement element = statisticsElements[i];
            if (element.text is not null && element.value is not null)
            {
                element.text.Text = element.value.GetValueAsString();
            }
        }

        statsScreen?.SetActive(true);
        mainScreen?.SetActive(false);
    }

    public void OnStatsBackButtonPressed()
    {
        statsScreen?.SetActive(false);
        mainScreen?.SetActive(true);
    }

    /// <summary>The round is over: the pause ends if it is on, and the game-over screen comes over the
    /// in-game display, with the round's score and the high score.</summary>
    public void OnPlayerDead()
    {
        if (_isPaused)
        {
            // the craft's death fade runs on through a pause; a pause left on past the round's end would
            // freeze the next round behind no pause screen
            isPaused = false;
        }

        SetAllPanelsActive(false);

        // the round's display has already gone back to a fresh craft and a score of 0: it is not left
        // showing behind the round's result
        inGameCanvas?.SetActive(false);
        if (gameoverScoreText is not null)
        {
            // plain digits, as the score and the best are shown everywhere else
            gameoverScoreText.Text = NumberTexts.Get(Registry?.ScoreManager?.Score ?? 0);
        }

        if (gameoverHighScoreText is not null && HighScoreElement() is { } highScore)
        {
            gameoverHighScoreText.Text = highScore.GetValueAsString();
        }

        gameoverScreen?.SetActive(true);
    }

    /// <summary>Back to the main screen with the in-game display gone.</summary>
    public void OnMainMenuButtonPressed()
    {
        if (Registry?.Player is { } player)
        {
            player.onPlayerDeath -= OnMainMenuButtonPressed;
        }

        SetAllPanelsActive(false);
        inGameCanvas?.SetActive(false);
        mainScreen?.SetActive(true);
    }

    /// <summary>The pause screen's way out: when the round then ends, it lands on the main screen
    /// rather than the game-over screen.</summary>
    public void OnPauseMainMenuButtonPressed()
    {
        if (Registry?.Player is { } player)
        {
            player.onPlayerDeath += OnMainMenuButtonPressed;
        }
    }

    /// <summary>Shows or hides the seven panels, in their fixed order.</summary>
    private void SetAllPanelsActive(bool active)
    {
        mainScreen?.SetActive(active);
        shopScreen?.SetActive(active);
        optionsScreen?.SetActive(active);
        pauseScreen?.SetActive(active);
        gameoverScreen?.SetActive(active);
        tutorialScreen?.SetActive(active);
        statsScreen?.SetActive(active);
    }

    private IStatisticValue? HighScoreElement()
    {
        if (statisticsElements.Length == 0)
        {
            // no statistics in this scene: the high score has nothing to come from
            return null;
        }

        if ((uint)statsElementsHiScoreIndex >= (uint)statisticsElements.Length)
        {
            Log.Error("UIManager/OnPlayerDead", "No statistics element at statsElementsHiScoreIndex " + statsElementsHiScoreIndex);
            return null;
        }

        return statisticsElements[statsElementsHiScoreIndex].value;
    }
}
