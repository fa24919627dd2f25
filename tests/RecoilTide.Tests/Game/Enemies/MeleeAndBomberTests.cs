/*
 * Drives melee and bomber enemies through a physics arena at 120 frames a second and reads the
 * outcome from the arena's hull, which counts hits and damage. Each test spawns its enemies, steps
 * the arena so that contacts and timers take effect, then checks state on the enemy and the hull.
 * Distances are picked so that one cause is left for each result: a blocker in the way, a timer
 * running out, or a blast reaching its neighbours. The death event is static, so the test that
 * listens to it has to unsubscribe.
 */
using System.Numerics;
using RecoilTide.Content;
using RecoilTide.Enemies;
using RecoilTide.Names;
using RecoilTide.Platform;
using RecoilTide.Platform.Physics;

namespace RecoilTide.Tests.Game.Enemies;

/// <summary>The melee pounce and bite, and the bomber's explosion.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class MeleeAndBomberTests
{
    /// <summary>
    /// A quarter turn about Z takes local up (0, 1) to (-1, 0), so an enemy placed on the positive
    /// X side faces back along the axis.
    /// </summary>
    private static readonly Quaternion FacingLeft = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);

    [Fact]
    public void A_hovering_enemy_with_a_blocker_in_its_clearance_area_waits_and_pounces_once_it_is_clear()
    {
        using var arena = new EnemyArena(frameDuration: 1f / 120f);
        // Created inactive so that its layer, position and collider are all in place before it
        // joins the scene.
        GameObject blocker = arena.Scene.Create("Blocker", active: false);
        blocker.Layer = GameLayers.PounceBlockers;
        blocker.Transform.Position = new Vector3(1.15f, 0f, 0f);
        // Centred at 1.15 with radius 0.3, the blocker covers x from 0.85 to 1.45, ahead of the
        // enemy at 2.2.
        blocker.AddComponent<CircleCollider2D>().Radius = 0.3f;
        blocker.SetActive(true);

        MeleeEnemyType type = EnemyArena.MeleeType();
        type.pounceForce = 40f;
        MeleeEnemy enemy = arena.Spawn<MeleeEnemy>(type, new Vector2(2.2f, 0f));
        enemy.Transform.Rotation = FacingLeft;
        arena.Step(10);
        Assert.False(enemy.AttackTimer!.isActive);
        Assert.Equal(0f, enemy.LastImpulseForce);

        blocker.SetActive(false);
        arena.Step(2);
        Assert.True(enemy.AttackTimer.isActive);
        float d = enemy.Transform.Position.X;
        // The expected impulse is pounceForce times the squared distance over 4. The bounds allow
        // distances from 2.0 to 2.25, giving 40 to 50.6; from the spawn point at 2.2 it would be
        // 48.4.
        Assert.InRange(enemy.LastImpulseForce, 40f * 2.0f * 2.0f / 4f, 40f * 2.25f * 2.25f / 4f);
        Assert.True(d < 2.3f, "the pounce starts where the enemy hovered, not at " + d);
    }

    [Fact]
    public void A_melee_enemy_bites_once_per_arming_and_is_re_armed_when_its_attack_timer_ends()
    {
        using var arena = new EnemyArena(frameDuration: 1f / 120f);
        MeleeEnemyType type = EnemyArena.MeleeType();
        // Repulsion and pounce force are zero so that the number of bites depends on the attack
        // timer and not on the enemy being pushed about.
        type.repulsionForce = 0f;
        type.pounceForce = 0f;
        type.damage = 5f;
        type.attackDelay = 1f;
        MeleeEnemy enemy = arena.Spawn<MeleeEnemy>(type, new Vector2(1f, 0f));
        enemy.Transform.Rotation = FacingLeft;
        arena.Step(2);
        Assert.Equal(1, arena.Hull.Hits);
        Assert.Equal(5f, arena.Hull.DamageTaken);
        Assert.False(enemy.BiteArmed);
        Assert.True(enemy.AttackTimer!.isActive);

        // About 0.92 s have passed since the spawn, less than the attackDelay of 1 s, so the bite
        // is still unarmed although the enemy stays at the hull.
        arena.RunFor(0.9);
        Assert.Equal(1, arena.Hull.Hits);

        arena.RunFor(0.2);
        Assert.Equal(2, arena.Hull.Hits);
        // Some 3.1 s after the spawn, bites near 0, 1, 2 and 3 s make four.
        arena.RunFor(2);
        Assert.Equal(4, arena.Hull.Hits);
    }

    [Fact]
    public void A_bomber_touched_by_the_craft_explodes_and_hurts_it()
    {
        using var arena = new EnemyArena(frameDuration: 1f / 120f);
        BomberEnemy bomber = arena.Spawn<BomberEnemy>(EnemyArena.BomberType(), new Vector2(0.9f, 0f));
        arena.Step(2);
        Assert.True(bomber.IsDying);
        Assert.Equal(1, arena.Hull.Hits);
        Assert.Equal(7f, arena.Hull.DamageTaken);

        // its fading body touched again does not go off twice
        arena.RunFor(0.3);
        Assert.Equal(1, arena.Hull.Hits);
    }

    [Fact]
    public void A_bomber_shot_down_explodes_where_it_dies_and_sets_off_the_bombers_in_reach_in_the_same_frame()
    {
        using var arena = new EnemyArena(frameDuration: 1f / 120f);
        BomberEnemyType type = EnemyArena.BomberType();
        // The first three bombers stand 1.2 apart and the fourth 3.2 beyond the third, so the
        // chain can pass from one to the next but not across the last gap.
        BomberEnemy near = arena.Spawn<BomberEnemy>(type, new Vector2(1.4f, 0f));
        BomberEnemy next = arena.Spawn<BomberEnemy>(type, new Vector2(2.6f, 0f));
        BomberEnemy last = arena.Spawn<BomberEnemy>(type, new Vector2(3.8f, 0f));
        BomberEnemy beyond = arena.Spawn<BomberEnemy>(type, new Vector2(7f, 0f));
        arena.Step();
        Assert.Equal(0, arena.Hull.Hits);

        near.TakeDamage(100f);
        // Checked with no step after TakeDamage, so the whole chain has to run inside that one
        // call.
        Assert.True(next.IsDying);
        Assert.True(last.IsDying);
        Assert.False(beyond.IsDying);
        // Three bombers go off but the hull takes a single 7: the blasts at 2.6 and 3.8 don't
        // reach it.
        Assert.Equal(1, arena.Hull.Hits);
        Assert.Equal(7f, arena.Hull.DamageTaken);
    }

    [Fact]
    public void A_blast_that_kills_the_craft_counts_its_bomber_once_and_the_round_end_sends_every_enemy_home_without_deaths()
    {
        using var arena = new EnemyArena(frameDuration: 1f / 120f);
        // Fewer than the 7 points a blast deals, so a single explosion kills the craft.
        arena.Hull.HitPoints = 5f;
        int deaths = 0;
        void Count(EnemyTypeSelector kind, bool splits) => deaths++;
        BomberEnemyType type = EnemyArena.BomberType();
        BomberEnemy bomber = arena.Spawn<BomberEnemy>(type, new Vector2(1.4f, 0f));
        // Within the blast's reach, but with 100 hit points it survives, so it is still active
        // when the round ends.
        MeleeEnemy neighbour = arena.Spawn<MeleeEnemy>(EnemyArena.MeleeType(maxHP: 100f), new Vector2(1.4f, 1.2f));
        arena.Step();
        EnemyBase.onEnemyDeath += Count;
        try
        {
            bomber.Die();
            Assert.True(arena.Player.startedDeath);
            Assert.Equal(1, deaths);

            // the round ends with the craft's fade, and the neighbour still in the blast's reach goes home
            arena.AwaitRoundEnd();
        }
        finally
        {
            // The event is static and would keep calling this handler in later tests if an
            // assertion threw before the removal.
            EnemyBase.onEnemyDeath -= Count;
        }

        Assert.Equal(1, deaths);
        Assert.False(neighbour.GameObject.ActiveSelf);

        // the bomber finishes its own fade
        arena.RunFor(1.5);
        Assert.Equal(1, deaths);
        Assert.False(bomber.GameObject.ActiveSelf);
        Assert.Equal(0, arena.Spawner.ActiveEnemyCount);
        Assert.Empty(arena.Scene.LogSink.Errors);
    }

    [Fact]
    public void An_explosion_damages_no_more_than_the_colliders_its_buffer_of_eight_holds()
    {
        using var arena = new EnemyArena(frameDuration: 1f / 120f);
        // Far from the hull, so that the ring of targets makes up the blast's surroundings.
        var centre = new Vector2(20f, 0f);
        var targets = new List<TestHull>();
        for (int i = 0; i < 12; i++)
        {
            // Twelve targets at 30 degree steps on a circle of radius 1. Neighbours are about 0.52
            // apart, so their 0.1 colliders don't overlap and each is a separate find.
            float a = i * MathF.PI * 2f / 12f;
            GameObject target = arena.Scene.Create("Target " + i, active: false);
            target.Transform.Position = new Vector3(centre.X + MathF.Cos(a), centre.Y + MathF.Sin(a), 0f);
            target.AddComponent<CircleCollider2D>().Radius = 0.1f;
            targets.Add(target.AddComponent<TestHull>());
            target.SetActive(true);
        }

        BomberEnemy bomber = arena.Spawn<BomberEnemy>(EnemyArena.BomberType(), centre);
        arena.Step();
        bomber.TakeDamage(100f);

        // the bomber's own body is one of the eight
        Assert.Equal(7, targets.Count(t => t.Hits == 1));
        // Together with the seven hit once, this leaves five of the twelve untouched. Which seven
        // are hit is not checked, as that depends on the order of the physics query.
        Assert.DoesNotContain(targets, t => t.Hits > 1);
    }
}
