/*
 * Checks SaveFormat against BinaryFormatter in both directions: the platform reads what Encode
 * wrote, and TryDecode reads what the platform wrote. Further tests cover re-encoding,
 * independence between consecutive saves, the names found in the stream and the string comparers
 * that other writers store. Samples come from SaveSamples and are compared through Describe, while
 * hand-built dictionaries come from SaveFiles. BinaryFormatter needs an application switch, which
 * the static constructor sets before a test uses it.
 */
#pragma warning disable SYSLIB0011 // the platform's serializer is the oracle of the format, here only
using System.Runtime.Serialization.Formatters.Binary;
using RecoilTide.Persistence;
using RecoilTide.Platform;

namespace RecoilTide.Tests.Game.Persistence;

/// <summary>The save's bytes against the platform's own serializer, both ways, and against themselves.</summary>
public sealed class SaveFormatTests
{
    /// <summary>
    /// Without this switch BinaryFormatter throws NotSupportedException, so it has to be set before
    /// the first Serialize or Deserialize call. A static constructor runs before the first instance
    /// of the class is made.
    /// </summary>
    static SaveFormatTests() =>
        AppContext.SetSwitch("System.Runtime.Serialization.EnableUnsafeBinaryFormatterSerialization", true);

    /// <summary>
    /// With the binder, type names go through OracleBinder; without it, the formatter uses its
    /// default full type and assembly names.
    /// </summary>
    private static BinaryFormatter Oracle(bool ourNames = true) => ourNames ? new() { Binder = new OracleBinder() } : new();

    [Theory]
    [MemberData(nameof(SaveSamples.Names), MemberType = typeof(SaveSamples))]
    public void The_platform_serializer_reads_what_we_write(string sample)
    {
        BinaryDataContainer original = SaveSamples.ByName(sample);
        byte[] ours = SaveFormat.Encode(original);

        object read = Oracle().Deserialize(new MemoryStream(ours));

        // The exact type check comes first, as Deserialize returns a plain object and Describe
        // needs a container.
        var container = Assert.IsType<BinaryDataContainer>(read);
        Assert.Equal(SaveSamples.Describe(original), SaveSamples.Describe(container));
    }

    [Fact]
    public void Saves_written_one_after_another_each_stand_alone()
    {
        // the writer keeps its buffer and tables from one save to the next: nothing of one may leak into another
        BinaryDataContainer full = SaveSamples.ByName("Full"), empty = SaveSamples.ByName("Empty");
        // The order matters: full, then empty, then full again. Bytes left behind by the full save
        // would show in the empty one, and tables changed by the empty one would show in the
        // second full save.
        byte[] fullFirst = SaveFormat.Encode(full);
        byte[] emptyAfterFull = SaveFormat.Encode(empty);
        byte[] fullAgain = SaveFormat.Encode(full);

        Assert.Equal(fullFirst, fullAgain);
        Assert.True(emptyAfterFull.Length < fullFirst.Length, "the empty save carries the full one's bytes");
        // Length alone would not prove the empty save is sound, so the platform reads it back as
        // well.
        Assert.Equal(SaveSamples.Describe(empty), SaveSamples.Describe(Assert.IsType<BinaryDataContainer>(Oracle().Deserialize(new MemoryStream(emptyAfterFull)))));
        Assert.Equal(SaveSamples.Describe(full), SaveSamples.Describe(SaveFormat.TryDecode(fullAgain, out string? failure) ?? throw new InvalidOperationException(failure)));
    }

