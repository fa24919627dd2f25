using System.Runtime.InteropServices;

namespace RecoilTide.Platform;

/// <summary>Tells regular files from FIFOs, devices and sockets before anything opens them: .NET opens
/// them all alike, and a FIFO would hang the open until someone writes to it.</summary>
public static class FileProbe
{
    private const int TypeMask = 0xF000;
    private const int RegularType = 0x8000;
    private const int DirectoryType = 0x4000;

    private static bool nativeMissing;

    /// <summary>The kind of <paramref name="path"/>, following symbolic links (a dangling link is missing).</summary>
    public static FileKind Kind(string path)
    {
        if ((OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD()) && !nativeMissing)
        {
            try
            {
                if (NativeMethods.Stat(path, out NativeMethods.FileStatus status) != 0)
                {
                    // nothing there, or a link to nothing: either way there is nothing to read
                    return FileKind.Missing;
                }

                return (status.Mode & TypeMask) switch
                {
                    RegularType => FileKind.Regular,
                    DirectoryType => FileKind.Directory,
                    _ => FileKind.Other,
                };
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                nativeMissing = true;
            }
        }

        // Windows has no FIFOs in a data folder's namespace: a file is a file
        return File.Exists(path) ? FileKind.Regular : Directory.Exists(path) ? FileKind.Directory : FileKind.Missing;
    }

    private static class NativeMethods
    {
        /// <summary>The runtime's own portable stat record (libSystem.Native ships with every .NET on Unix):
        /// its flags and mode come first; the rest is room for the fields after them.</summary>
        [StructLayout(LayoutKind.Sequential, Size = 512)]
        public struct FileStatus
        {
            public int Flags;
            public int Mode;
        }

        [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat", SetLastError = true)]
        public static extern int Stat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, out FileStatus status);
    }
}
