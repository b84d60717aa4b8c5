// Whether a window can be opened at all. Raylib carries on after the windowing library fails to
// start and crashes inside its GL setup, so the display is tried here first, with our own message.
using System.Runtime.InteropServices;

namespace Revude.Desktop;

public static partial class DisplayCheck
{
    /// <summary>The reason no window can open (no display, or one that does not answer), or null.</summary>
    public static string? Problem()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return null;
        var x11 = Environment.GetEnvironmentVariable("DISPLAY");
        bool wayland = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        // The windowing library in raylib's Linux build speaks X11 only; Wayland desktops offer it through XWayland.
        if (string.IsNullOrEmpty(x11))
            return wayland ? "no display: the window needs X11 and only WAYLAND_DISPLAY is set; start XWayland and set DISPLAY, or run with --headless"
                : "no display: run with --headless, or set DISPLAY";
        try
        {
            var display = XOpenDisplay(x11);
            if (display == IntPtr.Zero) return $"no display: DISPLAY '{x11}' does not answer; run with --headless, or set DISPLAY";
            XCloseDisplay(display);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "no display: the X11 library (libX11.so.6) is not installed; run with --headless";
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
