/*
 * Checks the game's seeded random source: integer and float ranges, the spread of unit values, and
 * replay from a seed. Each test builds its own generator from a fixed seed, so a result repeats
 * from run to run. Only the CsCheck property draws fresh inputs, and it calls the static Scale
 * directly so that it can choose the unit value itself.
 */
using CsCheck;
using RecoilTide.Platform;

namespace RecoilTide.Tests.Platform.Core;

public sealed class GameRandomTests
{
    [Theory]
    [InlineData(0, 3)]
    [InlineData(-2, 2)]
    [InlineData(5, 6)]
    [InlineData(0, 10)]
    public void Integer_ranges_exclude_their_upper_end_and_reach_every_other_value(int min, int max)
    {
        var random = new GameRandom(7);
        var seen = new HashSet<int>();
        for (int i = 0; i < 5000; i++)
        {
            int value = random.Range(min, max);
            Assert.InRange(value, min, max - 1);
            seen.Add(value);
        }

        // With 5000 draws over at most ten values, a missing value means it cannot be reached, not
        // bad luck. For -2 to 2 the four values are -2, -1, 0 and 1.
        Assert.Equal(max - min, seen.Count);
    }

    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 2)]
    public void An_empty_integer_range_gives_its_lower_end(int min, int max)
    {
        var random = new GameRandom(7);
        Assert.Equal(min, random.Range(min, max));
    }

    [Fact]
    public void The_widest_integer_range_stays_inside_it()
    {
        // The width of this range does not fit an int: MaxValue - MinValue wraps to -1, which
        // would look like an empty range.
        var random = new GameRandom(3);
        bool negative = false, positive = false;
        for (int i = 0; i < 1000; i++)
        {
            int value = random.Range(int.MinValue, int.MaxValue);
            Assert.NotEqual(int.MaxValue, value);
            negative |= value < 0;
            positive |= value > 0;
        }

        Assert.True(negative && positive);
    }

    [Fact]
    public void Float_ranges_stay_between_their_ends_whichever_is_larger()
    {
        // the ends themselves are the values where rounding would step outside
        Gen.Select(Gen.Float[-1e6f, 1e6f], Gen.Float[-1e6f, 1e6f], Gen.OneOf(Gen.Const(0f), Gen.Const(1f), Gen.Float[0f, 1f])).Sample(
            (a, b, unit) =>
            {
                float value = GameRandom.Scale(a, b, unit);
                return value >= MathF.Min(a, b) && value <= MathF.Max(a, b);
            });

        var random = new GameRandom(5);
        for (int i = 0; i < 1000; i++)
        {
            Assert.InRange(random.Range(2f, -3f), -3f, 2f);
        }
    }

    [Fact]
    public void Values_are_uniform_in_zero_to_one()
    {
        var random = new GameRandom(11);
        var buckets = new int[10];
        double sum = 0;
        const int draws = 100_000;
        for (int i = 0; i < draws; i++)
        {
            float value = random.Value;
            Assert.InRange(value, 0f, 1f);
            sum += value;
            // InRange admits exactly 1, which would give index 10, so Min folds it into the last
            // bucket.
            buckets[Math.Min(9, (int)(value * 10))]++;
        }

        Assert.Equal(0.5, sum / draws, 2);
        foreach (int count in buckets)
        {
            // Each bucket expects 10,000 draws and may hold 9,500 to 10,500.
            Assert.InRange(count, draws / 10 * 0.95, draws / 10 * 1.05);
        }
    }

    [Fact]
    public void A_seed_replays_the_same_sequence_and_another_seed_does_not()
    {
        var first = new GameRandom(42);
        var again = new GameRandom(1);
        // Starting from seed 1 shows that SetSeed replaces the earlier state completely.
        again.SetSeed(42);
        var other = new GameRandom(43);
        bool differs = false;
        for (int i = 0; i < 100; i++)
        {
            float value = first.Value;
            Assert.Equal(value, again.Value);
            differs |= value != other.Value;
        }

        Assert.True(differs);
        Assert.Equal(42, again.Seed);
    }
}
