/*
 * Feeds SaveFormat and SaveData bytes that hold unexpected types or too many entries, and checks
 * both what survives and which error lines appear. The bytes come either from BinaryFormatter,
 * with OracleBinder supplying the record names, or from NrbfWriter, which lets a test declare a
 * member with any type. Some tests stop at SaveFormat.TryDecode; others put the bytes at the save
 * path and go through SaveData.LoadGame or a whole GameSceneFixture. The folder or scene is made
 * before the decoding, since its LogSink has to collect the lines.
 */
#pragma warning disable SYSLIB0011 // the platform's serializer writes the foreign saves, here only
using System.Runtime.Serialization.Formatters.Binary;
using RecoilTide.Content;
using RecoilTide.Persistence;
using RecoilTide.Platform;
using RecoilTide.Tests.Game.Core;

namespace RecoilTide.Tests.Game.Persistence;

/// <summary>Saves written elsewhere with entries of the wrong type: they load, the odd entries as their
/// defaults with one line each, nothing else is lost, and the next save writes the right types.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class ForeignSaveTests
{
    private const string Lib = SaveFormat.LibraryName;

    /// <summary>
    /// BinaryFormatter refuses to serialize where this switch is off, so it is set in the static
    /// constructor, which runs before any test of the class. The switch holds for the whole
    /// process.
    /// </summary>
    static ForeignSaveTests() =>
        AppContext.SetSwitch("System.Runtime.Serialization.EnableUnsafeBinaryFormatterSerialization", true);

    [Fact]
    public void Plain_misc_values_of_other_types_are_read_as_they_are_and_the_rest_with_them()
    {
        // Full already has HighScore, TotalKills and Rounds, so the first assignment replaces an
        // entry and the other three add one each. Decoding must accept them without a line:
        // whether a type suits a game variable is only decided later, when that variable loads.
        var foreign = SaveSamples.Full();
        foreign.miscData["HighScore"] = "lots";
        foreign.miscData["LifetimeCurrency"] = 12L;
        foreign.miscData["Volume"] = 0.5;
        foreign.miscData["Seen"] = true;
        var stream = new MemoryStream();
        new BinaryFormatter { Binder = new OracleBinder() }.Serialize(stream, foreign);
        using var folder = new SaveFolder();

        BinaryDataContainer? read = SaveFormat.TryDecode(stream.ToArray(), out string? failure);

        Assert.True(read is not null, failure);
        Assert.Equal(SaveSamples.Describe(foreign), SaveSamples.Describe(read));
        Assert.Empty(folder.LogSink.Errors);
    }

    [Fact]
    public void A_foreign_save_with_more_entries_than_any_of_ours_keeps_the_first_ones_and_drops_the_rest_with_one_line()
    {
        // HighScore comes on top of the junk, so the file has MaxDictionaryEntries + 2,501 entries
        // and 2,501 must be dropped, which is the over + 1 - MaxDictionaryEntries expected in the
        // line below.
        int over = SaveFormat.MaxDictionaryEntries + 2_500;
        // HighScore has to be the first pair: the limit keeps entries in file order, and at the
        // end of the list it would be among the dropped ones.
        var pairs = new List<(string, object?)> { ("HighScore", 98765) };
        for (int i = 0; i < over; i++)
        {
            pairs.Add(("junk" + i, i));
        }

        using var folder = new SaveFolder();
        File.WriteAllBytes(folder.SavePath, SaveFiles.Container(misc: SaveFiles.MiscDictionary(NrbfFramework.StringComparer(), pairs.ToArray())));

        SaveData.LoadGame();

        BinaryDataContainer loaded = SaveData.saveGame;
        Assert.Equal(SaveFormat.MaxDictionaryEntries, loaded.miscData.Count);
        // the first ones in the file stay, the rest of the file with them
        Assert.Equal(98765, loaded.miscData["HighScore"]);
        // 77 and 9 are not set here; they are what SaveFiles.Container writes when only misc is
        // given. They show that reading goes on correctly past the cut dictionary.
        Assert.Equal(77, loaded.currencyData!.currentCurrency);
        Assert.Equal(9, loaded.playtime);
        string dropped = Assert.Single(folder.LogSink.Errors, l => l.Contains("dropped", StringComparison.Ordinal));
        Assert.Contains("miscData", dropped);
        Assert.Contains("other " + (over + 1 - SaveFormat.MaxDictionaryEntries), dropped);

        // what is saved next is bounded too, and the entries the game adds after loading survive the next
        // load: the oldest are left out to make room for them
        loaded.miscData["AddedByTheGame"] = 5;
        // The container now has one entry over the limit, and the save has to leave one out. The
        // reset makes LoadGame take its data from the file instead of the container still in
        // memory.
        SaveData.SaveGame();
        SaveData.ResetForTests();
        SaveData.LoadGame();
        Assert.Equal(SaveFormat.MaxDictionaryEntries, SaveData.saveGame.miscData.Count);
        Assert.Equal(5, SaveData.saveGame.miscData["AddedByTheGame"]);
        // The sink still holds the line of the first load, so a single match means that the second
        // load had nothing to drop.
        Assert.Single(folder.LogSink.Errors, l => l.Contains("dropped", StringComparison.Ordinal));
    }

    [Fact]
    public void A_misc_value_the_format_cannot_hold_is_left_out_with_one_line()
    {
        var foreign = SaveSamples.Full();
        // BinaryFormatter can write a DateTime, so the entry does reach the decoder, which must
        // skip it and still read what surrounds it.
        foreign.miscData["When"] = new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        var stream = new MemoryStream();
        new BinaryFormatter { Binder = new OracleBinder() }.Serialize(stream, foreign);
        using var folder = new SaveFolder();

        BinaryDataContainer? read = SaveFormat.TryDecode(stream.ToArray(), out string? failure);

        Assert.True(read is not null, failure);
        Assert.Equal(["HighScore", "TotalKills", "Rounds"], read!.miscData.Keys.ToArray());
        Assert.Equal(["SaveFormat/TryDecode: miscData holds a DateTime; the entry is left out"], folder.LogSink.Errors.ToArray());
    }

    /// <summary>
    /// Declared type and value agree in each case, so the stream itself is well formed. 100 would
    /// fit an int in the two numeric cases, yet they are refused: the type decides, not the value.
    /// The first string only labels a failure.
    /// </summary>
    public static TheoryData<string, NrbfMember?> CurrencyMembers() => new()
    {
        { "a String", new NrbfMember("currentCurrency", NrbfMemberType.String, "100") },
        { "an Int64", new NrbfMember("currentCurrency", NrbfMemberType.Of(NrbfPrimitive.Int64), 100L) },
        { "a UInt32", new NrbfMember("currentCurrency", NrbfMemberType.Of(NrbfPrimitive.UInt32), 100u) },
    };

    [Theory]
    [MemberData(nameof(CurrencyMembers))]
    public void A_currency_record_of_the_wrong_type_reads_as_none_with_one_line_and_the_rest_stays(string what, NrbfMember? amount)
    {
        using var folder = new SaveFolder();

        BinaryDataContainer? read = SaveFormat.TryDecode(ForeignContainer(amount, ("HighScore", 321)), out string? failure);

        Assert.True(read is not null, what + ": " + failure);
        // The whole record is given up, not just its amount: the result is null rather than a
        // CurrencyData with 0.
        Assert.Null(read!.currencyData);
        Assert.Equal((321, 9), ((int)read.miscData["HighScore"], read.playtime));
        Assert.Equal(4, read.purchaseData!.equippedGunIndex);
        string line = Assert.Single(folder.LogSink.Errors);
        Assert.StartsWith("SaveFormat/TryDecode: currencyData.currentCurrency holds ", line, StringComparison.Ordinal);
    }

    [Fact]
    public void The_game_starts_from_a_foreign_save_with_defaults_for_the_odd_entries_and_writes_them_back_right()
    {
        // Three entries have the wrong type: the currency amount, HighScore and LifetimeCurrency.
        // TotalKills and Volume must pass through untouched.
        byte[] foreign = ForeignContainer(
            new NrbfMember("currentCurrency", NrbfMemberType.String, "500"),
            (GameAssets.HighScore, "lots"),
            (GameAssets.LifetimeCurrency, 900L),
            ("TotalKills", 12),
            ("Volume", 0.25));
        using var scene = new GameSceneFixture(path => File.WriteAllBytes(Path.Combine(path, SaveData.SaveFileName), foreign));
        scene.Step();

        // Values and errors are copied before Quit, so that they show the state after loading and
        // nothing that the closing save may add.
        var start = (scene.Registry.ScoreManager!.HighScore, scene.Registry.CurrencyManager!.ownedCurrency, scene.Registry.CurrencyManager.LifetimeCurrency);
        string[] errors = scene.LogSink.Errors.ToArray();
        // Quitting makes the game write its save, and the file read next is that one, no longer
        // the foreign bytes.
        scene.Host.Quit();
        BinaryDataContainer onDisk = SaveFormat.TryDecode(File.ReadAllBytes(scene.Folder.SavePath), out string? failure)!;

        Assert.Equal((0, 0, 0UL), start);
        // One line comes from the decoder, for the currency record, and two from the variables,
        // which find the wrong type in miscData when they load.
        Assert.Equal(3, errors.Length);
        Assert.Single(errors, e => e.StartsWith("SaveFormat/TryDecode: currencyData", StringComparison.Ordinal));
        Assert.Single(errors, e => e.StartsWith("MonitoredVariableInt/Load: miscData[HighScore] holds the String \"lots\"", StringComparison.Ordinal));
        Assert.Single(errors, e => e.StartsWith("MonitoredVariableUlong/Load: miscData[LifetimeCurrency] holds the Int64 900", StringComparison.Ordinal));
        Assert.True(onDisk is not null, failure);
        Assert.Equal(0, onDisk.currencyData!.currentCurrency);
        // The type is checked as well as the value, because a 0 written back as another type would
        // be refused again at the next load.
        Assert.IsType<int>(onDisk.miscData[GameAssets.HighScore]);
        Assert.IsType<ulong>(onDisk.miscData[GameAssets.LifetimeCurrency]);
        Assert.Equal((12, 0.25, 9), ((int)onDisk.miscData["TotalKills"], (double)onDisk.miscData["Volume"], onDisk.playtime));
        Assert.Equal(4, onDisk.purchaseData!.equippedGunIndex);
    }

    /// <summary>A container with a purchase record, the given currency member and misc entries, and playtime 9.</summary>
    private static byte[] ForeignContainer(NrbfMember? currencyAmount, params (string Key, object? Value)[] misc)
    {
        NrbfClass comparer = NrbfFramework.StringComparer();
        // Null gives a currency record without members; otherwise the record has the given member
        // alone, under the type it declares.
        NrbfClass currency = currencyAmount is null ? new NrbfClass("CurrencyData", Lib) : new NrbfClass("CurrencyData", Lib, currencyAmount.Value);
        NrbfClass miscData = SaveFiles.MiscDictionary(comparer, misc);
        var purchase = new NrbfClass(
            "PurchaseData",
            Lib,
            new NrbfMember("applicableDrops", NrbfMemberType.ArrayOf(NrbfPrimitive.Int32), new[] { 1, 2 }),
            new NrbfMember("equippedGunIndex", NrbfMemberType.Int32, 4));
        // The dictionary is declared as a system class under its own class name, the other two
        // records as classes of the save's library. Callers assert the gun index 4 and the
        // playtime 9, so those numbers change together with the tests.
        return NrbfWriter.Write(new NrbfClass(
            "BinaryDataContainer",
            Lib,
            new NrbfMember("purchaseData", NrbfMemberType.Class("PurchaseData", Lib), purchase),
            new NrbfMember("currencyData", NrbfMemberType.Class("CurrencyData", Lib), currency),
            new NrbfMember("miscData", NrbfMemberType.SystemClass(miscData.ClassName), miscData),
            new NrbfMember(SaveFormat.PlaytimeMember, NrbfMemberType.Int32, 9)));
    }
}
