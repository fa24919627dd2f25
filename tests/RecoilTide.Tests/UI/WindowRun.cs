using System.Diagnostics;

namespace RecoilTide.Tests;

/// <summary>Starts the game's executable from the test output, under xvfb-run when there is no display.</summary>
public static class WindowRun
{
    /// <summary>The program that runs the window ("xvfb-run" or "dotnet" on a display), or null.</summary>
    public static string? Launcher()
    {
        if (!OperatingSystem.IsLinux())
        {
            return "dotnet";
        }

        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
        {
            if (dir.Length > 0 && File.Exists(Path.Combine(dir, "xvfb-run")))
            {
                return "xvfb-run";
            }
        }

        return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ? null : "dotnet";
    }

    /// <summary>Runs the window with <paramref name="arguments"/>; returns the exit code and what it wrote.</summary>
    public static (int ExitCode, string Output) Run(string arguments, TimeSpan timeout)
    {
        string launcher = Launcher() ?? throw new InvalidOperationException("No display.");
        string dll = Path.Combine(AppContext.BaseDirectory, "RecoilTide.Desktop.dll");
        var info = new ProcessStartInfo(launcher)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (launcher == "xvfb-run")
        {
            info.ArgumentList.Add("-a");
            info.ArgumentList.Add("-s");
            info.ArgumentList.Add("-screen 0 1920x1080x24");
            info.ArgumentList.Add("dotnet");
        }

        info.ArgumentList.Add(dll);
        foreach (string a in arguments.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            info.ArgumentList.Add(a);
        }

        using Process process = Process.Start(info)!;
        Task<string> stdout = process.StandardOutput.ReadToEndAsync();
        Task<string> stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("The window did not quit within " + timeout + ".");
        }

        return (process.ExitCode, stdout.Result + stderr.Result);
    }
}
