using RecoilTide.Content;
using RecoilTide.Core;
using RecoilTide.Platform;
using RecoilTide.Platform.Physics;
using RecoilTide.Tests.Game.Core;

namespace RecoilTide.Tests.Game.Content;

/// <summary>
/// The busiest fire (the fire-rate boost with the triple shot) has dozens of bullets of one pool out at
/// once. Every one of them must be in its pool and built before play: a copy made, or switched on for
/// the first time, mid-fight builds its collider and body at that shot.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class BulletPoolTests
{
    [Fact]
    public void Every_bullet_pool_holds_its_busiest_number_of_bullets_built_before_play()
    {
        using var scene = new GameSceneFixture();
        scene.Step();
        ObjectPooler pooler = ObjectPooler.instance!;
        foreach ((string name, int count) in GunContent.PrewarmedBullets)
        {
            Pool pool = pooler.pools[name];
            Assert.True(pool.inactiveObjects.Count >= count, name + " holds " + pool.inactiveObjects.Count + " of " + count);
            foreach (GameObject bullet in pool.inactiveObjects)
            {
                Assert.False(bullet.ActiveSelf);
                BoxCollider2D box = bullet.GetComponent<BoxCollider2D>()!;
                Assert.True(box.Fixture is not null, name + ": a bullet whose collider is still to be built at its first shot");
            }
        }
    }

    [Fact]
    public void A_pooled_bullet_is_built_at_its_types_size_so_its_first_shot_keeps_its_collider()
    {
        using var scene = new GameSceneFixture();
        scene.Step();
        ObjectPooler pooler = ObjectPooler.instance!;
        var types = new List<RecoilTide.Craft.BulletType>();
        scene.App.Assets.OfType(types);
        int checkedTypes = 0;
        foreach (RecoilTide.Craft.BulletType type in types)
        {
            if (!pooler.pools.TryGetValue(type.poolName, out Pool? pool))
            {
                continue;
            }

            checkedTypes++;
            GameObject bullet = pool.Get()!;
            Assert.Equal(type.scale, bullet.Transform.LocalScale);
            BoxCollider2D box = bullet.GetComponent<BoxCollider2D>()!;
            object? built = box.Fixture;

            // what a shot does to the copy before it flies: its type's size, then on
            bullet.Transform.LocalScale = type.scale;
            bullet.Transform.Position = new System.Numerics.Vector3(-5000f, 5000f, 0f);
            bullet.SetActive(true);
            scene.Step();
            Assert.True(ReferenceEquals(built, box.Fixture), type.poolName + ": the first shot rebuilt the collider");
            pool.Return(bullet);
        }

        Assert.True(checkedTypes >= 5, "only " + checkedTypes + " bullet types have pools");
    }
}
