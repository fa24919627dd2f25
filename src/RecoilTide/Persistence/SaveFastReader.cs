/*
 * Decodes a save's bytes into a BinaryDataContainer by comparing them with prebuilt byte patterns
 * and reading the values that lie between them. TryRead borrows a reader kept per thread, and Read
 * checks the header and the container record, then drains a queue. A non-null reference takes the
 * next id and queues a Pending, and ReadRecord later expects the records in that same order, so
 * the object graph is walked breadth first. The helpers share one cursor and one id counter, which
 * makes the order of their calls part of the format. A mismatch travels up as false or null, a
 * read past the end throws, and TryRead turns both into null.
 */
using System.Buffers.Binary;
using System.Text;
using RecoilTide.Platform;
using static RecoilTide.Platform.NrbfRecordType;

namespace RecoilTide.Persistence;

/// <summary>
/// Reads a save in exactly the record layout <see cref="SaveFormat.Encode"/> writes, straight from its
/// bytes, without building a record tree. It follows the writer step by step (the same ids, the same
/// order, the same class layouts and names, byte for byte) and gives up at the first byte that is not
/// what our writer would have put there; the general decoder then reads the file as it always has.
/// Whatever this path accepts is a stream our writer produces, so both paths give the same container.
/// </summary>
internal sealed class SaveFastReader
{
    internal const int LibraryId = 2;

    /// <summary>
    /// The order carries meaning. Read loops from Purchase to MiscDictionary in the container's
    /// member order, and the three dictionaries and the three pair arrays both run upgrader,
    /// achievement, misc, so subtracting the first of a group gives the index 0 to 2 into the
    /// layout tables.
    /// </summary>
    private enum Kind : byte
    {
        Purchase,
        Currency,
        UpgraderDictionary,
        AchievementDictionary,
        MiscDictionary,
        Comparer,
        Drops,
        UpgraderPairs,
        AchievementPairs,
        MiscPairs,
        Upgrader,
        Achievement,
    }

    /// <summary>
    /// A record that has been referred to but not yet reached. Key is set only for Upgrader and
    /// Achievement values, whose dictionary key is read in the pair, well before the value itself.
    /// </summary>
    private struct Pending
    {
        public Kind Kind;
        public int Id;
        public string? Key;
    }

    // every fixed piece of the stream, as our writer puts it, made once
    internal static readonly byte[] Header = Bytes(w =>
    {
        w.Write((byte)0);
        // The root id: Read demands the same 1 of the container record that follows the header.
        w.Write(1);
        w.Write(-1);
        w.Write(1);
        w.Write(0);
        w.Write(BinaryLibrary);
        w.Write(LibraryId);
        w.Write(SaveFormat.LibraryName);
    });

    /// <summary>
    /// These three names must stay above the layouts that use them: static initializers run in
    /// textual order and Bytes runs its callback at once, so a name declared further down would
    /// still be null there.
    /// </summary>
    private static readonly string UpgraderDictionaryClass = SaveFormat.DictionaryClass(nameof(ItemUpgraderSaveData) + ", " + SaveFormat.LibraryName);
    private static readonly string AchievementDictionaryClass = SaveFormat.DictionaryClass(nameof(AchievementData) + ", " + SaveFormat.LibraryName);
    private static readonly string MiscDictionaryClass = SaveFormat.DictionaryClass(NrbfFramework.ObjectType);

