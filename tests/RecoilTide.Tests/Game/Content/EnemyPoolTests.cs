using System.Numerics;
using RecoilTide.Content;
using RecoilTide.Core;
using RecoilTide.Platform;
using RecoilTide.Platform.Physics;
using RecoilTide.Tests.Game.Core;

namespace RecoilTide.Tests.Game.Content;

/// <summary>
/// The enemies are made and woken once before play, each on a spot of its own (woken in one place, every
/// pair of their triggers made a contact, each checked against all the others: most of the start's time).
/// What that must not change: an enemy spawned in a round keeps the shapes built then.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class EnemyPoolTests
{
    [Fact]
    public void A_pooled_enemy_spawned_by_the_craft_keeps_the_shapes_built_before_play()
    {
        using var scene = new GameSceneFixture();
        scene.Step();
        ObjectPooler pooler = ObjectPooler.instance!;
        var colliders = new List<Collider2D>();
        foreach ((string name, int count) in EnemyContent.PoolSizes)
        {
            Pool pool = pooler.pools[name];
            Assert.True(pool.inactiveObjects.Count >= count, name + " holds " + pool.inactiveObjects.Count + " of " + count);

            // what a spawn does: the type's place (near the craft, at the arena's middle), then on
            GameObject enemy = pool.Get()!;
            colliders.Clear();
            enemy.GetComponentsInChildren(colliders, includeInactive: true);
            Assert.NotEmpty(colliders);
            object?[] built = colliders.Select(c => (object?)c.Fixture).ToArray();
            Assert.All(built, f => Assert.NotNull(f));
            enemy.Transform.Position = new Vector3(3.7f, -2.9f, 0f);
            enemy.SetActive(true);
            scene.Step();
            for (int i = 0; i < colliders.Count; i++)
            {
                Assert.True(ReferenceEquals(built[i], colliders[i].Fixture), name + ": its first spawn rebuilt " + colliders[i].GameObject.Name);
            }

            pool.Return(enemy);
        }
    }

    [Fact]
    public void The_prewarm_spots_keep_every_enemy_out_of_the_others_reach_and_near_the_origin()
    {
        int total = EnemyContent.PoolSizes.Sum(p => p.Count);
        var spots = Enumerable.Range(0, total).Select(EnemyContent.PrewarmSpot).ToArray();
        float nearest = float.MaxValue;
        for (int i = 0; i < spots.Length; i++)
        {
            // farther out, a trigger's place on its body is read with more rounding than a round allows
            Assert.InRange(MathF.Max(MathF.Abs(spots[i].X), MathF.Abs(spots[i].Y)), 0f, 64f);
            for (int j = i + 1; j < spots.Length; j++)
            {
                nearest = MathF.Min(nearest, Vector3.Distance(spots[i], spots[j]));
            }
        }

        // the widest reach: the largest look radius (2.8) at the largest scale (1.3), on either side
        Assert.True(nearest > 2f * 2.8f * 1.3f, "two spots only " + nearest + " apart");
    }
}
