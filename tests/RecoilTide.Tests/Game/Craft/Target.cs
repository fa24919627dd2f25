using RecoilTide.Core;
using RecoilTide.Platform;

namespace RecoilTide.Tests.Game.Craft;

/// <summary>A damageable thing for bullets to hit; it only remembers what it took.</summary>
internal class Target : Component, IDamageable
{
    // room for every hit of a long firing loop, so remembering one allocates nothing
    public List<float> Hits { get; } = new(4096);

    public float Damage => Hits.Sum();

    public void TakeDamage(float damage) => Hits.Add(damage);
}
