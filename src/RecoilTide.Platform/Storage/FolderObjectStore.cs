namespace RecoilTide.Platform.Storage;

/// <summary>
/// A store that is a folder ("file://DIR"): each object is a file at its path below the folder. Writes
/// are atomic (a temporary file renamed over the object), so a folder that a sync tool shares between
/// machines never holds half an object; the temporary files are not objects and are never listed.
/// </summary>
public sealed class FolderObjectStore : ObjectStore
{
    public FolderObjectStore(string folder, TimeSpan timeout)
        : base(new Uri(Path.GetFullPath(folder)).AbsoluteUri, timeout)
    {
        Folder = Path.GetFullPath(folder);
    }

    /// <summary>The folder that holds the objects; made at the first upload.</summary>
    public string Folder { get; }

    protected override Task PutCoreAsync(string key, byte[] bytes, CancellationToken cancellationToken)
    {
        cancellationToken.ThrowIfCancellationRequested();
        string path = FileOf(key);
        if (FileProbe.Kind(path) is FileKind.Directory or FileKind.Other)
        {
            throw new StorageException(StorageErrorKind.Other, "upload of " + key + ": " + path + " is not a regular file; it is left alone");
        }

        WriteAtomically(path, bytes);
        return Task.CompletedTask;
    }

    protected override async Task<byte[]> GetCoreAsync(string key, long maxBytes, CancellationToken cancellationToken)
    {
        string path = FileOf(key);
        switch (FileProbe.Kind(path))
        {
            case FileKind.Missing:
                throw new StorageException(StorageErrorKind.NotFound, key + ": there is no such object in " + Folder);
            case FileKind.Regular:
                break;
            default:
                // a FIFO would hang the read, a device might never end
                throw new StorageException(StorageErrorKind.Other, key + ": " + path + " is not a regular file; it is not read");
        }

        await using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.Asynchronous | FileOptions.SequentialScan);
        return await ReadLimitedAsync(stream, stream.Length, maxBytes, key, cancellationToken).ConfigureAwait(false);
    }

    protected override Task<IReadOnlyList<(string Name, long Size)>> ListCoreAsync(string prefix, int maxEntries, CancellationToken cancellationToken)
    {
        string folder = prefix.Length == 0 ? Folder : FileOf(prefix.TrimEnd('/'));
        var found = new List<(string Name, long Size)>();
        if (!Directory.Exists(folder))
        {
            return Task.FromResult<IReadOnlyList<(string, long)>>(found);
        }

        foreach (FileInfo file in new DirectoryInfo(folder).EnumerateFiles())
        {
            cancellationToken.ThrowIfCancellationRequested();
            if (found.Count == maxEntries)
            {
                break;
            }

            if (!file.Name.EndsWith(AtomicFile.TemporarySuffix, StringComparison.Ordinal) && FileProbe.Kind(file.FullName) == FileKind.Regular)
            {
                found.Add((file.Name, file.Length));
            }
        }

        found.Sort((a, b) => string.CompareOrdinal(a.Name, b.Name));
        return Task.FromResult<IReadOnlyList<(string, long)>>(found);
    }

    protected override StorageException? Describe(string operation, Exception exception) =>
        exception is IOException or UnauthorizedAccessException
            ? new StorageException(exception is UnauthorizedAccessException ? StorageErrorKind.Unauthorized : StorageErrorKind.Other, operation + " in " + Folder + " failed: " + exception.Message.ReplaceLineEndings(" "), exception)
            : null;

    /// <summary>A temporary file of this write's own (two writers of one object, two machines behind a sync
    /// tool among them, never share one), flushed, then renamed over the object.</summary>
    private static void WriteAtomically(string path, byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        string temporary = path + "." + Guid.NewGuid().ToString("N") + AtomicFile.TemporarySuffix;
        try
        {
            using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temporary, path, overwrite: true);
        }
        catch
        {
            try
            {
                File.Delete(temporary);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }

            throw;
        }
    }

    // the key's segments were checked when its reference was made: none climbs out of the folder
    private string FileOf(string key) => Path.Combine(Folder, key.Replace('/', Path.DirectorySeparatorChar));
}
