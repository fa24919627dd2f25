namespace RecoilTide.Platform.Storage;

/// <summary>The fault of a storage operation. Its message is the error description: it names the object
/// and the reason, and never holds a credential.</summary>
public sealed class StorageException : Exception
{
    public StorageException(StorageErrorKind kind, string message, Exception? inner = null)
        : base(message, inner)
    {
        Kind = kind;
    }

    public StorageErrorKind Kind { get; }
}
