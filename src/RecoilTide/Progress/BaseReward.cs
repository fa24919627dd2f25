using RecoilTide.Platform;

namespace RecoilTide.Progress;

/// <summary>What an achievement pays when it is earned.</summary>
public abstract class BaseReward : DataAsset
{
    /// <summary>Pays the reward.</summary>
    public abstract void Trigger();

    /// <summary>The reward as the player reads it; made once, so showing it allocates nothing.</summary>
    public abstract string Text { get; }
}
