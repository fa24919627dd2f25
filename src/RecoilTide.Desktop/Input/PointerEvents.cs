using System.Runtime.InteropServices;
using RecoilTide.Platform;

namespace RecoilTide.Desktop.Input;

/// <summary>
/// The pointer as the window library receives it: every press and release of the left button, and where
/// the pointer is. Polling the mouse once a frame sees only its state at that moment, so a press and
/// release that arrive within one frame (a synthetic click, a touchpad's tap) would never be seen; and
/// while a button is held the polled position stays put for a pointer moved by absolute positions (a pen
/// tablet, a remote desktop, a synthetic move), though the library still reports each motion. An SDL event
/// watch records both as they come, for the input layer to replay one button change per frame and to
/// place the pointer where the last motion left it.
/// </summary>
internal sealed class PointerEvents : IDisposable
{
    /// <summary>More changes than any frame sees; older ones are dropped when it fills.</summary>
    private const int Capacity = 64;

    private const uint WindowEvent = 0x200;
    private const uint MouseMotion = 0x400;
    private const uint MouseButtonDown = 0x401;
    private const uint MouseButtonUp = 0x402;
    private const byte LeftButton = 1;
    private const byte WindowLeave = 11;

    // SDL_MouseButtonEvent: type, timestamp, windowID, which (u32 each), button, state, clicks, padding (u8), x, y (i32)
    // SDL_MouseMotionEvent: type, timestamp, windowID, which, state (u32 each), x, y (i32): x and y at the same places
    private const int ButtonOffset = 16;
    private const int XOffset = 20;
    private const int YOffset = 24;

    // SDL_WindowEvent: type, timestamp, windowID (u32 each), event (u8)
    private const int WindowEventOffset = 12;

    private readonly object gate = new();
    private readonly ButtonChange[] changes = new ButtonChange[Capacity];
    private readonly PointerPlace place = new();
    private readonly EventFilter filter;
    private readonly AddEventWatchFunction addEventWatch;
    private readonly AddEventWatchFunction deleteEventWatch;
    private int head;
    private int count;
    private bool watching;

    private PointerEvents(AddEventWatchFunction add, AddEventWatchFunction delete)
    {
        addEventWatch = add;
        deleteEventWatch = delete;

        // held in a field: the library calls it for as long as the watch is installed
        filter = OnEvent;
        addEventWatch(Marshal.GetFunctionPointerForDelegate(filter), IntPtr.Zero);
        watching = true;
    }

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int EventFilter(IntPtr userData, IntPtr sdlEvent);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void AddEventWatchFunction(IntPtr filter, IntPtr userData);

    /// <summary>Installs the watch in the window library the game already runs on, or null (with one
    /// log line) when it cannot be found; the input layer then polls only.</summary>
    public static PointerEvents? TryStart()
    {
        IntPtr add = Hosting.WindowLibrary.Export("SDL_AddEventWatch");
        IntPtr delete = Hosting.WindowLibrary.Export("SDL_DelEventWatch");
        if (add != IntPtr.Zero && delete != IntPtr.Zero)
        {
            return new PointerEvents(
                Marshal.GetDelegateForFunctionPointer<AddEventWatchFunction>(add),
                Marshal.GetDelegateForFunctionPointer<AddEventWatchFunction>(delete));
        }

        Log.Error("PointerEvents/TryStart", "The window library's event watch is not available; a click shorter than a frame may be missed, and a drag by absolute positions may not move");
        return null;
    }

    /// <summary>The oldest change not taken yet.</summary>
    public bool TryTake(out ButtonChange change)
    {
        lock (gate)
        {
            if (count == 0)
            {
                change = default;
                return false;
            }

            change = changes[head];
            head = (head + 1) % Capacity;
            count--;
            return true;
        }
    }

    /// <summary>Where the pointer is: the last reported place, or the polled one when none is known.</summary>
    public (int X, int Y) Position(int polledX, int polledY)
    {
        lock (gate)
        {
            return place.Choose(polledX, polledY);
        }
    }

    /// <summary>Records a change; the oldest is dropped when the buffer is full.</summary>
    private void Record(ButtonChange change)
    {
        lock (gate)
        {
            if (count == Capacity)
            {
                head = (head + 1) % Capacity;
                count--;
            }

            changes[(head + count) % Capacity] = change;
            count++;
            place.Moved(change.X, change.Y);
        }
    }

    public void Dispose()
    {
        if (watching)
        {
            watching = false;
            deleteEventWatch(Marshal.GetFunctionPointerForDelegate(filter), IntPtr.Zero);
        }
    }

    private int OnEvent(IntPtr userData, IntPtr sdlEvent)
    {
        uint type = (uint)Marshal.ReadInt32(sdlEvent);
        if ((type == MouseButtonDown || type == MouseButtonUp) && Marshal.ReadByte(sdlEvent, ButtonOffset) == LeftButton)
        {
            Record(new ButtonChange(type == MouseButtonDown, Marshal.ReadInt32(sdlEvent, XOffset), Marshal.ReadInt32(sdlEvent, YOffset)));
        }
        else if (type == MouseMotion)
        {
            int x = Marshal.ReadInt32(sdlEvent, XOffset);
            int y = Marshal.ReadInt32(sdlEvent, YOffset);
            lock (gate)
            {
                place.Moved(x, y);
            }
        }
        else if (type == WindowEvent && Marshal.ReadByte(sdlEvent, WindowEventOffset) == WindowLeave)
        {
            lock (gate)
            {
                place.Left();
            }
        }

        // a watch only looks: the event goes on to the window as before
        return 1;
    }
}

/// <summary>
/// Where the pointer is, from the window library's reports: the last motion or button event's point
/// (window pixels, y down) until the pointer leaves the window, and the polled point while none is known.
/// </summary>
internal sealed class PointerPlace
{
    private bool known;
    private int x;
    private int y;

    public void Moved(int toX, int toY)
    {
        known = true;
        x = toX;
        y = toY;
    }

    /// <summary>The pointer left the window: no more motion comes until it returns, so the poll tells.</summary>
    public void Left() => known = false;

    public (int X, int Y) Choose(int polledX, int polledY) => known ? (x, y) : (polledX, polledY);
}
