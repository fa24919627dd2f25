/*
 * Plays the full game scene for simulated minutes and judges the outcome through the EnemyRunTally
 * taken from the run's report and through the report's JSON. The tally's per-round lists run in
 * parallel, index 0 being the first ended round, so tests check that a round has ended before they
 * read it. Two tests need no scene: one feeds hits to a bare tally, the other applies the layer
 * matrix to an empty physics world. The shared collection keeps these tests from running in
 * parallel with others that touch the same static state.
 */
using RecoilTide.Content;
using RecoilTide.Enemies;
using RecoilTide.Names;
using RecoilTide.Platform;
using RecoilTide.Platform.Physics;
using RecoilTide.Tests.Game.Core;

namespace RecoilTide.Tests.Game.Enemies;

/// <summary>The authored enemies in the real scene: whole rounds against the real craft, idle and played
/// by the bot with its starting gun, the summary's fields, and the layer matrix.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class EnemyRoundTests
{
    /// <summary>
    /// Plays one scene for the given simulated time and returns its round lengths. The single flag
    /// chooses between the bot and an idle craft, so the two are never both on, and an error in the
    /// log fails the run.
    /// </summary>
    private static IReadOnlyList<double> PlayRounds(bool aiming, double seconds)
    {
        using var game = new GameSceneFixture(autoplay: aiming, idle: !aiming);
        // The limits on round length below hold for this many hit points, so a changed default
        // should fail here first.
        Assert.Equal(100f, game.Player.maxHP);
        game.Host.RunFor(seconds);
        Assert.Empty(game.LogSink.Errors);
        return EnemyContent.TallyOf(game.App.Report).RoundSeconds;
    }

    [Fact]
    public void An_idle_craft_of_100_hit_points_falls_within_two_minutes_and_a_shooting_one_lives_longer()
    {
        IReadOnlyList<double> idle = PlayRounds(aiming: false, 300);
        // a played round lasts minutes, so the shooting craft is given long enough for a few of them
        IReadOnlyList<double> shooting = PlayRounds(aiming: true, 900);

        // Three rounds within 300 s mean an average of at most 100 s, which is tighter than the
        // 120 s allowed for a single round.
        Assert.True(idle.Count >= 3, "idle rounds: " + string.Join(", ", idle));
        Assert.All(idle, s => Assert.InRange(s, 20, 120));
        Assert.True(shooting.Count >= 2, "shooting rounds: " + string.Join(", ", shooting));
        // A clear margin rather than any difference: with idle rounds averaging 60 s, the shooting
        // craft must average more than 69 s.
        Assert.True(shooting.Average() > idle.Average() * 1.15, "idle " + idle.Average() + " s against shooting " + shooting.Average() + " s");
    }

    [Fact]
    public void The_summary_counts_ended_rounds_their_lengths_kills_and_the_peak()
    {
        using var game = new GameSceneFixture(idle: true);
        game.Host.RunFor(150);
        string json = game.App.Report.ToJson();

        EnemyRunTally tally = EnemyContent.TallyOf(game.App.Report);
        // At least one ended round is also what makes reading RoundSeconds[0] below possible.
        Assert.InRange(tally.RoundsEnded, 1, 3);
        Assert.Contains("\"roundsEnded\":" + tally.RoundsEnded, json, StringComparison.Ordinal);
        // The length is written with up to six decimals in the invariant culture, so a decimal
        // comma on the test machine cannot break the match. The character after it checks the list
        // too: a comma if more rounds follow, otherwise the closing bracket.
        Assert.Contains("\"roundSeconds\":[" + tally.RoundSeconds[0].ToString("0.######", System.Globalization.CultureInfo.InvariantCulture) + (tally.RoundsEnded > 1 ? "," : "]"), json, StringComparison.Ordinal);
        Assert.Contains("\"peakEnemies\":" + tally.PeakEnemies, json, StringComparison.Ordinal);
        Assert.True(tally.PeakEnemies >= 10, json);
        Assert.True(tally.Kills > 0, "mines set off by the craft count as deaths: " + json);
    }

    [Fact]
    public void A_shots_hits_and_kills_are_tallied_by_shot_and_start_afresh_each_round()
    {
        var tally = new EnemyRunTally();
        // shot 1 hits three and kills two; shot 2 kills one; shot 3 hits one; shot 515 shares shot 3's slot
        (int Shot, bool Killed, float Distance)[] hits =
        [
            (1, true, 4f), (1, false, 0f), (1, true, 6.5f), (2, true, 12f), (3, false, 0f), (515, true, 3f), (515, true, 2f), (515, true, 1f),
        ];
        // Shots 3 and 515 are 512 apart and share a slot, so the later shot must take it over with
        // fresh counts. Otherwise shot 3's hit would be added to shot 515 and only three shots
        // would be counted.
        foreach ((int shot, bool killed, float distance) in hits)
        {
            tally.CountHit(shot, killed, distance);
        }

        tally.RoundEnded(60f, 100);
        // A single hit without a kill in the second round: anything left over from the first would
        // show in the second entries below.
        tally.CountHit(7, false, 0f);
        tally.RoundEnded(30f, 50);

        // Shots 1 and 515 killed more than one enemy each, with 2 + 3 = 5 kills between them; shot
        // 2's lone kill belongs to neither figure.
        Assert.Equal([2d, 0d], tally.RoundMultiKillShots);
        Assert.Equal([5d, 0d], tally.RoundCrowdKills);
        // Eight hits over four different shots make 2; hits that do not kill count here as well.
        Assert.Equal([8d / 4d, 1d], tally.RoundEnemiesPerShot);
        Assert.Equal([12d, 0d], tally.RoundLongestKill);
    }

    [Fact]
    public void A_cluster_shells_fragments_count_as_its_own_shot_in_the_summary()
    {
        using var game = new GameSceneFixture(autoplay: true, gun: "ClusterCannon");
        game.Host.RunFor(300);
        string json = game.App.Report.ToJson();

        EnemyRunTally tally = EnemyContent.TallyOf(game.App.Report);
        Assert.True(tally.RoundsEnded >= 1, json);
        // one shell and its fragments take several enemies at a time; a bolt seldom does
        Assert.True(tally.RoundEnemiesPerShot[0] > 1.3, json);
        // A multi-kill shot has at least two kills, which gives the lower bound, and crowd kills
        // are a part of the round's kills, which gives the upper one.
        Assert.InRange(tally.RoundCrowdKills[0], 2 * tally.RoundMultiKillShots[0], tally.RoundKills[0]);
        Assert.True(tally.RoundMultiKillShots[0] > 0, json);
        Assert.InRange(tally.RoundLongestKill[0], 1, 30);
        Assert.Contains("\"roundEnemiesPerShot\":[", json, StringComparison.Ordinal);
        Assert.Contains("\"roundLongestKill\":[", json, StringComparison.Ordinal);
    }

    [Fact]
    public void The_layer_matrix_is_symmetric_and_sensors_meet_only_what_they_look_for()
    {
        var world = new PhysicsWorld();
        CollisionMatrix.Apply(world);
        for (int a = 0; a < PhysicsLayers.Count; a++)
        {
            for (int b = 0; b < PhysicsLayers.Count; b++)
            {
                Assert.Equal(world.GetLayerCollision(a, b), world.GetLayerCollision(b, a));
            }
        }

        (int Layer, int[] Meets)[] sensors =
        [
            (GameLayers.EnemyLook, [GameLayers.EnemyBodies]),
            (GameLayers.EnemyClearance, [GameLayers.PounceBlockers]),
            (GameLayers.EnemyStrike, [GameLayers.Craft]),
            (GameLayers.PlayerProjectiles, [GameLayers.EnemyBodies]),
        ];
        // The whole mask is compared, so a sensor that meets one layer too many fails just like
        // one that misses a layer.
        foreach ((int layer, int[] meets) in sensors)
        {
            int expected = 0;
            foreach (int m in meets)
            {
                expected |= PhysicsLayers.Mask(m);
            }

            Assert.Equal(expected, world.GetLayerCollisionMask(layer));
        }

        Assert.True(world.GetLayerCollision(GameLayers.Craft, GameLayers.EnemyBodies));
        Assert.False(world.GetLayerCollision(GameLayers.Craft, GameLayers.PlayerProjectiles));
        // The explosion layers are a separate mask, not a row of the matrix: a blast has to find
        // the craft but not the enemies' look triggers.
        Assert.False(PhysicsLayers.Contains(CollisionMatrix.ExplosionLayers, GameLayers.EnemyLook));
        Assert.True(PhysicsLayers.Contains(CollisionMatrix.ExplosionLayers, GameLayers.Craft));
    }
}
