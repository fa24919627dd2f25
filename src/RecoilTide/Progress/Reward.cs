namespace RecoilTide.Progress;

/// <summary>A reward of an amount of something.</summary>
public abstract class Reward<T> : BaseReward
{
    /// <summary>The amount paid.</summary>
    protected T reward;

    protected Reward(string name, T reward)
    {
        Name = name;
        this.reward = reward;
    }

    /// <summary>The amount paid.</summary>
    public T Amount => reward;

    public override void Trigger() => ActualTrigger();

    /// <summary>Pays <see cref="reward"/>.</summary>
    protected abstract void ActualTrigger();
}
