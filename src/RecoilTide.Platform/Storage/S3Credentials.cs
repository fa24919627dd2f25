using Amazon.Runtime;

namespace RecoilTide.Platform.Storage;

/// <summary>
/// The keys an S3 store signs with: from the credentials file the settings name (the usual INI form,
/// "[profile]" sections with aws_access_key_id, aws_secret_access_key and optionally aws_session_token),
/// else from the standard environment variables AWS_ACCESS_KEY_ID, AWS_SECRET_ACCESS_KEY and
/// AWS_SESSION_TOKEN. The keys are held only here and handed to the signer: they are never logged,
/// never written and never part of any message.
/// </summary>
public sealed class S3Credentials
{
    public const string AccessKeyVariable = "AWS_ACCESS_KEY_ID";
    public const string SecretKeyVariable = "AWS_SECRET_ACCESS_KEY";
    public const string SessionTokenVariable = "AWS_SESSION_TOKEN";
    public const string DefaultProfile = "default";

    /// <summary>A credentials file larger than this is no credentials file.</summary>
    private const long MaxFileBytes = 65536;

    private readonly string accessKey;
    private readonly string secretKey;
    private readonly string? sessionToken;

    private S3Credentials(string accessKey, string secretKey, string? sessionToken, string source)
    {
        this.accessKey = accessKey;
        this.secretKey = secretKey;
        this.sessionToken = sessionToken;
        Source = source;
    }

    /// <summary>Where the keys came from, for messages: a file and profile, or the environment.</summary>
    public string Source { get; }

    /// <summary>
    /// The credentials of <paramref name="credentialsFile"/> (its <paramref name="profile"/> section) when one
    /// is named, else of the environment; null with <paramref name="problem"/> saying what is missing.
    /// </summary>
    public static S3Credentials? Resolve(string? credentialsFile, string? profile, Func<string, string?> environment, out string? problem)
    {
        problem = null;
        if (!string.IsNullOrWhiteSpace(credentialsFile))
        {
            return FromFile(credentialsFile, string.IsNullOrWhiteSpace(profile) ? DefaultProfile : profile.Trim(), out problem);
        }

        string? access = environment(AccessKeyVariable);
        string? secret = environment(SecretKeyVariable);
        if (string.IsNullOrEmpty(access) || string.IsNullOrEmpty(secret))
        {
            problem = "no credentials: set " + AccessKeyVariable + " and " + SecretKeyVariable + ", or name a credentials file in the services configuration";
            return null;
        }

        string? token = environment(SessionTokenVariable);
        return new S3Credentials(access, secret, string.IsNullOrEmpty(token) ? null : token, "the environment");
    }

    internal AWSCredentials ToSigner() =>
        sessionToken is null ? new BasicAWSCredentials(accessKey, secretKey) : new SessionAWSCredentials(accessKey, secretKey, sessionToken);

    // no key ever reaches a log line through an interpolation
    public override string ToString() => "S3 credentials from " + Source;

    private static S3Credentials? FromFile(string path, string profile, out string? problem)
    {
        string[] lines;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                problem = "the credentials file " + path + " does not exist";
                return null;
            }

            if (info.Length > MaxFileBytes)
            {
                problem = "the credentials file " + path + " is larger than " + MaxFileBytes + " bytes";
                return null;
            }

            lines = File.ReadAllLines(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = "the credentials file " + path + " cannot be read: " + e.Message;
            return null;
        }

        string? section = null;
        string? access = null, secret = null, token = null;
        foreach (string raw in lines)
        {
            string line = raw.Trim();
            if (line.Length == 0 || line[0] is '#' or ';')
            {
                continue;
            }

            if (line[0] == '[' && line[^1] == ']')
            {
                section = line[1..^1].Trim();
                continue;
            }

            int equals = line.IndexOf('=');
            if (section != profile || equals <= 0)
            {
                continue;
            }

            string key = line[..equals].Trim().ToLowerInvariant();
            string value = line[(equals + 1)..].Trim();
            switch (key)
            {
                case "aws_access_key_id":
                    access = value;
                    break;
                case "aws_secret_access_key":
                    secret = value;
                    break;
                case "aws_session_token":
                    token = value;
                    break;
            }
        }

        if (string.IsNullOrEmpty(access) || string.IsNullOrEmpty(secret))
        {
            problem = "the credentials file " + path + " has no aws_access_key_id and aws_secret_access_key in its [" + profile + "] section";
            return null;
        }

        problem = null;
        return new S3Credentials(access, secret, string.IsNullOrEmpty(token) ? null : token, "the [" + profile + "] section of " + path);
    }
}
