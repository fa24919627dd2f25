/*
 * Checks the shared leaderboard: each profile has one object in its board's folder, a submit
 * replaces it only with a better score, and a load returns the readable entries by falling score
 * with a count of those skipped. One scenario, ThreeProfilesAndBadObjects, runs against both a
 * folder store and an S3 server, so the two have to behave alike. Own collects what a test opens,
 * and Dispose closes it before the temporary folder goes.
 */
using RecoilTide.Platform.Storage;
using RecoilTide.Progress;

namespace RecoilTide.Tests.Game.Progress;

/// <summary>The board shared through the store, on the folder store and on the real S3 server.</summary>
public sealed class CloudLeaderboardTests : IDisposable
{
    private readonly TempFolder temp = new();
    private readonly List<IDisposable> owned = [];

    public void Dispose()
    {
        foreach (IDisposable d in owned)
        {
            d.Dispose();
        }

        temp.Dispose();
    }

    [Fact]
    public Task On_a_folder_each_profile_keeps_its_best_and_bad_objects_are_skipped() => ThreeProfilesAndBadObjects(Folder());

    [S3ServerFact]
    public Task On_the_S3_server_each_profile_keeps_its_best_and_bad_objects_are_skipped() => ThreeProfilesAndBadObjects(S3());

    [Fact]
    public void An_entry_is_a_small_object_of_a_name_and_a_score_and_nothing_else_reads_as_one()
    {
        Assert.Equal("""{"name":"Ann","score":1200}""", System.Text.Encoding.UTF8.GetString(CloudLeaderboard.Encode("Ann", 1200)));
        // Spaces and line breaks around a name are gone after the round trip, and a name of 200
        // characters comes back as 64.
        Assert.Equal(new CloudLeaderboardEntry("u", "Ann", 1200), CloudLeaderboard.Parse("u", CloudLeaderboard.Encode("  Ann\n", 1200)));
        Assert.Equal(64, CloudLeaderboard.Parse("u", CloudLeaderboard.Encode(new string('x', 200), 1))!.Name.Length);
        // Each text breaks the format in its own way: empty, not an object, a missing or wrongly
        // typed field, a negative or fractional score, a score in quotes, broken JSON.
        string[] bad = ["", "[]", "{\"name\":\"A\"}", "{\"score\":5}", "{\"name\":3,\"score\":5}", "{\"name\":\"A\",\"score\":-1}", "{\"name\":\"A\",\"score\":1.5}", "{\"name\":\"A\",\"score\":\"5\"}", "{{{"];
        foreach (string text in bad)
        {
            Assert.True(CloudLeaderboard.Parse("u", System.Text.Encoding.UTF8.GetBytes(text)) is null, text);
        }

        Assert.Null(CloudLeaderboard.Parse("u", new byte[CloudLeaderboard.MaxEntryBytes + 1]));
    }

    private static async Task ThreeProfilesAndBadObjects(ICloudStorage store)
    {
        const string board = "high_score";

        // two profiles of one machine and one of another, all on one store
        Assert.True(await CloudLeaderboard.SubmitAsync(store, board, "aaaa1111", "Ann", 1200));
        Assert.True(await CloudLeaderboard.SubmitAsync(store, board, "bbbb2222", "Bo", 800));
        Assert.True(await CloudLeaderboard.SubmitAsync(store, board, "cccc3333", "Cy", 2500));
        // Both a lower score and an equal one are turned down, so the stored object changes only
        // for a strictly higher score, as with 1300 over 800 below.
        Assert.False(await CloudLeaderboard.SubmitAsync(store, board, "aaaa1111", "Ann", 900));
        Assert.False(await CloudLeaderboard.SubmitAsync(store, board, "aaaa1111", "Ann", 1200));
        Assert.True(await CloudLeaderboard.SubmitAsync(store, board, "bbbb2222", "Bo", 1300));

        StorageReference folder = CloudLeaderboard.BoardOf(store, board)!;
        // These objects are put in directly, past SubmitAsync, as a submit would not write them in
        // this form.
        await folder.Child("garbage").PutBytesAsync([0xFF, 0x00, 0x13]);
        await folder.Child("huge").PutBytesAsync(new byte[CloudLeaderboard.MaxEntryBytes + 1]);
        await folder.Child("negative").PutBytesAsync("""{"name":"Neg","score":-5}"""u8.ToArray());
        await folder.Child("nested").Child("x").PutBytesAsync(CloudLeaderboard.Encode("Deep", 99999));
        await CloudLeaderboard.BoardOf(store, "weekly")!.Child("dddd4444").PutBytesAsync(CloudLeaderboard.Encode("Other", 99999));

        (IReadOnlyList<CloudLeaderboardEntry> entries, int skipped) = await CloudLeaderboard.LoadAsync(store, board);
        Assert.Equal(
            [new CloudLeaderboardEntry("cccc3333", "Cy", 2500), new CloudLeaderboardEntry("bbbb2222", "Bo", 1300), new CloudLeaderboardEntry("aaaa1111", "Ann", 1200)],
            entries);
        // The three are garbage, huge and negative. The nested object and the one on the weekly
        // board are neither listed nor counted, though their 99999 would have come first.
        Assert.Equal(3, skipped);

        // a board nobody wrote to yet is empty, not an error
        Assert.Empty((await CloudLeaderboard.LoadAsync(store, "monthly")).Entries);
    }

    private ICloudStorage Folder() => Own(new FolderObjectStore(temp.File("store"), TimeSpan.FromSeconds(30)));

    private ICloudStorage S3()
    {
        // The server has to run first, because its endpoint goes into the storage settings.
        S3Server server = Own(S3Server.Start());
        return Own(CloudStorage.TryOpen(
            new CloudStorageSettings { BucketUrl = "s3://" + S3Server.Bucket, Endpoint = server.Endpoint.AbsoluteUri, Environment = S3Server.Keys() },
            out _)!);
    }

    private T Own<T>(T disposable) where T : IDisposable
    {
        // Inserting at the front makes Dispose close the newest first, so the S3 storage goes
        // before the server it talks to.
        owned.Insert(0, disposable);
        return disposable;
    }
}
