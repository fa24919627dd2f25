/*
 * Runs the shared storage contract, and a few checks of credentials, lost servers and missing
 * buckets, against an S3 server process reached over loopback. `Open` builds settings through
 * `Settings`, whose use of `server.Value` starts the server on the first call, and records the
 * store for disposal. Further calls in the same test reach the same server, so one store can read
 * what another wrote. `Dispose` closes the stores first and then the server, if one was started.
 */
using RecoilTide.Platform.Storage;

namespace RecoilTide.Tests.Platform.Storage;

/// <summary>The S3 store against a real S3-compatible server on 127.0.0.1, one server per test.</summary>
public sealed class S3ObjectStoreTests : IDisposable
{
    /// <summary>
    /// Lazy, so constructing the class starts nothing; the server comes up when `Settings` first
    /// asks for its endpoint.
    /// </summary>
    private readonly Lazy<S3Server> server = new(S3Server.Start);
    /// <summary>
    /// Tests may open several stores, so they are collected here instead of being disposed one by
    /// one. A store opened without `Open` has to be added by hand.
    /// </summary>
    private readonly List<ICloudStorage> stores = [];

    public void Dispose()
    {
        foreach (ICloudStorage store in stores)
        {
            store.Dispose();
        }

        // Reading `Value` without this check would start a server merely to dispose it.
        if (server.IsValueCreated)
        {
            server.Value.Dispose();
        }
    }

    [S3ServerFact]
    public Task Uploads_downloads_and_overwrites() => StorageContract.UploadsDownloadsAndOverwrites(Open());

    [S3ServerFact]
    public Task A_missing_object_faults_as_not_found() => StorageContract.MissingObjectFaultsAsNotFound(Open());

    [S3ServerFact]
    public Task The_size_limit_is_exact() => StorageContract.SizeLimitIsExact(Open());

    [S3ServerFact]
    public Task A_listing_holds_one_folder_bounded() => StorageContract.ListsOneFolderBounded(Open());

    [S3ServerFact]
    public Task Cancelled_before_it_starts_completes_as_cancelled() => StorageContract.CancelledBeforeStartCompletesAsCancelled(Open());

    [S3ServerFact]
    public async Task Garbage_bytes_come_back_as_they_were_stored()
    {
        ICloudStorage store = Open();
        // 782 bytes in all: five chosen ones, with a zero, 0xFF and a CR LF pair that a text
        // conversion could alter, then 777 pseudo-random ones.
        byte[] garbage = [0x00, 0xFF, 0x0D, 0x0A, 0x1A, .. StorageContract.Bytes(777, seed: 9)];
        StorageReference save = store.Root.Child("saves").Child("garbage.sgm");
        await save.PutBytesAsync(garbage);
        Assert.Equal(garbage, await save.GetBytesAsync(StorageContract.Limit));
    }

    [S3ServerFact]
    public async Task Wrong_or_missing_credentials_fault_as_unauthorized_without_showing_the_keys()
    {
        // Stored with good keys first, so that a refused download cannot be mistaken for a missing
        // object, and so that the last assertion has a known value to find: a refused upload that
        // got through would leave 2 instead of 1.
        await Open().Root.Child("saves").Child("u.sgm").PutBytesAsync([1]);
        (string Name, Func<string, string?> Environment)[] cases =
        [
            // the server checks the access key; a wrong secret's refusal is the loopback tests'
            ("unknown key", S3Server.Keys(accessKey: "NOSUCHKEY-77", secret: "not-the-secret-4c1d")),
            ("no keys", _ => null),
        ];
        foreach ((string name, Func<string, string?> environment) in cases)
        {
            ICloudStorage store = Open(environment);
            StorageReference save = store.Root.Child("saves").Child("u.sgm");
            // Typed as `Func<Task>` so that the download, which returns a `Task<byte[]>`, and the
            // upload can share one loop.
            foreach (Func<Task> operation in new Func<Task>[] { () => save.GetBytesAsync(StorageContract.Limit), () => save.PutBytesAsync([2]) })
            {
                StorageException fault = await Assert.ThrowsAsync<StorageException>(operation);
                Assert.True(fault.Kind == StorageErrorKind.Unauthorized, name + ": " + fault.Kind + " " + fault.Message);
                Assert.DoesNotContain("not-the-secret-4c1d", fault.ToString(), StringComparison.Ordinal);
            }
        }

        // the object was not touched by any of them
        Assert.Equal([1], await Open().Root.Child("saves").Child("u.sgm").GetBytesAsync(StorageContract.Limit));
    }

    [S3ServerFact]
    public async Task A_server_that_stops_faults_the_next_operations_as_unavailable()
    {
        ICloudStorage store = Open(timeout: TimeSpan.FromSeconds(10));
        StorageReference save = store.Root.Child("saves").Child("u.sgm");
        // This upload must succeed before the stop: it shows that the same store worked, so the
        // later faults come from the lost server.
        await save.PutBytesAsync([1, 2, 3]);
        server.Value.Stop();

        StorageException download = await Assert.ThrowsAsync<StorageException>(() => save.GetBytesAsync(StorageContract.Limit));
        Assert.Equal(StorageErrorKind.Unavailable, download.Kind);
        // The endpoint is read after `Stop`, and `Dispose` later runs on the stopped server, so
        // `S3Server` has to allow both.
        Assert.Contains(server.Value.Endpoint.Authority, download.Message, StringComparison.Ordinal);
        StorageException upload = await Assert.ThrowsAsync<StorageException>(() => save.PutBytesAsync([4]));
        Assert.Equal(StorageErrorKind.Unavailable, upload.Kind);
    }

    [S3ServerFact]
    public async Task A_bucket_that_does_not_exist_faults_as_not_found()
    {
        // `Open` is tied to the server's own bucket, so this store is opened directly. Opening has
        // to succeed although the bucket is absent; the fault belongs to the first operation.
        ICloudStorage store = CloudStorage.TryOpen(Settings("s3://no-such-bucket", S3Server.Keys()), out _)!;
        stores.Add(store);
        StorageException fault = await Assert.ThrowsAsync<StorageException>(() => store.Root.Child("saves").Child("u.sgm").GetBytesAsync(10));
        Assert.Equal(StorageErrorKind.NotFound, fault.Kind);
    }

    /// <summary>
    /// Without arguments the store gets the server's valid keys and a timeout of 30 seconds. A null
    /// result from `TryOpen` ends the test with the reported problem.
    /// </summary>
    private ICloudStorage Open(Func<string, string?>? environment = null, TimeSpan? timeout = null)
    {
        ICloudStorage store = CloudStorage.TryOpen(Settings("s3://" + S3Server.Bucket, environment ?? S3Server.Keys(), timeout), out string? problem)
            ?? throw new InvalidOperationException(problem);
        stores.Add(store);
        return store;
    }

    private CloudStorageSettings Settings(string url, Func<string, string?> environment, TimeSpan? timeout = null) => new()
    {
        BucketUrl = url,
        Endpoint = server.Value.Endpoint.AbsoluteUri,
        Environment = environment,
        Timeout = timeout ?? TimeSpan.FromSeconds(30),
    };
}
