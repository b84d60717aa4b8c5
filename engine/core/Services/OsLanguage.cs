using System.Runtime.InteropServices;
using System.Text;

namespace Revude.Engine;

/// <summary>
/// The language the operating system shows its own user interface in, as a tag like "de-DE",
/// asked of Windows and macOS directly: the build runs without culture data, so .NET's own
/// culture would always be the invariant one. Other systems answer null (they have the
/// POSIX language variables).
/// </summary>
static class OsLanguage
{
    public static string? UserInterfaceTag()
    {
        try
        {
            if (OperatingSystem.IsWindows()) return Windows();
            if (OperatingSystem.IsMacOS()) return MacOs();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or MarshalDirectiveException)
        {
            Log.Warn($"could not ask the system for its language: {e.Message}");
        }
        return null;
    }

    [DllImport("kernel32.dll")]
    static extern ushort GetUserDefaultUILanguage();

    [DllImport("kernel32.dll", CharSet = CharSet.Unicode)]
    static extern int LCIDToLocaleName(uint locale, StringBuilder name, int size, uint flags);

    static string? Windows()
    {
        var name = new StringBuilder(85);
        return LCIDToLocaleName(GetUserDefaultUILanguage(), name, name.Capacity, 0) > 0 ? name.ToString() : null;
    }

    const string CoreFoundation = "/System/Library/Frameworks/CoreFoundation.framework/CoreFoundation";
    const uint Utf8 = 0x08000100;

    [DllImport(CoreFoundation)] static extern IntPtr CFLocaleCopyPreferredLanguages();
    [DllImport(CoreFoundation)] static extern nint CFArrayGetCount(IntPtr array);
    [DllImport(CoreFoundation)] static extern IntPtr CFArrayGetValueAtIndex(IntPtr array, nint index);
    [DllImport(CoreFoundation)] [return: MarshalAs(UnmanagedType.U1)] static extern bool CFStringGetCString(IntPtr s, byte[] buffer, nint size, uint encoding);
    [DllImport(CoreFoundation)] static extern void CFRelease(IntPtr o);

    /// <summary>The first of the user's preferred languages (System Settings, Language and Region).</summary>
    static string? MacOs()
    {
        var list = CFLocaleCopyPreferredLanguages();
        if (list == IntPtr.Zero) return null;
        try
        {
            if (CFArrayGetCount(list) < 1) return null;
            var buffer = new byte[128];
            if (!CFStringGetCString(CFArrayGetValueAtIndex(list, 0), buffer, buffer.Length, Utf8)) return null;
            int end = Array.IndexOf(buffer, (byte)0);
            return Encoding.UTF8.GetString(buffer, 0, end < 0 ? buffer.Length : end);
        }
        finally { CFRelease(list); }
    }
}
