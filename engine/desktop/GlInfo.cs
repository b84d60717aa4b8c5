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
    static unsafe delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> blit;
    static bool blitLooked;
    static IntPtr glLibrary;

    /// <summary>
    /// Copies the colour of a rectangle of the read framebuffer into one of the draw framebuffer
    /// with a filter (glBlitFramebuffer, GL 3.0); false when the GL library offers no such call.
    /// </summary>
    public static unsafe bool BlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, bool linear)
    {
        if (!blitLooked)
        {
            blitLooked = true;
            GetString();
            IntPtr p = IntPtr.Zero;
            if (glLibrary != IntPtr.Zero && !NativeLibrary.TryGetExport(glLibrary, "glBlitFramebuffer", out p)) p = IntPtr.Zero;
            // Windows' opengl32 exports only OpenGL 1.1; later calls come from the context.
            if (p == IntPtr.Zero && OperatingSystem.IsWindows() && glLibrary != IntPtr.Zero
                && NativeLibrary.TryGetExport(glLibrary, "wglGetProcAddress", out var wgl))
            {
                var name = Marshal.StringToHGlobalAnsi("glBlitFramebuffer");
                try { p = ((delegate* unmanaged<IntPtr, IntPtr>)wgl)(name); }
                finally { Marshal.FreeHGlobal(name); }
                // wglGetProcAddress answers a missing call with 0, 1, 2, 3 or -1.
                if ((long)p is >= -1 and <= 3) p = IntPtr.Zero;
            }
            blit = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)p;
        }
        if (blit == null) return false;
        const uint ColorBufferBit = 0x4000, Nearest = 0x2600, Linear = 0x2601;
        blit(srcX0, srcY0, srcX1, srcY1, dstX0, dstY0, dstX1, dstY1, ColorBufferBit, linear ? Linear : Nearest);
        return true;
    }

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
                glLibrary = lib;
                getString = Marshal.GetDelegateForFunctionPointer<GetStringFn>(p);
                if (NativeLibrary.TryGetExport(lib, "glFlush", out var f)) flush = (delegate* unmanaged<void>)f;
                break;
            }
        }
        return getString;
    }
}
