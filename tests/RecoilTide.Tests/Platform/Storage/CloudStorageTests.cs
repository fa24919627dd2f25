/*
 * Covers opening stores from settings, the naming rules for path segments, where S3 credentials
 * are found, and how storage calls report faults. Most checks need no server: they look at the
 * store's URL, the problem text or the exception. ThreadNotingStore replaces the real storage work
 * where a test must know whether that work ran inside the caller's own call.
 */
using RecoilTide.Platform.Storage;

namespace RecoilTide.Tests.Platform.Storage;

/// <summary>Opening a store from its settings: the URL picks the kind, bad settings say what is wrong.</summary>
public sealed class CloudStorageTests
{
    public static TheoryData<string, string?, string> Urls => new()
    {
        // url, endpoint, the store's URL or the start of the problem
        { "file://cloud", null, "file:///base/cloud" },
        { "cloud", null, "file:///base/cloud" },
        { "file:///srv/shared%20saves", null, "file:///srv/shared%20saves" },
        { "file:///srv/shared", null, "file:///srv/shared" },
        { "s3://game-saves", "http://127.0.0.1:9000", "s3://game-saves" },
        { "S3://game-saves/", "https://store.example.org", "s3://game-saves" },
        { "s3://game-saves", null, "s3://game-saves" },
        { "s3://Game_Saves", "http://127.0.0.1:9000", "\"Game_Saves\" is not a bucket name" },
        { "s3://ab", "http://127.0.0.1:9000", "\"ab\" is not a bucket name" },
        { "s3://game-saves", "ftp://127.0.0.1", "the endpoint ftp://127.0.0.1 is not" },
        { "s3://game-saves", "http://user:pw@127.0.0.1", "the endpoint http://user:pw@127.0.0.1 is not" },
        { "s3://game-saves", "127.0.0.1:9000", "the endpoint 127.0.0.1:9000 is not" },
        { "https://example.org/bucket", null, "the bucket URL https://example.org/bucket is neither" },
        { "file://", null, "the bucket URL file:// names no folder" },
        { "  ", null, "the bucket URL is empty" },
    };

    [Theory]
    [MemberData(nameof(Urls))]
    public void The_bucket_URL_picks_the_store_or_says_what_is_wrong(string url, string? endpoint, string expected)
    {
        using ICloudStorage? store = CloudStorage.TryOpen(new CloudStorageSettings { BucketUrl = url, Endpoint = endpoint, BaseFolder = "/base", Environment = _ => null }, out string? problem);
        // The expected text also tells which outcome is meant. A store URL contains "://", but so
        // do problems that quote a URL or endpoint; those begin with "the ", which the second test
        // rules out. The bucket name problems have no "://" at all.
        if (expected.Contains("://", StringComparison.Ordinal) && !expected.StartsWith("the ", StringComparison.Ordinal))
        {
            Assert.True(store is not null, problem);
            Assert.Equal(expected, store.BucketUrl);
            // The store's type must agree with the scheme, so a folder URL may not yield an S3
            // store or the reverse.
            Assert.Equal(expected.StartsWith("s3", StringComparison.Ordinal), store is S3ObjectStore);
        }
        else
        {
            Assert.Null(store);
            Assert.StartsWith(expected, problem);
        }
    }

    /// <summary>
    /// A null problem means the segment is accepted. A dot or two dots would point at a folder
    /// instead of naming an object, and both kinds of slash are refused whatever the platform.
    /// </summary>
    [Theory]
    [InlineData("7f3a9c.sgm", null)]
    [InlineData("high_score", null)]
    [InlineData("", "is empty")]
    [InlineData(".", "names a folder")]
    [InlineData("..", "names a folder")]
    [InlineData("a/b", "holds a path separator")]
    [InlineData("a\\b", "holds a path separator")]
    [InlineData("a\nb", "holds a control character")]
    [InlineData("a\0b", "holds a control character")]
    public void A_path_segment_is_one_plain_name(string segment, string? problem)
    {
        if (problem is null)
        {
            Assert.Null(StorageReference.SegmentProblem(segment));
        }
        else
        {
            Assert.StartsWith(problem, StorageReference.SegmentProblem(segment));
        }

        // the bound is in UTF-8 bytes, as file systems count a name
        Assert.Null(StorageReference.SegmentProblem(new string('é', 127)));
        // Each é takes two bytes, so 127 of them make 254 and pass, while 128 make 256 and fail.
        Assert.NotNull(StorageReference.SegmentProblem(new string('é', 128)));
    }

    [Fact]
    public void Credentials_come_from_the_named_file_first_then_the_environment_and_never_show()
    {
        using var temp = new TempFolder();
        string file = temp.File("credentials");
        // The two sections differ in line endings and in spaces around the equals sign, so the
        // parser has to accept both styles.
        File.WriteAllText(file, "# shared keys\n[default]\naws_access_key_id = DEFAULTKEY\naws_secret_access_key = default-secret-1\n\n[game]\r\naws_access_key_id=GAMEKEY\r\naws_secret_access_key=game-secret-2\r\naws_session_token=tok-3\r\n");
        Func<string, string?> environment = S3Server.Keys("ENVKEY", "env-secret-4");

        (string? File, string? Profile, Func<string, string?> Environment, string? Source, string? Problem)[] cases =
        [
            (file, null, environment, "the [default] section of " + file, null),
            (file, "game", environment, "the [game] section of " + file, null),
            (file, "nobody", environment, null, "the credentials file " + file + " has no aws_access_key_id"),
            (temp.File("missing"), null, environment, null, "the credentials file " + temp.File("missing") + " does not exist"),
            (null, null, environment, "the environment", null),
            ("  ", null, environment, "the environment", null),
            (null, null, S3Server.Keys("ENVKEY", ""), null, "no credentials: set AWS_ACCESS_KEY_ID and AWS_SECRET_ACCESS_KEY"),
        ];
        foreach ((string? path, string? profile, Func<string, string?> env, string? source, string? problem) in cases)
        {
            S3Credentials? credentials = S3Credentials.Resolve(path, profile, env, out string? found);
            Assert.Equal(source, credentials?.Source);
            if (problem is null)
            {
                Assert.Null(found);
                // The sample secrets contain "secret" and the key ids contain "KEY", so these two
                // searches catch either one in the printed form.
                Assert.DoesNotContain("secret", credentials!.ToString(), StringComparison.Ordinal);
                Assert.DoesNotContain("KEY", credentials.ToString(), StringComparison.Ordinal);
            }
            else
            {
                Assert.StartsWith(problem, found);
            }
        }
    }

