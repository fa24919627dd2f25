using RecoilTide.Core;
using RecoilTide.Platform;
using RecoilTide.Platform.Physics;

namespace RecoilTide.Tests.Game.Enemies;

/// <summary>A stand-in for the craft's hull: it counts the damage it takes and, when it has hit points
/// and they run out, ends the round through the player's death.</summary>
internal sealed class TestHull : Component, IDamageable
{
    public float HitPoints = float.PositiveInfinity;

    public float DamageTaken { get; private set; }

    public int Hits { get; private set; }

    public readonly Dictionary<float, int> ByAmount = new();

    public void TakeDamage(float damage)
    {
        ByAmount[damage] = ByAmount.GetValueOrDefault(damage) + 1;
        DamageTaken += damage;
        Hits++;
        HitPoints -= damage;
        if (HitPoints <= 0f)
        {
            GetComponent<RecoilTide.Craft.Player>()?.Die();
        }
    }

    /// <summary>Gives <paramref name="craft"/> a round body of the craft's size on its layer, and this hull.</summary>
    public static TestHull Fit(GameObject craft, float hitPoints = float.PositiveInfinity)
    {
        Rigidbody2D body = craft.AddComponent<Rigidbody2D>();
        body.Mass = 2f;
        body.Drag = 1.5f;
        body.FreezeRotation = true;
        craft.AddComponent<CircleCollider2D>().Radius = 0.45f;
        TestHull hull = craft.AddComponent<TestHull>();
        hull.HitPoints = hitPoints;
        return hull;
    }
}
