using RecoilTide.Enemies;

namespace RecoilTide.Tests.Game.Craft;

/// <summary>An enemy that remembers the hits, slows and burns it was given.</summary>
internal sealed class TestEnemy : Target
{
    public List<(float Duration, float Value)> Slows { get; } = new();

    public List<(float Duration, float Value)> Burns { get; } = new();

    protected internal override void Awake()
    {
        GameObject.AddComponent<Recorder>().Owner = this;
    }

    /// <summary>The enemy component bullets look up; it reports to its owner.</summary>
    internal sealed class Recorder : EnemyBase
    {
        public TestEnemy? Owner { get; set; }

        public override void TakeDamage(float damage)
        {
        }

        public override void Slow(float duration, float slowPercent) => Owner?.Slows.Add((duration, slowPercent));

        public override void Burn(float duration, float burnTicDamage) => Owner?.Burns.Add((duration, burnTicDamage));
    }
}
