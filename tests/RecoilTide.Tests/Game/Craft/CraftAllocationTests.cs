using System.Numerics;
using RecoilTide.Content;
using RecoilTide.Craft;

namespace RecoilTide.Tests.Game.Craft;

/// <summary>Firing is steady work: shots, flights, hits, bursts and returns allocate nothing once the pools have grown.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class CraftAllocationTests
{
    [Theory]
    [InlineData(GunContent.Rapid)]
    [InlineData(GunContent.ClusterCannon)]
    [InlineData(GunContent.WaveGun)]
    [InlineData(GunContent.Laser)]
    public void A_firing_loop_with_hits_allocates_nothing_per_frame(string gun)
    {
        // the firing alone is measured here; the swarm's own steady state has a test of its own
        using var craft = new CraftFixture(gun);
        craft.Game.Registry.EnemySpawner!.Enabled = false;
        craft.StartRound();
        craft.Player.shootMode.Value = 3;

        // the craft holds still in a ring of heavy targets, so bullets hit, spark and go home
        craft.Player.knockbackForce = 0f;
        var targets = new List<Target>();
        for (int i = 0; i < 24; i++)
        {
            float a = i * MathF.Tau / 24f;
            targets.Add(craft.AddTarget(new Vector2(MathF.Cos(a), MathF.Sin(a)) * 4f, radius: 0.5f, mass: 1e6f));
        }

        float angle = 0f;
        void Sweep(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                angle += 0.01f;
                craft.Aim(new Vector2(MathF.Cos(angle), MathF.Sin(angle)));
                craft.Game.Step();
            }
        }

        long allocated = Allocations.Measure(() => Sweep(1), repeats: 1500, warmUps: 4000);

        Assert.Equal(0, allocated);
        Assert.True(targets.Sum(t => t.Hits.Count) > 10, "hits: " + targets.Sum(t => t.Hits.Count));
    }

    [Fact]
    public void A_death_and_its_fade_allocate_nothing_up_to_the_round_end_the_first_time_and_after()
    {
        // the fade is part of the round: the round's end (with its save) is the first frame apart
        using var craft = new CraftFixture();
        craft.Game.Registry.EnemySpawner!.Enabled = false;
        for (int death = 0; death < 2; death++)
        {
            craft.StartRound();
            craft.Game.Host.RunFor(2.0);

            Func<bool> faded = () => craft.Player.spriteRenderers[0].Colour.A < 0.2f;
            long allocated = Allocations.Measure(() =>
            {
                craft.Player.TakeDamage(1000f);
                craft.Game.Host.RunUntil(faded, 2.0);
            }, warmUps: 0);

            Assert.True(craft.Player.startedDeath && craft.Game.GameStarted.Value, "death " + death + " ended too soon");
            Assert.Equal(0, allocated);
            craft.Game.AwaitRoundEnd();
            Assert.False(craft.Game.GameStarted.Value);
        }
    }
}
