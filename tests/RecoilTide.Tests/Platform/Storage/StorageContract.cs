/*
 * Holds the storage behaviour that is independent of the backend, as static methods that take an
 * open `ICloudStorage` and assert on it. The test classes for the folder store and the S3 store
 * call them, and remain the owners of the store they pass in. The methods assume a store without
 * earlier objects under the names they use; the listing check in particular begins by expecting an
 * empty folder. `Bytes` supplies repeatable content and `Limit` the usual download bound.
 */
using RecoilTide.Platform.Storage;

namespace RecoilTide.Tests.Platform.Storage;

/// <summary>What every store must do, run against the folder store and the real S3 server alike.</summary>
public static class StorageContract
{
    /// <summary>
    /// 1 MiB, 1024 * 1024. The size test searches error messages for these digits as text, so a new
    /// value has to be changed there too.
    /// </summary>
    public const long Limit = 1048576;

    public static async Task UploadsDownloadsAndOverwrites(ICloudStorage store)
    {
        StorageReference save = store.Root.Child("saves").Child("7f3a9c.sgm");
        byte[] first = Bytes(3000, seed: 1);
        // Much shorter than the first content, so an overwrite that left the old tail in place
        // would return 3000 bytes and fail.
        byte[] second = Bytes(10, seed: 2);

        await save.PutBytesAsync(first);
        Assert.Equal(first, await save.GetBytesAsync(Limit));
        await save.PutBytesAsync(second);
        Assert.Equal(second, await save.GetBytesAsync(Limit));
        Assert.Equal("saves/7f3a9c.sgm", save.Path);
    }

    public static async Task MissingObjectFaultsAsNotFound(ICloudStorage store)
    {
        // The call is made outside `Assert.ThrowsAsync`, so an exception thrown directly instead
        // of through the task would fail the test here.
        Task<byte[]> download = store.Root.Child("saves").Child("nobody.sgm").GetBytesAsync(Limit);
        StorageException fault = await Assert.ThrowsAsync<StorageException>(() => download);
        Assert.True(download.IsFaulted);
        Assert.Equal(StorageErrorKind.NotFound, fault.Kind);
        Assert.Contains("saves/nobody.sgm", fault.Message, StringComparison.Ordinal);
    }

    /// <summary>Up to the limit the bytes come whole; one byte more and nothing comes.</summary>
    public static async Task SizeLimitIsExact(ICloudStorage store)
    {
        StorageReference folder = store.Root.Child("sizes");
        (int Size, bool Fits)[] cases = [(0, true), (1, true), ((int)Limit, true), ((int)Limit + 1, false)];
        // The sizes 0, 1, 1048576 and 1048577 cover the empty object and both sides of the limit.
        // Uploading the largest has to succeed, since the limit applies to the download alone.
        foreach ((int size, bool fits) in cases)
        {
            StorageReference reference = folder.Child(size + ".bin");
            byte[] bytes = Bytes(size, seed: size);
            await reference.PutBytesAsync(bytes);
            if (fits)
            {
                Assert.Equal(bytes, await reference.GetBytesAsync(Limit));
            }
            else
            {
                StorageException fault = await Assert.ThrowsAsync<StorageException>(() => reference.GetBytesAsync(Limit));
                Assert.Equal(StorageErrorKind.TooLarge, fault.Kind);
                Assert.Contains("1048576", fault.Message, StringComparison.Ordinal);
            }
        }

        // the same object under a smaller limit is refused too
        StorageException small = await Assert.ThrowsAsync<StorageException>(() => folder.Child("1.bin").GetBytesAsync(0));
        Assert.Equal(StorageErrorKind.TooLarge, small.Kind);
    }

    /// <summary>A listing gives the objects right under the folder, by name, bounded.</summary>
    public static async Task ListsOneFolderBounded(ICloudStorage store)
    {
        StorageReference board = store.Root.Child("leaderboards").Child("high_score");
        Assert.Empty(await board.ListAsync(1000));
        foreach (string name in new[] { "c", "a", "b" })
        {
            // The size follows from the letter: a gives 1 byte, b 2 and c 3. The upload order c,
            // a, b differs from the expected order by name.
            await board.Child(name).PutBytesAsync(Bytes(name[0] - 'a' + 1, seed: 3));
        }

        // One object a level deeper and one in a neighbouring folder; neither may appear in the
        // listing of `board`.
        await board.Child("deeper").Child("x").PutBytesAsync([1]);
        await store.Root.Child("leaderboards").Child("other").Child("z").PutBytesAsync([1]);

        IReadOnlyList<StorageEntry> all = await board.ListAsync(1000);
        Assert.Equal(["a", "b", "c"], all.Select(e => e.Reference.Name));
        Assert.Equal([1L, 2L, 3L], all.Select(e => e.Size));
        Assert.Equal("leaderboards/high_score/b", all[1].Reference.Path);
        Assert.Equal(2, (await board.ListAsync(2)).Count);
        Assert.Empty(await board.ListAsync(0));
    }

    public static async Task CancelledBeforeStartCompletesAsCancelled(ICloudStorage store)
    {
        using var cancelled = new CancellationTokenSource();
        cancelled.Cancel();
        // The token is cancelled before the call, and the task is kept so its final state can be
        // checked: it must be cancelled, not faulted.
        Task upload = store.Root.Child("saves").Child("c.sgm").PutBytesAsync([1, 2, 3], cancelled.Token);
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => upload);
        Assert.True(upload.IsCanceled);
        // This object was not stored, so a download that went ahead despite the token would fault
        // as not found instead.
        Task<byte[]> download = store.Root.Child("saves").Child("c.sgm").GetBytesAsync(Limit, cancelled.Token);
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => download);
        Assert.True(download.IsCanceled);
    }

    /// <summary>
    /// The same count and seed give the same bytes within a run, so expected content can be
    /// compared without being kept in a file.
    /// </summary>
    public static byte[] Bytes(int count, int seed)
    {
        var bytes = new byte[count];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }
}
