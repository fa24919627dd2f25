namespace RecoilTide.Drops;

/// <summary>A label of an effect asset; no behaviour branches on it.</summary>
public enum EffectType
{
    Lifesteal = 0,
    FireRateBoost = 1,
    ShootMode = 2,
    SlowingBullets = 3,
    Missile = 4,
}
