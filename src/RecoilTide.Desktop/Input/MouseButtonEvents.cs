using System.Runtime.InteropServices;
using RecoilTide.Platform;

namespace RecoilTide.Desktop.Input;

/// <summary>
/// Every press and release of the left mouse button, as the window library receives them. Polling the
/// mouse once a frame sees only its state at that moment, so a press and release that arrive within
/// one frame (a synthetic click, a touchpad's tap) would never be seen at all. An SDL event watch records
/// them as they come, for the input layer to replay one change per frame.
/// </summary>
internal sealed class MouseButtonEvents : IDisposable
{
    /// <summary>More changes than any frame sees; older ones are dropped when it fills.</summary>
    private const int Capacity = 64;

    private const uint MouseButtonDown = 0x401;
    private const uint MouseButtonUp = 0x402;
    private const byte LeftButton = 1;

    // SDL_MouseButtonEvent: type, timestamp, windowID, which (u32 each), button, state, clicks, padding (u8), x, y (i32)
    private const int ButtonOffset = 16;
    private const int XOffset = 20;
    private const int YOffset = 24;

    private readonly object gate = new();
    private readonly ButtonChange[] changes = new ButtonChange[Capacity];
    private readonly EventFilter filter;
    private readonly AddEventWatchFunction addEventWatch;
    private readonly AddEventWatchFunction deleteEventWatch;
    private int head;
    private int count;
    private bool watching;

    private MouseButtonEvents(AddEventWatchFunction add, AddEventWatchFunction delete)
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
    public static MouseButtonEvents? TryStart()
    {
        IntPtr add = Hosting.WindowLibrary.Export("SDL_AddEventWatch");
        IntPtr delete = Hosting.WindowLibrary.Export("SDL_DelEventWatch");
        if (add != IntPtr.Zero && delete != IntPtr.Zero)
        {
            return new MouseButtonEvents(
                Marshal.GetDelegateForFunctionPointer<AddEventWatchFunction>(add),
                Marshal.GetDelegateForFunctionPointer<AddEventWatchFunction>(delete));
        }

        Log.Error("MouseButtonEvents/TryStart", "The window library's event watch is not available; a click shorter than a frame may be missed");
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

        // a watch only looks: the event goes on to the window as before
        return 1;
    }
}
