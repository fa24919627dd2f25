namespace RecoilTide.Platform.Storage;

/// <summary>Opens the store that a bucket URL names.</summary>
public static class CloudStorage
{
    public const string S3Scheme = "s3://";
    public const string FileScheme = "file://";

    /// <summary>
    /// The store of <paramref name="settings"/>, or null with <paramref name="problem"/> saying what in the
    /// settings cannot work. An S3 store without credentials still opens: its operations fault and say so.
    /// </summary>
    public static ICloudStorage? TryOpen(CloudStorageSettings settings, out string? problem)
    {
        ArgumentNullException.ThrowIfNull(settings);
        problem = null;
        string url = settings.BucketUrl?.Trim() ?? string.Empty;
        if (url.Length == 0)
        {
            problem = "the bucket URL is empty";
            return null;
        }

        if (url.StartsWith(S3Scheme, StringComparison.OrdinalIgnoreCase))
        {
            return OpenS3(url[S3Scheme.Length..].TrimEnd('/'), settings, out problem);
        }

        if (FolderOf(url, settings.BaseFolder, out problem) is { } folder)
        {
            return new FolderObjectStore(folder, settings.Timeout);
        }

        return null;
    }

    /// <summary>The folder a "file://" URL or a plain path names, or null with the reason.</summary>
    public static string? FolderOf(string url, string baseFolder, out string? problem)
    {
        problem = null;
        string path = url;
        if (url.StartsWith(FileScheme, StringComparison.OrdinalIgnoreCase))
        {
            path = url[FileScheme.Length..];
            if (path.StartsWith('/') && Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) && uri.IsFile)
            {
                // file:///home/me/x, file:///C:/x, with %20 and the like decoded
                path = uri.LocalPath;
            }
        }
        else if (url.Contains("://", StringComparison.Ordinal))
        {
            problem = "the bucket URL " + url + " is neither s3://BUCKET nor file://FOLDER";
            return null;
        }

        if (path.Length == 0)
        {
            problem = "the bucket URL " + url + " names no folder";
            return null;
        }

        try
        {
            return Path.GetFullPath(Path.IsPathRooted(path) ? path : Path.Combine(baseFolder, path));
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            problem = "the bucket URL " + url + " names no usable folder: " + e.Message;
            return null;
        }
    }

    /// <summary>Whether <paramref name="bucket"/> is a bucket name every S3 store takes: 3 to 63 lower-case
    /// letters, digits, dots and hyphens, starting and ending with a letter or digit.</summary>
    public static bool IsValidBucketName(string bucket)
    {
        if (bucket.Length is < 3 or > 63 || !IsLowerOrDigit(bucket[0]) || !IsLowerOrDigit(bucket[^1]))
        {
            return false;
        }

        foreach (char c in bucket)
        {
            if (!IsLowerOrDigit(c) && c is not '.' and not '-')
            {
                return false;
            }
        }

        return !bucket.Contains("..", StringComparison.Ordinal);
    }

    private static bool IsLowerOrDigit(char c) => char.IsAsciiLetterLower(c) || char.IsAsciiDigit(c);

    private static S3ObjectStore? OpenS3(string bucket, CloudStorageSettings settings, out string? problem)
    {
        if (!IsValidBucketName(bucket))
        {
            problem = "\"" + bucket + "\" is not a bucket name (3 to 63 lower-case letters, digits, dots and hyphens)";
            return null;
        }

        Uri? endpoint = null;
        if (!string.IsNullOrWhiteSpace(settings.Endpoint))
        {
            if (!Uri.TryCreate(settings.Endpoint.Trim(), UriKind.Absolute, out endpoint) || endpoint.Scheme is not ("http" or "https") || !string.IsNullOrEmpty(endpoint.UserInfo))
            {
                problem = "the endpoint " + settings.Endpoint + " is not an http:// or https:// address";
                return null;
            }
        }

        S3Credentials? credentials = S3Credentials.Resolve(settings.CredentialsFile, settings.CredentialsProfile, settings.Environment, out string? credentialsProblem);
        problem = null;
        return new S3ObjectStore(bucket, endpoint, settings.Region, credentials, credentialsProblem, settings.Timeout);
    }
}
