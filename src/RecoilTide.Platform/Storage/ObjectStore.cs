namespace RecoilTide.Platform.Storage;

/// <summary>
/// What every store shares: checking the arguments, running the work on the thread pool so that
/// completions never land on the caller's thread, the timeout of each operation, and turning whatever
/// went wrong into a <see cref="StorageException"/> that names the object.
/// </summary>
public abstract class ObjectStore : ICloudStorage
{
    private readonly CancellationTokenSource closing = new();

    protected ObjectStore(string bucketUrl, TimeSpan timeout)
    {
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(timeout, TimeSpan.Zero);
        BucketUrl = bucketUrl;
        Timeout = timeout;
        Root = new StorageReference(this, string.Empty);
    }

    public string BucketUrl { get; }

    public StorageReference Root { get; }

    public TimeSpan Timeout { get; }

    public Task PutBytesAsync(StorageReference reference, byte[] bytes, CancellationToken cancellationToken = default)
    {
        CheckObject(reference);
        ArgumentNullException.ThrowIfNull(bytes);
        return Run(
            "upload of " + reference.Path,
            async token =>
            {
                await PutCoreAsync(reference.Path, bytes, token).ConfigureAwait(false);
                return true;
            },
            cancellationToken);
    }

    public Task<byte[]> GetBytesAsync(StorageReference reference, long maxDownloadSizeBytes, CancellationToken cancellationToken = default)
    {
        CheckObject(reference);
        ArgumentOutOfRangeException.ThrowIfNegative(maxDownloadSizeBytes);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(maxDownloadSizeBytes, (long)Array.MaxLength);
        return Run("download of " + reference.Path, token => GetCoreAsync(reference.Path, maxDownloadSizeBytes, token), cancellationToken);
    }

    public Task<IReadOnlyList<StorageEntry>> ListAsync(StorageReference folder, int maxEntries, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(folder);
        CheckOwn(folder);
        ArgumentOutOfRangeException.ThrowIfNegative(maxEntries);
        string prefix = folder.IsRoot ? string.Empty : folder.Path + "/";
        return Run(
            "listing of " + (folder.IsRoot ? "the bucket" : folder.Path),
            async token =>
            {
                IReadOnlyList<(string Name, long Size)> found = maxEntries == 0 ? [] : await ListCoreAsync(prefix, maxEntries, token).ConfigureAwait(false);
                var entries = new List<StorageEntry>(found.Count);
                foreach ((string name, long size) in found)
                {
                    // a name the store holds but no reference can (a nested or odd key) is not an entry
                    if (entries.Count < maxEntries && StorageReference.SegmentProblem(name) is null)
                    {
                        entries.Add(new StorageEntry(folder.Child(name), size));
                    }
                }

                return (IReadOnlyList<StorageEntry>)entries;
            },
            cancellationToken);
    }

    /// <summary>Cancels what is in flight and frees the connection.</summary>
    public void Dispose()
    {
        if (closing.IsCancellationRequested)
        {
            return;
        }

        closing.Cancel();
        DisposeCore();
        GC.SuppressFinalize(this);
    }

    protected abstract Task PutCoreAsync(string key, byte[] bytes, CancellationToken cancellationToken);

    /// <summary>Checks the object's length against the limit before reading, and reads at most one byte more.</summary>
    protected abstract Task<byte[]> GetCoreAsync(string key, long maxBytes, CancellationToken cancellationToken);

    /// <summary>Names (below <paramref name="prefix"/>, with no "/" in them) and sizes of at most
    /// <paramref name="maxEntries"/> objects directly under the prefix.</summary>
    protected abstract Task<IReadOnlyList<(string Name, long Size)>> ListCoreAsync(string prefix, int maxEntries, CancellationToken cancellationToken);

    /// <summary>The fault that <paramref name="exception"/> stands for, or null to describe it generically.</summary>
    protected virtual StorageException? Describe(string operation, Exception exception) => null;

    protected virtual void DisposeCore()
    {
    }

    /// <summary>Reads <paramref name="source"/> to its end, or up to one byte past <paramref name="maxBytes"/>,
    /// whichever comes first; the refusal names the limit. <paramref name="declaredLength"/> (negative if
    /// unknown) must match what arrives.</summary>
    protected static async Task<byte[]> ReadLimitedAsync(Stream source, long declaredLength, long maxBytes, string key, CancellationToken cancellationToken)
    {
        if (declaredLength > maxBytes)
        {
            throw TooLarge(key, declaredLength, maxBytes);
        }

        int capacity = (int)Math.Min(maxBytes + 1, declaredLength >= 0 ? declaredLength + 1 : 81920);
        var buffer = new byte[Math.Max(capacity, 1)];
        int filled = 0;
        while (true)
        {
            if (filled == buffer.Length)
            {
                if (filled > maxBytes)
                {
                    break;
                }

                Array.Resize(ref buffer, (int)Math.Min(maxBytes + 1, (long)buffer.Length * 2));
            }

            int read = await source.ReadAsync(buffer.AsMemory(filled, buffer.Length - filled), cancellationToken).ConfigureAwait(false);
            if (read == 0)
            {
                break;
            }

            filled += read;
        }

        if (filled > maxBytes)
        {
            // the store's length was wrong or missing; one byte past the limit is proof enough
            throw TooLarge(key, -1, maxBytes);
        }

        if (declaredLength >= 0 && filled != declaredLength)
        {
            throw new StorageException(StorageErrorKind.Unavailable, key + ": the store sent " + filled + " of " + declaredLength + " bytes");
        }

        return filled == buffer.Length ? buffer : buffer.AsSpan(0, filled).ToArray();
    }

    protected static StorageException TooLarge(string key, long length, long maxBytes) =>
        new(StorageErrorKind.TooLarge, key + (length >= 0 ? ": the object is " + length + " bytes," : ": the object is") + " larger than the limit of " + maxBytes + " bytes; it was not downloaded");

    private async Task<T> Run<T>(string operation, Func<CancellationToken, Task<T>> work, CancellationToken cancellationToken)
    {
        ObjectDisposedException.ThrowIf(closing.IsCancellationRequested, this);

        // off the caller's thread from the first instruction: even a folder store's blocking file calls
        await Task.CompletedTask.ConfigureAwait(ConfigureAwaitOptions.ForceYielding);
        cancellationToken.ThrowIfCancellationRequested();
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken, closing.Token);
        linked.CancelAfter(Timeout);
        try
        {
            return await work(linked.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException e) when (!cancellationToken.IsCancellationRequested && !closing.IsCancellationRequested)
        {
            throw new StorageException(StorageErrorKind.TimedOut, operation + " timed out after " + Timeout.TotalSeconds.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture) + " s", e);
        }
        catch (OperationCanceledException)
        {
            throw;
        }
        catch (StorageException)
        {
            throw;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw Describe(operation, e) ?? new StorageException(StorageErrorKind.Other, operation + " failed: " + e.Message.ReplaceLineEndings(" "), e);
        }
    }

    private void CheckObject(StorageReference reference)
    {
        ArgumentNullException.ThrowIfNull(reference);
        CheckOwn(reference);
        if (reference.IsRoot)
        {
            throw new ArgumentException("The bucket itself is not an object; take a child reference.", nameof(reference));
        }
    }

    private void CheckOwn(StorageReference reference)
    {
        if (!ReferenceEquals(reference.Storage, this))
        {
            throw new ArgumentException("The reference belongs to another store (" + reference.Storage.BucketUrl + ").", nameof(reference));
        }
    }
}
