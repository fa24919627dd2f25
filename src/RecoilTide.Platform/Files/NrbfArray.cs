namespace RecoilTide.Platform;

/// <summary>A single-dimension array of objects (a BinaryArray record) whose elements are written
/// inline: <see cref="NrbfClass"/> values or null.</summary>
public sealed class NrbfArray
{
    public NrbfArray(NrbfMemberType elementType, IReadOnlyList<NrbfClass?> items)
    {
        if (elementType.Kind is not (NrbfTypeKind.SystemClass or NrbfTypeKind.Class or NrbfTypeKind.Object))
        {
            throw new ArgumentException("Array elements must be of a class or Object type.", nameof(elementType));
        }

        ElementType = elementType;
        Items = items;
    }

    public NrbfMemberType ElementType { get; }

    public IReadOnlyList<NrbfClass?> Items { get; }
}
