namespace RecoilTide.Tests.Support;

/// <summary>A test that opens the real window: it needs a display, or xvfb-run to make one, and is
/// skipped, saying why, where neither can be had.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (DesktopApp.NoDisplayReason is { } reason)
        {
            Skip = reason;
        }
    }
}
