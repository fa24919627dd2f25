using RecoilTide.Content;
using RecoilTide.Drops;
using RecoilTide.Tests.Game.Enemies;
using RecoilTide.Tests.Support;

namespace RecoilTide.Tests.Game.Drops;

/// <summary>A round with three power-ups dropping often, the damage buff coming round quickly and
/// missiles launching allocates nothing per frame outside the physics step once its pools are warm.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class DropAllocationTests
{
    [Fact]
    public void Pickups_effects_damage_buffs_and_missiles_allocate_nothing_per_frame()
    {
        using var scene = new DropScene("Lifesteal,Slow,Burn,Missile", spawnerQuiet: false, autoplay: true);
        string[] items = [DropContent.Lifesteal, DropContent.Slow, DropContent.Burn];
        foreach (string item in items)
        {
            scene.Asset<DroppableObject>(item).Probability.ConstantValue = 0.9f;
        }

        try
        {
            scene.Fx.damageBuffInterval = 6f;
            scene.Player.maxHP = 1e7f;
            scene.Player.curHP = 1e7f;
            var physics = new PhysicsStepAllocations(scene.App.Engine);
            scene.Host.RunFor(60);
            scene.Player.curHP = 1e7f;
            physics.Reset();
            long pickups = scene.Fx.PickupsCollected;
            long missiles = scene.Fx.MissilesLaunched;
            int level = scene.Fx.damageBuffUpgrader!.currentUpgradeLevel;
            long allocated = 0;
            for (int frame = 0; frame < 12000; frame++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                scene.Step();
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            }

            // what is left outside the physics step is a few one-off growths of the engine's own lists
            // and pool stacks at the busiest moments (a blast that kills a crowd, each leaving a pickup,
            // a sound and a flash), a few hundred bytes each, never a steady cost per frame
            long outside = allocated - physics.Bytes;
            Assert.True(outside <= 2048, outside + " bytes outside the physics step over 12000 frames");
            Assert.True(physics.Bytes < 16 * 1024, "the physics step allocated " + physics.Bytes + " bytes in " + physics.Steps + " steps");
            Assert.True(scene.Fx.PickupsCollected - pickups >= 3, "only " + (scene.Fx.PickupsCollected - pickups) + " pickups while measured");
            Assert.True(scene.Fx.MissilesLaunched - missiles >= 5, "only " + (scene.Fx.MissilesLaunched - missiles) + " missiles while measured");
            Assert.True(scene.Fx.damageBuffUpgrader.currentUpgradeLevel > level || !scene.Fx.damageBuffUpgrader.isUpgradableFurther, "no damage buff was taken while measured");
        }
        finally
        {
            foreach (string item in items)
            {
                scene.Asset<DroppableObject>(item).Probability.ConstantValue = 0.3f;
            }
        }
    }
}
