using System.Runtime.InteropServices;
using Rivulet.Engine;

namespace Rivulet.Desktop;

/// <summary>
/// Counts left-button presses and releases straight from the X server (XInput2 raw events), so that a
/// click pressed and released between two frames — a touchpad tap — is not lost: the window library only
/// reports the button's state at each frame, and a whole click fits between two of them. Without X11 or
/// XInput2 it does nothing.
/// </summary>
internal sealed class QuickClicks : IDisposable
{
    private const int GenericEvent = 35, RawButtonPress = 15, RawButtonRelease = 16, AllMasterDevices = 1;
    private IntPtr _display;
    private readonly int _opcode;
    private readonly IntPtr _event = Marshal.AllocHGlobal(256);
    private int _presses, _releases;

    [StructLayout(LayoutKind.Sequential)]
    private struct EventMask { public int DeviceId; public int MaskLength; public IntPtr Mask; }

    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] private static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XPending(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XNextEvent(IntPtr display, IntPtr ev);
    [DllImport("libX11.so.6")] private static extern int XGetEventData(IntPtr display, IntPtr cookie);
    [DllImport("libX11.so.6")] private static extern void XFreeEventData(IntPtr display, IntPtr cookie);
    [DllImport("libX11.so.6")] private static extern int XFlush(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport("libXi.so.6")] private static extern int XISelectEvents(IntPtr display, IntPtr window, ref EventMask masks, int count);

    private QuickClicks(IntPtr display, int opcode) { _display = display; _opcode = opcode; }

    /// <summary>A listener on the X server the window is on, or null where there is none to be had.</summary>
    public static QuickClicks? Open()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("DISPLAY") is not { Length: > 0 }) return null;
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return null;
            if (XQueryExtension(display, "XInputExtension", out int opcode, out _, out _) == 0) { XCloseDisplay(display); return null; }
            var bits = Marshal.AllocHGlobal(4);
            try
            {
                Marshal.WriteInt32(bits, (1 << RawButtonPress) | (1 << RawButtonRelease));
                var mask = new EventMask { DeviceId = AllMasterDevices, MaskLength = 4, Mask = bits };
                XISelectEvents(display, XDefaultRootWindow(display), ref mask, 1);
                XFlush(display);
            }
            finally { Marshal.FreeHGlobal(bits); }
            return new QuickClicks(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Log.Info($"window: quick clicks are read at frame rate only ({e.GetType().Name})");
            return null;
        }
    }

    /// <summary>Left presses and releases since the last call.</summary>
    public (int Presses, int Releases) Take()
    {
        while (_display != IntPtr.Zero && XPending(_display) > 0)
        {
            XNextEvent(_display, _event);
            if (Marshal.ReadInt32(_event, 0) != GenericEvent || Marshal.ReadInt32(_event, 32) != _opcode) continue;
            if (XGetEventData(_display, _event) == 0) continue;
            try
            {
                int type = Marshal.ReadInt32(_event, 36);
                var raw = Marshal.ReadIntPtr(_event, 48);
                int button = raw == IntPtr.Zero ? 0 : Marshal.ReadInt32(raw, 56);
                if (button == 1 && type == RawButtonPress) _presses++;
                else if (button == 1 && type == RawButtonRelease) _releases++;
            }
            finally { XFreeEventData(_display, _event); }
        }
        var taken = (_presses, _releases);
        _presses = _releases = 0;
        return taken;
    }

    public void Dispose()
    {
        if (_display != IntPtr.Zero) { XCloseDisplay(_display); _display = IntPtr.Zero; }
        Marshal.FreeHGlobal(_event);
    }
}
