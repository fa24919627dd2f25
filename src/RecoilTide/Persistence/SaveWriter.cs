using System.Buffers.Binary;
using System.Text;
using RecoilTide.Platform;
using static RecoilTide.Platform.NrbfRecordType;

namespace RecoilTide.Persistence;

/// <summary>
/// Writes a <see cref="BinaryDataContainer"/> straight into a kept buffer, in exactly the bytes the
/// general <see cref="NrbfWriter"/> gives for the container's record tree: the same ids, the same order of
/// records (each object after its referrer, in the order referred to; array elements inline), the same
/// class layouts, in full the first time and by id after. It follows the container's fields instead of a
/// tree of records, so a save allocates nothing once the buffer has reached the save's size. The fixed
/// pieces are the ones <see cref="SaveFastReader"/> expects.
/// </summary>
internal sealed class SaveWriter
{
    private const int UpgraderPairs = 0;
    private const int AchievementPairs = 1;
    private const int MiscPairs = 2;

    // as the general writer's own binary writer: a lone surrogate is written as a replacement character
    private static readonly UTF8Encoding Utf8 = new(false);

    [ThreadStatic]
    private static SaveWriter? reused;

    private byte[] buffer = new byte[4096];
    private int length;
    private int nextId;

    // the ids the values of the upgrader and achievement pairs were given, for their records after the arrays
    private int[] valueIds = new int[64];
    private int valueCount;

    // what each dictionary writes, counted once before it is written (its entries past the limit and, for
    // the misc values, what is not saved left out, each said once)
    private readonly int[] skips = new int[3];
    private readonly int[] counts = new int[3];

    /// <summary>The save's bytes, in this thread's kept buffer: good until the next save encoded on this thread.</summary>
    public static ReadOnlyMemory<byte> Write(BinaryDataContainer container)
    {
        SaveWriter w = reused ??= new SaveWriter();
        w.WriteStream(container);
        return new ReadOnlyMemory<byte>(w.buffer, 0, w.length);
    }

    private void WriteStream(BinaryDataContainer c)
    {
        length = 0;
        valueCount = 0;
        Count(c);

        // the root is 1 and our library 2, announced before the root's layout that names it
        Bytes(SaveFastReader.Header);
        Byte(ClassWithMembersAndTypes);
        Int(1);
        Bytes(SaveFastReader.ContainerLayout);
        nextId = SaveFastReader.LibraryId + 1;
        int purchaseId = Reference(c.purchaseData is not null);
        int currencyId = Reference(c.currencyData is not null);
        int upgradersId = Reference(c.itemUpgraderData is not null);
        int achievementsId = Reference(c.achievementData is not null);
        int miscId = Reference(c.miscData is not null);
        Int(c.playtime);

        // then the records in the order they were referred to, each queuing what it refers to
        int dropsId = 0;
        if (c.purchaseData is { } purchase)
        {
            Byte(ClassWithMembersAndTypes);
            Int(purchaseId);
            Bytes(SaveFastReader.PurchaseLayout);
            dropsId = Reference(purchase.applicableDrops is not null);
            Int(purchase.equippedGunIndex);
        }

        if (c.currencyData is { } currency)
        {
            Byte(ClassWithMembersAndTypes);
            Int(currencyId);
            Bytes(SaveFastReader.CurrencyLayout);
            Int(currency.currentCurrency);
        }

        int comparerId = 0;
        int upgraderPairsId = Dictionary(UpgraderPairs, upgradersId, c.itemUpgraderData is not null, ref comparerId);
        int achievementPairsId = Dictionary(AchievementPairs, achievementsId, c.achievementData is not null, ref comparerId);
        int miscPairsId = Dictionary(MiscPairs, miscId, c.miscData is not null, ref comparerId);

        if (c.purchaseData?.applicableDrops is { } drops)
        {
            Byte(ArraySinglePrimitive);
            Int(dropsId);
            Int(drops.Length);
            Byte((byte)NrbfPrimitive.Int32);
            Span<byte> values = Take(drops.Length * 4);
            for (int i = 0; i < drops.Length; i++)
            {
                BinaryPrimitives.WriteInt32LittleEndian(values[(i * 4)..], drops[i]);
            }
        }

        if (comparerId != 0)
        {
            Byte(SystemClassWithMembersAndTypes);
            Int(comparerId);
            Bytes(SaveFastReader.ComparerLayout);
        }

        if (upgraderPairsId != 0)
        {
            PairsHeader(UpgraderPairs, upgraderPairsId);
            int layoutId = 0;
            int skip = skips[UpgraderPairs];
            foreach (KeyValuePair<string, ItemUpgraderSaveData> pair in c.itemUpgraderData!)
            {
                if (skip > 0)
                {
                    skip--;
                    continue;
                }

                Pair(UpgraderPairs, ref layoutId, pair.Key);
                ValueReference(pair.Value is not null);
            }
        }

        if (achievementPairsId != 0)
        {
            PairsHeader(AchievementPairs, achievementPairsId);
            int layoutId = 0;
            int skip = skips[AchievementPairs];
            foreach (KeyValuePair<string, AchievementData> pair in c.achievementData!)
            {
                if (skip > 0)
                {
                    skip--;
                    continue;
                }

                Pair(AchievementPairs, ref layoutId, pair.Key);
                ValueReference(pair.Value is not null);
            }
        }

        if (miscPairsId != 0)
        {
            PairsHeader(MiscPairs, miscPairsId);
            int layoutId = 0;
            int skip = skips[MiscPairs];
            foreach (KeyValuePair<string, object> pair in c.miscData!)
            {
                if (skip > 0)
                {
                    skip--;
                    continue;
                }

                if (SaveFormat.IsMiscValue(pair.Value))
                {
                    Pair(MiscPairs, ref layoutId, pair.Key);
                    MiscValue(pair.Value);
                }
            }
        }

        // the values the pairs referred to, upgraders first: their ids were given in the arrays
        int next = 0;
        if (upgraderPairsId != 0)
        {
            int layoutId = 0;
            int skip = skips[UpgraderPairs];
            foreach (KeyValuePair<string, ItemUpgraderSaveData> pair in c.itemUpgraderData!)
            {
                if (skip > 0)
                {
                    skip--;
                }
                else if (pair.Value is { } upgrader)
                {
                    ValueHeader(ref layoutId, valueIds[next++], SaveFastReader.UpgraderLayout);
                    Int(upgrader.currentUpgradeLevel);
                }
            }
        }

        if (achievementPairsId != 0)
        {
            int layoutId = 0;
            int skip = skips[AchievementPairs];
            foreach (KeyValuePair<string, AchievementData> pair in c.achievementData!)
            {
                if (skip > 0)
                {
                    skip--;
                }
                else if (pair.Value is { } achievement)
                {
                    ValueHeader(ref layoutId, valueIds[next++], SaveFastReader.AchievementLayout);
                    Byte(achievement.rewarded ? (byte)1 : (byte)0);
                    Byte(achievement.gpgsUploaded ? (byte)1 : (byte)0);
                }
            }
        }

        Byte(MessageEnd);
    }

