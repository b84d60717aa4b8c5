// What the window's OpenGL context runs on: the renderer string, and whether it is a software
// rasteriser (Mesa's llvmpipe, softpipe or swrast, Microsoft's GDI), where every sample costs CPU.
using System.Runtime.InteropServices;

namespace Revude.Desktop;

public static class GlInfo
{
    const uint GlRenderer = 0x1F01;

    [UnmanagedFunctionPointer(CallingConvention.Winapi)]
    delegate IntPtr GetStringFn(uint name);

    static GetStringFn? getString;
    static bool looked;

    /// <summary>The GL_RENDERER string of the current context, or "" when it cannot be read.</summary>
    public static string Renderer()
    {
        var fn = GetString();
        if (fn == null) return "";
        try { return Marshal.PtrToStringAnsi(fn(GlRenderer)) ?? ""; }
        catch (Exception e) when (e is SEHException or AccessViolationException) { return ""; }
    }

    /// <summary>Whether a renderer string names a software rasteriser.</summary>
    public static bool IsSoftware(string renderer)
    {
        foreach (var word in new[] { "llvmpipe", "softpipe", "swrast", "software", "GDI Generic", "SwiftShader", "lavapipe" })
            if (renderer.Contains(word, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    /// <summary>Whether the environment forces Mesa's software path before any window exists.</summary>
    public static bool SoftwareForcedByEnvironment()
        => Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") is "1" or "true"
           || IsSoftware(Environment.GetEnvironmentVariable("GALLIUM_DRIVER") ?? "");

    static unsafe delegate* unmanaged<void> flush;

    /// <summary>
    /// Hands what was drawn so far to the driver (glFlush) without waiting for it; false when the
    /// GL library offers no such call.
    /// </summary>
    public static unsafe bool Flush()
    {
        GetString();
        if (flush == null) return false;
        flush();
        return true;
    }

    static unsafe GetStringFn? GetString()
    {
        if (looked) return getString;
        looked = true;
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
        foreach (var name in names)
        {
            if (!NativeLibrary.TryLoad(name, out var lib)) continue;
            if (NativeLibrary.TryGetExport(lib, "glGetString", out var p))
            {
                getString = Marshal.GetDelegateForFunctionPointer<GetStringFn>(p);
                if (NativeLibrary.TryGetExport(lib, "glFlush", out var f)) flush = (delegate* unmanaged<void>)f;
                break;
            }
        }
        return getString;
    }
}
