/*
 * Generates random containers with CsCheck and checks two properties of SaveFormat. The first is
 * that encoding, decoding and encoding again keeps both the described content and the exact bytes.
 * The second is that a few overwritten or missing bytes lead either to null or to a container that
 * can be initialised, saved and read once more. Both tests draw from the same Container generator,
 * and run on one thread with a fixed seed.
 */
using CsCheck;
using RecoilTide.Persistence;

namespace RecoilTide.Tests.Game.Persistence;

/// <summary>Random containers and random damage, bounded and seeded so a failure repeats.</summary>
public sealed class SaveFormatPropertyTests
{
    private const string Seed = "0N0XIzNsQ0O2";

    /// <summary>
    /// Keys may be empty, since the first range starts at 0; the second set has characters that
    /// take two or three bytes in UTF-8, so byte length and character count differ.
    /// </summary>
    private static readonly Gen<string> Key = Gen.OneOf(Gen.String[Gen.Char["abcXYZ09_ -"], 0, 12], Gen.String[Gen.Char["éü✓漢"], 1, 4]);

    /// <summary>
    /// Limited to int and ulong, because the identity test needs misc values that come back with
    /// the same type.
    /// </summary>
    private static readonly Gen<object> MiscValue = Gen.OneOf(Gen.Int.Select(i => (object)i), Gen.ULong.Select(u => (object)u));

    /// <summary>
    /// Purchase, its drop array and currency are each null about three times in ten, while the
    /// dictionaries can be empty but not null.
    /// </summary>
    private static readonly Gen<BinaryDataContainer> Container = Gen.Select(
        Gen.Select(Gen.Int.Array[0, 4].Null(0.3), Gen.Int).Nullable(0.3),
        Gen.Int.Nullable(0.3),
        Gen.Dictionary(Key, Gen.Int)[0, 6],
        Gen.Dictionary(Key, Gen.Select(Gen.Bool, Gen.Bool))[0, 6],
        Gen.Dictionary(Key, MiscValue)[0, 6],
        Gen.Int[0, 100_000],
        (purchase, currency, upgraders, achievements, misc, playtime) =>
        {
            var c = new BinaryDataContainer
            {
                purchaseData = purchase is { } p ? new PurchaseData(p.Item1, p.Item2) : null,
                currencyData = currency is { } amount ? new CurrencyData(amount) : null,
            };
            foreach (var (k, v) in upgraders)
            {
                c.itemUpgraderData[k] = new ItemUpgraderSaveData(v);
            }

            foreach (var (k, v) in achievements)
            {
                c.achievementData[k] = new AchievementData(v.Item1, v.Item2);
            }

            foreach (var (k, v) in misc)
            {
                c.miscData[k] = v;
            }

            c.IncrementPlaytime(playtime);
            return c;
        });

    [Fact]
    public void Decode_of_encode_is_the_identity_and_encoding_is_stable()
    {
        Container.Sample(
            c =>
            {
                byte[] bytes = SaveFormat.Encode(c);
                BinaryDataContainer? read = SaveFormat.TryDecode(bytes, out string? failure);
                Assert.True(read is not null, failure);
                // Compares descriptions, so a mismatch prints both containers in full.
                Assert.Equal(SaveSamples.Describe(c), SaveSamples.Describe(read));
                // Equal bytes also pin the entry order, which a comparison of contents alone might
                // miss.
                Assert.Equal(bytes, SaveFormat.Encode(read!));
            },
            seed: Seed,
            iter: 300,
            threads: 1,
            print: SaveSamples.Describe);
    }

    [Fact]
    public void Mutated_bytes_read_as_a_usable_container_or_not_at_all()
    {
        var mutation = Gen.Select(Container, Gen.Int[0, int.MaxValue].Array[1, 4], Gen.Byte.Array[1, 4], Gen.Int[0, 3]);
        mutation.Sample(
            m =>
            {
                var (container, positions, values, cut) = m;
                byte[] bytes = SaveFormat.Encode(container);
                for (int i = 0; i < positions.Length; i++)
                {
                    // The remainder brings any position inside the save, so 1005 in a 400-byte
                    // save hits byte 205. Values are reused in turn: three positions with two
                    // values take the first, the second, then the first again.
                    bytes[positions[i] % bytes.Length] = values[i % values.Length];
                }

                // sometimes also cut a few bytes off the end
                bytes = bytes[..(bytes.Length - cut)];
                BinaryDataContainer? read = SaveFormat.TryDecode(bytes, out _);
                if (read is not null)
                {
                    read.Init();
                    Assert.NotNull(SaveFormat.TryDecode(SaveFormat.Encode(read), out _));
                }
            },
            seed: Seed,
            iter: 1000,
            threads: 1);
    }
}
