using BenchmarkDotNet.Attributes;
using RecoilTide.Persistence;

namespace RecoilTide.Benchmarks;

/// <summary>
/// The save container written to and read from its bytes at the size of a long career: every item
/// upgraded, every achievement noted, every statistic counted. A save is written at each round's end
/// and each shop visit, so it must stay well under a frame's worth of time.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 4, iterationCount: 12)]
public class SaveContainerBenchmarks
{
    private BinaryDataContainer container = null!;
    private byte[] bytes = [];

    [GlobalSetup]
    public void Setup()
    {
        container = FullContainer();
        bytes = SaveFormat.Encode(container);
    }

    [Benchmark]
    public byte[] Encode() => SaveFormat.Encode(container);

    /// <summary>The encode a save does: into the kept buffer, no array of its own.</summary>
    [Benchmark]
    public int EncodeShared() => SaveFormat.EncodeShared(container).Length;

    /// <summary>The same bytes through the general writer's record tree, as a save was written before.</summary>
    [Benchmark]
    public byte[] EncodeRecords() => SaveFormat.EncodeRecords(container);

    [Benchmark]
    public BinaryDataContainer? Decode() => SaveFormat.TryDecode(bytes, out _);

    /// <summary>The same bytes through the general decoder alone: what a file laid out otherwise costs.</summary>
    [Benchmark]
    public BinaryDataContainer? DecodeGeneral() => SaveFormat.TryDecodeGeneral(bytes, out _);

    /// <summary>A save with more in it than the game ever holds: 24 items, 64 achievements, 96 statistics.</summary>
    internal static BinaryDataContainer FullContainer()
    {
        var c = new BinaryDataContainer
        {
            purchaseData = new PurchaseData([3, 7, 11], 4),
            currencyData = new CurrencyData(987_654),
        };
        c.Init();
        for (int i = 0; i < 24; i++)
        {
            c.itemUpgraderData["ItemUpgrader_" + i.ToString("00", System.Globalization.CultureInfo.InvariantCulture)] = new ItemUpgraderSaveData(5);
        }

        for (int i = 0; i < 64; i++)
        {
            c.achievementData["Achievement_" + i.ToString("00", System.Globalization.CultureInfo.InvariantCulture)] = new AchievementData(i % 3 != 0, i % 2 == 0);
        }

        for (int i = 0; i < 96; i++)
        {
            string key = "Statistic_" + i.ToString("00", System.Globalization.CultureInfo.InvariantCulture);
            c.miscData[key] = i % 2 == 0 ? i * 12_345 : (object)((ulong)i * 9_876_543_210UL);
        }

        c.IncrementPlaytime(3_600 * 200);
        return c;
    }
}
