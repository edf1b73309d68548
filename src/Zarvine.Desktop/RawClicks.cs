using System.Runtime.InteropServices;

namespace Zarvine.Desktop;

/// <summary>
/// Counts the mouse button presses of the X server as they happen, on a connection of its own. The window
/// library only keeps whether a button is down at each read of the devices, so a click whose press and
/// release both fall between two reads leaves no trace there; the server's raw button events keep it.
/// Null where there is no X display or no input extension (the game then sees only what the reads see).
/// </summary>
public sealed class RawClicks : IDisposable
{
    const int GenericEvent = 35, RawButtonPress = 15, AllMasterDevices = 1;

    IntPtr display;
    readonly int opcode;
    IntPtr eventBuffer = Marshal.AllocHGlobal(256);

    RawClicks(IntPtr display, int opcode)
    {
        this.display = display;
        this.opcode = opcode;
    }

    /// <summary>
    /// Listens to the server's raw button presses, or null when that cannot be done here; on
    /// <paramref name="opened"/> when given (a connection to the window's display, which it then owns).
    /// </summary>
    public static RawClicks? Open(IntPtr opened = default)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var d = opened;
        try
        {
            if (d == IntPtr.Zero) d = X.XOpenDisplay(null);
            if (d == IntPtr.Zero) return null;
            int major = 2, minor = 0;
            if (!X.XQueryExtension(d, "XInputExtension", out int op, out _, out _) || Xi.XIQueryVersion(d, ref major, ref minor) != 0 || major < 2)
            {
                X.XCloseDisplay(d);
                return null;
            }
            var mask = new byte[4];
            mask[RawButtonPress >> 3] |= 1 << (RawButtonPress & 7);
            var pin = GCHandle.Alloc(mask, GCHandleType.Pinned);
            try
            {
                var m = new EventMask { deviceid = AllMasterDevices, mask_len = mask.Length, mask = pin.AddrOfPinnedObject() };
                Xi.XISelectEvents(d, X.XDefaultRootWindow(d), ref m, 1);
            }
            finally
            {
                pin.Free();
            }
            X.XFlush(d);
            return new RawClicks(d, op);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // The X library was there but not the input one: the connection already opened is not kept.
            if (d != IntPtr.Zero) X.XCloseDisplay(d);
            return null;
        }
    }

    /// <summary>Presses of the left (1) and right (3) buttons since the last call.</summary>
    public (int left, int right) Drain()
    {
        int left = 0, right = 0;
        if (display == IntPtr.Zero) return (0, 0);
        while (X.XPending(display) > 0)
        {
            X.XNextEvent(display, eventBuffer);
            if (Marshal.ReadInt32(eventBuffer) != GenericEvent || Marshal.ReadInt32(eventBuffer, 32) != opcode) continue;
            if (!X.XGetEventData(display, eventBuffer)) continue;
            try
            {
                if (Marshal.ReadInt32(eventBuffer, 36) != RawButtonPress) continue;
                var data = Marshal.ReadIntPtr(eventBuffer, 48);
                int button = Marshal.ReadInt32(data, 56);
                if (button == 1) left++;
                else if (button == 3) right++;
            }
            finally
            {
                X.XFreeEventData(display, eventBuffer);
            }
        }
        return (left, right);
    }

    public void Dispose()
    {
        if (display != IntPtr.Zero) X.XCloseDisplay(display);
        display = IntPtr.Zero;
        // A second call must not free the buffer again.
        if (eventBuffer != IntPtr.Zero) Marshal.FreeHGlobal(eventBuffer);
        eventBuffer = IntPtr.Zero;
    }

    [StructLayout(LayoutKind.Sequential)]
    struct EventMask
    {
        public int deviceid;
        public int mask_len;
        public IntPtr mask;
    }

    static class X
    {
        const string Lib = "libX11.so.6";
        [DllImport(Lib)] public static extern IntPtr XOpenDisplay([MarshalAs(UnmanagedType.LPUTF8Str)] string? name);
        [DllImport(Lib)] public static extern int XCloseDisplay(IntPtr display);
        [DllImport(Lib)] public static extern bool XQueryExtension(IntPtr display, [MarshalAs(UnmanagedType.LPUTF8Str)] string name, out int opcode, out int firstEvent, out int firstError);
        [DllImport(Lib)] public static extern UIntPtr XDefaultRootWindow(IntPtr display);
        [DllImport(Lib)] public static extern int XPending(IntPtr display);
        [DllImport(Lib)] public static extern int XNextEvent(IntPtr display, IntPtr ev);
        [DllImport(Lib)] public static extern bool XGetEventData(IntPtr display, IntPtr cookie);
        [DllImport(Lib)] public static extern void XFreeEventData(IntPtr display, IntPtr cookie);
        [DllImport(Lib)] public static extern int XFlush(IntPtr display);
    }

    static class Xi
    {
        const string Lib = "libXi.so.6";
        [DllImport(Lib)] public static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
        [DllImport(Lib)] public static extern int XISelectEvents(IntPtr display, UIntPtr window, ref EventMask masks, int count);
    }
}
