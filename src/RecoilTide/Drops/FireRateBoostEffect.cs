using RecoilTide.Platform;

namespace RecoilTide.Drops;

/// <summary>Multiplies the craft's fire rate by its strength while it runs; back to exactly 1 at its end.</summary>
public sealed class FireRateBoostEffect : Effect
{
    private SharedVariable<float>? shootRateModifier;

    public FireRateBoostEffect()
    {
    }

    public FireRateBoostEffect(string name)
        : base(name)
    {
    }

    /// <summary>The craft's fire-rate multiplier.</summary>
    public SharedVariable<float>? ShootRateModifier { get => shootRateModifier; init => shootRateModifier = value; }

    public override void ResetEffectTimer()
    {
        base.ResetEffectTimer();
        if (shootRateModifier is not null)
        {
            shootRateModifier.Value = EffectivenessValue.Value;
        }
    }

    public override void OnEffectEnd()
    {
        base.OnEffectEnd();
        if (shootRateModifier is not null)
        {
            shootRateModifier.Value = 1f;
        }
    }
}
