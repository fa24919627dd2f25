using RecoilTide.Craft;

namespace RecoilTide.Tests.Game.Enemies;

/// <summary>The real craft, counting the blows it takes on their way to its hit points.</summary>
internal sealed class RecordingCraft : Player
{
    public float DamageTaken { get; private set; }

    public int Hits { get; private set; }

    /// <summary>The craft's hit points, to set how much it can take before its death ends the round.</summary>
    public float HitPoints
    {
        get => curHP;
        set => curHP = value;
    }

    public override void TakeDamage(float damage)
    {
        DamageTaken += damage;
        Hits++;
        base.TakeDamage(damage);
    }
}