    /// <summary>How many entries of each dictionary are written, saying (once) what is left out.</summary>
    private void Count(BinaryDataContainer c)
    {
        Array.Clear(skips);
        Array.Clear(counts);
        if (c.itemUpgraderData is { } upgraders)
        {
            skips[UpgraderPairs] = SaveFormat.Overflow("itemUpgraderData", upgraders.Count);
            counts[UpgraderPairs] = upgraders.Count - skips[UpgraderPairs];
        }

        if (c.achievementData is { } achievements)
        {
            skips[AchievementPairs] = SaveFormat.Overflow("achievementData", achievements.Count);
            counts[AchievementPairs] = achievements.Count - skips[AchievementPairs];
        }

        if (c.miscData is { } misc)
        {
            int skip = skips[MiscPairs] = SaveFormat.Overflow("miscData", misc.Count);
            foreach (KeyValuePair<string, object> pair in misc)
            {
                if (skip > 0)
                {
                    skip--;
                }
                else if (SaveFormat.IsMiscValue(pair.Value))
                {
                    counts[MiscPairs]++;
                }
                else
                {
                    SaveFormat.NotSaved(pair.Key, pair.Value);
                }
            }
        }
    }

    /// <summary>A member referring to a record written later (its id, taken now), or null.</summary>
    private int Reference(bool present)
    {
        if (!present)
        {
            Byte(ObjectNull);
            return 0;
        }

        Byte(MemberReference);
        Int(nextId);
        return nextId++;
    }

    /// <summary>A dictionary's record; the id of its pairs' array, 0 for none.</summary>
    private int Dictionary(int which, int id, bool present, ref int comparerId)
    {
        if (!present)
        {
            return 0;
        }

        int count = counts[which];
        Byte(SystemClassWithMembersAndTypes);
        Int(id);
        Bytes(count == 0 ? SaveFastReader.EmptyDictionaryLayouts[which] : SaveFastReader.DictionaryLayouts[which]);
        Int(count);

        // one comparer serves every dictionary: written once, after the first that refers to it
        Byte(MemberReference);
        if (comparerId == 0)
        {
            comparerId = nextId++;
        }

        Int(comparerId);
        if (count == 0)
        {
            Int(0);
            return 0;
        }

        // the platform's reader ignores the pairs when this is 0, so it is never 0 with pairs
        Int(NrbfFramework.BucketCount(count));
        return Reference(true);
    }

