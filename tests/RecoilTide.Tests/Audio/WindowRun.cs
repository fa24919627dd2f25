/*
 * Starts the game's dll through dotnet in a child process, waits for it to end and keeps its exit
 * code and text for a test to check. CanRun tells whether a window can be had here and is to be
 * asked before Start, which picks the command line and builds the one result object.
 */
using System.Diagnostics;

namespace RecoilTide.Tests;

/// <summary>Runs the game's executable as a child process (through xvfb-run when there is no display)
/// and collects what it wrote.</summary>
public sealed class WindowRun
{
    private static readonly string? XvfbRun = FindOnPath("xvfb-run");

    private WindowRun(int exitCode, string output)
    {
        ExitCode = exitCode;
        Output = output;
    }

    public static bool CanRun =>
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || XvfbRun is not null;

    public int ExitCode { get; }

    /// <summary>Standard output and standard error together.</summary>
    public string Output { get; }

    /// <summary>
    /// Needs CanRun to be true: on Linux without DISPLAY the command is the xvfb-run path found at
    /// start-up. The given environment is laid over the inherited one.
    /// </summary>
    public static WindowRun Start(IReadOnlyDictionary<string, string> environment, params string[] args)
    {
        string game = Path.Combine(AppContext.BaseDirectory, "RecoilTide.Desktop.dll");
        bool needsXvfb = OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        var info = new ProcessStartInfo(needsXvfb ? XvfbRun! : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (needsXvfb)
        {
            // Lets xvfb-run pick a free display number, so that runs side by side don't collide.
            info.ArgumentList.Add("-a");
            info.ArgumentList.Add("dotnet");
        }

        info.ArgumentList.Add(game);
        foreach (string a in args)
        {
            info.ArgumentList.Add(a);
        }

        foreach ((string key, string value) in environment)
        {
            info.Environment[key] = value;
        }

        using var process = Process.Start(info)!;
        // Both streams are read while the game runs; a full pipe would otherwise block the child
        // until the timeout.
        Task<string> stdout = process.StandardOutput.ReadToEndAsync();
        Task<string> stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(120)))
        {
            // Under xvfb-run the game is a grandchild, so the whole tree has to go.
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("The game did not quit within two minutes.");
        }

        process.WaitForExit();
        return new WindowRun(process.ExitCode, stdout.Result + stderr.Result);
    }

    private static string? FindOnPath(string name)
    {
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            // An empty PATH entry would give the bare name, which means the working directory, so
            // it is passed over.
            string candidate = Path.Combine(dir, name);
            if (dir.Length > 0 && File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }
}
