/*
 * Checks the two static formulas with plain numbers and everything else on live enemies in an
 * EnemyArena with the craft at the origin. Several tests use frames of 1/1000 s: StepPhysics runs
 * up to a physics step, so the next frame has none, and whatever changes in it is the work of the
 * enemy's own frame code. An unchanged FixedStepCount proves that. Longer runs then cover what
 * frames and physics do together, such as crowds, pause and the end of a round.
 */
using System.Numerics;
using RecoilTide.Enemies;
using RecoilTide.Platform;
using RecoilTide.Platform.Physics;
using RecoilTide.Platform.Rendering;

namespace RecoilTide.Tests.Game.Enemies;

/// <summary>The enemy's life and steering: the approach force, hit points by round time, separation,
/// the away-velocity reset (outside the approach radius only), a crowd that keeps biting, the animator's ratio, pause, and the end of a round.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class EnemySteeringTests
{
    /// <summary>
    /// Expected values follow gain * (sqDistance / radius² - 1)³, held within -40 and 40, with gain
    /// 10 outside the radius and 100 inside. At 6 units: 10 * 0.44³, about 0.85. At 4 units: 100 *
    /// (-0.36)³, about -4.67. The bound is met where the bracket reaches the cube root of 4, a
    /// squared distance of about 64.7. The first number is a squared distance, the sign of the
    /// second gives the direction.
    /// </summary>
    public static TheoryData<string, float, float> ForceCases => new()
    {
        // defaults: radius 5, moveForce 10, repulsionForce 100, maxForce 40
        { "exactly at the approach radius", 25f, 0f },
        { "just outside it draws in gently", 36f, 10f * MathF.Pow(36f / 25f - 1f, 3f) },
        { "from about 8.04 units on it is bounded", 8.05f * 8.05f, 40f },
        { "far away it stays at the bound", 400f, 40f },
        { "just inside it pushes out with the repulsion gain", 16f, 100f * MathF.Pow(16f / 25f - 1f, 3f) },
        { "at the player's own position the retreat is bounded", 0f, -40f },
    };

    [Theory]
    [MemberData(nameof(ForceCases))]
    public void The_approach_force_is_zero_at_the_radius_draws_in_outside_and_pushes_out_inside(string place, float sqDistance, float expected)
    {
        float force = EnemyBase.ForceMultiplier(sqDistance, 5f, 10f, 100f, 40f);
        Assert.True(MathF.Abs(force - expected) < 0.01f, place + ": " + force + " instead of " + expected);
    }

    /// <summary>
    /// An odd power keeps the sign of a negative base. A negative exponent gives 1 and not the
    /// reciprocal, so a caller cannot use it to divide.
    /// </summary>
    [Theory]
    [InlineData(2f, 0, 1f)]
    [InlineData(2f, 1, 2f)]
    [InlineData(2f, 10, 1024f)]
    [InlineData(-3f, 3, -27f)]
    [InlineData(1.5f, 2, 2.25f)]
    [InlineData(5f, 6, 15625f)]
    [InlineData(5f, -1, 1f)]
    public void FastIntExp_multiplies_by_squaring(float a, int b, float expected) =>
        Assert.Equal(expected, EnemyBase.FastIntExp(a, b), 3);

    /// <summary>
    /// The factor is 1 + (3 - 1) * min(time / 100, 1): 2 at half time, and no more than 3 however
    /// long the round lasts.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(50f, 2f)]
    [InlineData(100f, 3f)]
    [InlineData(250f, 3f)]
    public void Hit_points_grow_with_the_round_time_up_to_the_scaling(float roundTime, float factor)
    {
        using var arena = new EnemyArena();
        arena.HpScaleTime.Value = 100f;
        arena.HpScaling.Value = 3f;
        // The clock and both scaling values are set before Spawn, since the hit points are read
        // right after it with no frame in between.
        arena.Clock.Value = roundTime;
        MeleeEnemy enemy = arena.Spawn<MeleeEnemy>(EnemyArena.MeleeType(maxHP: 4f), new Vector2(8f, 0f));
        Assert.Equal(4f * factor, enemy.MaxHP, 4);
        Assert.Equal(enemy.MaxHP, enemy.CurrentHP);
    }

    [Fact]
    public void An_enemy_faces_the_player_and_a_neighbour_switched_off_stops_counting_without_a_contact_end()
    {
        // frames much shorter than the physics step leave frames with no step in between
        using var arena = new EnemyArena(frameDuration: 1f / 1000f);
        MeleeEnemyType type = EnemyArena.MeleeType();
        MeleeEnemy a = arena.Spawn<MeleeEnemy>(type, new Vector2(6f, 0f));
        MeleeEnemy b = arena.Spawn<MeleeEnemy>(type, new Vector2(6f, 1f));
        // The neighbours are 1 unit apart, within the look radius of 2, but the list fills only
        // through physics contacts.
        arena.StepPhysics();
        arena.StepPhysics();
        Assert.Contains(b.GetComponent<Collider2D>()!, a.Neighbours);

        Vector3 up = a.Transform.Up;
        Vector3 toPlayer = Vector3.Normalize(-a.Transform.Position);
        // A dot product above 0.99 allows about 8 degrees between the sprite's up axis and the way
        // to the craft.
        Assert.True(Vector3.Dot(up, toPlayer) > 0.99f, "the enemy looks along " + up);

        int steps = arena.Engine.Time.FixedStepCount;
        b.GameObject.SetActive(false);
        arena.Step();
        // No physics step has run, so no contact end can have been reported; the enemy itself must
        // have dropped the inactive neighbour.
        Assert.Equal(steps, arena.Engine.Time.FixedStepCount);
        Assert.Empty(a.Neighbours);
    }

    [Fact]
    public void A_crowd_filling_an_enemys_look_trigger_for_the_first_time_allocates_nothing()
    {
        // a brute's wide look trigger can hold the whole swarm at its peak
        using var arena = new EnemyArena();
        MeleeEnemyType wide = EnemyArena.MeleeType();
        wide.lookRadius = 8f;
        MeleeEnemy watcher = arena.Spawn<MeleeEnemy>(wide, new Vector2(10f, 0f));
        var crowd = new List<MeleeEnemy>();
        for (int i = 0; i < 24; i++)
        {
            // Parked well beyond the watcher's radius of 8, so that its list has never held any of
            // them when measuring starts.
            crowd.Add(arena.Spawn<MeleeEnemy>(EnemyArena.MeleeType(), new Vector2(60f + i * 2f, 40f)));
        }

        arena.RunFor(0.5);
        Assert.Empty(watcher.Neighbours);

        long allocated = Allocations.Measure(() =>
        {
            for (int i = 0; i < crowd.Count; i++)
            {
                float a = i * MathF.Tau / crowd.Count;
                // Puts the crowd on a circle of radius 4 round the watcher, all at once and well
                // inside its look trigger.
                crowd[i].Transform.Position = new Vector3(10f + 4f * MathF.Cos(a), 4f * MathF.Sin(a), 0f);
            }

            arena.StepPhysics();
            arena.StepPhysics();
        }, warmUps: 0, attempts: 3);

        // Without this, a crowd that never entered the trigger would pass the allocation check for
        // nothing.
        Assert.True(watcher.Neighbours.Count > 16, "neighbours: " + watcher.Neighbours.Count);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void An_enemy_moving_away_from_the_player_is_stopped_and_one_at_rest_reports_a_ratio_of_one_over_its_speed()
    {
        using var arena = new EnemyArena(frameDuration: 1f / 1000f);
        // Brings the clock to just after a physics step, so that the short frames that follow have
        // none.
        arena.StepPhysics();
        MeleeEnemy enemy = arena.Spawn<MeleeEnemy>(EnemyArena.MeleeType(), new Vector2(6f, 0f));
        arena.Step();
        Animator anim = enemy.GetComponent<Animator>()!;
        // The body has no velocity yet, but the animator's multiplier is 1 / speed and not zero.
        Assert.Equal(1f / enemy.ActualSpeed, anim.GetFloat(EnemyBase.SpeedMultiplierParameter), 4);

        // knocked back, away from the player at the origin
        enemy.Body!.Velocity = new Vector2(3f, 0f);
        int steps = arena.Engine.Time.FixedStepCount;
        arena.Step();
        Assert.Equal(steps, arena.Engine.Time.FixedStepCount);
        // With no physics step in this frame, neither drag nor a contact can have stopped the
        // body.
        Assert.Equal(Vector2.Zero, enemy.Body.Velocity);
    }

    [Fact]
    public void An_enemy_inside_its_approach_radius_keeps_the_retreat_that_takes_it_back_out()
    {
        using var arena = new EnemyArena(frameDuration: 1f / 1000f);
        arena.StepPhysics();
        // radius 2: at 1 unit from the craft the retreat force pushes it out, and nothing may undo that
        MeleeEnemy enemy = arena.Spawn<MeleeEnemy>(EnemyArena.MeleeType(), new Vector2(1f, 0f));
        arena.Step();
        // The same kind of outward velocity that is reset at 6 units; here, inside the radius, it
        // must survive the frame untouched.
        enemy.Body!.Velocity = new Vector2(1.5f, 0f);
        arena.Step();
        Assert.Equal(new Vector2(1.5f, 0f), enemy.Body.Velocity);

        arena.RunFor(0.5);
        float distance = new Vector2(enemy.Transform.Position.X, enemy.Transform.Position.Y).Length();
        Assert.True(distance > 1.5f, "the enemy stayed inside its radius, at " + distance);
    }

    [Fact]
    public void A_crowd_packed_round_the_craft_keeps_lunging_and_biting()
    {
        // the crowd of a long round with an idle craft: two rings of the authored snappers, pressed inside
        // their approach radius by the blobs behind them
        using var arena = new EnemyArena();
        // Hit points far beyond what the bites can take keep the round from ending during the 40
        // s.
        arena.Hull.maxHP = arena.Hull.HitPoints = 1e6f;
        arena.StepPhysics();
        MeleeEnemyType snapper = arena.Type<MeleeEnemyType>("SnapperEnemyType");
        MeleeEnemyType blob = arena.Type<MeleeEnemyType>("BlobEnemyType");
        for (int i = 0; i < 14; i++)
        {
            float angle = i * MathF.Tau / 14f;
            // Even places go on the inner ring and odd ones on the outer, seven each, both inside
            // the approach radius.
            float radius = i % 2 == 0 ? 1.15f : 1.5f;
            arena.Spawn<MeleeEnemy>(snapper, radius * new Vector2(MathF.Cos(angle), MathF.Sin(angle)));
        }

        for (int i = 0; i < 6; i++)
        {
            // The half step sets the six blobs at 30, 90, 150 degrees and so on, behind the two
            // rings.
            float angle = (i + 0.5f) * MathF.Tau / 6f;
            arena.Spawn<MeleeEnemy>(blob, 2.5f * new Vector2(MathF.Cos(angle), MathF.Sin(angle)));
        }

        arena.RunFor(10);
        int early = arena.Hull.Hits;
        arena.RunFor(30);
        int late = arena.Hull.Hits - early;

        // a jammed crowd lands its first few bites and then none at all: the bites must go on
        Assert.True(early >= 3, "bites in the first 10 s: " + early);
        // The demand rises from 0.3 bites a second at first to 0.4 afterwards, so a crowd living
        // off its opening bites fails.
        Assert.True(late >= 12, "bites in the next 30 s, once the crowd has settled: " + late);
    }

    [Fact]
    public void Pause_freezes_the_body_and_resuming_gives_back_the_velocity_it_had()
    {
        using var arena = new EnemyArena();
        MeleeEnemy enemy = arena.Spawn<MeleeEnemy>(EnemyArena.MeleeType(), new Vector2(9f, 0f));
        arena.RunFor(0.3);
        Vector2 moving = enemy.Body!.Velocity;
        Assert.True(moving.X < -0.5f, "the enemy should be closing in, not " + moving);
        Vector3 where = enemy.Transform.Position;

        arena.Ui.Pause();
        // The body stops within the call to Pause itself; no frame has passed.
        Assert.Equal(Vector2.Zero, enemy.Body.Velocity);
        arena.RunFor(1);
        Assert.True(Vector3.Distance(where, enemy.Transform.Position) < 0.01f, "the paused enemy drifted to " + enemy.Transform.Position);

        // Pause works as a switch, so the second call resumes, and the velocity must return
        // exactly although 1 s has gone by.
        arena.Ui.Pause();
        Assert.Equal(moving, enemy.Body.Velocity);
    }

    [Fact]
    public void The_players_death_returns_every_living_enemy_at_once_and_lets_a_dying_one_finish()
    {
        using var arena = new EnemyArena();
        int deaths = 0;
        void Count(EnemyTypeSelector kind, bool splits) => deaths++;
        // A static event, so the handler is removed in the finally block; left behind, it would go
        // on counting deaths in later tests.
        EnemyBase.onEnemyDeath += Count;
        try
        {
            MeleeEnemyType type = EnemyArena.MeleeType();
            var living = new[]
            {
                arena.Spawn<MeleeEnemy>(type, new Vector2(8f, 0f)),
                arena.Spawn<MeleeEnemy>(type, new Vector2(-8f, 0f)),
            };
            MeleeEnemy dying = arena.Spawn<MeleeEnemy>(type, new Vector2(0f, 8f));
            arena.Step();

            // the round ends when the craft's death fade does; one enemy is shot down just before
            arena.Player.Die();
            // Shot this late, the enemy is still in its half-second fade when the craft's own fade
            // ends the round.
            arena.RunFor(0.4);
            dying.TakeDamage(100f);
            Assert.Equal(3, arena.Spawner.ActiveEnemyCount);

            arena.AwaitRoundEnd();
            Assert.All(living, e => Assert.False(e.GameObject.ActiveSelf));
            Assert.True(dying.GameObject.ActiveSelf);
            Assert.Equal(1, arena.Spawner.ActiveEnemyCount);
            // Only the enemy shot down counts as a death; those taken back at the end of the round
            // raise no event, though they leave the active count.
            Assert.Equal(1, deaths);

            arena.RunFor(0.7);
            Assert.False(dying.GameObject.ActiveSelf);
            Assert.Equal(0, arena.Spawner.ActiveEnemyCount);
            // Once the last enemy has faded, none may still be subscribed to the spawner, or
            // pooled enemies would pile up listeners round after round.
            Assert.Equal(0, arena.Spawner.ListenerCount);
        }
        finally
        {
            EnemyBase.onEnemyDeath -= Count;
        }
    }
}
