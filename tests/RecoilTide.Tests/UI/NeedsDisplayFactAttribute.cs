namespace RecoilTide.Tests;

/// <summary>A test that opens the real window: skipped, saying why, where neither a display nor xvfb-run exists.</summary>
public sealed class NeedsDisplayFactAttribute : FactAttribute
{
    public NeedsDisplayFactAttribute()
    {
        if (WindowRun.Launcher() is null)
        {
            Skip = "No display: set DISPLAY or install xvfb-run to run the window.";
        }
    }
}
