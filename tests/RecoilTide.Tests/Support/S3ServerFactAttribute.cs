namespace RecoilTide.Tests.Support;

/// <summary>A test against a real S3-compatible server; skipped, saying why, where none can be started.</summary>
public sealed class S3ServerFactAttribute : FactAttribute
{
    public S3ServerFactAttribute()
    {
        if (S3Server.Unavailable is { } reason)
        {
            Skip = reason;
        }
    }
}
