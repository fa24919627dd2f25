using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace RecoilTide.Platform;

/// <summary>
/// Whole-file writes that a crash cannot tear: the bytes go to a temporary file in the same folder,
/// are flushed to the disk, and the temporary file is renamed over the target. At every moment the
/// target is either the old file or the new one. Every name is looked at before it is opened or
/// replaced: a folder, FIFO or device there is left alone and the write fails, saying so, rather than
/// hanging in the open or destroying what stands there.
/// </summary>
public static class AtomicFile
{
    public const string TemporarySuffix = ".tmp";

    /// <summary>
    /// Replaces <paramref name="path"/> with <paramref name="data"/>. With <paramref name="backupPath"/>,
    /// the current file is first copied there (itself atomically), so the previous state survives too.
    /// The backup is a bonus: when it cannot be made, the new file is still written, and the reason the
    /// backup was not made is returned (null when it was, or none was asked for).
    /// </summary>
    public static string? WriteAllBytes(string path, ReadOnlySpan<byte> data, string? backupPath = null)
    {
        Names names = NamesOf(path);
        string fullPath = names.Full;
        string folder = names.Folder;
        if (!Directory.Exists(folder))
        {
            Directory.CreateDirectory(folder);
        }

        RequireReplaceable(fullPath);
        string temporary = names.Temporary;
        string? backupFailure = null;
        try
        {
            ClearTemporary(temporary);
            WriteNew(temporary, names.TemporaryZ, data, native: true);

            // only once the new file is safely down: a write that fails must not rotate the backup
            if (backupPath is not null && FileProbe.Kind(fullPath) == FileKind.Regular)
            {
                backupFailure = TryCopyDurably(names, NamesOf(backupPath, requireFolder: false));
            }

            File.Move(temporary, fullPath, overwrite: true);
        }
        catch
        {
            // only our own half-written file is removed; a FIFO or folder there stays
            if (FileProbe.Kind(temporary) == FileKind.Regular)
            {
                TryDelete(temporary);
            }

            throw;
        }

        FlushFolder(folder);
        return backupFailure;
    }

    // the names of the files written lately: a game saves to the same few files again and again (the
    // save and its backup, the settings, the analytics' user properties), so their full and temporary
    // names are made once. Each thread keeps its own: the main thread's few files are not pushed out by a
    // store's thread writing others.
    [ThreadStatic]
    private static Names?[]? keptNames;

    [ThreadStatic]
    private static int nextKept;

    private static Names NamesOf(string path, bool requireFolder = true)
    {
        Names?[] kept = keptNames ??= new Names?[8];
        for (int i = 0; i < kept.Length; i++)
        {
            if (kept[i] is { } names && names.Path == path)
            {
                return names;
            }
        }

        string fullPath = System.IO.Path.GetFullPath(path);
        string? folder = System.IO.Path.GetDirectoryName(fullPath);
        if (folder is null && requireFolder)
        {
            throw new ArgumentException("The path has no folder.", nameof(path));
        }

        string temporary = fullPath + TemporarySuffix;
        var made = new Names(path, fullPath, folder ?? fullPath, temporary, Terminated(fullPath), Terminated(temporary));

        // a relative name depends on the working folder, so only a full one is kept
        if (System.IO.Path.IsPathFullyQualified(path))
        {
            kept[nextKept] = made;
            nextKept = (nextKept + 1) % kept.Length;
        }

        return made;
    }

    /// <summary>A file's names; the full and temporary ones also as the system takes them (UTF-8, ending
    /// in a NUL), made once with the rest.</summary>
    private sealed record Names(string Path, string Full, string Folder, string Temporary, byte[] FullZ, byte[] TemporaryZ);

    /// <summary><paramref name="path"/> as the system's calls take it: UTF-8 with a NUL at the end, encoded
    /// as the runtime encodes the names it hands them.</summary>
    internal static byte[] Terminated(string path)
    {
        byte[] bytes = new byte[System.Text.Encoding.UTF8.GetByteCount(path) + 1];
        System.Text.Encoding.UTF8.GetBytes(path, bytes);
        return bytes;
    }

    public static string? WriteAllText(string path, string text, string? backupPath = null) =>
        WriteAllBytes(path, new System.Text.UTF8Encoding(false).GetBytes(text), backupPath);

    /// <summary>Throws, naming the file, when what stands at <paramref name="path"/> is neither nothing
    /// nor a regular file: renaming over it would destroy it, and a folder cannot be replaced at all.</summary>
    public static void RequireReplaceable(string path)
    {
        FileKind kind = FileProbe.Kind(path);
        if (kind is FileKind.Directory or FileKind.Other)
        {
            throw new IOException(NotAFile(path, kind));
        }
    }

    /// <summary>"PATH is a folder, not a file; it is left alone" and the like.</summary>
    public static string NotAFile(string path, FileKind kind) =>
        path + (kind == FileKind.Directory ? " is a folder, not a file" : " is not a regular file (a FIFO, socket or device)") + "; it is left alone";

    /// <summary>
    /// Makes room for a new temporary file at <paramref name="temporary"/>: a regular file left there (by
    /// a run that died while writing) is removed. The new one is then created exclusively (see
    /// <see cref="WriteNew"/>), so the write never goes into a link's target or a FIFO that appeared
    /// meanwhile.
    /// </summary>
    private static void ClearTemporary(string temporary)
    {
        RequireReplaceable(temporary);
        Delete(temporary);
    }

