using RecoilTide.Content;
using RecoilTide.Enemies;
using RecoilTide.Tests.Game.Core;

namespace RecoilTide.Tests.Game.Enemies;

/// <summary>The game's heaviest steady state, a round held at the hard cap with enemies dying,
/// splitting, exploding, slowed and burning, allocates nothing per frame once its pools are warm.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class EnemyAllocationTests
{
    [Fact]
    public void A_round_at_the_hard_cap_with_deaths_splits_explosions_and_status_effects_allocates_nothing()
    {
        // the real craft sits still among the swarm and outlasts the whole measure, while a stand-in gun
        // (the craft's own firing has its allocation test) kills, slows and burns an enemy now and then
        using var game = new GameSceneFixture(idle: true);
        game.Player.maxHP = 1e6f;
        TestGun gun = game.Player.GameObject.AddComponent<TestGun>();
        gun.Interval = 0.5f;
        gun.Damage = 25f; // about what a real gun deals in that time: enough to kill the tough kinds too
        gun.Afflict = true;
        EnemyRunTally tally = EnemyContent.TallyOf(game.App.Report);
        var physics = new PhysicsStepAllocations(game.App.Engine);

        // past the last row's start, with every pool in use; a short hold at the soft maximum keeps the
        // swarm at the hard cap in spite of the kills
        EnemySpawner spawner = game.Registry.EnemySpawner!;
        spawner.timeAtMaxTolerance = 1f;
        game.Host.RunFor(240);
        physics.Reset();
        int killsBefore = tally.Kills;
        float hpBefore = game.Player.curHP;
        long countSum = 0;
        int most = 0;
        long allocated = 0;
        for (int frame = 0; frame < 6000; frame++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            game.Step();
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            int count = spawner.ActiveEnemyCount;
            countSum += count;
            most = Math.Max(most, count);
        }

        // The physics' contact lists and contact pool still grow now and then to the most the swarm has
        // ever needed: a few hundred bytes at a time, far from anything paid every step (which over
        // these 2,400 steps would come to tens of kilobytes at the least).
        Assert.Equal(0, allocated - physics.Bytes);
        Assert.True(physics.Bytes < 16 * 1024, "the physics step allocated " + physics.Bytes + " bytes in " + physics.Steps + " steps");
        Assert.True(most >= 20, "the swarm stayed below the hard cap: at most " + most);
        Assert.True(countSum / 6000.0 >= 12, "the swarm averaged only " + (countSum / 6000.0) + " enemies");
        Assert.True(tally.Kills - killsBefore >= 5, "only " + (tally.Kills - killsBefore) + " deaths while measured");
        Assert.True(game.Player.curHP < hpBefore, "no bite or blast reached the craft while measured: " + hpBefore + " -> " + game.Player.curHP + " of " + game.Player.maxHP);
        Assert.Equal(0, tally.RoundsEnded);
    }
}
