namespace RecoilTide.Tests;

/// <summary>A test that opens the real window; skipped, saying why, where no display can be had.</summary>
public sealed class WindowedFactAttribute : FactAttribute
{
    public WindowedFactAttribute()
    {
        if (DisplayLauncher.Find(out string reason) is null)
        {
            Skip = reason;
        }
    }
}