    /// <summary>
    /// Missing credentials do not stop the store from opening; the fault comes with the first
    /// operation, as Unauthorized, and names the variable to set.
    /// </summary>
    [Fact]
    public async Task An_S3_store_without_credentials_opens_and_each_operation_says_what_is_missing()
    {
        using ICloudStorage store = CloudStorage.TryOpen(new CloudStorageSettings { BucketUrl = "s3://game-saves", Endpoint = "http://127.0.0.1:9", Environment = _ => null }, out _)!;
        StorageException fault = await Assert.ThrowsAsync<StorageException>(() => store.Root.Child("saves").Child("u.sgm").PutBytesAsync([1]));
        Assert.Equal(StorageErrorKind.Unauthorized, fault.Kind);
        Assert.Contains("AWS_ACCESS_KEY_ID", fault.Message, StringComparison.Ordinal);
    }

    [Fact]
    public async Task The_work_never_runs_inside_the_call_and_its_faults_name_the_object()
    {
        using var store = new ThreadNotingStore();

        // work run inside the call would wait for a gate that opens only once the call has returned
        Task upload = store.Root.Child("saves").Child("u.sgm").PutBytesAsync([1]);
        Task<byte[]> download = store.Root.Child("saves").Child("u.sgm").GetBytesAsync(10);
        // Both calls have returned by now, so work that runs elsewhere finds the gate open and
        // notes false. Work run inside a call would have waited ten seconds in vain and noted
        // true.
        store.Gate.Set();
        await upload;
        await download;
        Assert.Equal([false, false], store.RanInsideTheCall);

        // The foreign exception is wrapped as kind Other, with the operation and key put before
        // its own message.
        StorageException fault = await Assert.ThrowsAsync<StorageException>(() => store.Root.Child("odd").Child("x").GetBytesAsync(10));
        Assert.Equal((StorageErrorKind.Other, "download of odd/x failed: disk on fire"), (fault.Kind, fault.Message));
    }

    [Fact]
    public void References_are_made_from_the_bucket_down_and_belong_to_their_store()
    {
        using var temp = new TempFolder();
        using ICloudStorage one = new FolderObjectStore(temp.File("a"), TimeSpan.FromSeconds(5));
        using ICloudStorage two = new FolderObjectStore(temp.File("b"), TimeSpan.FromSeconds(5));
        StorageReference save = one.Root.Child("saves").Child("u.sgm");
        Assert.Equal(("saves/u.sgm", "u.sgm", false), (save.Path, save.Name, save.IsRoot));
        Assert.True(one.Root.IsRoot);
        Assert.Throws<ArgumentException>(() => one.Root.Child("../escape"));
        // The task is discarded, so these pass only if the argument check throws in the call
        // itself and not through the task. A reference from another store and the bucket root are
        // both refused.
        Assert.Throws<ArgumentException>(() => { _ = two.PutBytesAsync(save, [1]); });
        Assert.Throws<ArgumentException>(() => { _ = one.PutBytesAsync(one.Root, [1]); });
    }

    private sealed class ThreadNotingStore() : ObjectStore("test://store", TimeSpan.FromSeconds(5))
    {
        public ManualResetEventSlim Gate { get; } = new();

        public List<bool> RanInsideTheCall { get; } = [];

        protected override Task PutCoreAsync(string key, byte[] bytes, CancellationToken cancellationToken)
        {
            Note();
            return Task.CompletedTask;
        }

        private void Note()
        {
            bool inside = !Gate.Wait(TimeSpan.FromSeconds(10));
            // Upload and download may run at the same time on different threads, so the list is
            // guarded while it grows; the test reads it after awaiting both.
            lock (RanInsideTheCall)
            {
                RanInsideTheCall.Add(inside);
            }
        }

        protected override Task<byte[]> GetCoreAsync(string key, long maxBytes, CancellationToken cancellationToken)
        {
            // Keys under odd fail before Note, so the fault does not depend on the gate and leaves
            // no entry in the list.
            if (key.StartsWith("odd", StringComparison.Ordinal))
            {
                throw new InvalidOperationException("disk on fire");
            }

            Note();
            return Task.FromResult(new byte[] { 1 });
        }

        /// <summary>
        /// No test here lists this store, so an empty result is enough.
        /// </summary>
        protected override Task<IReadOnlyList<(string Name, long Size)>> ListCoreAsync(string prefix, int maxEntries, CancellationToken cancellationToken) =>
            Task.FromResult<IReadOnlyList<(string, long)>>([]);
    }
}
