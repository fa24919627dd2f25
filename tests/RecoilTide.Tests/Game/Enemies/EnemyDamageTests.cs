/*
 * Drives TakeDamage, Slow and Burn directly on enemies placed by hand in an EnemyArena, then reads
 * hit points, effects and colour as simulated time passes. Each test builds its own arena and puts
 * the enemy about 8 units from the craft. The running times fall between the moments at which
 * something changes, so a check tells one tick or fade step from the next without depending on the
 * exact frame. The split test also listens to the class-wide death event and must let go of it
 * before it ends.
 */
using System.Numerics;
using RecoilTide.Content;
using RecoilTide.Enemies;
using RecoilTide.Platform;
using RecoilTide.Platform.Rendering;

namespace RecoilTide.Tests.Game.Enemies;

/// <summary>Damage, the flash, slowing and burning, death with its split and fade.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class EnemyDamageTests
{
    [Fact]
    public void Damage_equal_to_the_hit_points_left_kills_and_the_hit_points_never_go_below_zero()
    {
        using var arena = new EnemyArena();
        MeleeEnemy enemy = arena.Spawn<MeleeEnemy>(EnemyArena.MeleeType(maxHP: 5f), new Vector2(8f, 0f));
        arena.Step();
        SpriteRenderer body = enemy.GetComponent<SpriteRenderer>()!;
        Colour before = body.Colour;

        enemy.TakeDamage(2f);
        arena.Step();
        Assert.NotEqual(before, body.Colour); // the flash shows at once
        Assert.Equal(3f, enemy.CurrentHP);
        Assert.False(enemy.IsDying);

        // Exactly what is left: 5 - 2 - 3 = 0, so the boundary itself has to count as death.
        enemy.TakeDamage(3f);
        Assert.True(enemy.IsDying);
        Assert.Equal(0f, enemy.CurrentHP);
        // A blow to an enemy already dying must leave the hit points at zero, not at -10.
        enemy.TakeDamage(10f);
        Assert.Equal(0f, enemy.CurrentHP);
    }

    [Fact]
    public void A_second_slow_takes_its_percentage_at_once_but_keeps_the_first_ones_time()
    {
        using var arena = new EnemyArena();
        MeleeEnemyType type = EnemyArena.MeleeType();
        MeleeEnemy enemy = arena.Spawn<MeleeEnemy>(type, new Vector2(8f, 0f));
        enemy.Slow(1f, 50f);
        Assert.Equal(type.speed * 0.5f, enemy.ActualSpeed, 4);
        // The first slow began at 0 s and runs for 1 s, so the second call comes halfway through
        // it.
        arena.RunFor(0.5);
        enemy.Slow(5f, 20f);
        Assert.Equal(type.speed * 0.8f, enemy.ActualSpeed, 4);
        // The second call changed the running effect in place; a second entry here would mean the
        // two slows were stacked.
        Assert.Single(enemy.ActiveEffects);

        // Now at 1.05 s, just past the first slow's end. Had the second call brought its own 5 s,
        // the speed would still be at 80 percent.
        arena.RunFor(0.55);
        Assert.Equal(type.speed, enemy.ActualSpeed, 4);
        Assert.Empty(enemy.ActiveEffects);
    }

    [Theory]
    [InlineData(1f, 4)]
    [InlineData(0.625f, 2)] // 2.5 ticks round to even
    [InlineData(0.875f, 4)] // 3.5 ticks round to even
    [InlineData(0.1f, 1)] // no ticks by the count, still one
    public void A_burn_ticks_every_quarter_second_for_its_rounded_count(float duration, int ticks)
    {
        using var arena = new EnemyArena();
        MeleeEnemy enemy = arena.Spawn<MeleeEnemy>(EnemyArena.MeleeType(maxHP: 100f), new Vector2(8f, 0f));
        enemy.Burn(duration, 1f);
        enemy.Burn(5f, 9f); // while burning: changes nothing
        // Just short of the first tick at 0.25 s: a burn does no damage at the moment it is
        // applied.
        arena.RunFor(0.24);
        Assert.Equal(100f, enemy.CurrentHP);
        arena.RunFor(2);
        // With 1 damage a tick the loss equals the tick count, so a 1 s burn leaves 96. Had the
        // second call counted, its 9 damage would show here.
        Assert.Equal(100f - ticks, enemy.CurrentHP, 3);
        Assert.Empty(enemy.ActiveEffects);

        // a burn after the first has ended counts anew, with the tick damage this life started with
        enemy.Burn(0.5f, 9f);
        arena.RunFor(1);
        // A burn of 0.5 s is two ticks, still at 1 damage each and not 9: after four earlier
        // ticks, 96 becomes 94.
        Assert.Equal(100f - ticks - 2f, enemy.CurrentHP, 3);
    }

    [Fact]
    public void An_enemy_killed_by_a_burn_tick_dies_and_its_remaining_ticks_never_come()
    {
        using var arena = new EnemyArena();
        MeleeEnemy enemy = arena.Spawn<MeleeEnemy>(EnemyArena.MeleeType(maxHP: 2.5f), new Vector2(8f, 0f));
        enemy.Burn(2f, 1f);
        // Ticks at 0.25, 0.5 and 0.75 s take 2.5 to 1.5, to 0.5 and then to zero, so the third one
        // kills.
        arena.RunFor(0.8);
        Assert.True(enemy.IsDying);
        Assert.Equal(0f, enemy.CurrentHP);
        // A 2 s burn starts with eight ticks and three have been spent; death alone does not clear
        // the counter.
        Assert.Equal(5, enemy.BurnTics);
        arena.RunFor(0.7);
        Assert.False(enemy.GameObject.ActiveSelf);
        // The counter must be back at zero once the enemy is inactive, or a pooled enemy could
        // carry ticks into its next life.
        Assert.Equal(0, enemy.BurnTics);
    }

    [Fact]
    public void A_splitter_puts_its_children_around_it_and_counts_them_before_its_death_is_told()
    {
        using var arena = new EnemyArena();
        MeleeEnemyType child = EnemyArena.MeleeType(maxHP: 1f, pool: EnemyContent.SpawnlingPool);
        MeleeEnemyType parent = EnemyArena.MeleeType(maxHP: 1f, pool: EnemyContent.BlobPool);
        parent.splitOnDeath = true;
        parent.numberOfChildren = 3;
        parent.childSpawnRadius = 1.5f;
        parent.childType = child;
        MeleeEnemy blob = arena.Spawn<MeleeEnemy>(parent, new Vector2(8f, 2f));
        arena.Step();

        int countAtDeath = -1;
        bool splitterAtDeath = false;
        void Heard(EnemyTypeSelector kind, bool splits)
        {
            countAtDeath = arena.Spawner.ActiveEnemyCount;
            splitterAtDeath = splits;
        }

        // The event is static and outlives the arena, so the finally block has to remove the
        // handler even when the blow throws.
        EnemyBase.onEnemyDeath += Heard;
        try
        {
            blob.TakeDamage(1f);
        }
        finally
        {
            EnemyBase.onEnemyDeath -= Heard;
        }

        // Three children and the dying parent, which still counts while it fades. A listener can
        // therefore rely on the children being counted already.
        Assert.Equal(4, countAtDeath);
        Assert.True(splitterAtDeath);
        int children = 0;
        foreach (var obj in arena.Spawner.ActiveEnemies)
        {
            EnemyBase e = obj.GetComponent<EnemyBase>()!;
            // The parent is still among the active enemies and has to be left out of the children.
            if (e != blob)
            {
                children++;
                Assert.Same(child, e.enemyData);
                Assert.Equal(1.5f, Vector3.Distance(e.Transform.Position, blob.Transform.Position), 3);
            }
        }

        Assert.Equal(3, children);
    }

    [Fact]
    public void A_dying_enemy_fades_out_in_steps_over_half_a_second_and_stays_counted_until_it_is_gone()
    {
        using var arena = new EnemyArena();
        MeleeEnemy enemy = arena.Spawn<MeleeEnemy>(EnemyArena.MeleeType(maxHP: 1f), new Vector2(8f, 0f));
        arena.Step();
        SpriteRenderer body = enemy.GetComponent<SpriteRenderer>()!;
        Colour original = body.Colour;
        enemy.TakeDamage(5f);
        Assert.Equal(1f, body.Colour.A);
        Assert.Same(enemy.Transform, arena.Spawner.GetActiveEnemyTransform());

        arena.RunFor(0.15);
        // The samples fit a drop of 0.2 every 0.1 s: one drop by 0.15 s gives 0.8, and three by
        // 0.35 s give 0.4.
        Assert.Equal(0.8f, body.Colour.A, 3);
        arena.RunFor(0.2);
        Assert.Equal(0.4f, body.Colour.A, 3);
        Assert.True(enemy.GameObject.ActiveSelf);
        Assert.Equal(1, arena.Spawner.ActiveEnemyCount);

        arena.RunFor(0.3);
        Assert.False(enemy.GameObject.ActiveSelf);
        Assert.Equal(0, arena.Spawner.ActiveEnemyCount);
        Assert.Null(arena.Spawner.GetActiveEnemyTransform());
        // The fade changed this renderer's alpha, so the colour must be restored before the pooled
        // enemy is used again.
        Assert.Equal(original, body.Colour);
    }
}
