/*
 * Runs the spawner in an EnemyArena with a small table of its own for each test and counts what it
 * puts into play. Begin installs the rows and starts the round, after which the tests only let
 * time pass and read the spawner's timers, weights and active enemies. Limits and intervals are
 * set on the spawner before Begin. Where only the count matters, a wide spawn circle keeps the
 * enemies far from the craft for the length of the test.
 */
using System.Numerics;
using RecoilTide.Content;
using RecoilTide.Enemies;

namespace RecoilTide.Tests.Game.Enemies;

/// <summary>The spawner's clock, interval, table, weights, soft maximum and hard cap.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class EnemySpawnerTests
{
    /// <summary>
    /// The type may be null, which suits the tests that look only at the clock or the weights and
    /// need no enemy.
    /// </summary>
    private static EnemyData Row(string name, EnemyTypeBase? type, float start, float weight) =>
        new() { name = name, enemyType = type, spawnStartTime = start, probability = weight };

    /// <summary>
    /// Starts a round and can be called again on the same arena for the next one. The rows are set
    /// before OnPlay, which at once takes in those that start at zero; no frame is needed for that.
    /// </summary>
    private static void Begin(EnemyArena arena, params EnemyData[] rows)
    {
        arena.Spawner.enemyData = rows;
        arena.GameStarted.Value = true;
        arena.Spawner.OnPlay();
    }

    [Fact]
    public void The_first_enemy_comes_on_the_first_frame_on_the_spawn_circle()
    {
        using var arena = new EnemyArena();
        Begin(arena, Row("crabs", EnemyArena.MeleeType(), 0f, 1f));
        arena.Step();
        Assert.Equal(1, arena.Spawner.ActiveEnemyCount);
        Vector3 at = arena.Spawner.GetActiveEnemyTransform()!.Position;
        Assert.Equal(arena.Spawner.spawnRadius, new Vector2(at.X, at.Y).Length(), 2);
        // The timer was refilled by the spawn itself, so the next enemy is a full starting
        // interval away.
        Assert.Equal(arena.Spawner.startSpawnInterval, arena.Spawner.SpawnTimer, 2);
    }

    /// <summary>
    /// The values fit a straight line from 2.3 s down to 1.7 s over 40 s, or 0.3 s less every 20 s,
    /// and hold there afterwards.
    /// </summary>
    [Theory]
    [InlineData(0.0, 2.3f)]
    [InlineData(20.0, 2.0f)]
    [InlineData(40.0, 1.7f)]
    [InlineData(90.0, 1.7f)]
    public void The_interval_shortens_from_the_start_to_the_final_value(double roundTime, float interval)
    {
        using var arena = new EnemyArena();
        Begin(arena, Row("nothing", null, 0f, 1f));
        arena.RunFor(roundTime);
        // The interval is read after a further frame, so the case of zero seconds also has one
        // frame behind it.
        arena.Step();
        Assert.Equal(interval, arena.Spawner.CurrentSpawnInterval, 2);
    }

    [Fact]
    public void Rows_join_at_their_start_times_and_the_weights_are_rescaled_and_a_second_round_starts_like_the_first()
    {
        using var arena = new EnemyArena();
        EnemyData a = Row("A", null, 0f, 1f);
        EnemyData b = Row("B", null, 1f, 0.5f);
        EnemyData c = Row("C", null, 2f, 0.5f);
        // The second pass uses the same row objects, whose weights and flags the first has
        // changed, so it passes only if starting a round restores them.
        for (int round = 0; round < 2; round++)
        {
            Begin(arena, a, b, c);
            Assert.Equal([a], arena.Spawner.ActivatedEnemies);
            Assert.Equal(0.5f, b.probability);
            Assert.False(b.activated);

            arena.RunFor(1.5);
            Assert.Equal([a, b], arena.Spawner.ActivatedEnemies);
            // Row B brings the sum to 1 + 0.5 = 1.5, and dividing by that gives 2/3 and 1/3.
            Assert.Equal(2f / 3f, a.probability, 4);
            Assert.Equal(1f / 3f, b.probability, 4);

            arena.RunFor(1);
            Assert.Equal([a, b, c], arena.Spawner.ActivatedEnemies);
            // Row C's 0.5 joins the weights already rescaled: 2/3 + 1/3 + 1/2 = 1.5, which gives
            // 4/9, 2/9 and 1/3. Rescaling the starting weights 1, 0.5 and 0.5 instead would give
            // 1/2, 1/4 and 1/4.
            Assert.Equal(4f / 9f, a.probability, 4);
            Assert.Equal(2f / 9f, b.probability, 4);
            Assert.Equal(1f / 3f, c.probability, 4);
        }
    }

    [Fact]
    public void While_the_weights_taking_part_sum_below_one_some_attempts_spawn_nothing_and_the_timer_restarts_all_the_same()
    {
        using var arena = new EnemyArena();
        arena.Spawner.startSpawnInterval = arena.Spawner.finalSpawnInterval = 0.05f;
        // Both limits are put out of reach, so that only the weight can make an attempt come to
        // nothing.
        arena.Spawner.maxEnemies = arena.Spawner.hardcapMaxEnemies = 1000;
        MeleeEnemyType far = EnemyArena.MeleeType();
        arena.Spawner.spawnRadius = 30f;
        Begin(arena, Row("sometimes", far, 0f, 0.6f));
        arena.RunFor(10);

        // 200 attempts, each spawning with probability 0.6
        int spawned = arena.Spawner.ActiveEnemyCount;
        // The mean is 120 and the standard deviation about 7, so the range is some 3.6 deviations
        // either way. If a failed attempt were retried on the next frame, the count would come
        // close to 200.
        Assert.InRange(spawned, 95, 145);
    }

    [Fact]
    public void At_the_soft_maximum_spawning_holds_for_the_tolerance_then_goes_on_to_the_hard_cap()
    {
        using var arena = new EnemyArena();
        EnemySpawner spawner = arena.Spawner;
        spawner.maxEnemies = 3;
        spawner.hardcapMaxEnemies = 5;
        spawner.timeAtMaxTolerance = 2f;
        spawner.startSpawnInterval = spawner.finalSpawnInterval = 0.5f;
        spawner.spawnRadius = 40f;
        Begin(arena, Row("crabs", EnemyArena.MeleeType(), 0f, 1f));

        // Enemies come at about 0, 0.5 and 1 s, which reaches the soft maximum of three.
        arena.RunFor(1.05);
        Assert.Equal(3, spawner.ActiveEnemyCount);
        // At 3.35 s the 2 s of tolerance have passed, but the next spawn is due only at about 3.5
        // s, one interval later.
        arena.RunFor(2.3);
        Assert.Equal(3, spawner.ActiveEnemyCount);
        arena.RunFor(0.6);
        Assert.Equal(4, spawner.ActiveEnemyCount);
        // Time enough for several more spawns, of which the hard cap lets through just one.
        arena.RunFor(5);
        Assert.Equal(5, spawner.ActiveEnemyCount);

        // falling below the soft maximum spawns at once and restores the tolerance
        var out3 = spawner.ActiveEnemies.Select(o => o.GetComponent<EnemyBase>()!).Take(3).ToList();
        // Walks a list copied beforehand, since SimpleDie takes enemies off the active ones.
        foreach (EnemyBase e in out3)
        {
            e.SimpleDie();
        }

        arena.Step();
        // Five less three leaves two, and one new enemy came within a single frame instead of
        // after the 0.5 s interval.
        Assert.Equal(3, spawner.ActiveEnemyCount);
        Assert.Equal(2f, spawner.TimeAtMaxTimer, 2);
    }

    [Fact]
    public void Children_are_counted_at_once_and_can_push_the_count_over_the_hard_cap()
    {
        using var arena = new EnemyArena();
        EnemySpawner spawner = arena.Spawner;
        spawner.maxEnemies = 2;
        spawner.hardcapMaxEnemies = 2;
        spawner.startSpawnInterval = spawner.finalSpawnInterval = 0.1f;
        spawner.spawnRadius = 40f;
        MeleeEnemyType splitter = EnemyArena.MeleeType(maxHP: 1f, pool: EnemyContent.BlobPool);
        splitter.splitOnDeath = true;
        splitter.numberOfChildren = 3;
        splitter.childType = EnemyArena.MeleeType(maxHP: 1f, pool: EnemyContent.SpawnlingPool);
        Begin(arena, Row("blobs", splitter, 0f, 1f));
        arena.RunFor(0.5);
        Assert.Equal(2, spawner.ActiveEnemyCount);

        spawner.ActiveEnemies.First().GetComponent<EnemyBase>()!.TakeDamage(5f);
        // The other blob, the dying one and its three children: the split does not ask the hard
        // cap for room.
        Assert.Equal(5, spawner.ActiveEnemyCount);
        arena.RunFor(11);
        // Only the dying blob has gone. With four still above the cap of two, no attempt in those
        // 11 s may add another.
        Assert.Equal(4, spawner.ActiveEnemyCount);
    }

    [Fact]
    public void The_nearest_living_enemy_is_found_for_the_aim_and_a_dying_one_is_passed_over()
    {
        using var arena = new EnemyArena();
        MeleeEnemyType type = EnemyArena.MeleeType(maxHP: 1f);
        Assert.Null(arena.Spawner.GetNearestActiveEnemy(Vector2.Zero));
        MeleeEnemy near = arena.Spawn<MeleeEnemy>(type, new Vector2(3f, 0f));
        MeleeEnemy middle = arena.Spawn<MeleeEnemy>(type, new Vector2(0f, -5f));
        arena.Spawn<MeleeEnemy>(type, new Vector2(-9f, 0f));
        Assert.Same(near, arena.Spawner.GetNearestActiveEnemy(Vector2.Zero));
        // From this point the middle enemy is 2 units away and the near one about 4.2, so distance
        // is measured from the argument, not from the craft.
        Assert.Same(middle, arena.Spawner.GetNearestActiveEnemy(new Vector2(0f, -3f)));

        near.TakeDamage(5f);
        Assert.Same(middle, arena.Spawner.GetNearestActiveEnemy(Vector2.Zero));
    }
}
