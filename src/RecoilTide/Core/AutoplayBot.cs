using RecoilTide.Platform;

namespace RecoilTide.Core;

/// <summary>
/// Plays the game for measured and unattended runs (--autoplay): whenever no round is running it
/// waits a moment on the screen it is on, as a player would, then presses Play, again after each
/// game-over until the run's time is up. Its aim takes the nearest living enemy from
/// <see cref="Enemies.EnemySpawner.GetNearestActiveEnemy"/>.
/// </summary>
public sealed class AutoplayBot : Component
{
    /// <summary>Seconds the bot looks at the main or game-over screen before it presses Play.</summary>
    public float thinkingTime = 1f;

    /// <summary>Only presses Play: never aims or fires (--autoplay idle).</summary>
    public bool idle;

    private float idleSeconds;

    /// <summary>Rounds the bot has started.</summary>
    public int RoundsStarted { get; private set; }

    protected override void Update()
    {
        GameManager? game = ReferenceManager.instance?.GameManager;
        if (game is null || game.IsRoundRunning)
        {
            idleSeconds = 0f;
            return;
        }

        idleSeconds += Time.DeltaTime;
        if (idleSeconds >= thinkingTime)
        {
            idleSeconds = 0f;
            RoundsStarted++;
            game.PlayButtonPressed();
        }
    }
}
