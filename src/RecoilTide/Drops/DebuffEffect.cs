using RecoilTide.Platform;

namespace RecoilTide.Drops;

/// <summary>An effect that the craft's bullets hand on to the enemies they hit ("Slow", "Burn").</summary>
public sealed class DebuffEffect : Effect
{
    private ValueRef<float> debuffDuration = new(0f);

    public DebuffEffect()
    {
    }

    public DebuffEffect(string name)
        : base(name)
    {
    }

    /// <summary>How long the status effect lasts on an enemy hit.</summary>
    public ValueRef<float> DebuffDuration { get => debuffDuration; init => debuffDuration = value; }
}
