namespace RecoilTide.Platform;

/// <summary>A member's declared type in a class record: the kind and its additional information.</summary>
public readonly record struct NrbfMemberType(NrbfTypeKind Kind, NrbfPrimitive Primitive = 0, string? ClassName = null, string? LibraryName = null)
{
    public static NrbfMemberType Int32 => new(NrbfTypeKind.Primitive, NrbfPrimitive.Int32);

    public static NrbfMemberType Boolean => new(NrbfTypeKind.Primitive, NrbfPrimitive.Boolean);

    public static NrbfMemberType String => new(NrbfTypeKind.String);

    public static NrbfMemberType Object => new(NrbfTypeKind.Object);

    public static NrbfMemberType Of(NrbfPrimitive primitive) => new(NrbfTypeKind.Primitive, primitive);

    public static NrbfMemberType ArrayOf(NrbfPrimitive primitive) => new(NrbfTypeKind.PrimitiveArray, primitive);

    /// <summary>A class of the framework's own library (written as mscorlib's).</summary>
    public static NrbfMemberType SystemClass(string className) => new(NrbfTypeKind.SystemClass, ClassName: className);

    /// <summary>A class of a named library.</summary>
    public static NrbfMemberType Class(string className, string libraryName) => new(NrbfTypeKind.Class, ClassName: className, LibraryName: libraryName);
}
