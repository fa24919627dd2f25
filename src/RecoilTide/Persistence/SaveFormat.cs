using System.Formats.Nrbf;
using RecoilTide.Platform;

namespace RecoilTide.Persistence;

/// <summary>
/// The save file's bytes: a <see cref="BinaryDataContainer"/> as one MS-NRBF stream. Writing names our
/// classes under <see cref="LibraryName"/>; reading matches a closed set of class names (any library,
/// any namespace) and builds our own objects, so nothing in the file decides what code runs.
/// </summary>
public static class SaveFormat
{
    /// <summary>The library our record classes are written under. Never change it: old saves name it.</summary>
    public const string LibraryName = "RecoilTide";

    /// <summary>Well above any real save; a larger file is not one of ours.</summary>
    public const int MaxFileBytes = 16 * 1024 * 1024;

    /// <summary>The most entries kept of each dictionary. Our own saves hold a few dozen; a file from
    /// elsewhere with hundreds of thousands would cost that much memory for the whole run and be written
    /// whole at every save, so the rest are dropped, with one line.</summary>
    public const int MaxDictionaryEntries = 10_000;

    public const string PlaytimeMember = "<playtime>k__BackingField";

    private const string ContainerClass = nameof(BinaryDataContainer);
    private const string PurchaseClass = nameof(PurchaseData);
    private const string CurrencyClass = nameof(CurrencyData);
    private const string UpgraderClass = nameof(ItemUpgraderSaveData);
    private const string AchievementClass = nameof(AchievementData);

    // boxed once: a save boxes no flag of its own
    private static readonly object True = true;
    private static readonly object False = false;

    // Every member a record must carry, and those it may lack. A name the reader does not know means
    // the file is damaged (a flipped byte in a member name would otherwise drop that value silently).
    private static readonly string[] ContainerRequired = ["purchaseData", "currencyData", PlaytimeMember];
    private static readonly string[] ContainerOptional = ["itemUpgraderData", "achievementData", "miscData"];
    private static readonly string[] PurchaseMembers = ["applicableDrops", "equippedGunIndex"];
    private static readonly string[] CurrencyMembers = ["currentCurrency"];
    private static readonly string[] UpgraderMembers = ["currentUpgradeLevel"];
    private static readonly string[] AchievementMembers = ["rewarded", "gpgsUploaded"];
    private static readonly string[] DictionaryRequired = ["Version", "Comparer", "HashSize"];
    private static readonly string[] DictionaryOptional = ["KeyValuePairs"];
    private static readonly string[] PairMembers = ["key", "value"];

    /// <summary>The save's bytes in an array of their own.</summary>
    public static byte[] Encode(BinaryDataContainer container) => EncodeShared(container).ToArray();

    /// <summary>
    /// The save's bytes, written straight from the container into this thread's kept buffer: nothing is
    /// allocated once the buffer has reached the save's size. They are good until the next save is
    /// encoded on this thread; whatever keeps them longer (an upload) takes a copy.
    /// </summary>
    public static ReadOnlyMemory<byte> EncodeShared(BinaryDataContainer container) => SaveWriter.Write(container);

    /// <summary>The same bytes through the general writer, from a tree of records (an object per entry):
    /// what <see cref="SaveWriter"/> must give, byte for byte.</summary>
    internal static byte[] EncodeRecords(BinaryDataContainer container)
    {
        NrbfClass comparer = NrbfFramework.StringComparer();
        var root = new NrbfClass(
            ContainerClass,
            LibraryName,
            new NrbfMember("purchaseData", NrbfMemberType.Class(PurchaseClass, LibraryName), Purchase(container.purchaseData)),
            new NrbfMember("currencyData", NrbfMemberType.Class(CurrencyClass, LibraryName), Currency(container.currencyData)),
            Dictionary("itemUpgraderData", UpgraderClass, container.itemUpgraderData, v => Upgrader(v), comparer),
            Dictionary("achievementData", AchievementClass, container.achievementData, v => Achievement(v), comparer),
            MiscDictionary(container.miscData, comparer),
            new NrbfMember(PlaytimeMember, NrbfMemberType.Int32, container.playtime));
        return NrbfWriter.Write(root);
    }

