using System.Diagnostics;

namespace RecoilTide.Tests.Support;

/// <summary>
/// The real game executable, for tests that run it as a child process, headless or in a real window.
/// The test project references it, so its build sits next to the tests; failing that it is built once
/// for the test class. A window gets the desktop's own display, a DISPLAY that is set, or a virtual one
/// from xvfb-run; <see cref="NoDisplayReason"/> says why when none can be had.
/// </summary>
public class DesktopApp
{
    private static readonly Lazy<(string[]? Wrapper, string? Missing)> Display = new(FindDisplay);

    public DesktopApp()
        : this("RecoilTide.Desktop", Path.Combine("src", "RecoilTide.Desktop"))
    {
    }

    /// <summary>Another executable of the solution that runs in the game's host.</summary>
    protected DesktopApp(string assemblyName, string projectFolder)
    {
        string beside = Path.Combine(AppContext.BaseDirectory, assemblyName + ".dll");
        AssemblyPath = File.Exists(beside) ? beside : BuildOnce(assemblyName, projectFolder);
    }

    public string AssemblyPath { get; }

    /// <summary>
    /// The virtual server never resets when the game, its last client, disconnects. A reset signals
    /// xvfb-run again, and a signal that lands while it removes its temporary folder makes it end with
    /// its own exit code 5 in place of the game's (about one run in four here).
    /// </summary>
    private const string NoReset = "-noreset";

    /// <summary>The dotnet host the tests run on, so the child uses the same runtime.</summary>
    public static string DotnetHost =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";

    /// <summary>Why no window can be opened here, or null when one can.</summary>
    public static string? NoDisplayReason => Display.Value.Missing;

    /// <summary>Why no virtual screen of a chosen size can be had here (it takes xvfb-run), or null.</summary>
    public static string? NoVirtualScreenReason =>
        !OperatingSystem.IsLinux() ? "A virtual screen of a chosen size needs Linux and xvfb-run." :
        OnPath("xvfb-run") is null ? "xvfb-run is not installed (Debian: apt-get install xvfb)." : null;

    /// <summary>Why the pointer cannot be driven here (it takes xdotool on a virtual screen), or null.</summary>
    public static string? NoPointerReason =>
        NoVirtualScreenReason ?? (OnPath("xdotool") is null ? "xdotool is not installed (Debian: apt-get install xdotool)." : null);

    /// <summary>
    /// Runs the game with <paramref name="args"/> in <paramref name="environment"/> (added to the tests' own)
    /// and waits up to <paramref name="timeout"/> for it to quit, or throws. A <paramref name="window"/> run
    /// gets a display, through xvfb-run where there is none. <paramref name="whileRunning"/> is called once
    /// the game has started, with a wait for a text to appear on its standard error. A <paramref name="launcher"/>
    /// runs the game under a command of its own (say, as another user).
    /// </summary>
    public ProcessResult Run(
        IEnumerable<string> args,
        TimeSpan timeout,
        bool window = false,
        Action<Process, Func<string, bool>>? whileRunning = null,
        IReadOnlyDictionary<string, string>? environment = null,
        string? screen = null,
        IReadOnlyList<string>? launcher = null)
    {
        var start = new ProcessStartInfo
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetDirectoryName(AssemblyPath)!,
        };
        foreach (KeyValuePair<string, string> variable in environment ?? new Dictionary<string, string>())
        {
            start.Environment[variable.Key] = variable.Value;
        }

        string[]? wrapper = null;
        if (screen is not null)
        {
            // a virtual screen of its own size, whatever display the tests have
            if (NoVirtualScreenReason is { } reason)
            {
                throw new InvalidOperationException(reason);
            }

            wrapper = [OnPath("xvfb-run")!, "-a", "-s", "-screen 0 " + screen + "x24 " + NoReset];
        }
        else if (window)
        {
            (wrapper, string? missing) = Display.Value;
            if (missing is not null)
            {
                throw new InvalidOperationException(missing);
            }
        }

