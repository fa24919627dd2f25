namespace RecoilTide.Tests.Support;

/// <summary>A theory that hands files to another user and runs the game as a third party would: it
/// takes Linux, root (to change owners) and setpriv; skipped, saying why, where any is missing.</summary>
public sealed class OtherUserTheoryAttribute : TheoryAttribute
{
    public OtherUserTheoryAttribute()
    {
        Skip = OtherUser.Unavailable;
    }
}

/// <summary>The user "nobody" (65534), who owns the data folder in these tests while root owns the
/// files left in it.</summary>
public static class OtherUser
{
    public const int Id = 65534;

    public static string? Unavailable =>
        !OperatingSystem.IsLinux() ? "Changing owners and users takes Linux." :
        !Environment.IsPrivilegedProcess ? "The tests do not run as root, so they cannot change a file's owner." :
        DesktopApp.OnPath("setpriv") is null ? "setpriv is not installed (Debian: util-linux)." : null;

    /// <summary>The command that runs the game as that user.</summary>
    public static string[] Launcher => [DesktopApp.OnPath("setpriv")!, "--reuid=" + Id, "--regid=" + Id, "--clear-groups"];

    public static void Own(string path) => Run("chown", "-R", Id + ":" + Id, path);

    private static void Run(string command, params string[] args)
    {
        using var process = System.Diagnostics.Process.Start(command, args);
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException(command + " " + string.Join(' ', args) + " failed with exit code " + process.ExitCode);
        }
    }
}
