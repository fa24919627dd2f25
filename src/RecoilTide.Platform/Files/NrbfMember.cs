namespace RecoilTide.Platform;

/// <summary>One member of a class record: its name, declared type and value. Values: a primitive of
/// the declared primitive type, a string, null, an <see cref="NrbfClass"/>, an <see cref="NrbfArray"/>,
/// a primitive array, or a boxed primitive in an Object-typed slot.</summary>
public readonly record struct NrbfMember(string Name, NrbfMemberType Type, object? Value);
