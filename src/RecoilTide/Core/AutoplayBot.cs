using System.Numerics;
using RecoilTide.Craft;
using RecoilTide.Enemies;
using RecoilTide.Platform;

namespace RecoilTide.Core;

/// <summary>
/// Plays the game for measured and unattended runs (--autoplay): whenever no round is running it
/// waits a moment on the screen it is on, as a player would, then presses Play, again after each
/// game-over until the run's time is up. In a round it aims through the same input a player uses,
/// at the nearest living enemy in sight when there is one, so the craft fires and moves by its recoil.
/// </summary>
public sealed class AutoplayBot : Component
{
    /// <summary>Seconds the bot looks at the main or game-over screen before it presses Play.</summary>
    public float thinkingTime = 1f;

    /// <summary>Degrees per second the aim turns while there is nothing to aim at.</summary>
    public float sweepSpeed = 50f;

    /// <summary>Spends the Gears between rounds; null for a bot that only plays.</summary>
    public AutoplayShopper? shopper;

    /// <summary>How far the bot sees: about the view's half-height and a bit, so that, like a player, it
    /// shoots at what is on screen rather than at enemies still out of sight.</summary>
    public float sightRange = 7f;

    /// <summary>Only presses Play: never aims or fires (--autoplay idle).</summary>
    public bool idle;

    /// <summary>Notes what the bot does, for a replay (--record), or null.</summary>
    public Replays.ReplayRecorder? recorder;

    /// <summary>A replay being played: the bot does what it did then, choosing nothing itself; or null.</summary>
    public Replays.ReplayPlayer? player;

    private float idleSeconds;

    private bool shoppedThisBreak;
    private float sweepAngle;

    /// <summary>Rounds the bot has started.</summary>
    public int RoundsStarted { get; private set; }

    /// <summary>The direction from the craft to a point of the world (length 1), for aiming at a target.</summary>
    public static Vector2 AimAt(Vector3 target)
    {
        Vector3 from = ReferenceManager.instance?.Player?.Transform.Position ?? Vector3.Zero;
        Vector2 d = new(target.X - from.X, target.Y - from.Y);
        float length = d.Length();
        return length > 1e-5f ? d / length : Vector2.Zero;
    }

    /// <summary>The direction the bot aims this frame (length 1, or zero to hold fire).</summary>
    public Vector2 ChooseAim()
    {
        if (idle)
        {
            return Vector2.Zero;
        }

        ReferenceManager? registry = ReferenceManager.instance;
        if (registry?.EnemySpawner is { } spawner && registry.Player is { } player &&
            spawner.GetNearestActiveEnemy(new Vector2(player.Transform.Position.X, player.Transform.Position.Y)) is { } enemy &&
            Vector3.DistanceSquared(enemy.Transform.Position, player.Transform.Position) <= sightRange * sightRange)
        {
            return AimAt(enemy.Transform.Position);
        }

        // nothing to aim at: sweep slowly round, wavering, so the craft is pushed along a winding path
        sweepAngle += sweepSpeed * Time.DeltaTime * (1f + (0.6f * MathF.Sin((float)Time.Time * 0.7f)));
        float radians = sweepAngle * Mathf.Deg2Rad;
        return new Vector2(MathF.Cos(radians), MathF.Sin(radians));
    }

    protected override void Update()
    {
        if (player is not null)
        {
            PlayBack(player);
            return;
        }

        GameManager? game = ReferenceManager.instance?.GameManager;
        if (game is null || game.IsRoundRunning)
        {
            idleSeconds = 0f;
            shoppedThisBreak = false;
            Aim(game is null ? Vector2.Zero : ChooseAim());
            return;
        }

        Aim(Vector2.Zero);
        idleSeconds += Time.DeltaTime;
        if (idleSeconds >= thinkingTime)
        {
            idleSeconds = 0f;
            if (shopper is not null && !shoppedThisBreak)
            {
                // a look round the shop before each round (it takes the bot no time)
                shoppedThisBreak = true;
                shopper.Shop(RoundsStarted, Time.Time);
            }

            RoundsStarted++;
            recorder?.BotAction(Replays.ReplayRecord.BotPlay);
            game.PlayButtonPressed();
        }
    }

    private void Aim(Vector2 aim)
    {
        recorder?.BotAim(aim);
        CrossPlatformInput.instance?.SetScriptedAim(aim);
    }

    /// <summary>The recorded actions of this frame, in their order, and the aim as it was.</summary>
    private void PlayBack(Replays.ReplayPlayer replay)
    {
        while (replay.TryTakeBotAction(out Replays.ReplayRecord action, out int first, out int second))
        {
            if (action == Replays.ReplayRecord.BotPlay)
            {
                RoundsStarted++;
            }

            Replays.ReplayPlayer.Perform(action, first, second);
        }

        CrossPlatformInput.instance?.SetScriptedAim(replay.BotAim);
    }
}
