namespace RecoilTide.Platform.Storage;

/// <summary>
/// A cloud object store: a bucket of named byte objects. Every operation runs in the background and
/// completes on a thread of the store's own, never the caller's: as a result, as faulted with a
/// <see cref="StorageException"/> whose message describes the error, or as cancelled when the caller's
/// token (or the store's closing) cancels it. Nothing is retried by itself.
/// </summary>
public interface ICloudStorage : IDisposable
{
    /// <summary>The bucket URL the store was opened from ("s3://bucket" or "file://folder").</summary>
    string BucketUrl { get; }

    /// <summary>The bucket itself; objects are reached through its children.</summary>
    StorageReference Root { get; }

    /// <summary>The longest any one operation may take before it faults as timed out.</summary>
    TimeSpan Timeout { get; }

    /// <summary>Replaces the object at <paramref name="reference"/> with <paramref name="bytes"/> (no metadata).
    /// The bytes must not change until the upload has completed.</summary>
    Task PutBytesAsync(StorageReference reference, byte[] bytes, CancellationToken cancellationToken = default);

    /// <summary>The bytes of the object at <paramref name="reference"/>. An object longer than
    /// <paramref name="maxDownloadSizeBytes"/> is refused without being read: its length is checked first,
    /// and at most one byte beyond the limit is ever read.</summary>
    Task<byte[]> GetBytesAsync(StorageReference reference, long maxDownloadSizeBytes, CancellationToken cancellationToken = default);

    /// <summary>The objects directly under <paramref name="folder"/> (not deeper), by name, at most
    /// <paramref name="maxEntries"/> of them.</summary>
    Task<IReadOnlyList<StorageEntry>> ListAsync(StorageReference folder, int maxEntries, CancellationToken cancellationToken = default);
}
