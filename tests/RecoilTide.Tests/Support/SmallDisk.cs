using System.Diagnostics;

namespace RecoilTide.Tests.Support;

/// <summary>
/// A tiny tmpfs mounted on a temp folder: a real file system that fills up. Mounting needs root (and a
/// machine that lets it mount); <see cref="Unavailable"/> says why when it cannot be had.
/// </summary>
public sealed class SmallDisk : IDisposable
{
    private static readonly Lazy<string?> Missing = new(Probe);
    private readonly TempFolder folder = new();

    public SmallDisk(long bytes)
    {
        Path = folder.File("disk");
        Directory.CreateDirectory(Path);
        if (Run("mount", "-t", "tmpfs", "-o", "size=" + bytes, "tmpfs", Path) is { } failure)
        {
            throw new InvalidOperationException("mount failed: " + failure);
        }
    }

    /// <summary>Why no small disk can be mounted here, or null when one can.</summary>
    public static string? Unavailable => Missing.Value;

    public string Path { get; }

    /// <summary>Writes a filler file until the disk refuses more.</summary>
    public void Fill()
    {
        using var filler = new FileStream(System.IO.Path.Combine(Path, "filler"), FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0);
        var block = new byte[4096];
        try
        {
            while (true)
            {
                filler.Write(block);
                filler.Flush(flushToDisk: true);
            }
        }
        catch (IOException)
        {
            // full
        }

        // what is left below a block is taken too
        try
        {
            while (true)
            {
                filler.WriteByte(1);
                filler.Flush(flushToDisk: true);
            }
        }
        catch (IOException)
        {
        }
    }

    /// <summary>Mounts the disk again read-only: every file on it can be read, nothing written.</summary>
    public void MakeReadOnly()
    {
        if (Run("mount", "-o", "remount,ro", Path) is { } failure)
        {
            throw new InvalidOperationException("remount failed: " + failure);
        }
    }

    public void Dispose()
    {
        Run("umount", Path);
        folder.Dispose();
    }

    private static string? Probe()
    {
        if (!OperatingSystem.IsLinux())
        {
            return "A tmpfs needs Linux.";
        }

        if (Environment.UserName != "root")
        {
            return "Mounting a tmpfs needs root; the tests run as " + Environment.UserName + ".";
        }

        using var probe = new TempFolder();
        if (Run("mount", "-t", "tmpfs", "-o", "size=65536", "tmpfs", probe.Path) is { } failure)
        {
            return "This machine does not let root mount a tmpfs: " + failure;
        }

        Run("umount", probe.Path);
        return null;
    }

    private static string? Run(string program, params string[] args)
    {
        try
        {
            var start = new ProcessStartInfo(program) { RedirectStandardError = true, UseShellExecute = false };
            foreach (string a in args)
            {
                start.ArgumentList.Add(a);
            }

            using Process process = Process.Start(start)!;
            string error = process.StandardError.ReadToEnd();
            process.WaitForExit();
            return process.ExitCode == 0 ? null : error.Trim() + " (exit " + process.ExitCode + ")";
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return e.Message;
        }
    }
}
