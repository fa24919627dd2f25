namespace RecoilTide.Platform.Storage;

/// <summary>One object found by a listing: its reference and its length in bytes.</summary>
public readonly record struct StorageEntry(StorageReference Reference, long Size);
