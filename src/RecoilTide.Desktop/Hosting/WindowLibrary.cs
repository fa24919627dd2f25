using System.Runtime.InteropServices;

namespace RecoilTide.Desktop.Hosting;

/// <summary>The SDL library the window runs on (it ships in the MonoGame package and is loaded by the
/// time the window exists), for the few calls MonoGame does not make for us.</summary>
internal static class WindowLibrary
{
    private static readonly string[] Names = ["libSDL2-2.0.so.0", "libSDL2.so", "SDL2.dll", "libSDL2-2.0.0.dylib", "SDL2"];

    private static readonly Lazy<IntPtr> Library = new(Load);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr GetCurrentVideoDriverFunction();

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int GetNumVideoDisplaysFunction();

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int GetDisplayBoundsFunction(int display, out Rectangle bounds);

    [StructLayout(LayoutKind.Sequential)]
    private struct Rectangle
    {
        public int X;
        public int Y;
        public int Width;
        public int Height;
    }

    /// <summary>The desktop area of every screen attached, in desktop coordinates; empty when the library
    /// cannot say.</summary>
    public static List<(int X, int Y, int Width, int Height)> Screens()
    {
        var screens = new List<(int X, int Y, int Width, int Height)>();
        IntPtr count = Export("SDL_GetNumVideoDisplays");
        IntPtr bounds = Export("SDL_GetDisplayBounds");
        if (count == IntPtr.Zero || bounds == IntPtr.Zero)
        {
            return screens;
        }

        var getBounds = Marshal.GetDelegateForFunctionPointer<GetDisplayBoundsFunction>(bounds);
        int displays = Marshal.GetDelegateForFunctionPointer<GetNumVideoDisplaysFunction>(count)();
        for (int i = 0; i < displays; i++)
        {
            if (getBounds(i, out Rectangle r) == 0 && r.Width > 0 && r.Height > 0)
            {
                screens.Add((r.X, r.Y, r.Width, r.Height));
            }
        }

        return screens;
    }

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr GetProcAddressFunction([MarshalAs(UnmanagedType.LPUTF8Str)] string name);

    /// <summary>An entry point of the window's drawing library (glFlush, say), or zero when it has none.</summary>
    public static IntPtr GraphicsExport(string name)
    {
        IntPtr function = Export("SDL_GL_GetProcAddress");
        return function == IntPtr.Zero ? IntPtr.Zero : Marshal.GetDelegateForFunctionPointer<GetProcAddressFunction>(function)(name);
    }

    /// <summary>The address of <paramref name="name"/> in the library, or zero when it cannot be found.</summary>
    public static IntPtr Export(string name) =>
        Library.Value != IntPtr.Zero && NativeLibrary.TryGetExport(Library.Value, name, out IntPtr address) ? address : IntPtr.Zero;

    /// <summary>The video driver SDL chose ("x11", "wayland", "offscreen"...), or null when unknown.</summary>
    public static string? CurrentVideoDriver()
    {
        IntPtr function = Export("SDL_GetCurrentVideoDriver");
        if (function == IntPtr.Zero)
        {
            return null;
        }

        IntPtr name = Marshal.GetDelegateForFunctionPointer<GetCurrentVideoDriverFunction>(function)();
        return name == IntPtr.Zero ? null : Marshal.PtrToStringUTF8(name);
    }

    private static IntPtr Load()
    {
        foreach (string name in Names)
        {
            if (NativeLibrary.TryLoad(name, typeof(Microsoft.Xna.Framework.Game).Assembly, null, out IntPtr library))
            {
                return library;
            }
        }

        return IntPtr.Zero;
    }
}
