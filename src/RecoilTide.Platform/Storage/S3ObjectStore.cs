using System.Net;
using Amazon.Runtime;
using Amazon.S3;
using Amazon.S3.Model;

namespace RecoilTide.Platform.Storage;

/// <summary>
/// A store that is a bucket of any S3-compatible object store ("s3://BUCKET" with an endpoint), hosted or
/// self-hosted, addressed path-style so that any endpoint name works. The client retries nothing by
/// itself, and every request is bounded by the store's timeout.
/// </summary>
public sealed class S3ObjectStore : ObjectStore
{
    public const string DefaultRegion = "us-east-1";

    private readonly AmazonS3Client? client;
    private readonly string? credentialsProblem;

    /// <param name="bucket">The bucket's name.</param>
    /// <param name="endpoint">The store's address (http or https, with a port if not the usual one);
    /// null for the region's hosted endpoint.</param>
    /// <param name="region">The region that requests are signed for; stores of one region take any.</param>
    /// <param name="credentials">The keys; null makes every operation fault, saying <paramref name="credentialsProblem"/>.</param>
    public S3ObjectStore(string bucket, Uri? endpoint, string? region, S3Credentials? credentials, string? credentialsProblem, TimeSpan timeout)
        : base("s3://" + bucket, timeout)
    {
        Bucket = bucket;
        Endpoint = endpoint;
        this.credentialsProblem = credentials is null ? credentialsProblem ?? "no credentials" : null;
        string signingRegion = string.IsNullOrWhiteSpace(region) ? DefaultRegion : region.Trim();
        var config = new AmazonS3Config
        {
            ForcePathStyle = true,
            Timeout = timeout,
            ConnectTimeout = timeout,

            // the game decides what to try again; a broken connection is a fault like any other
            MaxErrorRetry = 0,
            MaxStaleConnectionRetries = 0,
            DisableLogging = true,

            // only our own settings say where the store is
            IgnoreConfiguredEndpointUrls = true,

            // plain signed bodies: self-hosted stores do not all take the newer streamed checksums
            RequestChecksumCalculation = RequestChecksumCalculation.WHEN_REQUIRED,
            ResponseChecksumValidation = ResponseChecksumValidation.WHEN_REQUIRED,
        };
        if (endpoint is not null)
        {
            config.ServiceURL = endpoint.AbsoluteUri;
            config.AuthenticationRegion = signingRegion;
        }
        else
        {
            config.RegionEndpoint = Amazon.RegionEndpoint.GetBySystemName(signingRegion);
        }

        if (credentials is not null)
        {
            client = new AmazonS3Client(credentials.ToSigner(), config);
        }
    }

    public string Bucket { get; }

    public Uri? Endpoint { get; }

    protected override async Task PutCoreAsync(string key, byte[] bytes, CancellationToken cancellationToken)
    {
        AmazonS3Client s3 = Client(key);
        using var body = new MemoryStream(bytes, writable: false);
        var request = new PutObjectRequest
        {
            BucketName = Bucket,
            Key = key,
            InputStream = body,
            AutoCloseStream = false,
            UseChunkEncoding = false,
            ContentType = "application/octet-stream",
        };
        await s3.PutObjectAsync(request, cancellationToken).ConfigureAwait(false);
    }

    protected override async Task<byte[]> GetCoreAsync(string key, long maxBytes, CancellationToken cancellationToken)
    {
        AmazonS3Client s3 = Client(key);
        using GetObjectResponse response = await s3.GetObjectAsync(new GetObjectRequest { BucketName = Bucket, Key = key }, cancellationToken).ConfigureAwait(false);

        // the length from the headers decides before a byte of the body is read; disposing the response
        // then drops the connection rather than draining it
        return await ReadLimitedAsync(response.ResponseStream, response.Headers.ContentLength, maxBytes, key, cancellationToken).ConfigureAwait(false);
    }

    protected override async Task<IReadOnlyList<(string Name, long Size)>> ListCoreAsync(string prefix, int maxEntries, CancellationToken cancellationToken)
    {
        AmazonS3Client s3 = Client(prefix);
        var found = new List<(string Name, long Size)>();
        string? continuation = null;
        do
        {
            ListObjectsV2Response page = await s3.ListObjectsV2Async(
                new ListObjectsV2Request
                {
                    BucketName = Bucket,
                    Prefix = prefix,
                    Delimiter = "/",
                    MaxKeys = Math.Min(1000, maxEntries - found.Count),
                    ContinuationToken = continuation,
                },
                cancellationToken).ConfigureAwait(false);
            foreach (S3Object item in page.S3Objects ?? [])
            {
                if (found.Count < maxEntries && item.Key.Length > prefix.Length && item.Key.StartsWith(prefix, StringComparison.Ordinal))
                {
                    found.Add((item.Key[prefix.Length..], item.Size ?? 0));
                }
            }

            continuation = page.IsTruncated == true ? page.NextContinuationToken : null;
        }
        while (continuation is not null && found.Count < maxEntries);

        return found;
    }

    protected override StorageException? Describe(string operation, Exception exception)
    {
        string where = operation + " at " + (Endpoint?.GetLeftPart(UriPartial.Authority) ?? "the hosted store") + ", bucket " + Bucket;
        switch (exception)
        {
            case AmazonS3Exception s3 when s3.ErrorCode is "NoSuchKey" or "NoSuchBucket" || s3.StatusCode == HttpStatusCode.NotFound:
                return new StorageException(StorageErrorKind.NotFound, where + ": " + (s3.ErrorCode == "NoSuchBucket" ? "there is no such bucket" : "there is no such object"), exception);
            case AmazonS3Exception s3 when s3.StatusCode is HttpStatusCode.Forbidden or HttpStatusCode.Unauthorized:
                return new StorageException(StorageErrorKind.Unauthorized, where + ": the store refused the credentials (" + (int)s3.StatusCode + " " + s3.ErrorCode + ")", exception);
            case AmazonServiceException service when service.StatusCode != 0:
                return new StorageException(StorageErrorKind.Other, where + ": the store answered " + (int)service.StatusCode + " " + service.ErrorCode + ": " + OneLine(service.Message), exception);
        }

        // a connection that broke, was refused or spoke no HTTP shows up somewhere in the chain
        for (Exception? inner = exception; inner is not null; inner = inner.InnerException)
        {
            if (inner is HttpRequestException or IOException or System.Net.Sockets.SocketException)
            {
                return new StorageException(StorageErrorKind.Unavailable, where + ": " + OneLine(inner.Message), exception);
            }
        }

        return new StorageException(StorageErrorKind.Other, where + " failed: " + OneLine(exception.Message), exception);
    }

    protected override void DisposeCore() => client?.Dispose();

    private static string OneLine(string text) => text.ReplaceLineEndings(" ");

    private AmazonS3Client Client(string key) =>
        client ?? throw new StorageException(StorageErrorKind.Unauthorized, key + " in bucket " + Bucket + ": " + credentialsProblem);
}
