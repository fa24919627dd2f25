/*
 * Feeds the same bytes to SaveFastReader.TryRead, SaveFormat.TryDecodeGeneral and
 * SaveFormat.TryDecode and compares the containers and failure texts they give. The bytes come
 * from SaveFormat.Encode, from BinaryFormatter, or from a good save with one byte changed, cut off
 * or added. A null from the fast reader means that it declines the file, and TryDecode must then
 * still answer as the general decoder does. AssertSame is for input that has to decode, Compare
 * for input that may be refused.
 */
#pragma warning disable SYSLIB0011 // the platform's serializer writes the foreign layout here, only
using System.Runtime.Serialization.Formatters.Binary;
using RecoilTide.Persistence;

namespace RecoilTide.Tests.Game.Persistence;

/// <summary>
/// Our own saves are read by a path that follows the writer's layout; everything else by the general
/// decoder. Both must give the same container for every file, and the fast path must refuse whatever
/// is not exactly our layout, damaged bytes included.
/// </summary>
public sealed class SaveFastReaderTests
{
    /// <summary>
    /// The serializer is disabled unless this switch is on, and the static constructor sets it
    /// before any test of the class runs.
    /// </summary>
    static SaveFastReaderTests() =>
        AppContext.SetSwitch("System.Runtime.Serialization.EnableUnsafeBinaryFormatterSerialization", true);

    public static TheoryData<string> Samples => new() { "Empty", "Full", "Sparse", "EmptyDrops", "Career", "Odd" };

    private static BinaryDataContainer Sample(string name) => name switch
    {
        "Career" => Career(),
        "Odd" => Odd(),
        _ => SaveSamples.ByName(name),
    };

    [Theory]
    [MemberData(nameof(Samples))]
    public void Both_paths_read_our_saves_to_the_same_container(string sample)
    {
        byte[] bytes = SaveFormat.Encode(Sample(sample));

        BinaryDataContainer? fast = SaveFastReader.TryRead(bytes);
        BinaryDataContainer? general = SaveFormat.TryDecodeGeneral(bytes, out string? failure);

        Assert.True(general is not null, failure);
        // Checked on the fast reader itself, because through TryDecode a refusal would go
        // unnoticed: the general decoder would return the same container.
        Assert.True(fast is not null, "our own layout fell back to the general decoder");
        AssertSame(general, fast);
        // Comparing with the sample as well catches a mistake that both readers share.
        AssertSame(Sample(sample), fast);

        // and the reader keeps nothing of one file for the next
        Assert.NotNull(SaveFastReader.TryRead(SaveFormat.Encode(SaveSamples.Empty())));
        AssertSame(general, SaveFastReader.TryRead(bytes));
    }

    [Theory]
    [InlineData("Full", true)]
    [InlineData("Full", false)]
    [InlineData("Sparse", true)]
    public void A_file_from_the_platform_serializer_takes_the_general_decoder(string sample, bool ourNames)
    {
        var stream = new MemoryStream();
        (ourNames ? new BinaryFormatter { Binder = new OracleBinder() } : new BinaryFormatter()).Serialize(stream, SaveSamples.ByName(sample));
        byte[] bytes = stream.ToArray();

        // A binder can change the type names BinaryFormatter writes. With or without it the fast
        // reader must decline the file, and TryDecode must still recover the container.
        Assert.Null(SaveFastReader.TryRead(bytes));
        AssertSame(SaveSamples.ByName(sample), SaveFormat.TryDecode(bytes, out _));
    }

    [Theory]
    [InlineData("Sparse")]
    [InlineData("Odd")]
    public void Every_damaged_or_cut_copy_reads_as_the_general_decoder_reads_it(string sample)
    {
        byte[] good = SaveFormat.Encode(Sample(sample));
        for (int i = 0; i < good.Length; i++)
        {
            // The masks change the lowest bit, the highest bit and all bits: 0x05 becomes 0x04,
            // 0x85 and 0xFA. XOR with a value other than zero always alters the byte.
            foreach (byte flip in new byte[] { 0x01, 0x80, 0xFF })
            {
                // A fresh copy each time, so exactly one byte differs from the good save.
                byte[] damaged = (byte[])good.Clone();
                damaged[i] ^= flip;
                Compare(damaged, "byte " + i + " ^ " + flip);
            }

            // Keeps the first i bytes, from an empty file up to one that lacks only its last byte.
            Compare(good.AsSpan(0, i).ToArray(), "cut at " + i);
        }

        Compare([.. good, 0], "one byte after the end");
    }