    internal static readonly byte[] ContainerLayout = Bytes(w =>
    {
        w.Write(nameof(BinaryDataContainer));
        w.Write(6);
        // Same order as the first five Kind values, with the playtime last; Read takes the
        // references and then the integer in this order.
        foreach (string name in new[] { "purchaseData", "currencyData", "itemUpgraderData", "achievementData", "miscData", SaveFormat.PlaytimeMember })
        {
            w.Write(name);
        }

        // The type kinds of all six members come first as raw bytes without a length, then the
        // extra type details in the same order: name and library id for a Class, the name alone
        // for a SystemClass, the primitive code for the integer.
        w.Write([(byte)NrbfTypeKind.Class, (byte)NrbfTypeKind.Class, (byte)NrbfTypeKind.SystemClass, (byte)NrbfTypeKind.SystemClass, (byte)NrbfTypeKind.SystemClass, (byte)NrbfTypeKind.Primitive]);
        w.Write(nameof(PurchaseData));
        w.Write(LibraryId);
        w.Write(nameof(CurrencyData));
        w.Write(LibraryId);
        w.Write(UpgraderDictionaryClass);
        w.Write(AchievementDictionaryClass);
        w.Write(MiscDictionaryClass);
        w.Write((byte)NrbfPrimitive.Int32);
        w.Write(LibraryId);
    });

    internal static readonly byte[] PurchaseLayout = Bytes(w =>
    {
        w.Write(nameof(PurchaseData));
        w.Write(2);
        w.Write("applicableDrops");
        w.Write("equippedGunIndex");
        // Two type kinds, then one detail for each: the element type of the drops array and the
        // type of the gun index.
        w.Write([(byte)NrbfTypeKind.PrimitiveArray, (byte)NrbfTypeKind.Primitive, (byte)NrbfPrimitive.Int32, (byte)NrbfPrimitive.Int32]);
        w.Write(LibraryId);
    });

    internal static readonly byte[] CurrencyLayout = ValueLayout(nameof(CurrencyData), NrbfPrimitive.Int32, "currentCurrency");
    internal static readonly byte[] UpgraderLayout = ValueLayout(nameof(ItemUpgraderSaveData), NrbfPrimitive.Int32, "currentUpgradeLevel");
    internal static readonly byte[] AchievementLayout = ValueLayout(nameof(AchievementData), NrbfPrimitive.Boolean, "rewarded", "gpgsUploaded");

    internal static readonly byte[] ComparerLayout = Bytes(w =>
    {
        w.Write(NrbfFramework.StringComparerClass);
        w.Write(0);
    });

    /// <summary>
    /// In this table and the three after it, index 0 is upgrader, 1 achievement and 2 misc. An
    /// empty dictionary has a layout of its own because it is written with three members, without
    /// KeyValuePairs.
    /// </summary>
    internal static readonly byte[][] EmptyDictionaryLayouts = [DictionaryLayout(UpgraderDictionaryClass, null), DictionaryLayout(AchievementDictionaryClass, null), DictionaryLayout(MiscDictionaryClass, null)];
    internal static readonly byte[][] DictionaryLayouts = [DictionaryLayout(UpgraderDictionaryClass, nameof(ItemUpgraderSaveData) + ", " + SaveFormat.LibraryName), DictionaryLayout(AchievementDictionaryClass, nameof(AchievementData) + ", " + SaveFormat.LibraryName), DictionaryLayout(MiscDictionaryClass, NrbfFramework.ObjectType)];
    internal static readonly byte[][] PairArrayTypes = [PairArrayType(nameof(ItemUpgraderSaveData) + ", " + SaveFormat.LibraryName), PairArrayType(nameof(AchievementData) + ", " + SaveFormat.LibraryName), PairArrayType(NrbfFramework.ObjectType)];
    internal static readonly byte[][] PairLayouts = [PairLayout(nameof(ItemUpgraderSaveData) + ", " + SaveFormat.LibraryName, nameof(ItemUpgraderSaveData)), PairLayout(nameof(AchievementData) + ", " + SaveFormat.LibraryName, nameof(AchievementData)), PairLayout(NrbfFramework.ObjectType, null)];

    // a malformed key fails here as it fails the general decoder, which then reports it
    private static readonly UTF8Encoding Strict = new(false, throwOnInvalidBytes: true);

