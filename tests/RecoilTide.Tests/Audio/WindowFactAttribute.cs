namespace RecoilTide.Tests;

/// <summary>A test that starts the real window: it needs a display, or xvfb-run to make one, and is
/// skipped, saying why, where neither is there.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!WindowRun.CanRun)
        {
            Skip = "No display and no xvfb-run: the window cannot be opened here";
        }
    }
}
