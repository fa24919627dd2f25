/*
 * Checks how ServicesConfiguration.Load combines defaults, a JSON file in the data folder and
 * command-line values, and what StorageSettings makes of the result. With no file, the store opens
 * on a folder inside the data folder; with a file, its values apply unless an argument replaces
 * them. A file that cannot be parsed, or a value out of bounds, must give defaults and a logged
 * error while the file stays untouched. Each test works in its own temporary folder.
 */
using RecoilTide.Persistence;
using RecoilTide.Platform;
using RecoilTide.Platform.Storage;

namespace RecoilTide.Tests.Game.Persistence;

public sealed class ServicesConfigurationTests
{
    [Fact]
    public void Without_a_file_the_store_is_the_cloud_folder_inside_the_data_folder()
    {
        using var temp = new TempFolder();
        ServicesConfiguration configuration = ServicesConfiguration.Load(temp.Path);
        using ICloudStorage? store = CloudStorage.TryOpen(configuration.StorageSettings(temp.Path), out string? problem);
        // The exact type shows that the default address opens a folder store, and the next check
        // shows that it lies under the data folder, not the working directory.
        FolderObjectStore folder = Assert.IsType<FolderObjectStore>(store);
        Assert.Equal(Path.Combine(temp.Path, "cloud"), folder.Folder);
        Assert.Equal(RecoilTide.Content.GameServicesContent.HighScoreLeaderboard, configuration.leaderboardId);
        // Loading must only read: a file created here would fix today's defaults in place for
        // later runs.
        Assert.False(File.Exists(temp.File(ServicesConfiguration.FileName)), "the defaults are not written");
    }

    [Fact]
    public void The_file_sets_the_store_and_the_command_line_goes_over_it()
    {
        using var temp = new TempFolder();
        File.WriteAllText(temp.File(ServicesConfiguration.FileName), """{"bucketUrl":"s3://shared-saves","endpoint":"http://127.0.0.1:9000","credentialsFile":"keys.ini","leaderboardId":"weekly","timeoutSeconds":5}""");

        ServicesConfiguration fromFile = ServicesConfiguration.Load(temp.Path);
        CloudStorageSettings settings = fromFile.StorageSettings(temp.Path);
        // The relative keys.ini comes back as a path inside the data folder, and the number 5 as a
        // five-second TimeSpan.
        Assert.Equal(("s3://shared-saves", "http://127.0.0.1:9000", temp.File("keys.ini"), "weekly", TimeSpan.FromSeconds(5)),
            (settings.BucketUrl, settings.Endpoint, settings.CredentialsFile, fromFile.leaderboardId, settings.Timeout));

        // An empty endpoint argument differs from an absent one: it clears the file's endpoint to
        // null. The leaderboard is not given here, so the file's "weekly" stays.
        ServicesConfiguration overridden = ServicesConfiguration.Load(temp.Path, cloudUrl: "file:///srv/sync", cloudEndpoint: "");
        Assert.Equal(("file:///srv/sync", null, "weekly"), (overridden.StorageSettings(temp.Path).BucketUrl, overridden.StorageSettings(temp.Path).Endpoint, overridden.leaderboardId));
    }

    [Theory]
    [InlineData("{not json", "could not be read")]
    [InlineData("""{"leaderboardId":"../up"}""", "the leaderboardId \"../up\" holds a path separator")]
    [InlineData("""{"bucketUrl":""}""", "bucketUrl is empty")]
    [InlineData("""{"timeoutSeconds":0}""", "timeoutSeconds must be between 1 and 600")]
    public void A_file_or_value_that_cannot_work_gives_the_default_with_a_line_and_the_file_is_kept(string text, string said)
    {
        using var temp = new TempFolder();
        File.WriteAllText(temp.File(ServicesConfiguration.FileName), text);
        var sink = new CapturingLogSink();
        ServicesConfiguration configuration;
        // The capture covers only the load, so the lines checked below come from that call.
        using (Log.Capture(sink))
        {
            configuration = ServicesConfiguration.Load(temp.Path);
        }

        // The error must name its source at the start and also give the particular reason, so a
        // general failure message would not pass.
        Assert.Contains(sink.Errors, e => e.StartsWith("ServicesConfiguration/Load: ", StringComparison.Ordinal) && e.Contains(said, StringComparison.Ordinal));
        // Checks three settings together, so one bad value must not leave another away from its
        // default.
        Assert.Equal(("file://cloud", RecoilTide.Content.GameServicesContent.HighScoreLeaderboard, 20f), (configuration.bucketUrl, configuration.leaderboardId, configuration.timeoutSeconds));
        // The text must be unchanged, so a user can still correct a mistyped file instead of
        // finding it replaced by defaults.
        Assert.Equal(text, File.ReadAllText(temp.File(ServicesConfiguration.FileName)));
    }
}