    private static SafeFileHandle OpenNew(string temporary) =>
        File.OpenHandle(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None);

    /// <summary>
    /// Writes <paramref name="data"/> as a new file at <paramref name="temporary"/> (nothing may stand
    /// there) and flushes it to the disk. Where the system's calls can be made directly (Unix), it is
    /// done on a plain descriptor, the runtime's own calls without the handle object each file written
    /// would cost; anything they refuse is done again through the runtime's handle, which then succeeds
    /// or fails in its own words, so every failure reads as it always has. <paramref name="temporaryZ"/>
    /// is the name as the system takes it (<see cref="Terminated"/>).
    /// </summary>
    internal static void WriteNew(string temporary, byte[] temporaryZ, ReadOnlySpan<byte> data, bool native)
    {
        if (native && NativeFile.TryWriteNew(temporaryZ, data))
        {
            return;
        }

        // a handle and one write from the caller's bytes: no stream, no buffer of its own
        using SafeFileHandle handle = OpenNew(temporary);
        RandomAccess.Write(handle, data, 0);
        RandomAccess.FlushToDisk(handle);
    }

    /// <summary>Copies the file at <paramref name="source"/> to a new file at <paramref name="temporary"/>
    /// (nothing may stand there) and flushes it to the disk, the way <see cref="WriteNew"/> writes one.</summary>
    internal static void CopyNew(string source, byte[] sourceZ, string temporary, byte[] temporaryZ, bool native)
    {
        if (native && NativeFile.TryCopyNew(sourceZ, temporaryZ, CopyBuffer))
        {
            return;
        }

        using SafeFileHandle copy = OpenNew(temporary);
        using SafeFileHandle original = File.OpenHandle(source, FileMode.Open, FileAccess.Read, FileShare.Read, FileOptions.SequentialScan);
        CopyAll(original, copy);
        RandomAccess.FlushToDisk(copy);
    }

    private static string? TryCopyDurably(Names source, Names target)
    {
        string temporary = target.Temporary;
        try
        {
            RequireReplaceable(target.Full);
            ClearTemporary(temporary);
            CopyNew(source.Full, source.FullZ, temporary, target.TemporaryZ, native: true);
            File.Move(temporary, target.Full, overwrite: true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (FileProbe.Kind(temporary) == FileKind.Regular)
            {
                TryDelete(temporary);
            }

            return e.Message.ReplaceLineEndings(" ");
        }
    }

    // the backup's copy goes through one buffer per thread, kept from save to save
    [ThreadStatic]
    private static byte[]? copyBuffer;

    private static byte[] CopyBuffer => copyBuffer ??= new byte[16 * 1024];

    private static void CopyAll(SafeFileHandle from, SafeFileHandle to)
    {
        byte[] buffer = CopyBuffer;
        long offset = 0;
        while (true)
        {
            int read = RandomAccess.Read(from, buffer, offset);
            if (read == 0)
            {
                return;
            }

            RandomAccess.Write(to, buffer.AsSpan(0, read), offset);
            offset += read;
        }
    }

    /// <summary>Removes whatever file or link stands at <paramref name="path"/>, as <see cref="File.Delete"/>
    /// does. On Linux the common case, nothing there, is answered by the system alone: the runtime's own
    /// path then makes a string to look for the folder.</summary>
    private static void Delete(string path)
    {
        if (OperatingSystem.IsLinux() && (NativeMethods.unlink(path) == 0 || Marshal.GetLastPInvokeError() == NativeMethods.ENOENT))
        {
            return;
        }

        // anything else is the runtime's to report, with its own message
        File.Delete(path);
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    /// <summary>A rename is durable only once its folder is flushed; Linux needs this spelled out. A flush
    /// that fails (an I/O error, a full disk) throws, naming the folder: the file is in place but may not
    /// survive a power cut, so the write is not reported as done. A file system that cannot flush folders
    /// at all is taken at its word.</summary>
    private static void FlushFolder(string folder)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        int fd = NativeMethods.open(folder, NativeMethods.O_RDONLY | NativeMethods.O_DIRECTORY);
        if (fd < 0)
        {
            return;
        }

        int error = 0;
        try
        {
            if (NativeMethods.fsync(fd) != 0)
            {
                error = Marshal.GetLastPInvokeError();
            }
        }
        finally
        {
            // a folder opened to read: closing it loses nothing whatever it answers
            _ = NativeMethods.close(fd);
        }

        if (error != 0 && error != NativeMethods.EINVAL)
        {
            throw new IOException("The folder '" + folder + "' could not be flushed to disk (error " + error + ").");
        }
    }

    private static class NativeMethods
    {
        public const int O_RDONLY = 0;
        public const int O_DIRECTORY = 0x10000;
        public const int EINVAL = 22;
        public const int ENOENT = 2;

        [DllImport("libc", SetLastError = true)]
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", SetLastError = true)]
        public static extern int fsync(int fd);

        [DllImport("libc", SetLastError = true)]
        public static extern int close(int fd);

        [DllImport("libc", SetLastError = true)]
        public static extern int unlink([MarshalAs(UnmanagedType.LPUTF8Str)] string path);
    }
}
