using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace RecoilTide.Platform;

/// <summary>
/// New files written and flushed on a plain descriptor: the calls the runtime's own file handles make
/// (its libSystem.Native, which ships with every .NET on Unix: the same open flags, the same advisory
/// lock, the same write and flush loops), without the handle object that each file written through the
/// runtime costs. These answer only whether the whole thing was done: whatever the system refused is
/// undone here (the half-made file, which was created exclusively, so it is ours), and the caller does
/// it again through the runtime, which reports any failure in its own words.
/// </summary>
internal static class NativeFile
{
    // the runtime's portable flags, translated to the system's by the library
    private const int OpenReadOnly = 0x0000;
    private const int OpenWriteOnly = 0x0001;
    private const int OpenCloseOnExec = 0x0010;
    private const int OpenCreate = 0x0020;
    private const int OpenExclusive = 0x0040;
    private const int LockShared = 1;
    private const int LockExclusive = 2;
    private const int LockNonBlocking = 4;
    private const int Unlock = 8;

    // rw-rw-rw-, less the umask: the permissions the runtime gives a file it creates
    private const int NewFilePermissions = 0x1B6;

    private static bool missing;

    /// <summary>False where the calls cannot be made (Windows, or a runtime without the library).</summary>
    public static bool Available =>
        !missing && (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD());

    /// <summary>Creates <paramref name="path"/> exclusively, writes <paramref name="data"/> and flushes it
    /// to the disk; false, with no file left, when any step failed or cannot be made here.</summary>
    public static bool TryWriteNew(byte[] path, ReadOnlySpan<byte> data)
    {
        if (!Available)
        {
            return false;
        }

        nint fd = -1;
        bool done = false;
        try
        {
            fd = CreateNew(path);
            done = fd >= 0 && WriteAll(fd, data, 0) && NativeMethods.FSync(fd) == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            missing = true;
        }
        finally
        {
            Finish(fd, path, done);
        }

        return done;
    }

    /// <summary>Copies the file at <paramref name="source"/> to a new file at <paramref name="path"/>
    /// through <paramref name="buffer"/> and flushes the copy to the disk; false, with no copy left,
    /// when any step failed or cannot be made here.</summary>
    public static bool TryCopyNew(byte[] source, byte[] path, byte[] buffer)
    {
        if (!Available)
        {
            return false;
        }

        nint copy = -1;
        nint original = -1;
        bool done = false;
        try
        {
            // in the runtime's order: the new file first, then the one copied
            copy = CreateNew(path);
            if (copy >= 0)
            {
                original = NativeMethods.Open(source, OpenReadOnly | OpenCloseOnExec, 0);
                done = original >= 0 && NativeMethods.FLock(original, LockShared | LockNonBlocking) == 0 &&
                    CopyAll(original, copy, buffer) && NativeMethods.FSync(copy) == 0;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            missing = true;
        }
        finally
        {
            if (original >= 0)
            {
                Close(original);
            }

            Finish(copy, path, done);
        }

        return done;
    }

    /// <summary>A new file, locked as the runtime locks one opened to write with no sharing; −1 when either
    /// fails (the file made is removed again).</summary>
    private static nint CreateNew(byte[] path)
    {
        nint fd = NativeMethods.Open(path, OpenWriteOnly | OpenCreate | OpenExclusive | OpenCloseOnExec, NewFilePermissions);
        if (fd < 0)
        {
            return -1;
        }

        bool locked = false;
        try
        {
            locked = NativeMethods.FLock(fd, LockExclusive | LockNonBlocking) == 0;
        }
        finally
        {
            if (!locked)
            {
                Finish(fd, path, done: false);
            }
        }

        return locked ? fd : -1;
    }

    private static void Finish(nint fd, byte[] path, bool done)
    {
        if (fd < 0)
        {
            return;
        }

        Close(fd);
        if (!done)
        {
            _ = NativeMethods.Unlink(path);
        }
    }

    /// <summary>Unlocks, then closes, as the runtime's handles do. The unlock matters: a process started
    /// meanwhile holds a copy of the descriptor until it runs its program, and a lock is only dropped by
    /// the close once every copy is closed, so without it the file would stay locked (and unreadable
    /// through the runtime) for a moment after the write.</summary>
    private static void Close(nint fd)
    {
        // the data is flushed before this, and the runtime's handles close without looking at the answers
        _ = NativeMethods.FLock(fd, Unlock);
        _ = NativeMethods.Close(fd);
    }

    private static bool WriteAll(nint fd, ReadOnlySpan<byte> data, long offset)
    {
        ref byte start = ref MemoryMarshal.GetReference(data);
        int written = 0;
        while (written < data.Length)
        {
            int n = NativeMethods.PWrite(fd, ref Unsafe.Add(ref start, written), data.Length - written, offset + written);
            if (n <= 0)
            {
                return false;
            }

            written += n;
        }

        return true;
    }

    private static bool CopyAll(nint from, nint to, byte[] buffer)
    {
        long offset = 0;
        while (true)
        {
            int read = NativeMethods.PRead(from, ref buffer[0], buffer.Length, offset);
            if (read < 0)
            {
                return false;
            }

            if (read == 0)
            {
                return true;
            }

            if (!WriteAll(to, buffer.AsSpan(0, read), offset))
            {
                return false;
            }

            offset += read;
        }
    }

    /// <summary>The library's entry points; each retries a call the system interrupted, as the runtime's do.
    /// The names are passed as they are (NUL-terminated UTF-8) and the buffers pinned: nothing is copied.</summary>
    private static class NativeMethods
    {
        private const string Library = "libSystem.Native";

        [DllImport(Library, EntryPoint = "SystemNative_Open")]
        public static extern nint Open(byte[] path, int flags, int mode);

        [DllImport(Library, EntryPoint = "SystemNative_FLock")]
        public static extern int FLock(nint fd, int operation);

        [DllImport(Library, EntryPoint = "SystemNative_PWrite")]
        public static extern int PWrite(nint fd, ref byte buffer, int count, long offset);

        [DllImport(Library, EntryPoint = "SystemNative_PRead")]
        public static extern int PRead(nint fd, ref byte buffer, int count, long offset);

        [DllImport(Library, EntryPoint = "SystemNative_FSync")]
        public static extern int FSync(nint fd);

        [DllImport(Library, EntryPoint = "SystemNative_Close")]
        public static extern int Close(nint fd);

        [DllImport(Library, EntryPoint = "SystemNative_Unlink")]
        public static extern int Unlink(byte[] path);
    }
}
