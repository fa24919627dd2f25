/*
 * Supplies the named containers that the save-format tests run on and turns any container into one
 * line of text for comparison. Theories pass a sample by name, since Names lists them and ByName
 * builds the matching one. Each call builds a new container, so a test may change its copy without
 * affecting another. Describe walks the members in a fixed order and leaves the dictionaries to
 * Dict.
 */
using System.Globalization;
using System.Text;
using RecoilTide.Persistence;

namespace RecoilTide.Tests.Game.Persistence;

/// <summary>Containers the save-format tests share, and a description that shows every member, so a
/// failed comparison prints what differs.</summary>
internal static class SaveSamples
{
    public static BinaryDataContainer Empty() => new();

    /// <summary>Every member set, both misc value types, a null drop array elsewhere covered by <see cref="Sparse"/>.</summary>
    public static BinaryDataContainer Full()
    {
        var c = new BinaryDataContainer
        {
            purchaseData = new PurchaseData([4, -1], 2),
            currencyData = new CurrencyData(123456),
        };
        // Levels of 3, -1 and 0 cover a positive, a negative and a zero value.
        c.itemUpgraderData["Lifesteal"] = new ItemUpgraderSaveData(3);
        c.itemUpgraderData["Shotgun"] = new ItemUpgraderSaveData(-1);
        c.itemUpgraderData["Shield"] = new ItemUpgraderSaveData(0);
        // The two entries set opposite flags, so a reader that swapped them would be caught.
        c.achievementData["FirstBlood"] = new AchievementData(true, false);
        c.achievementData["Sharpshooter"] = new AchievementData(false, true);
        c.miscData["HighScore"] = 98765;
        // Larger than uint.MaxValue (4,294,967,295), so the value is lost if only 32 bits are
        // kept.
        c.miscData["TotalKills"] = 12_345_678_901UL;
        c.miscData["Rounds"] = -7;
        c.IncrementPlaytime(42);
        return c;
    }

    /// <summary>Records present but holding little: no drop array, one entry each, odd keys.</summary>
    public static BinaryDataContainer Sparse()
    {
        var c = new BinaryDataContainer
        {
            purchaseData = new PurchaseData(null, -1),
            currencyData = new CurrencyData(0),
        };
        // The largest int, stored under a key whose UTF-8 form is longer than its character count.
        c.itemUpgraderData["Ünïcödé ✓"] = new ItemUpgraderSaveData(int.MaxValue);
        // An empty string is a valid key and has to survive the trip.
        c.miscData[""] = ulong.MaxValue;
        c.IncrementPlaytime(int.MaxValue);
        return c;
    }

    public static BinaryDataContainer EmptyDrops()
    {
        // An empty drop array differs from the null one in Sparse: Describe shows [] here and null
        // there.
        var c = new BinaryDataContainer { purchaseData = new PurchaseData([], 0) };
        c.achievementData["a"] = new AchievementData(true, true);
        return c;
    }

    /// <summary>
    /// A new sample needs a name here and a case in ByName; a name without a case makes ByName
    /// throw.
    /// </summary>
    public static TheoryData<string> Names => new() { nameof(Empty), nameof(Full), nameof(Sparse), nameof(EmptyDrops) };

    public static BinaryDataContainer ByName(string name) => name switch
    {
        nameof(Empty) => Empty(),
        nameof(Full) => Full(),
        nameof(Sparse) => Sparse(),
        nameof(EmptyDrops) => EmptyDrops(),
        _ => throw new ArgumentException(name),
    };

    public static string Describe(BinaryDataContainer? c)
    {
        if (c is null)
        {
            return "null";
        }

        var sb = new StringBuilder();
        sb.Append("purchase=");
        sb.Append(c.purchaseData is null
            ? "null"
            : "{drops=" + (c.purchaseData.applicableDrops is null ? "null" : "[" + string.Join(",", c.purchaseData.applicableDrops) + "]")
              + " gun=" + c.purchaseData.equippedGunIndex + "}");
        sb.Append(" currency=").Append(c.currencyData is null ? "null" : c.currencyData.currentCurrency.ToString(CultureInfo.InvariantCulture));
        sb.Append(" upgraders=");
        Dict(sb, c.itemUpgraderData, v => v.currentUpgradeLevel.ToString(CultureInfo.InvariantCulture));
        sb.Append(" achievements=");
        Dict(sb, c.achievementData, v => v.rewarded + "/" + v.gpgsUploaded);
        sb.Append(" misc=");
        // The type name is part of the text, so an int 55 shows as Int32:55 and a ulong 55 as
        // UInt64:55, and a value read back with the wrong type fails the comparison.
        Dict(sb, c.miscData, v => v.GetType().Name + ":" + Convert.ToString(v, CultureInfo.InvariantCulture));
        sb.Append(" playtime=").Append(c.playtime);
        return sb.ToString();
    }

    /// <summary>
    /// Writes a null dictionary as null and an empty one as {}, so the two stay distinct.
    /// </summary>
    private static void Dict<T>(StringBuilder sb, Dictionary<string, T>? d, Func<T, string> show)
    {
        if (d is null)
        {
            sb.Append("null");
            return;
        }

        sb.Append('{');
        // Entries appear in enumeration order without sorting, so the same pairs in another order
        // give different text.
        foreach (var pair in d)
        {
            // A null entry is shown as null without calling show, which would dereference it. One
            // achievement reads like "a"=True/True;
            sb.Append('"').Append(pair.Key).Append("\"=").Append(pair.Value is null ? "null" : show(pair.Value)).Append(';');
        }

        sb.Append('}');
    }
}
