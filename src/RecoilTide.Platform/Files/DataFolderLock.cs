using System.Runtime.InteropServices;

namespace RecoilTide.Platform;

/// <summary>
/// An exclusive lock on the data folder, held for as long as the game runs, so that a second game on
/// the same folder cannot overwrite the first one's save. It is taken on the application's name +
/// ".lock" there (see <see cref="AppPaths.ApplicationName"/>) and,
/// on Unix, on the folder itself too: a lock file can be deleted out from under its holder, and a new
/// one made at its name would lock nothing; the folder cannot be swapped while the game's files are in
/// it. The operating system releases both when the process ends in any way, so a crash never leaves a
/// stale lock behind.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public static string FileName => AppPaths.ApplicationName + ".lock";

    private readonly FileStream stream;
    private int folderDescriptor;

    private DataFolderLock(FileStream stream, int folderDescriptor)
    {
        this.stream = stream;
        this.folderDescriptor = folderDescriptor;
    }

    /// <summary>Takes the lock of <paramref name="folder"/>, or null when another process holds it.
    /// Other failures throw as file operations do; something at the lock's name that is not a regular
    /// file is left alone and refused.</summary>
    public static DataFolderLock? TryAcquire(string folder)
    {
        string path = Path.Combine(folder, FileName);
        AtomicFile.RequireReplaceable(path);
        int descriptor = LockFolder(folder);
        if (descriptor == Held)
        {
            return null;
        }

        try
        {
            // FileShare.None is an exclusive flock on Unix and a sharing lock on Windows
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.None);
            return new DataFolderLock(stream, descriptor);
        }
        catch (IOException) when (File.Exists(path))
        {
            Unix.Close(descriptor);
            return null;
        }
        catch
        {
            Unix.Close(descriptor);
            throw;
        }
    }

    public void Dispose()
    {
        stream.Dispose();
        Unix.Close(folderDescriptor);
        folderDescriptor = -1;
    }

    private const int Held = -2;

    /// <summary>The folder's descriptor, locked; <see cref="Held"/> when another process holds it; -1
    /// where folders cannot be locked (Windows, whose open files cannot be deleted anyway).</summary>
    private static int LockFolder(string folder)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS() && !OperatingSystem.IsFreeBSD())
        {
            return -1;
        }

        int descriptor = Unix.open(folder, Unix.ReadOnlyDirectory);
        if (descriptor < 0)
        {
            throw new IOException("Cannot open the folder " + folder + " to lock it: " + Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError()));
        }

        if (Unix.flock(descriptor, Unix.LOCK_EX | Unix.LOCK_NB) == 0)
        {
            return descriptor;
        }

        int error = Marshal.GetLastPInvokeError();
        Unix.Close(descriptor);
        if (error == Unix.WouldBlock)
        {
            return Held;
        }

        throw new IOException("Cannot lock the folder " + folder + ": " + Marshal.GetPInvokeErrorMessage(error));
    }

    private static class Unix
    {
        public const int LOCK_EX = 2;
        public const int LOCK_NB = 4;

        /// <summary>O_RDONLY | O_DIRECTORY | O_CLOEXEC: a game it starts must not inherit the lock.</summary>
        public static int ReadOnlyDirectory => OperatingSystem.IsLinux() ? 0x10000 | 0x80000 : OperatingSystem.IsMacOS() ? 0x100000 | 0x1000000 : 0x20000 | 0x100000;

        public static int WouldBlock => OperatingSystem.IsLinux() ? 11 : 35;

        public static void Close(int descriptor)
        {
            if (descriptor >= 0)
            {
                // the lock goes with the descriptor whatever close answers; there is nothing to retry
                _ = close(descriptor);
            }
        }

        [DllImport("libc", SetLastError = true)]
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", SetLastError = true)]
        public static extern int flock(int fd, int operation);

        [DllImport("libc", SetLastError = true)]
        private static extern int close(int fd);
    }
}
