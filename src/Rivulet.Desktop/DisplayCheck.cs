using System.Runtime.InteropServices;

namespace Rivulet.Desktop;

/// <summary>
/// Whether a window can be opened at all. On Linux the window library crashes the process when it finds
/// no X display (no DISPLAY, or one that answers nothing), so the display is tried first.
/// </summary>
public static class DisplayCheck
{
    /// <summary>Why no window can be opened, or null when one can (or it cannot be told beforehand).</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return "DISPLAY is not set";
        try
        {
            var handle = XOpenDisplay(IntPtr.Zero);
            if (handle == IntPtr.Zero) return $"the display '{display}' cannot be opened";
            XCloseDisplay(handle);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { } // no X library: let the window say
        return null;
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);
}
