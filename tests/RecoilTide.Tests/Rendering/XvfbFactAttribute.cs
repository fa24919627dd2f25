namespace RecoilTide.Tests;

/// <summary>A test that needs a display: it runs the window under xvfb-run, and is skipped, saying why, where there is none.</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute()
    {
        if (XvfbRun is null)
        {
            Skip = "xvfb-run is not installed, so no display can be had for the window (install the xvfb package)";
        }
    }

    /// <summary>The full path of xvfb-run, or null.</summary>
    public static string? XvfbRun
    {
        get
        {
            if (!OperatingSystem.IsLinux())
            {
                return null;
            }

            foreach (string folder in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
            {
                string candidate = Path.Combine(folder, "xvfb-run");
                if (folder.Length > 0 && File.Exists(candidate))
                {
                    return candidate;
                }
            }

            return null;
        }
    }
}
