namespace RecoilTide.Tests;

/// <summary>
/// How to give the game a display: the desktop's own, a DISPLAY that is set, or a virtual one from
/// xvfb-run. <see cref="Find"/> is null, with a reason, when none can be had.
/// </summary>
public sealed class DisplayLauncher
{
    private DisplayLauncher(string[]? wrapper) => Wrapper = wrapper;

    /// <summary>The command and arguments to put before the game's, or null to run it as it is.</summary>
    public string[]? Wrapper { get; }

    public static DisplayLauncher? Find(out string reason)
    {
        reason = string.Empty;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return new DisplayLauncher(null);
        }

        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
            !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            return new DisplayLauncher(null);
        }

        if (OnPath("xvfb-run") is { } xvfb)
        {
            return new DisplayLauncher([xvfb, "-a"]);
        }

        reason = "No display: DISPLAY is not set and xvfb-run is not installed (Debian: apt-get install xvfb).";
        return null;
    }

    private static string? OnPath(string name)
    {
        foreach (string folder in (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator))
        {
            if (folder.Length == 0)
            {
                continue;
            }

            string candidate = Path.Combine(folder, name);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }
}
