using System.Runtime.InteropServices;

namespace Drover.Host.Window;

/// <summary>
/// Hears the left button from the X server itself, so that a click pressed and released between two frames (a
/// touchpad tap, a quick press) still counts: the windowing library keeps only the button's state at each frame
/// and loses such a click. Only under X11; elsewhere there is nothing to hear and nothing changes.
/// </summary>
sealed unsafe class QuickClicks : IDisposable
{
    const int GenericEvent = 35;
    const int RawButtonPress = 15;
    const int RawButtonRelease = 16;
    const int AllMasterDevices = 1;

    readonly IntPtr display;
    readonly int opcode;
    readonly byte[] eventBuffer = new byte[192];
    bool pressed;
    bool releasedSince;

    QuickClicks(IntPtr display, int opcode)
    {
        this.display = display;
        this.opcode = opcode;
    }

    /// <summary>
    /// A listener on its own connection to the X server (<paramref name="d"/>, opened by the display check; the
    /// listener keeps it, or closes it when it cannot listen); null where there is none or it lacks XInput 2.
    /// </summary>
    public static QuickClicks? Open(IntPtr d)
    {
        if (d == IntPtr.Zero) return null;
        try
        {
            // From 2.1 on, raw events reach the root even while the window holds its implicit grab after a press.
            int major = 2, minor = 2;
            if (!XQueryExtension(d, "XInputExtension", out int op, out _, out _) || XIQueryVersion(d, ref major, ref minor) != 0)
            {
                XCloseDisplay(d);
                return null;
            }
            byte* bits = stackalloc byte[4];
            bits[0] = bits[1] = bits[2] = bits[3] = 0;
            bits[RawButtonPress >> 3] |= (byte)(1 << (RawButtonPress & 7));
            bits[RawButtonRelease >> 3] |= (byte)(1 << (RawButtonRelease & 7));
            var mask = new EventMask { deviceid = AllMasterDevices, mask_len = 4, mask = bits };
            XISelectEvents(d, XDefaultRootWindow(d), &mask, 1);
            XFlush(d);
            return new QuickClicks(d, op);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            XCloseDisplay(d);
            return null;
        }
    }

    /// <summary>
    /// Reads what the server reported since the last frame. Answers true when the left button went down and up
    /// again while the window saw it neither held (<paramref name="held"/>) nor let go (<paramref name="windowReleased"/>).
    /// </summary>
    public bool LostClick(bool held, bool windowReleased, bool cursorOnWindow)
    {
        fixed (byte* ev = eventBuffer)
        {
            while (XPending(display) > 0)
            {
                XNextEvent(display, ev);
                var cookie = (EventCookie*)ev;
                if (cookie->type != GenericEvent || cookie->extension != opcode) continue;
                if (cookie->evtype is not (RawButtonPress or RawButtonRelease)) continue;
                if (!XGetEventData(display, cookie)) continue;
                int button = ((RawEvent*)cookie->data)->detail;
                int type = cookie->evtype;
                XFreeEventData(display, cookie);
                if (button != 1) continue;
                if (type == RawButtonPress) { pressed = true; releasedSince = false; }
                else if (pressed) releasedSince = true;
            }
        }
        // The window saw this press itself: nothing was lost.
        if (held || windowReleased || !cursorOnWindow)
        {
            pressed = releasedSince = false;
            return false;
        }
        if (!(pressed && releasedSince)) return false;
        pressed = releasedSince = false;
        return true;
    }

    public void Dispose() => XCloseDisplay(display);

    [StructLayout(LayoutKind.Sequential)]
    struct EventMask { public int deviceid; public int mask_len; public byte* mask; }

    [StructLayout(LayoutKind.Sequential)]
    struct EventCookie
    {
        public int type;
        public nuint serial;
        public int send_event;
        public IntPtr display;
        public int extension;
        public int evtype;
        public uint cookie;
        public void* data;
    }

    [StructLayout(LayoutKind.Sequential)]
    struct RawEvent
    {
        public int type;
        public nuint serial;
        public int send_event;
        public IntPtr display;
        public int extension;
        public int evtype;
        public nuint time;
        public int deviceid;
        public int sourceid;
        public int detail;
    }

    [DllImport("libX11.so.6")] static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport("libX11.so.6")] static extern int XFlush(IntPtr display);
    [DllImport("libX11.so.6")] static extern int XPending(IntPtr display);
    [DllImport("libX11.so.6")] static extern int XNextEvent(IntPtr display, byte* ev);
    [DllImport("libX11.so.6")] static extern bool XGetEventData(IntPtr display, EventCookie* cookie);
    [DllImport("libX11.so.6")] static extern void XFreeEventData(IntPtr display, EventCookie* cookie);
    [DllImport("libX11.so.6", CharSet = CharSet.Ansi)] static extern bool XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport("libXi.so.6")] static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [DllImport("libXi.so.6")] static extern int XISelectEvents(IntPtr display, IntPtr window, EventMask* masks, int count);
}
