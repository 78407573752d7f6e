using System.Runtime.InteropServices;

namespace SixFields.Engine.Desktop;

/// <summary>
/// The primary button's presses and releases as they happen, not as a state once a frame: the window's own
/// input loses a click whose press and release fall between two frames (a quick click, a touchpad tap).
/// Reads X input raw button events on a connection of its own; where there is none, it reports nothing
/// and the frame's state alone counts.
/// </summary>
internal sealed unsafe class ClickLatch : IDisposable
{
    private const int GenericEvent = 35, XiRawButtonPress = 15, XiRawButtonRelease = 16, XiAllMasterDevices = 1;
    private IntPtr _display;
    private readonly int _opcode;
    private readonly byte[] _eventBytes = GC.AllocateArray<byte>(192, pinned: true); // an XEvent

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask { public int DeviceId; public int MaskLen; public byte* Mask; }

    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr d);
    [DllImport("libX11.so.6")] private static extern IntPtr XDefaultRootWindow(IntPtr d);
    [DllImport("libX11.so.6")] private static extern int XQueryExtension(IntPtr d, string name, out int opcode, out int ev, out int err);
    [DllImport("libX11.so.6")] private static extern int XPending(IntPtr d);
    [DllImport("libX11.so.6")] private static extern int XNextEvent(IntPtr d, byte* ev);
    [DllImport("libX11.so.6")] private static extern int XFlush(IntPtr d);
    [DllImport("libX11.so.6")] private static extern int XGetEventData(IntPtr d, byte* cookie);
    [DllImport("libX11.so.6")] private static extern void XFreeEventData(IntPtr d, byte* cookie);
    [DllImport("libXi.so.6")] private static extern int XIQueryVersion(IntPtr d, ref int major, ref int minor);
    [DllImport("libXi.so.6")] private static extern int XISelectEvents(IntPtr d, IntPtr window, XIEventMask* masks, int count);

    public ClickLatch()
    {
        try
        {
            if (!OperatingSystem.IsLinux()) return;
            _display = XOpenDisplay(IntPtr.Zero);
            if (_display == IntPtr.Zero) return;
            int major = 2, minor = 2;
            if (XQueryExtension(_display, "XInputExtension", out _opcode, out _, out _) == 0 || XIQueryVersion(_display, ref major, ref minor) != 0)
            {
                Dispose();
                return;
            }
            byte* bits = stackalloc byte[3];
            bits[XiRawButtonPress >> 3] |= 1 << (XiRawButtonPress & 7);
            bits[XiRawButtonRelease >> 3] |= 1 << (XiRawButtonRelease & 7);
            var mask = new XIEventMask { DeviceId = XiAllMasterDevices, MaskLen = 3, Mask = bits };
            XISelectEvents(_display, XDefaultRootWindow(_display), &mask, 1);
            XFlush(_display);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _display = IntPtr.Zero;
        }
    }

    /// <summary>Presses and releases of the primary button since the last call.</summary>
    public void Drain(out int presses, out int releases)
    {
        presses = releases = 0;
        if (_display == IntPtr.Zero) return;
        fixed (byte* ev = _eventBytes) Drain(ev, ref presses, ref releases);
    }

    private void Drain(byte* _event, ref int presses, ref int releases)
    {
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, _event);
            // XGenericEventCookie: type at 0, extension at 32, evtype at 36; XIRawEvent.detail (the button) at 56.
            if (*(int*)_event != GenericEvent || *(int*)(_event + 32) != _opcode) continue;
            if (XGetEventData(_display, _event) == 0) continue;
            int type = *(int*)(_event + 36);
            byte* raw = *(byte**)(_event + 48);
            if (raw != null && *(int*)(raw + 56) == 1)
            {
                if (type == XiRawButtonPress) presses++;
                else if (type == XiRawButtonRelease) releases++;
            }
            XFreeEventData(_display, _event);
        }
    }

    public void Dispose()
    {
        if (_display != IntPtr.Zero) XCloseDisplay(_display);
        _display = IntPtr.Zero;
    }
}