    /// <summary>
    /// One reader per thread, so decodes on two threads share no cursor or queue. It is created on
    /// first use in TryRead, since an initializer on a thread-static field runs for one thread
    /// only.
    /// </summary>
    [ThreadStatic]
    private static SaveFastReader? reused;

    // the game decodes at start and after every cloud download: the queue is kept and only cleared
    private Pending[] queue = new Pending[256];
    private int head;
    private int tail;

    private byte[] data = [];
    private int at;
    /// <summary>
    /// The id the next new object must carry. It rises by one for each queued reference, inline
    /// pair and string; nulls and typed primitives take none.
    /// </summary>
    private int nextId;
    /// <summary>
    /// Zero here, and in the layout ids below, means not seen yet. Zero can't clash with a real id,
    /// because numbering starts at 3.
    /// </summary>
    private int comparerId;
    private int upgraderLayoutId;
    private int achievementLayoutId;
    private readonly int[] pairLayoutIds = new int[3];
    private BinaryDataContainer container = null!;

    /// <summary>The container, or null when <paramref name="bytes"/> is not laid out exactly as our writer lays it out.</summary>
    public static BinaryDataContainer? TryRead(byte[] bytes)
    {
        SaveFastReader r = reused ??= new SaveFastReader();
        try
        {
            // ReadByte past the end throws IndexOutOfRangeException, and a short ReadInt or slice
            // throws ArgumentOutOfRangeException, which is an ArgumentException. The catch below
            // is therefore the bounds check for those reads.
            return r.Read(bytes);
        }
        catch (Exception e) when (e is DecoderFallbackException or ArgumentException or IndexOutOfRangeException or OverflowException)
        {
            return null;
        }
        finally
        {
            r.data = [];
            r.container = null!;
            // Clears the used slots so that the kept array doesn't hold on to key strings. It must
            // run before tail is reset, and the reset itself matters because Read doesn't set head
            // and tail.
            Array.Clear(r.queue, 0, r.tail);
            r.head = r.tail = 0;
        }
    }

    private BinaryDataContainer? Read(byte[] bytes)
    {
        data = bytes;
        at = 0;
        // The container is 1 and the library 2, so the first reference is 3. With all parts
        // present and no dictionary empty, the five references take 3 to 7, the drops 8, the
        // shared comparer 9 and the pair arrays 10, 11 and 12. The first upgrader pair is then 13,
        // its key 14 and its value 15.
        nextId = LibraryId + 1;
        comparerId = 0;
        upgraderLayoutId = achievementLayoutId = 0;
        Array.Clear(pairLayoutIds);

        if (!Match(Header) || !Byte(ClassWithMembersAndTypes) || !Int(1) || !Match(ContainerLayout))
        {
            return null;
        }

        // The dictionaries are set to null so that a null reference in the file gives a null
        // dictionary, whatever the constructor assigns. ReadDictionary replaces them when the
        // record turns up.
        container = new BinaryDataContainer { itemUpgraderData = null!, achievementData = null!, miscData = null! };
        for (Kind kind = Kind.Purchase; kind <= Kind.MiscDictionary; kind++)
        {
            if (!Reference(kind))
            {
                return null;
            }
        }

        // The playtime is the container's last member and stands inline, so it must be read before
        // any queued record.
        container.RestorePlaytime(ReadInt());
        // ReadRecord may add to the queue while it is drained; the loop ends once nothing referred
        // to is left unread.
        while (head < tail)
        {
            Pending next = queue[head++];
            if (!ReadRecord(next))
            {
                return null;
            }
        }

        // The end marker must also be the last byte, so a file with anything after it is refused.
        return Byte(MessageEnd) && at == data.Length ? container : null;
    }

