/*
 * Compares two ways of encoding a container: Encode, which is the direct writer, and
 * EncodeRecords, which goes through the record tree and serves as the reference. They must agree
 * on the named samples, on random containers with nulls and unusual misc values, and on
 * dictionaries above the entry limit, where the log lines must match as well. A last test measures
 * EncodeShared for allocations once it has run. Log capture is static, which is why the class
 * joins the static-state collection.
 */
using CsCheck;
using RecoilTide.Persistence;
using RecoilTide.Platform;

namespace RecoilTide.Tests.Game.Persistence;

/// <summary>The save written straight from the container against the general writer's record tree: the
/// same bytes for every container, and nothing allocated once warm.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class SaveWriterTests
{
    private const string Seed = "0N0XIzNsQ0O3";

    private static readonly Gen<string> Key = Gen.OneOf(
        Gen.String[Gen.Char["abcXYZ09_ -"], 0, 12],
        Gen.String[Gen.Char["éü✓漢"], 1, 4],
        // a lone surrogate: both writers put a replacement character in its place
        Gen.Const("half\uD800pair"));

    // every value a misc entry can hold on disk, and some it cannot (left out, with a line)
    private static readonly Gen<object> MiscValue = Gen.OneOf(
        Gen.Int.Select(i => (object)i),
        Gen.ULong.Select(u => (object)u),
        Gen.Long.Select(v => (object)v),
        Gen.UInt.Select(v => (object)v),
        Gen.Short.Select(v => (object)v),
        Gen.UShort.Select(v => (object)v),
        Gen.Byte.Select(v => (object)v),
        Gen.SByte.Select(v => (object)v),
        Gen.Bool.Select(v => (object)v),
        Gen.Float.Select(v => (object)v),
        Gen.Double.Select(v => (object)v),
        Gen.String[0, 6].Select(v => (object)v),
        Gen.Char.Select(v => (object)v),
        Gen.Const((object)DateTime.UnixEpoch));

    /// <summary>
    /// Wider than a container in normal use: dictionaries may be null, and so may single upgrader
    /// and achievement entries, because both writers must treat those cases alike. Playtime covers
    /// the whole int range, negatives included.
    /// </summary>
    private static readonly Gen<BinaryDataContainer> Container = Gen.Select(
        Gen.Select(Gen.Int.Array[0, 4].Null(0.3), Gen.Int).Nullable(0.3),
        Gen.Int.Nullable(0.3),
        Gen.Dictionary(Key, Gen.Int.Nullable(0.2))[0, 6].Null(0.2),
        Gen.Dictionary(Key, Gen.Select(Gen.Bool, Gen.Bool).Nullable(0.2))[0, 6].Null(0.2),
        Gen.Dictionary(Key, MiscValue)[0, 6].Null(0.2),
        Gen.Int,
        (purchase, currency, upgraders, achievements, misc, playtime) =>
        {
            // The null-forgiving marks only quiet the compiler; the nulls do reach the container.
            var c = new BinaryDataContainer
            {
                purchaseData = purchase is { } p ? new PurchaseData(p.Item1, p.Item2) : null,
                currencyData = currency is { } amount ? new CurrencyData(amount) : null,
                itemUpgraderData = upgraders?.ToDictionary(e => e.Key, e => e.Value is { } level ? new ItemUpgraderSaveData(level) : null!)!,
                achievementData = achievements?.ToDictionary(e => e.Key, e => e.Value is { } a ? new AchievementData(a.Item1, a.Item2) : null!)!,
                miscData = misc!,
            };
            c.IncrementPlaytime(playtime);
            return c;
        });

    [Theory]
    [MemberData(nameof(SaveSamples.Names), MemberType = typeof(SaveSamples))]
    public void Every_sample_is_written_as_the_record_tree_writes_it(string sample)
    {
        BinaryDataContainer container = SaveSamples.ByName(sample);

        Assert.Equal(SaveFormat.EncodeRecords(container), SaveFormat.Encode(container));
    }

    [Fact]
    public void Random_containers_are_written_as_the_record_tree_writes_them()
    {
        // Misc values that cannot be stored produce log lines, and the capture keeps them inside
        // this test for all 500 containers.
        using var log = Log.Capture(new CapturingLogSink());
        // The reference is passed as the expected value, so a failure shows the direct writer's
        // bytes as the actual ones.
        Container.Sample(
            c => Assert.Equal(SaveFormat.EncodeRecords(c), SaveFormat.Encode(c)),
            seed: Seed,
            iter: 500,
            threads: 1,
            print: SaveSamples.Describe);
    }

    [Fact]
    public void Dictionaries_past_the_limit_lose_the_same_oldest_entries_and_say_so_the_same_way()
    {
        var container = new BinaryDataContainer();
        // Each dictionary gets three entries more than the limit, which is where the 3 in the
        // expected message comes from.
        for (int i = 0; i < SaveFormat.MaxDictionaryEntries + 3; i++)
        {
            container.itemUpgraderData["item" + i] = new ItemUpgraderSaveData(i);
            // The two remainders give all four flag pairs within the first four entries:
            // true/true, false/false, true/false, false/true.
            container.achievementData["achievement" + i] = new AchievementData(i % 2 == 0, i % 3 == 0);
            // A char at 0, 5, 10 and so on mixes a second value type in among the ints.
            container.miscData["value" + i] = i % 5 == 0 ? 'x' : i;
        }

        var treeLog = new CapturingLogSink();
        byte[] tree;
        // Each writer logs to its own sink, so the lines can be compared as two separate lists.
        using (Log.Capture(treeLog))
        {
            tree = SaveFormat.EncodeRecords(container);
        }

        var ownLog = new CapturingLogSink();
        byte[] own;
        using (Log.Capture(ownLog))
        {
            own = SaveFormat.Encode(container);
        }

        Assert.Equal(tree, own);
        // Equal bytes would not reveal a missing or differently worded warning, so the lines are
        // compared too.
        Assert.Equal(treeLog.Lines, ownLog.Lines);
        Assert.True(ownLog.Contains("the oldest 3 are not saved"), "the entries left out are not said");
    }

    [Fact]
    public void A_save_encoded_again_allocates_nothing()
    {
        // The container is filled before measuring, so the boxing of the ulong values and the
        // growth of the dictionaries are not counted. With the sample's own entries there are 43
        // upgraders and 43 misc values.
        BinaryDataContainer container = SaveSamples.Full();
        for (int i = 0; i < 40; i++)
        {
            container.itemUpgraderData["item" + i] = new ItemUpgraderSaveData(i);
            container.miscData["value" + i] = (ulong)i;
        }

        // Calls EncodeShared, not Encode, because a result returned as a new array would itself be
        // an allocation.
        long allocated = Allocations.Measure(() => SaveFormat.EncodeShared(container), repeats: 5);

        Assert.Equal(0, allocated);
        // Zero allocation would mean little if the output were wrong, so the shared result is
        // copied out and checked against the record tree.
        Assert.Equal(SaveFormat.EncodeRecords(container), SaveFormat.EncodeShared(container).ToArray());
    }
}