    /// <summary>The container in <paramref name="data"/>, or null with the reason it is not one.</summary>
    public static BinaryDataContainer? TryDecode(byte[] data, out string? failure, int maxBytes = MaxFileBytes)
    {
        // our own saves read straight from their bytes; anything laid out otherwise takes the general decoder
        if (data.Length > 0 && data.Length <= maxBytes && SaveFastReader.TryRead(data) is { } own)
        {
            failure = null;
            return own;
        }

        return TryDecodeGeneral(data, out failure, maxBytes);
    }

    /// <summary>The general decoder alone: every stream the platform's serializer can write.</summary>
    internal static BinaryDataContainer? TryDecodeGeneral(byte[] data, out string? failure, int maxBytes = MaxFileBytes)
    {
        ClassRecord? root = NrbfSafeReader.TryDecodeRoot(data, maxBytes, out failure);
        if (root is null)
        {
            return null;
        }

        try
        {
            return ReadContainer(root);
        }
        catch (Exception e) when (NrbfSafeReader.IsMalformed(e))
        {
            failure = e.GetType().Name + ": " + e.Message;
            return null;
        }
    }

    // ---------------------------------------------------------------- writing

    private static NrbfClass? Purchase(PurchaseData? data) => data is null
        ? null
        : new NrbfClass(
            PurchaseClass,
            LibraryName,
            new NrbfMember("applicableDrops", NrbfMemberType.ArrayOf(NrbfPrimitive.Int32), data.applicableDrops),
            new NrbfMember("equippedGunIndex", NrbfMemberType.Int32, data.equippedGunIndex));

    private static NrbfClass? Currency(CurrencyData? data) => data is null
        ? null
        : new NrbfClass(CurrencyClass, LibraryName, new NrbfMember("currentCurrency", NrbfMemberType.Int32, data.currentCurrency));

    private static NrbfClass? Upgrader(ItemUpgraderSaveData? data) => data is null
        ? null
        : new NrbfClass(UpgraderClass, LibraryName, new NrbfMember("currentUpgradeLevel", NrbfMemberType.Int32, data.currentUpgradeLevel));

    private static NrbfClass? Achievement(AchievementData? data) => data is null
        ? null
        : new NrbfClass(
            AchievementClass,
            LibraryName,
            new NrbfMember("rewarded", NrbfMemberType.Boolean, data.rewarded ? True : False),
            new NrbfMember("gpgsUploaded", NrbfMemberType.Boolean, data.gpgsUploaded ? True : False));

    private static NrbfMember Dictionary<T>(string name, string valueClass, Dictionary<string, T>? dictionary, Func<T, NrbfClass?> record, NrbfClass comparer)
    {
        string qualified = valueClass switch
        {
            // the names made once, not at every save
            UpgraderClass => UpgraderClass + ", " + LibraryName,
            AchievementClass => AchievementClass + ", " + LibraryName,
            _ => valueClass + ", " + LibraryName,
        };
        if (dictionary is null)
        {
            return new NrbfMember(name, NrbfMemberType.SystemClass(DictionaryClass(qualified)), null);
        }

        int skip = Overflow(name, dictionary.Count);
        var pairs = new List<KeyValuePair<string, object?>>(dictionary.Count - skip);
        foreach (KeyValuePair<string, T> pair in dictionary)
        {
            if (skip > 0)
            {
                skip--;
                continue;
            }

            pairs.Add(new(pair.Key, record(pair.Value)));
        }

        NrbfClass value = NrbfFramework.StringDictionary(qualified, NrbfMemberType.Class(valueClass, LibraryName), pairs, comparer);
        return new NrbfMember(name, NrbfMemberType.SystemClass(value.ClassName), value);
    }

    private static NrbfMember MiscDictionary(Dictionary<string, object>? dictionary, NrbfClass comparer)
    {
        if (dictionary is null)
        {
            return new NrbfMember("miscData", NrbfMemberType.SystemClass(DictionaryClass(NrbfFramework.ObjectType)), null);
        }

        int skip = Overflow("miscData", dictionary.Count);
        var pairs = new List<KeyValuePair<string, object?>>(dictionary.Count - skip);
        foreach (KeyValuePair<string, object> pair in dictionary)
        {
            if (skip > 0)
            {
                skip--;
                continue;
            }

            // what the reader keeps: our own Int32 and UInt64, and a foreign save's other plain values,
            // which the variable that owns the key puts right when it loads
            if (IsMiscValue(pair.Value))
            {
                pairs.Add(new(pair.Key, pair.Value));
            }
            else
            {
                NotSaved(pair.Key, pair.Value);
            }
        }

        NrbfClass value = NrbfFramework.StringDictionary(NrbfFramework.ObjectType, NrbfMemberType.Object, pairs, comparer);
        return new NrbfMember("miscData", NrbfMemberType.SystemClass(value.ClassName), value);
    }

