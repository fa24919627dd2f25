/*
 * Turns a graph of NrbfClass and NrbfArray objects into bytes in one forward pass. Both Write
 * overloads end in WriteStream, which queues the root through Reference and then drains the queue;
 * writing an object queues those its members hold for the first time, so the loop ends when
 * nothing new turns up. The tables, the queue and nextId belong to a single stream, and must be in
 * their cleared state when it starts. Objects, strings and libraries draw their ids from that one
 * counter.
 */
using System.Text;
using static RecoilTide.Platform.NrbfRecordType;

namespace RecoilTide.Platform;

/// <summary>
/// Writes an object graph as one MS-NRBF stream, the binary format of the platform's object
/// serializer. Objects reached through members are written after their referrer, as MemberReference
/// ids resolved later in the stream; array elements are written inline; a class layout already
/// written is reused with ClassWithId. Output depends only on the graph, so equal graphs give equal bytes.
/// </summary>
public sealed class NrbfWriter : IDisposable
{
    private readonly BinaryWriter writer;
    /// <summary>
    /// Compared by reference, so two distinct objects with equal contents get two ids. An entry
    /// means that the id is given out; the object's record may still be waiting in pending.
    /// </summary>
    private readonly Dictionary<object, int> ids = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// An entry means the library's record is already in the stream, which WriteTypeInfo relies on.
    /// </summary>
    private readonly Dictionary<string, int> libraries = new(StringComparer.Ordinal);
    /// <summary>
    /// The id is that of the object whose record last spelled out this class's members; later
    /// objects of the class point back to it.
    /// </summary>
    private readonly Dictionary<(string Name, string? Library), (int Id, int Count)> layouts = new();
    private readonly Queue<(object Value, int Id)> pending = new();
    private int nextId = 1;

    // a malformed string (a lone surrogate) is written with a replacement character rather than failing the whole stream
    private NrbfWriter(Stream stream) => writer = new BinaryWriter(stream, new UTF8Encoding(false), leaveOpen: true);

    // a save is written at every round's end and shop visit: each thread keeps one writer, its
    // buffer and its tables, grown at the first save and only cleared after
    [ThreadStatic]
    private static NrbfWriter? reused;

    /// <summary>The whole stream for <paramref name="root"/>, header to MessageEnd.</summary>
    public static byte[] Write(NrbfClass root)
    {
        NrbfWriter w = reused ??= new NrbfWriter(new MemoryStream());
        var buffer = (MemoryStream)w.writer.BaseStream;
        buffer.SetLength(0);
        try
        {
            w.WriteStream(root);
            w.writer.Flush();
            // ToArray copies, so the caller's bytes survive when this thread's next call reuses
            // the buffer.
            return buffer.ToArray();
        }
        finally
        {
            // nothing of this save is held on to, and a failed write leaves the next one a clean start
            w.Clear();
            // Cutting a MemoryStream to length 0 also brings its position back to 0, while its
            // capacity stays for the next call.
            buffer.SetLength(0);
        }
    }

    /// <summary>
    /// Writes straight into the caller's stream from its current position, so when a member is
    /// rejected the records before it are already there.
    /// </summary>
    public static void Write(Stream stream, NrbfClass root)
    {
        using var w = new NrbfWriter(stream);
        w.WriteStream(root);
        w.writer.Flush();
    }

    /// <summary>Lets go of the binary writer; the stream it wrote to stays open.</summary>
    public void Dispose() => writer.Dispose();

    /// <summary>
    /// The tables and the counter go back together: a leftover entry in ids would make the next
    /// stream refer to an object it never wrote, and a counter left running would give equal graphs
    /// different bytes.
    /// </summary>
    private void Clear()
    {
        ids.Clear();
        libraries.Clear();
        layouts.Clear();
        pending.Clear();
        nextId = 1;
    }

    private void WriteStream(NrbfClass root)
    {
        // Comes before the header because the header carries the root's id, which is 1 on a
        // cleared writer.
        int rootId = Reference(root);
        writer.Write(SerializedStreamHeader);
        writer.Write(rootId);
        // After the root id the MS-NRBF header holds a header id, then major version 1 and minor
        // version 0, each a four-byte int.
        writer.Write(-1);
        writer.Write(1);
        writer.Write(0);
        while (pending.Count > 0)
        {
            (object value, int id) = pending.Dequeue();
            // Reference is given just these three sorts of object, so no other case can come out
            // of the queue.
            switch (value)
            {
                case NrbfClass c:
                    WriteClass(c, id);
                    break;
                case NrbfArray a:
                    WriteArray(a, id);
                    break;
                case Array primitives:
                    WritePrimitiveArray(primitives, id);
                    break;
            }
        }

        writer.Write(MessageEnd);
    }

