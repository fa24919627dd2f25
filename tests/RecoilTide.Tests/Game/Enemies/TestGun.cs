using System.Numerics;
using RecoilTide.Core;
using RecoilTide.Platform;

namespace RecoilTide.Tests.Game.Enemies;

/// <summary>A stand-in for an aiming craft's gun: every <see cref="Interval"/> seconds of a round it
/// deals <see cref="Damage"/> to the nearest living enemy within <see cref="Range"/>.</summary>
internal sealed class TestGun : Component
{
    public float Interval = 0.2f;
    public float Damage = 1f;
    public float Range = 8f;

    /// <summary>Each shot also slows and sets burning, as the slowing and burning bullets do.</summary>
    public bool Afflict;
    private float wait;

    public int Shots { get; private set; }

    protected internal override void Update()
    {
        if (ReferenceManager.instance?.GameManager is not { IsRoundRunning: true } || ReferenceManager.instance.EnemySpawner is not { } spawner)
        {
            return;
        }

        wait -= Time.DeltaTime;
        if (wait > 0f)
        {
            return;
        }

        wait += Interval;
        Vector3 p = Transform.Position;
        if (spawner.GetNearestActiveEnemy(new Vector2(p.X, p.Y)) is { } enemy &&
            Vector3.DistanceSquared(enemy.Transform.Position, p) <= Range * Range)
        {
            Shots++;
            if (Afflict)
            {
                enemy.Slow(1.5f, 40f);
                enemy.Burn(1f, 0.25f);
            }

            enemy.TakeDamage(Damage);
        }
    }
}