        if (wrapper is not null)
        {
            start.FileName = wrapper[0];
            foreach (string w in wrapper.Skip(1))
            {
                start.ArgumentList.Add(w);
            }

            start.ArgumentList.Add(DotnetHost);
        }
        else if (launcher is { Count: > 0 })
        {
            // a command the game runs under, such as one that switches to another user
            start.FileName = launcher[0];
            foreach (string l in launcher.Skip(1))
            {
                start.ArgumentList.Add(l);
            }

            start.ArgumentList.Add(DotnetHost);
        }
        else
        {
            start.FileName = DotnetHost;
        }

        start.ArgumentList.Add(AssemblyPath);
        foreach (string a in args)
        {
            start.ArgumentList.Add(a);
        }

        var output = new System.Text.StringBuilder();
        var error = new System.Text.StringBuilder();
        var errorChanged = new ManualResetEventSlim();
        using var process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not null)
            {
                lock (output)
                {
                    output.AppendLine(e.Data);
                }
            }
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null)
            {
                lock (error)
                {
                    error.AppendLine(e.Data);
                }

                errorChanged.Set();
            }
        };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();

        var clock = Stopwatch.StartNew();
        bool WaitForError(string text)
        {
            while (clock.Elapsed < timeout && !process.HasExited)
            {
                lock (error)
                {
                    if (error.ToString().Contains(text, StringComparison.Ordinal))
                    {
                        return true;
                    }
                }

                errorChanged.Wait(TimeSpan.FromMilliseconds(100));
                errorChanged.Reset();
            }

            return false;
        }

        whileRunning?.Invoke(process, WaitForError);
        TimeSpan left = timeout - clock.Elapsed;
        if (!process.WaitForExit(left > TimeSpan.Zero ? left : TimeSpan.Zero))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            lock (output)
            {
                lock (error)
                {
                    throw new TimeoutException("The game did not end within " + timeout.TotalSeconds + " s.\n" + new ProcessResult(-1, output.ToString(), error.ToString()));
                }
            }
        }

        process.WaitForExit();
        lock (output)
        {
            lock (error)
            {
                return new ProcessResult(process.ExitCode, output.ToString(), error.ToString());
            }
        }
    }

    private static (string[]? Wrapper, string? Missing) FindDisplay()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return (null, null);
        }

        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
            !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            return (null, null);
        }

        if (OnPath("xvfb-run") is { } xvfb)
        {
            return ([xvfb, "-a", "-s", NoReset], null);
        }

        return (null, "No display: DISPLAY is not set and xvfb-run is not installed (Debian: apt-get install xvfb).");
    }

    /// <summary>The full path of <paramref name="name"/> on the PATH, or null.</summary>
    public static string? OnPath(string name)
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

    private static string BuildOnce(string assemblyName, string projectFolder)
    {
        string? root = AppContext.BaseDirectory;
        while (root is not null && !File.Exists(Path.Combine(root, "RecoilTide.sln")))
        {
            root = Path.GetDirectoryName(root.TrimEnd(Path.DirectorySeparatorChar));
        }

        if (root is null)
        {
            throw new InvalidOperationException("Cannot find the game's build or the solution to build it from.");
        }

        string output = Path.Combine(Path.GetTempPath(), "recoiltide-tests", assemblyName + "-" + Guid.NewGuid().ToString("N"));
        var build = Process.Start(new ProcessStartInfo(DotnetHost)
        {
            ArgumentList = { "build", Path.Combine(root, projectFolder), "-o", output, "-v", "q", "-nologo" },
            UseShellExecute = false,
        })!;
        build.WaitForExit();
        if (build.ExitCode != 0)
        {
            throw new InvalidOperationException("Building the game failed with exit code " + build.ExitCode + ".");
        }

        return Path.Combine(output, assemblyName + ".dll");
    }
}