    private void PairsHeader(int which, int id)
    {
        Byte(BinaryArray);
        Int(id);
        Byte(0); // single dimension
        Int(1);
        Int(counts[which]);
        Byte((byte)NrbfTypeKind.SystemClass);
        Bytes(SaveFastReader.PairArrayTypes[which]);
    }

    /// <summary>A pair's record up to its value: its layout in full the first time, and its key.</summary>
    private void Pair(int which, ref int layoutId, string key)
    {
        int id = nextId++;
        if (layoutId == 0)
        {
            layoutId = id;
            Byte(SystemClassWithMembersAndTypes);
            Int(id);
            Bytes(SaveFastReader.PairLayouts[which]);
        }
        else
        {
            Byte(ClassWithId);
            Int(id);
            Int(layoutId);
        }

        String(key);
    }

    /// <summary>A pair's value record, written after the arrays: its id is noted for then.</summary>
    private void ValueReference(bool present)
    {
        int id = Reference(present);
        if (id == 0)
        {
            return;
        }

        if (valueCount == valueIds.Length)
        {
            Array.Resize(ref valueIds, valueIds.Length * 2);
        }

        valueIds[valueCount++] = id;
    }

    private void ValueHeader(ref int layoutId, int id, byte[] layout)
    {
        if (layoutId == 0)
        {
            layoutId = id;
            Byte(ClassWithMembersAndTypes);
            Int(id);
            Bytes(layout);
        }
        else
        {
            Byte(ClassWithId);
            Int(id);
            Int(layoutId);
        }
    }

    /// <summary>A misc value in its Object slot: a string record, or the primitive with its type.</summary>
    private void MiscValue(object value)
    {
        if (value is string s)
        {
            String(s);
            return;
        }

        Byte(MemberPrimitiveTyped);
        switch (value)
        {
            case bool b:
                Byte((byte)NrbfPrimitive.Boolean);
                Byte(b ? (byte)1 : (byte)0);
                break;
            case byte u8:
                Byte((byte)NrbfPrimitive.Byte);
                Byte(u8);
                break;
            case sbyte i8:
                Byte((byte)NrbfPrimitive.SByte);
                Byte((byte)i8);
                break;
            case short i16:
                Byte((byte)NrbfPrimitive.Int16);
                BinaryPrimitives.WriteInt16LittleEndian(Take(2), i16);
                break;
            case ushort u16:
                Byte((byte)NrbfPrimitive.UInt16);
                BinaryPrimitives.WriteUInt16LittleEndian(Take(2), u16);
                break;
            case int i32:
                Byte((byte)NrbfPrimitive.Int32);
                Int(i32);
                break;
            case uint u32:
                Byte((byte)NrbfPrimitive.UInt32);
                BinaryPrimitives.WriteUInt32LittleEndian(Take(4), u32);
                break;
            case long i64:
                Byte((byte)NrbfPrimitive.Int64);
                BinaryPrimitives.WriteInt64LittleEndian(Take(8), i64);
                break;
            case ulong u64:
                Byte((byte)NrbfPrimitive.UInt64);
                BinaryPrimitives.WriteUInt64LittleEndian(Take(8), u64);
                break;
            case float f32:
                Byte((byte)NrbfPrimitive.Single);
                BinaryPrimitives.WriteSingleLittleEndian(Take(4), f32);
                break;
            case double f64:
                Byte((byte)NrbfPrimitive.Double);
                BinaryPrimitives.WriteDoubleLittleEndian(Take(8), f64);
                break;
            default:
                throw new ArgumentException("A " + value.GetType().Name + " is not a saved value.", nameof(value));
        }
    }

    /// <summary>A BinaryObjectString with the next id: the UTF-8 length as a 7-bit varint, then the bytes.</summary>
    private void String(string s)
    {
        Byte(BinaryObjectString);
        Int(nextId++);
        int count = Utf8.GetByteCount(s);
        for (uint rest = (uint)count; ; rest >>= 7)
        {
            if (rest < 0x80)
            {
                Byte((byte)rest);
                break;
            }

            Byte((byte)(rest | 0x80));
        }

        Utf8.GetBytes(s, Take(count));
    }

    private void Bytes(ReadOnlySpan<byte> bytes) => bytes.CopyTo(Take(bytes.Length));

    private void Byte(byte value) => Take(1)[0] = value;

    private void Int(int value) => BinaryPrimitives.WriteInt32LittleEndian(Take(4), value);

    /// <summary>The next <paramref name="count"/> bytes of the buffer, grown to hold them.</summary>
    private Span<byte> Take(int count)
    {
        if (buffer.Length - length < count)
        {
            Array.Resize(ref buffer, Math.Max(buffer.Length * 2, length + count));
        }

        Span<byte> span = buffer.AsSpan(length, count);
        length += count;
        return span;
    }
}
