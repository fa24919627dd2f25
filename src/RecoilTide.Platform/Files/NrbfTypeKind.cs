namespace RecoilTide.Platform;

/// <summary>The MS-NRBF BinaryTypeEnum: how a member's type is described.</summary>
public enum NrbfTypeKind : byte
{
    Primitive = 0,
    String = 1,
    Object = 2,
    SystemClass = 3,
    Class = 4,
    ObjectArray = 5,
    StringArray = 6,
    PrimitiveArray = 7,
}
