using RecoilTide.Persistence;
using RecoilTide.Platform;

namespace RecoilTide.Core;

/// <summary>
/// The life of a round: loads the save when the scene is made, starts a round on Play, runs the
/// round clock, ends the round at the player's death, and has every manager save when the
/// application goes to the background or quits.
/// </summary>
public sealed class GameManager : Component
{
    /// <summary>The game steps at the engine's own fixed pace (300 a second): its recoil and physics are tuned to it.</summary>
    public const int TargetFrameRate = GameTime.DefaultTargetFrameRate;

    /// <summary>True from Play until the player's death.</summary>
    internal SharedVariable<bool> gameStarted = new("gameStarted");

    /// <summary>Seconds of unpaused play in this round; 0 outside a round.</summary>
    internal SharedVariable<float> timeSinceGameStart = new("timeSinceGameStart");

    /// <summary>Raised once at the start of each round, after the clock is zeroed.</summary>
    public event Action? OnPlay;

    private static ReferenceManager? Registry => ReferenceManager.instance;

    /// <summary>True while a round is in progress.</summary>
    public bool IsRoundRunning => gameStarted.Value;

    /// <summary>Starts a round; the main screen's Play button.</summary>
    public void PlayButtonPressed()
    {
        gameStarted.Value = true;
        timeSinceGameStart.Value = 0f;
        Registry?.Player?.GameObject.SetActive(true);
        OnPlay?.Invoke();
    }

    protected override void Awake()
    {
        // before any other manager's Awake: they read their slices of the container
        SaveData.LoadGame();
    }

    protected override void Start()
    {
        gameStarted.Value = false;
        Time.VSyncCount = 0;
        Time.TargetFrameRate = TargetFrameRate;
        if (Registry?.Player is { } player)
        {
            player.onPlayerDeath += OnPlayerDead;
        }
    }

    protected override void Update()
    {
        UIManager? ui = Registry?.UiManager;
        if (gameStarted.Value && (ui is null || !ui.isPaused))
        {
            timeSinceGameStart.Value += Time.DeltaTime;
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused)
        {
            // a round paused on the way out stays paused until the player resumes it
            return;
        }

        UIManager? ui = Registry?.UiManager;
        if (gameStarted.Value && ui is not null && !ui.isPaused)
        {
            ui.Pause();
        }

        SaveAll();
    }

    protected override void OnApplicationQuit() => SaveAll();

    private void OnPlayerDead()
    {
        gameStarted.Value = false;
        timeSinceGameStart.Value = 0f;
        SaveData.saveGame.IncrementPlaytime(1);
        SaveData.SaveGame();
    }

    /// <summary>Every manager writes its slice into the container, then the file is written once.</summary>
    private static void SaveAll()
    {
        ReferenceManager? registry = Registry;
        registry?.AchievementManager?.Save();
        registry?.CurrencyManager?.Save();
        registry?.PurchaseManager?.Save();
        registry?.SoManager?.Save();
        registry?.StatisticsManager?.Save();
        SaveData.SaveGame();
    }
}