    /// <summary>
    /// Damage may still decode, for instance when it hits a stored number, so this asks for
    /// agreement and not for refusal. Both containers may be null, and the failure texts have to
    /// match as well.
    /// </summary>
    private static void Compare(byte[] bytes, string what)
    {
        BinaryDataContainer? general = SaveFormat.TryDecodeGeneral(bytes, out string? generalFailure);
        BinaryDataContainer? read = SaveFormat.TryDecode(bytes, out string? failure);
        Assert.True(SaveSamples.Describe(general) == SaveSamples.Describe(read), what + ": " + SaveSamples.Describe(general) + " against " + SaveSamples.Describe(read));
        Assert.True(generalFailure == failure, what + ": " + generalFailure + " against " + failure);
    }

    /// <summary>Field by field, in order, misc values by type and exact value.</summary>
    private static void AssertSame(BinaryDataContainer? expected, BinaryDataContainer? actual)
    {
        Assert.NotNull(expected);
        Assert.NotNull(actual);
        Assert.Equal(SaveSamples.Describe(expected), SaveSamples.Describe(actual));
        // The null-conditional access lets a missing record equal only another missing one; Odd,
        // for example, has no upgrader dictionary.
        Assert.Equal(expected.purchaseData?.applicableDrops, actual.purchaseData?.applicableDrops);
        Assert.Equal(expected.purchaseData?.equippedGunIndex, actual.purchaseData?.equippedGunIndex);
        Assert.Equal(expected.currencyData?.currentCurrency, actual.currencyData?.currentCurrency);
        Assert.Equal(expected.playtime, actual.playtime);
        // Pairs are compared as tuples of plain fields, so the record types need no equality of
        // their own, and the sequence also fixes the order of entries.
        Assert.Equal(expected.itemUpgraderData?.Select(p => (p.Key, p.Value.currentUpgradeLevel)), actual.itemUpgraderData?.Select(p => (p.Key, p.Value.currentUpgradeLevel)));
        Assert.Equal(expected.achievementData?.Select(p => (p.Key, p.Value.rewarded, p.Value.gpgsUploaded)), actual.achievementData?.Select(p => (p.Key, p.Value.rewarded, p.Value.gpgsUploaded)));
        Assert.Equal(expected.miscData?.Select(p => (p.Key, p.Value.GetType(), p.Value)), actual.miscData?.Select(p => (p.Key, p.Value.GetType(), p.Value)));
    }

    /// <summary>A long career: two dozen items, 64 achievements, 96 statistics.</summary>
    private static BinaryDataContainer Career()
    {
        var c = new BinaryDataContainer { purchaseData = new PurchaseData([3, 7, 11], 4), currencyData = new CurrencyData(987_654) };
        for (int i = 0; i < 24; i++)
        {
            c.itemUpgraderData["ItemUpgrader_" + i] = new ItemUpgraderSaveData(i % 6);
        }

        for (int i = 0; i < 64; i++)
        {
            // The two remainders produce all four combinations of the flags within the first four
            // entries: false/true, true/false, true/true, false/false.
            c.achievementData["Achievement_" + i] = new AchievementData(i % 3 != 0, i % 2 == 0);
        }

        for (int i = 0; i < 96; i++)
        {
            // The cast makes both branches object, so each number is boxed in its own type: 2
            // gives the int 24690, 3 the ulong 29629629630, which does not fit in 32 bits.
            c.miscData["Statistic_" + i] = i % 2 == 0 ? i * 12_345 : (object)((ulong)i * 9_876_543_210UL);
        }

        c.IncrementPlaytime(720_000);
        return c;
    }

    /// <summary>What a foreign save may leave in the statistics, written back as read; no records at all elsewhere.</summary>
    private static BinaryDataContainer Odd()
    {
        // A null dictionary, an empty dictionary, an empty drop list and a negative index: a
        // reader must not turn null into empty or the other way round.
        var c = new BinaryDataContainer { itemUpgraderData = null!, achievementData = new(), purchaseData = new PurchaseData([], -1) };
        c.miscData["bool"] = true;
        // Values near or at the ends of their types expose a wrong width or sign: -5 read as an
        // unsigned byte would be 251, and 60000 read as a short would be -5536.
        c.miscData["byte"] = (byte)200;
        c.miscData["sbyte"] = (sbyte)-5;
        c.miscData["short"] = (short)-300;
        c.miscData["ushort"] = (ushort)60_000;
        c.miscData["int"] = int.MinValue;
        c.miscData["uint"] = uint.MaxValue;
        c.miscData["long"] = long.MinValue;
        c.miscData["ulong"] = ulong.MaxValue;
        c.miscData["float"] = 1.5f;
        c.miscData["double"] = -0.125;
        // Text outside ASCII takes more bytes than characters, here 11 for 7, so a reader that
        // mixes up the two counts loses its place. The key below tests the same for names.
        c.miscData["string"] = "Größe ✓";
        c.miscData["ключ"] = 7;
        c.IncrementPlaytime(-3);
        return c;
    }
}