    /// <summary>
    /// How many of the oldest entries to leave out so that at most <see cref="MaxDictionaryEntries"/> are
    /// written. A file read at the limit gains the game's own entries after it (they are added last), and
    /// writing them all would have the next load drop exactly those: the oldest go instead.
    /// </summary>
    internal static int Overflow(string name, int count)
    {
        int skip = Math.Max(0, count - MaxDictionaryEntries);
        if (skip > 0)
        {
            Log.Error("SaveFormat/Encode", name + " holds " + count + " entries; the oldest " + skip + " are not saved, to keep it at " + MaxDictionaryEntries);
        }

        return skip;
    }

    /// <summary>Says that a misc value of a type the file cannot hold is left out of the save.</summary>
    internal static void NotSaved(string key, object? value) =>
        Log.Error("SaveFormat/Encode", "miscData[" + key + "] is " + (value?.GetType().Name ?? "null") + "; only numbers, booleans and strings are saved");

    internal static string DictionaryClass(string valueTypeName) =>
        "System.Collections.Generic.Dictionary`2[[" + NrbfFramework.StringType + "],[" + valueTypeName + "]]";

    // ---------------------------------------------------------------- reading

    private static BinaryDataContainer ReadContainer(ClassRecord root)
    {
        Expect(root, ContainerClass);
        ExpectMembers(root, ContainerRequired, ContainerOptional);
        var container = new BinaryDataContainer
        {
            purchaseData = ReadPurchase(Optional(root, "purchaseData")),
            currencyData = ReadCurrency(Optional(root, "currencyData")),
            itemUpgraderData = ReadDictionary("itemUpgraderData", Optional(root, "itemUpgraderData"), ReadUpgrader)!,
            achievementData = ReadDictionary("achievementData", Optional(root, "achievementData"), ReadAchievement)!,
            miscData = ReadDictionary("miscData", Optional(root, "miscData"), ReadMiscValue)!,
        };
        container.RestorePlaytime(root.GetInt32(PlaytimeMember));
        return container;
    }

    private static PurchaseData? ReadPurchase(ClassRecord? record)
    {
        if (record is null)
        {
            return null;
        }

        Expect(record, PurchaseClass);
        ExpectMembers(record, PurchaseMembers, []);
        int[]? drops = null;
        if (record.GetArrayRecord("applicableDrops") is { } array)
        {
            drops = array is SZArrayRecord<int> ints
                ? ints.GetArray()
                : throw new InvalidDataException("applicableDrops is not an array of Int32");
        }

        return new PurchaseData(drops, record.GetInt32("equippedGunIndex"));
    }

    private static CurrencyData? ReadCurrency(ClassRecord? record)
    {
        if (record is null)
        {
            return null;
        }

        Expect(record, CurrencyClass);
        ExpectMembers(record, CurrencyMembers, []);
        object? amount = record.GetRawValue("currentCurrency");
        if (amount is int gears)
        {
            return new CurrencyData(gears);
        }

        // a save from elsewhere: the rest of it is still good, and the next save writes the record anew
        Log.Error("SaveFormat/TryDecode", "currencyData.currentCurrency holds " + (amount?.GetType().Name ?? "nothing") + " where an Int32 belongs; the Gears read as 0");
        return null;
    }

    private static ItemUpgraderSaveData? ReadUpgrader(ClassRecord pair)
    {
        ClassRecord? record = pair.GetClassRecord("value");
        if (record is null)
        {
            return null;
        }

        Expect(record, UpgraderClass);
        ExpectMembers(record, UpgraderMembers, []);
        return new ItemUpgraderSaveData(record.GetInt32("currentUpgradeLevel"));
    }

    private static AchievementData? ReadAchievement(ClassRecord pair)
    {
        ClassRecord? record = pair.GetClassRecord("value");
        if (record is null)
        {
            return null;
        }

        Expect(record, AchievementClass);
        ExpectMembers(record, AchievementMembers, []);
        return new AchievementData(record.GetBoolean("rewarded"), record.GetBoolean("gpgsUploaded"));
    }