    /// <summary>The id of an object written later (or already queued).</summary>
    private int Reference(object value)
    {
        if (!ids.TryGetValue(value, out int id))
        {
            id = nextId++;
            // Registered before the record is written, so cycles end: if A is the root and its one
            // member is B, whose one member is A, A gets 1 and B gets 2, and B's member finds 1
            // here instead of queuing A again.
            ids.Add(value, id);
            pending.Enqueue((value, id));
        }

        return id;
    }

    /// <summary>
    /// Writes a record of its own on first sight of a name, so it may be called between records but
    /// not once a record's tag is out.
    /// </summary>
    private int Library(string name)
    {
        if (!libraries.TryGetValue(name, out int id))
        {
            id = nextId++;
            libraries.Add(name, id);
            writer.Write(BinaryLibrary);
            writer.Write(id);
            writer.Write(name);
        }

        return id;
    }

    private void WriteClass(NrbfClass c, int id)
    {
        IReadOnlyList<NrbfMember> members = c.Members;

        // a library must be announced before the first record that names it, member types included
        int libraryId = c.LibraryName is null ? 0 : Library(c.LibraryName);
        for (int i = 0; i < members.Count; i++)
        {
            if (members[i].Type.Kind == NrbfTypeKind.Class)
            {
                Library(LibraryOf(members[i].Type));
            }
        }

        var key = (c.ClassName, c.LibraryName);
        // The name alone does not settle the layout: NrbfFramework gives an empty dictionary three
        // members and a filled one four under one class name, so a differing count spells the
        // members out again and replaces the entry. With equal counts, the member names and types
        // must agree too, in the same order.
        if (layouts.TryGetValue(key, out var layout) && layout.Count == members.Count)
        {
            writer.Write(ClassWithId);
            writer.Write(id);
            writer.Write(layout.Id);
        }
        else
        {
            layouts[key] = (id, members.Count);
            writer.Write(c.LibraryName is null ? SystemClassWithMembersAndTypes : ClassWithMembersAndTypes);
            writer.Write(id);
            writer.Write(c.ClassName);
            writer.Write(members.Count);
            // The format groups these by sort of data, not by member: all the names, then all the
            // kind bytes, then the extra type data of the kinds that have any. Merging the loops
            // would change the stream.
            for (int i = 0; i < members.Count; i++)
            {
                writer.Write(members[i].Name);
            }

            for (int i = 0; i < members.Count; i++)
            {
                writer.Write((byte)members[i].Type.Kind);
            }

            for (int i = 0; i < members.Count; i++)
            {
                WriteTypeInfo(members[i].Type);
            }

            // Only the record for a class with a library ends its description with a library id;
            // the system class record has no such field.
            if (c.LibraryName is not null)
            {
                writer.Write(libraryId);
            }
        }

        // Values follow in member order after either form of record, since the reader matches them
        // to the description by position.
        for (int i = 0; i < members.Count; i++)
        {
            WriteValue(members[i]);
        }
    }

    private void WriteTypeInfo(NrbfMemberType type)
    {
        switch (type.Kind)
        {
            case NrbfTypeKind.Primitive:
            case NrbfTypeKind.PrimitiveArray:
                writer.Write((byte)type.Primitive);
                break;
            case NrbfTypeKind.SystemClass:
                writer.Write(NameOf(type));
                break;
            case NrbfTypeKind.Class:
                writer.Write(NameOf(type));
                // Reads the table instead of calling Library, which could put a record in the
                // middle of this one; WriteClass and WriteArray have announced the library by now.
                writer.Write(libraries[LibraryOf(type)]);
                break;
        }
    }

    private void WriteValue(NrbfMember member)
    {
        NrbfMemberType type = member.Type;
        object? value = member.Value;
        if (type.Kind == NrbfTypeKind.Primitive)
        {
            // A primitive goes out bare, with no tag, because the class description already gives
            // its type; that leaves no way to mark a null.
            WritePrimitive(type.Primitive, value ?? throw Invalid(member, "a primitive member cannot be null"));
            return;
        }

        switch (value)
        {
            case null:
                writer.Write(ObjectNull);
                break;
            case string s when type.Kind is NrbfTypeKind.String or NrbfTypeKind.Object:
                WriteString(s);
                break;
            case NrbfClass or NrbfArray or Array when type.Kind != NrbfTypeKind.String:
                writer.Write(MemberReference);
                // Only the id is written here; a new object joins the queue and its record follows
                // later, so WriteClass does not recurse along members.
                writer.Write(Reference(value));
                break;
            // An Object slot's declaration does not tell the value's type, so the type code
            // travels with it: int 5 becomes 08 08 05 00 00 00, the tag, the Int32 code and four
            // bytes, lowest first.
            case var boxed when type.Kind == NrbfTypeKind.Object && PrimitiveOf(boxed) is { } primitive:
                writer.Write(MemberPrimitiveTyped);
                writer.Write((byte)primitive);
                WritePrimitive(primitive, boxed);
                break;
            default:
                throw Invalid(member, "a " + value.GetType().Name + " does not fit a member of kind " + type.Kind);
        }
    }