    [Theory]
    [InlineData("Empty", true)]
    [InlineData("Full", true)]
    [InlineData("Sparse", true)]
    [InlineData("EmptyDrops", true)]
    [InlineData("Full", false)] // its default names: namespaces and a versioned library
    public void We_read_what_the_platform_serializer_writes(string sample, bool ourNames)
    {
        BinaryDataContainer original = SaveSamples.ByName(sample);
        var stream = new MemoryStream();
        // Only the Full sample is also written with the default names, which shows that decoding
        // does not depend on the binder's short ones.
        Oracle(ourNames).Serialize(stream, original);

        BinaryDataContainer? read = SaveFormat.TryDecode(stream.ToArray(), out string? failure);

        Assert.True(read is not null, failure);
        Assert.Equal(SaveSamples.Describe(original), SaveSamples.Describe(read));
    }

    [Theory]
    [MemberData(nameof(SaveSamples.Names), MemberType = typeof(SaveSamples))]
    public void Decoding_our_bytes_gives_the_container_and_encoding_again_the_same_bytes(string sample)
    {
        BinaryDataContainer original = SaveSamples.ByName(sample);
        byte[] first = SaveFormat.Encode(original);

        BinaryDataContainer? read = SaveFormat.TryDecode(first, out string? failure);

        Assert.True(read is not null, failure);
        Assert.Equal(SaveSamples.Describe(original), SaveSamples.Describe(read));
        // Encoding what was read must give the first bytes again, so a load followed by a save
        // leaves an unchanged container's bytes as they were.
        Assert.Equal(first, SaveFormat.Encode(read!));
    }

    [Fact]
    public void The_stream_names_the_fixed_class_names_members_and_library()
    {
        byte[] bytes = SaveFormat.Encode(SaveSamples.Full());
        // Names are stored as readable text in the stream, so a search of the decoded string finds
        // them; the binary bytes in between decode to junk that the search passes over.
        string text = System.Text.Encoding.UTF8.GetString(bytes);

        // These names are part of the format: renaming a class or member in code must not change
        // what is written.
        foreach (string name in new[] { "BinaryDataContainer", "PurchaseData", "CurrencyData", "ItemUpgraderSaveData", "AchievementData", "<playtime>k__BackingField", "applicableDrops", "equippedGunIndex", "currentCurrency", "currentUpgradeLevel", "rewarded", "gpgsUploaded" })
        {
            Assert.Contains(name, text, StringComparison.Ordinal);
        }

        // A namespace or an assembly version in the stream would tie saves to the present code
        // layout.
        Assert.DoesNotContain("RecoilTide.Persistence", text, StringComparison.Ordinal);
        Assert.DoesNotContain("Version=1", text, StringComparison.Ordinal);
    }

    [Fact]
    public void Two_equipped_drops_with_an_empty_slot_store_exactly_two_entries()
    {
        var container = new BinaryDataContainer { purchaseData = new PurchaseData([7, 2], 1) };

        BinaryDataContainer? read = SaveFormat.TryDecode(SaveFormat.Encode(container), out _);

        // Array equality covers length and order, so an added filler entry or swapped drops would
        // fail.
        Assert.Equal(new[] { 7, 2 }, read!.purchaseData!.applicableDrops);
    }

    /// <summary>Dictionaries as other runtimes and older files write them.</summary>
    [Theory]
    [InlineData("System.Collections.Generic.NonRandomizedStringEqualityComparer", false)]
    [InlineData("System.OrdinalComparer", true)]
    public void Any_string_comparer_is_accepted(string comparerClass, bool withIgnoreCaseMember)
    {
        // One comparer has a member and the other has none, so the reader must step over the
        // comparer's content whatever its shape and still reach the pairs.
        NrbfClass comparer = withIgnoreCaseMember
            ? new NrbfClass(comparerClass, null, new NrbfMember("_ignoreCase", NrbfMemberType.Boolean, false))
            : new NrbfClass(comparerClass, null);
        byte[] bytes = SaveFiles.Container(misc: SaveFiles.MiscDictionary(comparer, ("HighScore", 55)));

        BinaryDataContainer? read = SaveFormat.TryDecode(bytes, out string? failure);

        Assert.True(read is not null, failure);
        Assert.Equal(55, read!.miscData["HighScore"]);
    }
}
