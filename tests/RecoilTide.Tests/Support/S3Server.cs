using System.Diagnostics;
using System.Text.RegularExpressions;

namespace RecoilTide.Tests.Support;

/// <summary>
/// A real S3-compatible server (the npm package installed under tests/S3Server by .ci/run) on 127.0.0.1,
/// on a port of its own, storing in a temp folder, with one bucket. Stopped (killed) when disposed or
/// asked to stop. <see cref="Unavailable"/> says why none can be started here.
/// </summary>
public sealed partial class S3Server : IDisposable
{
    public const string Bucket = "recoiltide-test";

    /// <summary>The server's own fixed key pair.</summary>
    public const string AccessKey = "S3RVER";
    public const string SecretKey = "S3RVER";

    private static readonly Lazy<(string? Script, string? Missing)> Installed = new(FindInstalled);

    private readonly Process process;
    private readonly TempFolder folder;

    private readonly System.Text.StringBuilder log;

    private S3Server(Process process, Uri endpoint, TempFolder folder, System.Text.StringBuilder log)
    {
        this.log = log;
        this.process = process;
        this.folder = folder;
        Endpoint = endpoint;
    }

    /// <summary>Why no server can be started here, or null when one can.</summary>
    public static string? Unavailable => Installed.Value.Missing;

    public Uri Endpoint { get; }

    public bool Running => !process.HasExited;

    /// <summary>What the server has printed so far (its request log), for failure messages.</summary>
    public string Log
    {
        get
        {
            lock (log)
            {
                return log.ToString();
            }
        }
    }

    /// <summary>The environment that signs with the server's keys, or with <paramref name="secret"/>.</summary>
    public static Func<string, string?> Keys(string accessKey = AccessKey, string secret = SecretKey) =>
        name => name switch
        {
            "AWS_ACCESS_KEY_ID" => accessKey,
            "AWS_SECRET_ACCESS_KEY" => secret,
            _ => null,
        };

    /// <summary>Starts a server and waits until it listens (at most 60 s).</summary>
    public static S3Server Start()
    {
        if (Installed.Value.Missing is { } missing)
        {
            throw new InvalidOperationException(missing);
        }

        var folder = new TempFolder();
        // the legacy provider: the server makes its listings' continuation tokens with DES
        var start = new ProcessStartInfo("node")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string argument in new[] { "--openssl-legacy-provider", Installed.Value.Script!, "--directory", folder.Path, "--address", "127.0.0.1", "--port", "0", "--no-vhost-buckets", "--configure-bucket", Bucket })
        {
            start.ArgumentList.Add(argument);
        }

        var listening = new TaskCompletionSource<Uri>(TaskCreationOptions.RunContinuationsAsynchronously);
        var errors = new System.Text.StringBuilder();
        var process = new Process { StartInfo = start, EnableRaisingEvents = true };
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not { } line)
            {
                return;
            }

            lock (errors)
            {
                errors.AppendLine(line);
            }

            if (ListeningLine().Match(line) is { Success: true } m)
            {
                listening.TrySetResult(new Uri("http://127.0.0.1:" + m.Groups[1].Value));
            }
        };
        process.ErrorDataReceived += (_, e) =>
        {
            lock (errors)
            {
                errors.AppendLine(e.Data);
            }
        };
        process.Exited += (_, _) =>
        {
            // after it listened, an exit is the test's own kill; the readers may still be appending
            if (listening.Task.IsCompleted)
            {
                return;
            }

            string said;
            lock (errors)
            {
                said = errors.ToString();
            }

            listening.TrySetException(new InvalidOperationException("The S3 server exited: " + said));
        };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!listening.Task.Wait(TimeSpan.FromSeconds(60)))
        {
            process.Kill(entireProcessTree: true);
            lock (errors)
            {
                throw new TimeoutException("The S3 server did not listen within 60 s: " + errors);
            }
        }

        return new S3Server(process, listening.Task.Result, folder, errors);
    }

    /// <summary>Kills the server, as a crash or a pulled cable would end it.</summary>
    public void Stop()
    {
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit(10_000);
        }
    }

    public void Dispose()
    {
        Stop();
        process.Dispose();
        folder.Dispose();
    }

    private static (string? Script, string? Missing) FindInstalled()
    {
        string? root = RepositoryRoot();
        if (root is null)
        {
            return (null, "The repository (RecoilTide.sln) is not above the tests' folder, so the S3 server's package cannot be found.");
        }

        string script = Path.Combine(root, "tests", "S3Server", "node_modules", "s3rver", "bin", "s3rver.js");
        if (!File.Exists(script))
        {
            return (null, "The S3 server is not installed: run `npm ci --prefix tests/S3Server` (it needs node and npm; .ci/run does it).");
        }

        try
        {
            using var probe = Process.Start(new ProcessStartInfo("node", "--version") { RedirectStandardOutput = true, UseShellExecute = false })!;
            if (!probe.WaitForExit(20_000) || probe.ExitCode != 0)
            {
                return (null, "node does not run here, so the S3 server cannot start.");
            }
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return (null, "node is not installed (Debian: apt-get install nodejs), so the S3 server cannot start.");
        }

        return (script, null);
    }

    private static string? RepositoryRoot()
    {
        for (string? folder = AppContext.BaseDirectory; folder is not null; folder = Path.GetDirectoryName(folder))
        {
            if (File.Exists(Path.Combine(folder, "RecoilTide.sln")))
            {
                return folder;
            }
        }

        return null;
    }

    [GeneratedRegex(@"listening on [^:]+:(\d+)")]
    private static partial Regex ListeningLine();
}
