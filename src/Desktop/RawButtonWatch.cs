using System.Runtime.InteropServices;
using Brindlemoor.Engine;

namespace Brindlemoor.Desktop;

/// <summary>
/// Sees left-button presses that the window library loses: it keeps one button state per poll, so a press and
/// release delivered together (a touchpad tap, a very fast click) never shows. This watches the X server's raw
/// button events (XInput 2) on a connection of its own and counts them between frames. Where there is no X
/// display or no XInput, it sees nothing and the window's own state is all there is.
/// </summary>
internal sealed unsafe class RawButtonWatch : IDisposable
{
    private const int GenericEvent = 35, XIAllMasterDevices = 1, XIRawButtonPress = 15, XIRawButtonRelease = 16;
    private IntPtr _display;
    private readonly int _opcode;

    private RawButtonWatch(IntPtr display, int opcode) { _display = display; _opcode = opcode; }

    public static RawButtonWatch? Open()
    {
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return null;
            if (XQueryExtension(display, "XInputExtension", out var opcode, out _, out _) == 0) { XCloseDisplay(display); return null; }
            byte* bits = stackalloc byte[3];
            bits[0] = 0;
            bits[1] = 1 << (XIRawButtonPress - 8);
            bits[2] = 1 << (XIRawButtonRelease - 16);
            var mask = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLen = 3, Mask = bits };
            if (XISelectEvents(display, XDefaultRootWindow(display), &mask, 1) != 0) { XCloseDisplay(display); return null; }
            XFlush(display);
            return new RawButtonWatch(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Left-button presses and releases since the last call.</summary>
    public (int Presses, int Releases) Drain()
    {
        int presses = 0, releases = 0;
        if (_display == IntPtr.Zero) return (0, 0);
        byte* ev = stackalloc byte[192]; // an XEvent
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, ev);
            // XGenericEventCookie: type at 0, extension at 32, evtype at 36, data at 48
            if (*(int*)ev != GenericEvent || *(int*)(ev + 32) != _opcode || XGetEventData(_display, ev) == 0) continue;
            int evtype = *(int*)(ev + 36);
            var data = *(byte**)(ev + 48);
            int button = data != null ? *(int*)(data + 56) : 0; // XIRawEvent.detail
            if (button == 1 && evtype == XIRawButtonPress) presses++;
            else if (button == 1 && evtype == XIRawButtonRelease) releases++;
            XFreeEventData(_display, ev);
        }
        return (presses, releases);
    }

    /// <summary>
    /// A click the window state lost: a press and a release came since the last frame while the window saw
    /// the button neither held, pressed nor released.
    /// </summary>
    public static bool IsLostClick(int presses, int releases, bool down, bool pressed, bool released)
        => presses > 0 && releases > 0 && !down && !pressed && !released;

    public void Dispose()
    {
        if (_display != IntPtr.Zero) XCloseDisplay(_display);
        _display = IntPtr.Zero;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLen;
        public byte* Mask;
    }

    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] private static extern ulong XDefaultRootWindow(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XPending(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XNextEvent(IntPtr display, byte* ev);
    [DllImport("libX11.so.6")] private static extern int XGetEventData(IntPtr display, byte* cookie);
    [DllImport("libX11.so.6")] private static extern void XFreeEventData(IntPtr display, byte* cookie);
    [DllImport("libX11.so.6")] private static extern int XFlush(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport("libXi.so.6")] private static extern int XISelectEvents(IntPtr display, ulong window, XIEventMask* masks, int count);
}