    private bool ReadRecord(Pending p)
    {
        switch (p.Kind)
        {
            case Kind.Purchase:
                if (!Byte(ClassWithMembersAndTypes) || !Int(p.Id) || !Match(PurchaseLayout))
                {
                    return false;
                }

                // Created before the drops reference is queued, because the Drops record comes
                // later and stores its array in this object.
                container.purchaseData = new PurchaseData();
                if (!Reference(Kind.Drops))
                {
                    return false;
                }

                container.purchaseData.equippedGunIndex = ReadInt();
                return true;

            case Kind.Currency:
                if (!Byte(ClassWithMembersAndTypes) || !Int(p.Id) || !Match(CurrencyLayout))
                {
                    return false;
                }

                container.currencyData = new CurrencyData(ReadInt());
                return true;

            case Kind.UpgraderDictionary:
            case Kind.AchievementDictionary:
            case Kind.MiscDictionary:
                return ReadDictionary(p.Kind - Kind.UpgraderDictionary, p.Id);

            case Kind.Comparer:
                return Byte(SystemClassWithMembersAndTypes) && Int(p.Id) && Match(ComparerLayout);

            case Kind.Drops:
                {
                    if (!Byte(ArraySinglePrimitive) || !Int(p.Id))
                    {
                        return false;
                    }

                    int length = ReadInt();
                    // Refuses a length the remaining bytes can't hold before allocating for it.
                    // One byte is set aside for the element type: with 21 bytes left, at most (21
                    // - 1) / 4 = 5 integers fit.
                    if (length < 0 || length > (data.Length - at - 1) / 4 || !Byte((byte)NrbfPrimitive.Int32))
                    {
                        return false;
                    }

                    int[] drops = new int[length];
                    for (int i = 0; i < length; i++)
                    {
                        drops[i] = ReadInt();
                    }

                    container.purchaseData!.applicableDrops = drops;
                    return true;
                }

            case Kind.UpgraderPairs:
            case Kind.AchievementPairs:
            case Kind.MiscPairs:
                return ReadPairs(p.Kind - Kind.UpgraderPairs, p.Id);

            case Kind.Upgrader:
                {
                    if (!ValueHeader(ref upgraderLayoutId, p.Id, UpgraderLayout))
                    {
                        return false;
                    }

                    // TryAdd returns false for a key already present, so a duplicate makes the
                    // whole fast read fail instead of one value replacing the other.
                    return container.itemUpgraderData.TryAdd(p.Key!, new ItemUpgraderSaveData(ReadInt()));
                }

            case Kind.Achievement:
                {
                    if (!ValueHeader(ref achievementLayoutId, p.Id, AchievementLayout))
                    {
                        return false;
                    }

                    int rewarded = ReadByte();
                    int uploaded = ReadByte();
                    // Only 0 and 1 count as booleans; another byte value makes the read fail.
                    return rewarded <= 1 && uploaded <= 1 && container.achievementData.TryAdd(p.Key!, new AchievementData(rewarded == 1, uploaded == 1));
                }

            default:
                return false;
        }
    }

    /// <summary>A value record: its layout in full the first time, by the first one's id after.</summary>
    private bool ValueHeader(ref int layoutId, int id, byte[] layout)
    {
        // If the first upgrader value has id 15 and the second 18, the first is followed by the
        // full layout, while the second is just ClassWithId, 18, 15.
        if (layoutId == 0)
        {
            layoutId = id;
            return Byte(ClassWithMembersAndTypes) && Int(id) && Match(layout);
        }

        return Byte(ClassWithId) && Int(id) && Int(layoutId);
    }

