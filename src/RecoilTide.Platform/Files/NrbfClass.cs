namespace RecoilTide.Platform;

/// <summary>An object to write: its class name, its library (null for the framework's classes) and
/// its members in order. The same instance referenced twice is written once.</summary>
public sealed class NrbfClass
{
    public NrbfClass(string className, string? libraryName, params NrbfMember[] members)
    {
        ClassName = className;
        LibraryName = libraryName;
        Members = members;
    }

    public string ClassName { get; }

    public string? LibraryName { get; }

    public IReadOnlyList<NrbfMember> Members { get; }
}
