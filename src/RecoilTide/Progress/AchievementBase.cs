using RecoilTide.Platform;

namespace RecoilTide.Progress;

/// <summary>What every achievement has in common, whatever number it watches: a name for the player
/// and the class-wide news that one was earned.</summary>
public abstract class AchievementBase : DataAsset
{
    /// <summary>What the player reads: in the toast and at the game services.</summary>
    public string title = string.Empty;

    /// <summary>What it takes, in a line.</summary>
    public string description = string.Empty;

    /// <summary>Raised with the achievement when its threshold is reached, just before its reward is paid.</summary>
    public static event Action<AchievementBase>? onAchievementEarned;

    /// <summary>Forgets every listener, as at the start of the program (tests use it).</summary>
    internal static void ClearEarnedListeners() => onAchievementEarned = null;

    /// <summary>The threshold was reached and the reward paid.</summary>
    public abstract bool IsRewarded { get; }

    /// <summary>The last report to the game services arrived.</summary>
    public abstract bool IsUploaded { get; }

    /// <summary>The reward as the toast shows it (for example "+50 Gears"); empty without one.</summary>
    public abstract string RewardText { get; }

    protected static void RaiseEarned(AchievementBase achievement) => onAchievementEarned?.Invoke(achievement);
}
