namespace RecoilTide.Platform.Storage;

/// <summary>Where a store is and how to reach it. The bucket URL picks the kind of store.</summary>
public sealed record CloudStorageSettings
{
    /// <summary>"s3://BUCKET" for an S3-compatible store, or "file://DIR" (or a plain folder path) for a
    /// folder; a relative folder is taken inside <see cref="BaseFolder"/>.</summary>
    public required string BucketUrl { get; init; }

    /// <summary>The S3 store's address, for example "http://127.0.0.1:9000"; none for the hosted store.</summary>
    public string? Endpoint { get; init; }

    /// <summary>The region S3 requests are signed for.</summary>
    public string? Region { get; init; }

    /// <summary>A credentials file for the S3 store; none to take the keys from the environment.</summary>
    public string? CredentialsFile { get; init; }

    /// <summary>The section of the credentials file to read.</summary>
    public string? CredentialsProfile { get; init; }

    /// <summary>The folder relative folder URLs are taken in.</summary>
    public string BaseFolder { get; init; } = System.Environment.CurrentDirectory;

    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(20);

    /// <summary>Reads the environment variables of the S3 credentials; the process's own by default.</summary>
    public Func<string, string?> Environment { get; init; } = System.Environment.GetEnvironmentVariable;
}
