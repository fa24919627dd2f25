/*
 * Runs the save's upload, download and failure paths against a live S3 server instead of a folder.
 * One server is shared within a test and starts when Open first asks for its endpoint. Each scene
 * gets its store from Open; SaveData.FirebaseLoad starts a load and Settle must follow before
 * results are checked.
 */
using RecoilTide.Persistence;
using RecoilTide.Platform.Storage;

namespace RecoilTide.Tests.Game.Persistence;

/// <summary>The cloud copy of the save through the real S3 server on 127.0.0.1.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class CloudSaveS3Tests : IDisposable
{
    private readonly Lazy<S3Server> server = new(S3Server.Start);

    public void Dispose()
    {
        // Reading Value on an unused Lazy would start a server merely to dispose of it.
        if (server.IsValueCreated)
        {
            server.Value.Dispose();
        }
    }

    [S3ServerFact]
    public void A_save_goes_up_and_a_better_copy_comes_down_and_is_offered()
    {
        using var cloud = new CloudScene(store: () => Open());
        cloud.Scene.Step();
        cloud.Scene.PlayRound();
        cloud.Settle();
        Assert.Equal(File.ReadAllBytes(cloud.Scene.Folder.SavePath), cloud.CloudBytes());

        var better = new BinaryDataContainer { currencyData = new CurrencyData(321) };
        // A playtime of 7 beats the single round played locally, which is what gets the copy
        // offered.
        better.IncrementPlaytime(7);
        cloud.PutCloud(better);
        SaveData.FirebaseLoad();
        cloud.Settle();

        Assert.Equal(1, cloud.BetterCloudSaves);
        Assert.Equal("Gears Earned: 321", cloud.Dialog.cloudCurrencyText!.Text);
    }

    [S3ServerFact]
    public void A_load_that_fails_leaves_the_local_save_and_offers_nothing()
    {
        // The order matters: all cases share one server, so the case that stops it has to come
        // last.
        foreach (string failure in (string[])["no copy yet", "garbage", "one byte past the limit", "wrong key", "server gone"])
        {
            // Just the game's store gets the unknown key; the writer below keeps valid ones and
            // can still put a copy in place.
            using var cloud = new CloudScene(store: () => Open(failure == "wrong key" ? S3Server.Keys("NOSUCHKEY") : null));
            // The text's length keeps the cases' copies apart: user7, user9, user11 and user23.
            // "no copy yet" and "server gone" are both 11 long, which works because the first runs
            // before anything is stored for user11 and the other can't reach the server.
            cloud.User = "user" + failure.Length;
            cloud.Scene.Step();
            // Null stands for no local file, so the later comparison also proves that a failed
            // load creates none.
            byte[]? local = File.Exists(cloud.Scene.Folder.SavePath) ? File.ReadAllBytes(cloud.Scene.Folder.SavePath) : null;
            using ICloudStorage writer = Open();
            StorageReference copy = writer.Root.Child(SaveData.CloudFolder).Child(cloud.User + SaveData.CloudExtension);
            switch (failure)
            {
                case "garbage":
                    Assert.True(copy.PutBytesAsync([0x00, 0x01, 0xFE, 0x42, 0x00, 0x00]).Wait(TimeSpan.FromSeconds(30)));
                    break;
                case "one byte past the limit":
                case "wrong key":
                    // The limit is 1048576 bytes. The oversized copy has 1048577, while the
                    // wrong-key copy has exactly the limit, so its size can't be the reason for
                    // the failure.
                    Assert.True(copy.PutBytesAsync(new byte[SaveData.MaxCloudBytes + (failure == "wrong key" ? 0 : 1)]).Wait(TimeSpan.FromSeconds(30)));
                    break;
                case "server gone":
                    server.Value.Stop();
                    break;
            }

            SaveData.FirebaseLoad();
            cloud.Settle();

            Assert.True(cloud.BetterCloudSaves == 0, failure);
            Assert.Null(SaveData.cloudSave);
            Assert.Equal(local, File.Exists(cloud.Scene.Folder.SavePath) ? File.ReadAllBytes(cloud.Scene.Folder.SavePath) : null);
            // Each failure must be logged with its own reason, which shows that the load failed
            // for the cause set up here and not for another.
            string expected = failure switch
            {
                "no copy yet" => "there is no such object",
                "garbage" => "cannot be read",
                "one byte past the limit" => "larger than the limit of 1048576 bytes",
                "wrong key" => "refused the credentials",
                _ => "127.0.0.1",
            };
            Assert.True(cloud.Scene.LogSink.Lines.Any(l => l.Line.StartsWith("SaveData/FirebaseLoad: ", StringComparison.Ordinal) && l.Line.Contains(expected, StringComparison.Ordinal)),
                failure + ": " + string.Join(" | ", cloud.Scene.LogSink.Lines.Select(l => l.Line)));

            // the game plays on, and its saves (up or not) never fail the local file
            cloud.Scene.PlayRound();
            cloud.Settle();
            Assert.Equal(0, SaveData.SaveFailures);
        }
    }

    /// <summary>
    /// Null keys mean the server's valid ones. A refusal by TryOpen becomes an exception carrying
    /// its explanation, so a wrong set-up doesn't pass for a failed load.
    /// </summary>
    private ICloudStorage Open(Func<string, string?>? keys = null) =>
        CloudStorage.TryOpen(
            new CloudStorageSettings { BucketUrl = "s3://" + S3Server.Bucket, Endpoint = server.Value.Endpoint.AbsoluteUri, Environment = keys ?? S3Server.Keys(), Timeout = TimeSpan.FromSeconds(10) },
            out string? problem) ?? throw new InvalidOperationException(problem);
}
