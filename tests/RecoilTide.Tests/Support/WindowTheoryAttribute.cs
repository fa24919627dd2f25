namespace RecoilTide.Tests.Support;

/// <summary>A theory that opens the real window: it needs a display, or xvfb-run to make one, and is
/// skipped, saying why, where neither can be had.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (DesktopApp.NoDisplayReason is { } reason)
        {
            Skip = reason;
        }
    }

    /// <summary>A window theory that also needs Linux, for the reason given.</summary>
    public WindowTheoryAttribute(string linuxOnlyBecause)
        : this()
    {
        if (Skip is null && !OperatingSystem.IsLinux())
        {
            Skip = "Linux only: " + linuxOnlyBecause;
        }
    }
}
