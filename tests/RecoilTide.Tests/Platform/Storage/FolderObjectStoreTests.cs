using RecoilTide.Platform;
using RecoilTide.Platform.Storage;

namespace RecoilTide.Tests.Platform.Storage;

public sealed class FolderObjectStoreTests : IDisposable
{
    private readonly TempFolder temp = new();
    private readonly ICloudStorage store;

    public FolderObjectStoreTests()
    {
        // The bucket name in the address becomes a folder under `BaseFolder`, so object
        // saves/u.sgm is the file cloud/saves/u.sgm there. `TryOpen` reports failure by a null
        // result, which is turned into an exception carrying the problem's text.
        store = CloudStorage.TryOpen(new CloudStorageSettings { BucketUrl = "file://cloud", BaseFolder = temp.Path }, out string? problem)
            ?? throw new InvalidOperationException(problem);
    }

    public void Dispose()
    {
        store.Dispose();
        temp.Dispose();
    }

    [Fact]
    public Task Uploads_downloads_and_overwrites() => StorageContract.UploadsDownloadsAndOverwrites(store);

    [Fact]
    public Task A_missing_object_faults_as_not_found() => StorageContract.MissingObjectFaultsAsNotFound(store);

    [Fact]
    public Task The_size_limit_is_exact() => StorageContract.SizeLimitIsExact(store);

    [Fact]
    public Task A_listing_holds_one_folder_bounded() => StorageContract.ListsOneFolderBounded(store);

    [Fact]
    public Task Cancelled_before_it_starts_completes_as_cancelled() => StorageContract.CancelledBeforeStartCompletesAsCancelled(store);

    [Fact]
    public async Task Objects_are_plain_files_written_atomically_and_temporaries_are_not_objects()
    {
        StorageReference save = store.Root.Child("saves").Child("u.sgm");
        await save.PutBytesAsync([1, 2, 3]);
        string file = Path.Combine(temp.Path, "cloud", "saves", "u.sgm");
        Assert.Equal([1, 2, 3], await File.ReadAllBytesAsync(file));
        // The listing is of the raw folder, so a temporary file left behind by the upload would
        // show up as a second name.
        Assert.Equal(["u.sgm"], Directory.GetFiles(Path.GetDirectoryName(file)!).Select(Path.GetFileName));

        // what a crash in the middle of a write, or a sync tool, leaves beside the objects
        await File.WriteAllBytesAsync(file + AtomicFile.TemporarySuffix, [9]);
        Assert.Equal(["u.sgm"], (await store.Root.Child("saves").ListAsync(10)).Select(e => e.Reference.Name));
        Assert.Equal([1, 2, 3], await save.GetBytesAsync(StorageContract.Limit));
    }

    [Fact]
    public async Task Writers_of_one_object_at_once_never_collide_and_one_whole_copy_wins()
    {
        StorageReference save = store.Root.Child("saves").Child("u.sgm");
        // Sixteen copies of 5001 to 5016 bytes, each with its own seed: a mixed or truncated
        // result can equal none of them.
        byte[][] copies = [.. Enumerable.Range(1, 16).Select(i => StorageContract.Bytes(5000 + i, seed: i))];
        await Task.WhenAll(copies.Select(c => save.PutBytesAsync(c)));

        byte[] result = await save.GetBytesAsync(StorageContract.Limit);
        Assert.Contains(copies, c => c.AsSpan().SequenceEqual(result));
        Assert.Equal(["u.sgm"], Directory.GetFiles(Path.Combine(temp.Path, "cloud", "saves")).Select(Path.GetFileName));
    }

    [Fact]
    public async Task A_folder_at_an_objects_name_is_left_alone_and_named()
    {
        // A directory takes the exact path the object's file would have, so both upload and
        // download must refuse it.
        Directory.CreateDirectory(Path.Combine(temp.Path, "cloud", "saves", "u.sgm"));
        StorageReference save = store.Root.Child("saves").Child("u.sgm");
        StorageException upload = await Assert.ThrowsAsync<StorageException>(() => save.PutBytesAsync([1]));
        Assert.Contains("not a regular file", upload.Message, StringComparison.Ordinal);
        StorageException download = await Assert.ThrowsAsync<StorageException>(() => save.GetBytesAsync(10));
        Assert.Contains("not a regular file", download.Message, StringComparison.Ordinal);
        Assert.True(Directory.Exists(Path.Combine(temp.Path, "cloud", "saves", "u.sgm")));
    }
}
