/*
 * Feeds SaveFormat.TryDecode bytes that are foreign, cut short, altered or only partly filled, and
 * checks which of two results comes back. Input that cannot be a save must give null with a
 * reason, while a container that lacks only its dictionaries must still give up its other values.
 * Good bytes come from encoding the full sample, and odd but well-formed records come from
 * SaveFiles. Where damage may go unnoticed, the test asks only that the result can be initialised,
 * encoded and read again.
 */
using RecoilTide.Persistence;
using RecoilTide.Platform;

namespace RecoilTide.Tests.Game.Persistence;

/// <summary>Damaged and foreign bytes: the only outcomes are a usable container or "not a save", never an exception.</summary>
public sealed class SaveFormatBadInputTests
{
    private static readonly NrbfClass Comparer = NrbfFramework.StringComparer();

    public static TheoryData<string, byte[]> NotASave()
    {
        byte[] good = SaveFormat.Encode(SaveSamples.Full());
        // The noise has a fixed seed, so a failing case can be run again with the same 600 bytes.
        var random = new byte[600];
        new Random(20251223).NextBytes(random);
        var headerThenNoise = (byte[])random.Clone();
        // The first 17 bytes come from a real save and the other 583 stay random, so decoding has
        // to fail past the start of the stream.
        Array.Copy(good, headerThenNoise, 17);
        // Three zero bytes follow a complete save, so a decoder that stopped at the end of the
        // record without checking for leftovers would fail this case.
        var trailing = new byte[good.Length + 3];
        good.CopyTo(trailing, 0);
        var duplicateKey = SaveFiles.Container(misc: SaveFiles.MiscDictionary(Comparer, ("HighScore", 1), ("HighScore", 2)));
        // The purchaseData member is declared as CurrencyData and holds one, so the record agrees
        // with itself and only the class expected for that member is wrong.
        var wrongRecord = NrbfWriter.Write(new NrbfClass(
            "BinaryDataContainer",
            SaveFormat.LibraryName,
            new NrbfMember("purchaseData", NrbfMemberType.Class("CurrencyData", SaveFormat.LibraryName), new NrbfClass("CurrencyData", SaveFormat.LibraryName, new NrbfMember("currentCurrency", NrbfMemberType.Int32, 5)))));
        return new()
        {
            { "zero length", [] },
            { "random bytes", random },
            { "a header, then noise", headerThenNoise },
            { "bytes after the end", trailing },
            { "a root of another class", SaveFiles.Container(className: "PlayerPrefs") },
            { "a duplicate key", duplicateKey },
            { "a record of the wrong class", wrongRecord },
            { "a JSON file", "{\"purchaseData\":null}"u8.ToArray() },
        };
    }

    [Theory]
    [MemberData(nameof(NotASave))]
    public void Foreign_or_damaged_bytes_are_not_a_save(string why, byte[] bytes)
    {
        BinaryDataContainer? read = SaveFormat.TryDecode(bytes, out string? failure);

        Assert.True(read is null, why + " was read as " + SaveSamples.Describe(read));
        Assert.False(string.IsNullOrEmpty(failure));
    }

    [Fact]
    public void A_save_truncated_at_any_offset_is_not_a_save()
    {
        byte[] good = SaveFormat.Encode(SaveSamples.Full());
        // Starts at zero bytes and stops one short of the full length, because the whole save is
        // the one prefix that must read.
        for (int length = 0; length < good.Length; length++)
        {
            BinaryDataContainer? read = SaveFormat.TryDecode(good[..length], out _);
            Assert.True(read is null, "truncated to " + length + " of " + good.Length + " bytes, it still read");
        }
    }

    [Fact]
    public void A_flipped_byte_anywhere_gives_a_usable_container_or_none()
    {
        byte[] good = SaveFormat.Encode(SaveSamples.Full());
        // The masks flip the lowest bit, the highest bit and all eight: 0x06 becomes 0x07, 0x86
        // and 0xF9.
        foreach (byte mask in new byte[] { 0x01, 0x80, 0xFF })
        {
            for (int i = 0; i < good.Length; i++)
            {
                byte[] bad = (byte[])good.Clone();
                bad[i] ^= mask;
                BinaryDataContainer? read = SaveFormat.TryDecode(bad, out _);
                // Null is accepted too, and so is a changed value: a flip inside a stored number
                // can leave a well-formed save.
                if (read is not null)
                {
                    // whatever survived must be whole enough to save again
                    read.Init();
                    Assert.NotNull(SaveFormat.TryDecode(SaveFormat.Encode(read), out _));
                }
            }
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Missing_dictionaries_read_as_absent_and_keep_the_rest(bool omitted)
    {
        byte[] bytes = SaveFiles.Container(omitDictionaries: omitted);

        BinaryDataContainer? read = SaveFormat.TryDecode(bytes, out string? failure);

        Assert.True(read is not null, failure);
        Assert.Equal(77, read!.currencyData!.currentCurrency);
        Assert.Equal(9, read.playtime);
        // Init comes before the dictionary checks, which need empty dictionaries in place whether
        // the members were null or left out.
        read.Init();
        Assert.Empty(read.itemUpgraderData);
        Assert.Empty(read.achievementData);
        Assert.Empty(read.miscData);
    }

    [Fact]
    public void A_dictionary_with_a_hash_size_but_no_pairs_is_empty()
    {
        // Declares a hash size of 7 but has no member for the pairs, so the reader must take their
        // absence as zero entries.
        var dictionary = new NrbfClass(
            "System.Collections.Generic.Dictionary`2[[" + NrbfFramework.StringType + "],[" + NrbfFramework.ObjectType + "]]",
            null,
            new NrbfMember("Version", NrbfMemberType.Int32, 4),
            new NrbfMember("Comparer", NrbfMemberType.SystemClass(NrbfFramework.StringComparerClass), Comparer),
            new NrbfMember("HashSize", NrbfMemberType.Int32, 7));

        BinaryDataContainer? read = SaveFormat.TryDecode(SaveFiles.Container(misc: dictionary), out string? failure);

        Assert.True(read is not null, failure);
        Assert.Empty(read!.miscData);
    }
}