    private bool ReadDictionary(int which, int id)
    {
        if (!Byte(SystemClassWithMembersAndTypes) || !Int(id))
        {
            return false;
        }

        bool empty;
        // A failed Match leaves the cursor where it was, so the second layout is tried from the
        // same byte. The two differ in the member count after the class name, 3 against 4, so they
        // can't both match.
        if (Match(EmptyDictionaryLayouts[which]))
        {
            empty = true;
        }
        else if (Match(DictionaryLayouts[which]))
        {
            empty = false;
        }
        else
        {
            return false;
        }

        // Version and HashSize mean nothing to the reader; the pairs array holds the count
        ReadInt();
        if (!Byte(MemberReference))
        {
            return false;
        }

        // The dictionaries share one comparer object. The first one read gives it an id and queues
        // its record; later ones must refer to that same id and queue nothing.
        if (comparerId == 0)
        {
            comparerId = nextId;
            if (!Int(nextId))
            {
                return false;
            }

            Enqueue(Kind.Comparer, nextId++, null);
        }
        else if (!Int(comparerId))
        {
            return false;
        }

        // HashSize is read to move the cursor on; it stands between the comparer and the pairs
        // reference.
        ReadInt();
        if (!empty && !Reference((Kind)((int)Kind.UpgraderPairs + which)))
        {
            return false;
        }

        // The dictionary has to exist by the time its pairs record is dequeued, and that record is
        // always behind this one in the queue. Keys compare ordinally, so two that differ only in
        // case are separate entries.
        switch (which)
        {
            case 0: container.itemUpgraderData = new Dictionary<string, ItemUpgraderSaveData>(StringComparer.Ordinal); break;
            case 1: container.achievementData = new Dictionary<string, AchievementData>(StringComparer.Ordinal); break;
            default: container.miscData = new Dictionary<string, object>(StringComparer.Ordinal); break;
        }

        return true;
    }

    private bool ReadPairs(int which, int id)
    {
        // After the id come the array kind, 0 for a plain single-dimensional array, and the rank,
        // 1.
        if (!Byte(BinaryArray) || !Int(id) || !Byte(0) || !Int(1))
        {
            return false;
        }

        int count = ReadInt();

        // past the entry limit the general reader drops the rest, with its line; an empty array is never ours
        if (count <= 0 || count > SaveFormat.MaxDictionaryEntries || !Byte((byte)NrbfTypeKind.SystemClass) || !Match(PairArrayTypes[which]))
        {
            return false;
        }

        // The count has passed the entry limit by now, which caps how much a corrupt file can make
        // this reserve.
        switch (which)
        {
            case 0: container.itemUpgraderData.EnsureCapacity(count); break;
            case 1: container.achievementData.EnsureCapacity(count); break;
            default: container.miscData.EnsureCapacity(count); break;
        }

        for (int i = 0; i < count; i++)
        {
            // Pairs stand inline in the array, so a pair takes its id here, ahead of its key and
            // value, and never enters the queue.
            int pairId = nextId++;
            if (pairLayoutIds[which] == 0)
            {
                pairLayoutIds[which] = pairId;
                if (!Byte(SystemClassWithMembersAndTypes) || !Int(pairId) || !Match(PairLayouts[which]))
                {
                    return false;
                }
            }
            else if (!Byte(ClassWithId) || !Int(pairId) || !Int(pairLayoutIds[which]))
            {
                return false;
            }

            if (ReadString() is not { } key)
            {
                return false;
            }

            // Misc values follow their key directly and are stored at once. Upgrader and
            // achievement values are only referred to here; the key waits in the queue until the
            // value's record is read.
            if (which == 2)
            {
                if (ReadMiscValue() is not { } value || !container.miscData.TryAdd(key, value))
                {
                    return false;
                }
            }
            else if (!Byte(MemberReference) || !Int(nextId))
            {
                return false;
            }
            else
            {
                Enqueue(which == 0 ? Kind.Upgrader : Kind.Achievement, nextId++, key);
            }
        }

        return true;
    }

    /// <summary>A misc value as the writer writes it: a typed primitive or a string.</summary>
    private object? ReadMiscValue()
    {
        byte record = ReadByte();
        if (record == BinaryObjectString)
        {
            // Steps back because ReadString checks the record byte itself.
            at--;
            return ReadString();
        }

        if (record != MemberPrimitiveTyped)
        {
            return null;
        }

