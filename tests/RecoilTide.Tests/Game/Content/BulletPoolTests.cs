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
}
