namespace RecoilTide.Tests.Support;

/// <summary>A theory that needs POSIX files or signals; skipped on systems without them.</summary>
public sealed class UnixTheoryAttribute : TheoryAttribute
{
    public UnixTheoryAttribute()
    {
        if (OperatingSystem.IsWindows())
        {
            Skip = "POSIX signals are not available on Windows.";
        }
    }
}
