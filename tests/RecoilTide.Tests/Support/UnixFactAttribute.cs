namespace RecoilTide.Tests.Support;

/// <summary>A test that sends POSIX signals; skipped on systems without them.</summary>
public sealed class UnixFactAttribute : FactAttribute
{
    public UnixFactAttribute()
    {
        if (OperatingSystem.IsWindows())
        {
            Skip = "POSIX signals are not available on Windows.";
        }
    }
}