        // Starts one byte ahead, past the type code that the switch is about to read, so s[0] is
        // the first byte of the value. As the slice is taken beforehand, moving the cursor in a
        // case doesn't shift it.
        ReadOnlySpan<byte> s = data.AsSpan(at + 1);
        switch ((NrbfPrimitive)ReadByte())
        {
            case NrbfPrimitive.Boolean:
                byte flag = ReadByte();
                // Gives a boxed bool, or null for a byte above 1. As with the default case, null
                // makes ReadPairs refuse the file.
                return flag <= 1 ? flag == 1 : null;
            case NrbfPrimitive.Byte: at += 1; return s[0];
            case NrbfPrimitive.SByte: at += 1; return (sbyte)s[0];
            case NrbfPrimitive.Int16: at += 2; return BinaryPrimitives.ReadInt16LittleEndian(s);
            case NrbfPrimitive.UInt16: at += 2; return BinaryPrimitives.ReadUInt16LittleEndian(s);
            case NrbfPrimitive.Int32: at += 4; return BinaryPrimitives.ReadInt32LittleEndian(s);
            case NrbfPrimitive.UInt32: at += 4; return BinaryPrimitives.ReadUInt32LittleEndian(s);
            case NrbfPrimitive.Int64: at += 8; return BinaryPrimitives.ReadInt64LittleEndian(s);
            case NrbfPrimitive.UInt64: at += 8; return BinaryPrimitives.ReadUInt64LittleEndian(s);
            case NrbfPrimitive.Single: at += 4; return BinaryPrimitives.ReadSingleLittleEndian(s);
            case NrbfPrimitive.Double: at += 8; return BinaryPrimitives.ReadDoubleLittleEndian(s);
            default: return null;
        }
    }

    /// <summary>A BinaryObjectString with the next id, or null.</summary>
    private string? ReadString()
    {
        if (!Byte(BinaryObjectString) || !Int(nextId++))
        {
            return null;
        }

        int length = 0;
        // The length comes in groups of seven bits, lowest first, with the high bit set while more
        // follow. Bytes AC 02 give 0x2C + (2 << 7) = 44 + 256 = 300. Five bytes, shifts 0 to 28,
        // are the most accepted.
        for (int shift = 0; ; shift += 7)
        {
            if (shift > 28)
            {
                return null;
            }

            byte b = ReadByte();
            length |= (b & 0x7F) << shift;
            if (b < 0x80)
            {
                break;
            }
        }

        // The fifth byte can reach the sign bit, so the length may come out negative. Comparing
        // with the bytes left stops a long string before it is decoded.
        if (length < 0 || length > data.Length - at)
        {
            return null;
        }

        string s = Strict.GetString(data, at, length);
        at += length;
        return s;
    }

    /// <summary>A member that refers to a record of <paramref name="kind"/> written later, or is null.</summary>
    private bool Reference(Kind kind)
    {
        byte record = ReadByte();
        // A null takes no id and queues nothing, so the ids that follow move down by one.
        if (record == ObjectNull)
        {
            return true;
        }

        if (record != MemberReference || !Int(nextId))
        {
            return false;
        }

        Enqueue(kind, nextId++, null);
        return true;
    }

    private void Enqueue(Kind kind, int id, string? key)
    {
        // Slots behind head aren't reused during a read, so the array must hold all the records
        // queued in one file. It doubles from 256 to 512 and so on, and keeps its size for the
        // thread's next read.
        if (tail == queue.Length)
        {
            Array.Resize(ref queue, queue.Length * 2);
        }

        queue[tail++] = new Pending { Kind = kind, Id = id, Key = key };
    }

    /// <summary>
    /// The cursor moves only on success, here and in Byte and Int. At the end of the data these
    /// return false, while ReadByte and ReadInt throw.
    /// </summary>
    private bool Match(byte[] expected)
    {
        if (!data.AsSpan(at).StartsWith(expected))
        {
            return false;
        }

        at += expected.Length;
        return true;
    }

