using RecoilTide.Platform;

namespace RecoilTide.Drops;

/// <summary>Sets the craft's shoot mode (2 double, 3 triple) while it runs; back to single at its end.</summary>
public sealed class ShootModeEffect : Effect
{
    private SharedVariable<int>? playerShootMode;

    public ShootModeEffect()
    {
    }

    public ShootModeEffect(string name)
        : base(name)
    {
    }

    /// <summary>The craft's shoot mode.</summary>
    public SharedVariable<int>? PlayerShootMode { get => playerShootMode; init => playerShootMode = value; }

    public override void ResetEffectTimer()
    {
        base.ResetEffectTimer();
        if (playerShootMode is not null)
        {
            // truncated towards zero: 2.9 fires double
            playerShootMode.Value = (int)EffectivenessValue.Value;
        }
    }

    public override void OnEffectEnd()
    {
        base.OnEffectEnd();
        if (playerShootMode is not null)
        {
            playerShootMode.Value = 1;
        }
    }
}
