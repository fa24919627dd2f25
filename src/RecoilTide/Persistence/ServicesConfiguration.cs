using RecoilTide.Platform;
using RecoilTide.Platform.Storage;

namespace RecoilTide.Persistence;

/// <summary>
/// The online services' settings, "services.json" in the data folder, written by hand when wanted: where
/// the cloud copy of the save and the shared leaderboard live (a folder by default, "cloud" inside the data
/// folder; any S3-compatible store with "s3://BUCKET" and an endpoint), and the high-score leaderboard's
/// identifier. The command line overrides the store (--cloud-url, --cloud-endpoint). Keys are never kept
/// here: an S3 store's come from the environment or from the credentials file named here.
/// </summary>
public sealed class ServicesConfiguration
{
    public const string FileName = "services.json";
    public const string DefaultBucketUrl = "file://cloud";
    public const string DefaultLeaderboardId = "recoiltide_lb_high";

    /// <summary>"file://DIR" (relative to the data folder, or absolute as file:///path) or "s3://BUCKET".</summary>
    public string bucketUrl = DefaultBucketUrl;

    /// <summary>The S3 store's address, for example "http://127.0.0.1:9000"; empty for a folder.</summary>
    public string endpoint = string.Empty;

    /// <summary>The region S3 requests are signed for; empty for "us-east-1".</summary>
    public string region = string.Empty;

    /// <summary>A credentials file (INI sections with aws_access_key_id and aws_secret_access_key); empty to
    /// use AWS_ACCESS_KEY_ID and AWS_SECRET_ACCESS_KEY from the environment.</summary>
    public string credentialsFile = string.Empty;

    /// <summary>The section of the credentials file; empty for "default".</summary>
    public string credentialsProfile = string.Empty;

    /// <summary>The high-score leaderboard; also the folder of the shared board in the store.</summary>
    public string leaderboardId = DefaultLeaderboardId;

    /// <summary>How long one upload, download or listing may take.</summary>
    public float timeoutSeconds = 20;

    public static string PathIn(string dataFolder) => Path.Combine(dataFolder, FileName);

    /// <summary>
    /// The configuration of <paramref name="dataFolder"/>'s file, the defaults where it is missing, with the
    /// command line's <paramref name="cloudUrl"/> and <paramref name="cloudEndpoint"/> over it. A file that
    /// cannot be read is left as it is (it is the player's) and the defaults are used, with one error line;
    /// values that cannot work are put back to their defaults, each with its line.
    /// </summary>
    public static ServicesConfiguration Load(string dataFolder, string? cloudUrl = null, string? cloudEndpoint = null)
    {
        string path = PathIn(dataFolder);
        ServicesConfiguration configuration = new();
        if (FileProbe.Kind(path) == FileKind.Regular)
        {
            try
            {
                configuration = JsonFile.Load<ServicesConfiguration>(path);
            }
            catch (JsonFileException e)
            {
                Log.Error("ServicesConfiguration/Load", e.Message.ReplaceLineEndings(" ") + "; the default services are used and the file is left as it is");
                configuration = new ServicesConfiguration();
            }
        }
        else if (FileProbe.Kind(path) != FileKind.Missing)
        {
            Log.Error("ServicesConfiguration/Load", path + " is not a regular file; it is left alone and the default services are used");
        }

        if (!string.IsNullOrWhiteSpace(cloudUrl))
        {
            configuration.bucketUrl = cloudUrl.Trim();
        }

        if (cloudEndpoint is not null)
        {
            configuration.endpoint = cloudEndpoint.Trim();
        }

        configuration.Mend(path);
        return configuration;
    }

    /// <summary>The store's settings, relative folders taken inside <paramref name="dataFolder"/>.</summary>
    public CloudStorageSettings StorageSettings(string dataFolder) => new()
    {
        BucketUrl = bucketUrl,
        Endpoint = string.IsNullOrWhiteSpace(endpoint) ? null : endpoint,
        Region = string.IsNullOrWhiteSpace(region) ? null : region,
        CredentialsFile = string.IsNullOrWhiteSpace(credentialsFile) ? null : Path.GetFullPath(credentialsFile, dataFolder),
        CredentialsProfile = string.IsNullOrWhiteSpace(credentialsProfile) ? null : credentialsProfile,
        BaseFolder = dataFolder,
        Timeout = TimeSpan.FromSeconds(timeoutSeconds),
    };

    private void Mend(string path)
    {
        if (string.IsNullOrWhiteSpace(bucketUrl))
        {
            Log.Error("ServicesConfiguration/Load", path + ": bucketUrl is empty; the store is the folder " + DefaultBucketUrl);
            bucketUrl = DefaultBucketUrl;
        }

        endpoint ??= string.Empty;
        region ??= string.Empty;
        credentialsFile ??= string.Empty;
        credentialsProfile ??= string.Empty;
        if (StorageReference.SegmentProblem(leaderboardId) is { } problem)
        {
            Log.Error("ServicesConfiguration/Load", path + ": the leaderboardId \"" + leaderboardId + "\" " + problem + "; it is \"" + DefaultLeaderboardId + "\"");
            leaderboardId = DefaultLeaderboardId;
        }

        if (!float.IsFinite(timeoutSeconds) || timeoutSeconds < 1 || timeoutSeconds > 600)
        {
            Log.Error("ServicesConfiguration/Load", path + ": timeoutSeconds must be between 1 and 600; it is 20");
            timeoutSeconds = 20;
        }
    }
}
