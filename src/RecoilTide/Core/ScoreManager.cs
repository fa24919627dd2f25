using RecoilTide.Craft;
using RecoilTide.Persistence;
using RecoilTide.Platform;
using RecoilTide.Platform.UI;
using RecoilTide.Presentation;
using Timer = RecoilTide.Drops.Timer;

namespace RecoilTide.Core;

/// <summary>
/// The round's score: a point for every 1 / <see cref="timeMultiplier"/> seconds of unpaused play, at
/// most one a frame, plus each kill's bonus. It keeps the lifetime high score up to date as the score
/// grows, and at the player's death pays the round's score out as Gears.
/// </summary>
public class ScoreManager : Component
{
    /// <summary>
    /// Score texts made up front, so that counting allocates nothing however long a round runs: a
    /// quarter of an hour of play already passes 20,000, and every number past the warmed ones would
    /// be made as it is first shown. All the cache holds, once per process (a few megabytes).
    /// </summary>
    public const int WarmedScoreTexts = NumberTexts.Capacity;

    /// <summary>How much longer than it is a frame counts towards the next point (see Update).</summary>
    private const float FrameTolerance = 1e-4f;

    /// <summary>The in-game score display.</summary>
    internal TextLabel? scoreText;

    /// <summary>Points per second of play.</summary>
    internal float timeMultiplier = 10f;

    /// <summary>The round flag.</summary>
    internal SharedVariable<bool>? gameStarted;

    /// <summary>The lifetime high score, the asset named "HighScore".</summary>
    internal MonitoredVariableInt? highScore;

    /// <summary>Counts down to the next point; made at the first round.</summary>
    internal Timer? scoreTimer;

    /// <summary>The player has died in this round: kill bonuses no longer count.</summary>
    internal bool playerDead;

    /// <summary>Plays when a kill bonus lands on the display; may be none.</summary>
    internal TextPop? bonusPop;

    /// <summary>Shown on the game-over screen when the round beat the high score; may be none.</summary>
    internal GameObject? newHighScoreMark;

    /// <summary>The high score as it stood when the round began.</summary>
    private int highScoreAtStart;

    private Action? pointStep;

    private Player? subscribedPlayer;

    private GameManager? subscribedGame;

    /// <summary>The current round's score; it keeps its value after the round until the next one starts.</summary>
    public int Score { get; private set; }

    /// <summary>The score of the last round that ended; 0 before the first.</summary>
    public int LastRoundScore { get; private set; }

    /// <summary>The last round that ended beat the high score it started with.</summary>
    public bool LastRoundBeatHighScore { get; private set; }

    /// <summary>Kills counted in the current round (those that paid a bonus).</summary>
    public int RoundKills { get; private set; }

    /// <summary>Unpaused seconds of the current round.</summary>
    public float RoundSeconds { get; private set; }

    /// <summary>The kills and the unpaused length of the last round that ended, for its game-over screen.</summary>
    public int LastRoundKills { get; private set; }

    public float LastRoundSeconds { get; private set; }

    /// <summary>The Gears the last round that ended paid: its score.</summary>
    public int LastRoundGears { get; private set; }

    /// <summary>The lifetime high score; 0 without its asset.</summary>
    public int HighScore => highScore?.Value ?? 0;

    /// <summary>Seconds until the next point while a round runs; 0 before the first round.</summary>
    public float PointTimeLeft => scoreTimer?.timer ?? 0f;

    private static ReferenceManager? Registry => ReferenceManager.instance;

    private float PointInterval => timeMultiplier > 0f ? 1f / timeMultiplier : float.PositiveInfinity;

    protected override void Awake()
    {
        Score = 0;
        playerDead = false;
        NumberTexts.Warm(WarmedScoreTexts);

        // subscribed at creation, before the game manager (first enabled) subscribes its write of the
        // save file: the round's Gears and high score are in the container when the file is written
        if (Registry?.Player is { } player)
        {
            subscribedPlayer = player;
            player.onPlayerDeath += OnPlayerDeath;
        }

        if (Registry?.GameManager is { } gameManager)
        {
            subscribedGame = gameManager;
            gameManager.OnPlay += OnPlay;
        }
    }

    protected override void Start()
    {
        if (scoreText is not null)
        {
            scoreText.Text = "0";
        }

        newHighScoreMark?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (subscribedPlayer is not null)
        {
            subscribedPlayer.onPlayerDeath -= OnPlayerDeath;
        }

        if (subscribedGame is not null)
        {
            subscribedGame.OnPlay -= OnPlay;
        }
    }

    protected override void Update()
    {
        if (scoreTimer is not null && gameStarted is { Value: true } && Registry?.UiManager is not { isPaused: true })
        {
            if (!playerDead)
            {
                RoundSeconds += Time.DeltaTime;
            }

            // one call a frame: at most one point a frame, and what is left over is not carried. The frame
            // counts a hair long, so that frames that add up to a point's interval (30 at 300 a second)
            // earn it, rather than losing a frame to rounding on each point
            scoreTimer.UpdateTimer(Time.DeltaTime * (1f + FrameTolerance));
        }
    }

    /// <summary>A round starts: the score is 0 and the next point is a full interval away.</summary>
    public void OnPlay()
    {
        Score = 0;
        RoundKills = 0;
        RoundSeconds = 0f;
        highScoreAtStart = HighScore;
        scoreTimer ??= new Timer(Time, pointStep ??= PointStep);
        scoreTimer.ResetTimer(PointInterval);
        playerDead = false;
        newHighScoreMark?.SetActive(false);
    }

    /// <summary>Adds a kill bonus, while the round runs unpaused and the player lives.</summary>
    public void EnemyDeathScore(int bonus)
    {
        if (gameStarted is not { Value: true } || Registry?.UiManager is { isPaused: true } || playerDead)
        {
            return;
        }

        // the high score follows at the next point; the score stays within its range either way
        Score = (int)Math.Clamp((long)Score + bonus, 0L, int.MaxValue);
        RoundKills++;
        ShowScore();
        bonusPop?.Pop();
    }

    /// <summary>The round is over: its score becomes Gears, and the display goes back to 0.</summary>
    public void OnPlayerDeath()
    {
        playerDead = true;

        // a bonus in the last moments must not be missing from the record for want of one more point
        if (highScore is not null && highScore.Value < Score)
        {
            highScore.Value = Score;
        }

        LastRoundScore = Score;
        LastRoundGears = Score;
        LastRoundKills = RoundKills;
        LastRoundSeconds = RoundSeconds;
        LastRoundBeatHighScore = Score > highScoreAtStart;
        highScore?.Save();
        Registry?.CurrencyManager?.AddCurrency(Score);
        if (scoreText is not null)
        {
            scoreText.Text = "0";
        }

        newHighScoreMark?.SetActive(LastRoundBeatHighScore);
    }

    /// <summary>One point of time; the timer's end action.</summary>
    private void PointStep()
    {
        Score++;
        if (highScore is not null && highScore.Value < Score)
        {
            highScore.Value = Score;
        }

        ShowScore();
        scoreTimer?.ResetTimer(PointInterval);
    }

    private void ShowScore()
    {
        if (scoreText is not null)
        {
            scoreText.Text = NumberTexts.Get(Score);
        }
    }
}
