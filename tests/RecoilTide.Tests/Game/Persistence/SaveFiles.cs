/*
 * Builds save streams by hand, as trees of NrbfClass records that NrbfWriter turns into bytes, so
 * the decoding tests can feed in shapes such as null or omitted dictionaries, repeated keys and a
 * foreign root class. MiscDictionary makes a dictionary record, which a test then passes to
 * Container as one of its members.
 */
using RecoilTide.Persistence;
using RecoilTide.Platform;

namespace RecoilTide.Tests.Game.Persistence;

/// <summary>Hand-built save streams for the shapes our own encoder never writes.</summary>
internal static class SaveFiles
{
    private const string Lib = SaveFormat.LibraryName;

    public static NrbfClass MiscDictionary(NrbfClass comparer, params (string Key, object? Value)[] pairs)
    {
        // Pairs go into a list, not a dictionary, so a repeated key survives: two "HighScore"
        // pairs both reach the stream.
        var list = new List<KeyValuePair<string, object?>>();
        foreach (var (key, value) in pairs)
        {
            list.Add(new(key, value));
        }

        return NrbfFramework.StringDictionary(NrbfFramework.ObjectType, NrbfMemberType.Object, list, comparer);
    }

    /// <summary>A container record with the given dictionaries; a dictionary left null is written as null,
    /// and <paramref name="omitDictionaries"/> leaves the members out of the record altogether.</summary>
    public static byte[] Container(NrbfClass? upgraders = null, NrbfClass? achievements = null, NrbfClass? misc = null, bool omitDictionaries = false, string className = "BinaryDataContainer")
    {
        // The 77 here and the playtime of 9 below are fixed marks that tests look for to show that
        // the rest of the record survived.
        var members = new List<NrbfMember>
        {
            new("purchaseData", NrbfMemberType.Class("PurchaseData", Lib), null),
            new("currencyData", NrbfMemberType.Class("CurrencyData", Lib), new NrbfClass("CurrencyData", Lib, new NrbfMember("currentCurrency", NrbfMemberType.Int32, 77))),
        };
        if (!omitDictionaries)
        {
            // A null dictionary has no record to take a class name from, so the member is declared
            // under the bare generic name and its value is null.
            members.Add(new("itemUpgraderData", NrbfMemberType.SystemClass(upgraders?.ClassName ?? "System.Collections.Generic.Dictionary`2"), upgraders));
            members.Add(new("achievementData", NrbfMemberType.SystemClass(achievements?.ClassName ?? "System.Collections.Generic.Dictionary`2"), achievements));
            members.Add(new("miscData", NrbfMemberType.SystemClass(misc?.ClassName ?? "System.Collections.Generic.Dictionary`2"), misc));
        }

        members.Add(new(SaveFormat.PlaytimeMember, NrbfMemberType.Int32, 9));
        return NrbfWriter.Write(new NrbfClass(className, Lib, members.ToArray()));
    }
}