    private void WriteString(string s)
    {
        writer.Write(BinaryObjectString);
        // The record needs an id of its own, but it is not kept in ids, so a string that occurs
        // twice is written twice.
        writer.Write(nextId++);
        writer.Write(s);
    }

    private void WriteArray(NrbfArray array, int id)
    {
        NrbfMemberType element = array.ElementType;
        if (element.Kind == NrbfTypeKind.Class)
        {
            Library(LibraryOf(element));
        }

        writer.Write(BinaryArray);
        writer.Write(id);
        writer.Write((byte)0); // single dimension
        writer.Write(1);
        writer.Write(array.Items.Count);
        writer.Write((byte)element.Kind);
        WriteTypeInfo(element);
        for (int i = 0; i < array.Items.Count; i++)
        {
            NrbfClass? item = array.Items[i];
            if (item is null)
            {
                writer.Write(ObjectNull);
            }
            else if (ids.TryGetValue(item, out int existing))
            {
                // The item already has an id, whether its record is written or still queued;
                // writing it inline as well would define that id twice.
                writer.Write(MemberReference);
                writer.Write(existing);
            }
            else
            {
                int itemId = nextId++;
                // Registered but not queued, as its record is written right here; doing it first
                // lets a member that points back to the item find the id.
                ids.Add(item, itemId);
                WriteClass(item, itemId);
            }
        }
    }

    private void WritePrimitiveArray(Array array, int id)
    {
        // The code comes from the array's own element type, not the member's declared one; an
        // array of strings or objects has none and throws before its tag is written.
        NrbfPrimitive primitive = PrimitiveOf(array.GetType().GetElementType()!)
            ?? throw new ArgumentException("Arrays of " + array.GetType().GetElementType()!.Name + " cannot be written.");
        writer.Write(ArraySinglePrimitive);
        writer.Write(id);
        writer.Write(array.Length);
        writer.Write((byte)primitive);
        if (array is int[] ints)
        {
            // the common case, without boxing each element
            foreach (int item in ints)
            {
                writer.Write(item);
            }

            return;
        }

        foreach (object item in array)
        {
            WritePrimitive(primitive, item);
        }
    }

    /// <summary>
    /// The casts unbox and do not convert: an int given for an Int64 member throws
    /// InvalidCastException instead of widening.
    /// </summary>
    private void WritePrimitive(NrbfPrimitive primitive, object value)
    {
        switch (primitive)
        {
            case NrbfPrimitive.Boolean: writer.Write((bool)value); break;
            case NrbfPrimitive.Byte: writer.Write((byte)value); break;
            case NrbfPrimitive.Double: writer.Write((double)value); break;
            case NrbfPrimitive.Int16: writer.Write((short)value); break;
            case NrbfPrimitive.Int32: writer.Write((int)value); break;
            case NrbfPrimitive.Int64: writer.Write((long)value); break;
            case NrbfPrimitive.SByte: writer.Write((sbyte)value); break;
            case NrbfPrimitive.Single: writer.Write((float)value); break;
            case NrbfPrimitive.UInt16: writer.Write((ushort)value); break;
            case NrbfPrimitive.UInt32: writer.Write((uint)value); break;
            case NrbfPrimitive.UInt64: writer.Write((ulong)value); break;
            default: throw new ArgumentOutOfRangeException(nameof(primitive), primitive, "Unsupported primitive.");
        }
    }

    private static NrbfPrimitive? PrimitiveOf(object value) => PrimitiveOf(value.GetType());

    /// <summary>
    /// Null means the type has no code here, as with char, decimal or DateTime; both callers turn
    /// that into an exception.
    /// </summary>
    private static NrbfPrimitive? PrimitiveOf(Type type) => Type.GetTypeCode(type) switch
    {
        TypeCode.Boolean => NrbfPrimitive.Boolean,
        TypeCode.Byte => NrbfPrimitive.Byte,
        TypeCode.Double => NrbfPrimitive.Double,
        TypeCode.Int16 => NrbfPrimitive.Int16,
        TypeCode.Int32 => NrbfPrimitive.Int32,
        TypeCode.Int64 => NrbfPrimitive.Int64,
        TypeCode.SByte => NrbfPrimitive.SByte,
        TypeCode.Single => NrbfPrimitive.Single,
        TypeCode.UInt16 => NrbfPrimitive.UInt16,
        TypeCode.UInt32 => NrbfPrimitive.UInt32,
        TypeCode.UInt64 => NrbfPrimitive.UInt64,
        _ => null,
    };

    private static string NameOf(NrbfMemberType type) =>
        type.ClassName ?? throw new ArgumentException("A class member type needs its class name.");

    private static string LibraryOf(NrbfMemberType type) =>
        type.LibraryName ?? throw new ArgumentException("A class member type needs its library name.");

    private static ArgumentException Invalid(NrbfMember member, string why) =>
        new("Member " + member.Name + ": " + why + ".");
}