    /// <summary>
    /// A monitored variable's value. Ours are Int32 or UInt64; a number, boolean or string of another
    /// type (a save from elsewhere) is kept as it is for the variable to judge, so one odd entry costs
    /// neither the file nor the other entries. Anything else is left out.
    /// </summary>
    private static object? ReadMiscValue(ClassRecord pair)
    {
        object? value = pair.GetRawValue("value");
        if (value is null || IsMiscValue(value))
        {
            return value;
        }

        Log.Error("SaveFormat/TryDecode", "miscData holds a " + value.GetType().Name + "; the entry is left out");
        return null;
    }

    /// <summary>The values <c>miscData</c> keeps on disk: the primitives the writer writes, and strings.</summary>
    internal static bool IsMiscValue(object? value) =>
        value is string or bool or byte or sbyte or short or ushort or int or uint or long or ulong or float or double;

    /// <summary>
    /// A string-keyed dictionary in its standard form. Any comparer is accepted; without HashSize or
    /// pairs it is empty. An entry whose value is null holds nothing and is left out; a duplicate or
    /// null key means the file is damaged. Past <see cref="MaxDictionaryEntries"/> entries the rest are
    /// dropped, with one line naming how many.
    /// </summary>
    private static Dictionary<string, T>? ReadDictionary<T>(string name, ClassRecord? record, Func<ClassRecord, T?> value) where T : class
    {
        if (record is null)
        {
            return null;
        }

        if (SimpleName(record.TypeName) != "Dictionary`2")
        {
            throw new InvalidDataException("a " + record.TypeName.FullName + " where a dictionary belongs");
        }

        ExpectMembers(record, DictionaryRequired, DictionaryOptional);
        var result = new Dictionary<string, T>(StringComparer.Ordinal);
        if (!record.HasMember("KeyValuePairs") || record.GetArrayRecord("KeyValuePairs") is not { } array)
        {
            return result;
        }

        if (array is not SZArrayRecord<SerializationRecord> pairs)
        {
            throw new InvalidDataException("the dictionary's pairs are not an array of objects");
        }

        int dropped = 0;
        foreach (SerializationRecord? item in pairs.GetArray(allowNulls: false))
        {
            if (result.Count >= MaxDictionaryEntries)
            {
                dropped++;
                continue;
            }

            if (item is not ClassRecord pair || SimpleName(pair.TypeName) != "KeyValuePair`2")
            {
                throw new InvalidDataException("a dictionary entry is not a key-value pair");
            }

            ExpectMembers(pair, PairMembers, []);

            string key = pair.GetString("key") ?? throw new InvalidDataException("a dictionary key is null");
            T? entry = value(pair);
            if (result.ContainsKey(key))
            {
                throw new InvalidDataException("the key " + key + " appears twice");
            }

            if (entry is not null)
            {
                result.Add(key, entry);
            }
        }

        if (dropped > 0)
        {
            Log.Error("SaveFormat/TryDecode", name + " holds more than " + MaxDictionaryEntries + " entries; the first " + MaxDictionaryEntries +
                " are kept and the other " + dropped + " dropped");
        }

        return result;
    }

    /// <summary>The class name without namespace, library or generic arguments.</summary>
    private static string SimpleName(System.Reflection.Metadata.TypeName type) =>
        type.IsConstructedGenericType ? type.GetGenericTypeDefinition().Name : type.Name;

    private static ClassRecord? Optional(ClassRecord record, string member) =>
        record.HasMember(member) ? record.GetClassRecord(member) : null;

    private static void Expect(ClassRecord record, string className)
    {
        if (SimpleName(record.TypeName) != className)
        {
            throw new InvalidDataException("a " + record.TypeName.FullName + " where a " + className + " belongs");
        }
    }

    private static void ExpectMembers(ClassRecord record, string[] required, string[] optional)
    {
        foreach (string name in record.MemberNames)
        {
            if (Array.IndexOf(required, name) < 0 && Array.IndexOf(optional, name) < 0)
            {
                throw new InvalidDataException("a " + SimpleName(record.TypeName) + " holds the unknown member " + name);
            }
        }

        foreach (string name in required)
        {
            if (!record.HasMember(name))
            {
                throw new InvalidDataException("a " + SimpleName(record.TypeName) + " lacks its member " + name);
            }
        }
    }
}
