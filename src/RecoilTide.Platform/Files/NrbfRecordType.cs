/*
 * Holds the one-byte tags that NrbfWriter imports with using static and writes ahead of each
 * record's fields; their const byte type makes BinaryWriter.Write pick its one-byte overload,
 * where an int constant would put out four bytes.
 */
namespace RecoilTide.Platform;

/// <summary>The MS-NRBF record types the writer emits (the first byte of each record).</summary>
public static class NrbfRecordType
{
    public const byte SerializedStreamHeader = 0x00;
    public const byte ClassWithId = 0x01;
    public const byte SystemClassWithMembersAndTypes = 0x04;
    public const byte ClassWithMembersAndTypes = 0x05;
    public const byte BinaryObjectString = 0x06;
    public const byte BinaryArray = 0x07;
    public const byte MemberPrimitiveTyped = 0x08;
    public const byte MemberReference = 0x09;
    public const byte ObjectNull = 0x0A;
    public const byte MessageEnd = 0x0B;
    public const byte BinaryLibrary = 0x0C;
    public const byte ArraySinglePrimitive = 0x0F;
}