    private bool Byte(byte expected)
    {
        if (at >= data.Length || data[at] != expected)
        {
            return false;
        }

        at++;
        return true;
    }

    private bool Int(int expected)
    {
        if (data.Length - at < 4 || BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(at)) != expected)
        {
            return false;
        }

        at += 4;
        return true;
    }

    private byte ReadByte() => data[at++];

    private int ReadInt()
    {
        int value = BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(at));
        at += 4;
        return value;
    }

    private static byte[] Bytes(Action<BinaryWriter> write)
    {
        using var stream = new MemoryStream();
        // BinaryWriter stores integers little-endian and puts a seven-bit-group length before a
        // string, the same forms that Int and ReadString take apart. It is disposed before
        // ToArray, so nothing is left unflushed.
        using (var w = new BinaryWriter(stream, new UTF8Encoding(false), leaveOpen: true))
        {
            write(w);
        }

        return stream.ToArray();
    }

    /// <summary>
    /// Layout of a class whose members are all of one primitive type. Names, type kinds and
    /// primitive codes are three separate runs rather than grouped by member, hence the three
    /// loops.
    /// </summary>
    private static byte[] ValueLayout(string className, NrbfPrimitive type, params string[] members) => Bytes(w =>
    {
        w.Write(className);
        w.Write(members.Length);
        foreach (string m in members)
        {
            w.Write(m);
        }

        foreach (string _ in members)
        {
            w.Write((byte)NrbfTypeKind.Primitive);
        }

        foreach (string _ in members)
        {
            w.Write((byte)type);
        }

        w.Write(LibraryId);
    });

    private static string Arguments(string valueType) => "[[" + NrbfFramework.StringType + "],[" + valueType + "]]";

    private static byte[] DictionaryLayout(string dictionaryClass, string? valueType) => Bytes(w =>
    {
        w.Write(dictionaryClass);
        // A null valueType asks for the empty dictionary's layout, which leaves the pairs member
        // out of the count, the names, the kinds and the type details alike.
        w.Write(valueType is null ? 3 : 4);
        w.Write("Version");
        w.Write("Comparer");
        w.Write("HashSize");
        if (valueType is not null)
        {
            w.Write("KeyValuePairs");
        }

        w.Write((byte)NrbfTypeKind.Primitive);
        w.Write((byte)NrbfTypeKind.SystemClass);
        w.Write((byte)NrbfTypeKind.Primitive);
        if (valueType is not null)
        {
            w.Write((byte)NrbfTypeKind.SystemClass);
        }

        w.Write((byte)NrbfPrimitive.Int32);
        w.Write(NrbfFramework.StringComparerClass);
        w.Write((byte)NrbfPrimitive.Int32);
        if (valueType is not null)
        {
            w.Write("System.Collections.Generic.KeyValuePair`2" + Arguments(valueType) + "[]");
        }
    });

    /// <summary>
    /// The element type of the pairs array, without the "[]" that the dictionary's member type
    /// carries.
    /// </summary>
    private static byte[] PairArrayType(string valueType) =>
        Bytes(w => w.Write("System.Collections.Generic.KeyValuePair`2" + Arguments(valueType)));

    private static byte[] PairLayout(string valueType, string? valueClass) => Bytes(w =>
    {
        w.Write("System.Collections.Generic.KeyValuePair`2" + Arguments(valueType));
        w.Write(2);
        w.Write("key");
        w.Write("value");
        w.Write((byte)NrbfTypeKind.String);
        // A misc value is declared as plain object, which needs no further detail. A class value
        // adds its name and library id below; the String kind of the key adds nothing.
        w.Write(valueClass is null ? (byte)NrbfTypeKind.Object : (byte)NrbfTypeKind.Class);
        if (valueClass is not null)
        {
            w.Write(valueClass);
            w.Write(LibraryId);
        }
    });
}
