using System.Text;

namespace RecoilTide.Platform.Storage;

/// <summary>
/// A place in a store: the bucket (an empty path) or an object's path of segments joined by "/".
/// References are plain values; making one touches nothing.
/// </summary>
public sealed class StorageReference
{
    /// <summary>The longest segment, in UTF-8 bytes: what file systems take as one name.</summary>
    public const int MaxSegmentBytes = 255;

    internal StorageReference(ICloudStorage storage, string path)
    {
        Storage = storage;
        Path = path;
    }

    public ICloudStorage Storage { get; }

    /// <summary>The segments from the bucket down, joined by "/"; empty for the bucket.</summary>
    public string Path { get; }

    /// <summary>The last segment; empty for the bucket.</summary>
    public string Name => Path[(Path.LastIndexOf('/') + 1)..];

    public bool IsRoot => Path.Length == 0;

    /// <summary>The reference one segment below this one. A segment is a single name: not empty, not "."
    /// or "..", without "/", "\" or control characters, and at most 255 UTF-8 bytes.</summary>
    /// <exception cref="ArgumentException">The segment is not such a name.</exception>
    public StorageReference Child(string segment)
    {
        if (SegmentProblem(segment) is { } problem)
        {
            throw new ArgumentException("The path segment \"" + segment + "\" " + problem + ".", nameof(segment));
        }

        return new StorageReference(Storage, IsRoot ? segment : Path + "/" + segment);
    }

    /// <summary>Why <paramref name="segment"/> cannot be a path segment, or null when it can.</summary>
    public static string? SegmentProblem(string? segment)
    {
        if (string.IsNullOrEmpty(segment))
        {
            return "is empty";
        }

        if (segment is "." or "..")
        {
            return "names a folder, not an object";
        }

        foreach (char c in segment)
        {
            if (c is '/' or '\\')
            {
                return "holds a path separator";
            }

            if (char.IsControl(c))
            {
                return "holds a control character";
            }
        }

        if (Encoding.UTF8.GetByteCount(segment) > MaxSegmentBytes)
        {
            return "is longer than " + MaxSegmentBytes + " bytes";
        }

        return null;
    }

    public Task PutBytesAsync(byte[] bytes, CancellationToken cancellationToken = default) =>
        Storage.PutBytesAsync(this, bytes, cancellationToken);

    public Task<byte[]> GetBytesAsync(long maxDownloadSizeBytes, CancellationToken cancellationToken = default) =>
        Storage.GetBytesAsync(this, maxDownloadSizeBytes, cancellationToken);

    public Task<IReadOnlyList<StorageEntry>> ListAsync(int maxEntries, CancellationToken cancellationToken = default) =>
        Storage.ListAsync(this, maxEntries, cancellationToken);

    public override string ToString() => Storage.BucketUrl + (IsRoot ? string.Empty : "/" + Path);
}
