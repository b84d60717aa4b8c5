// Opens the raylib window with or without 4x multisampling. Left to the host, multisampling is
// on for a graphics card and off on a software rasteriser, where it doubles the cost of a frame.
using Raylib_cs;

namespace Revude.Desktop;

public static class WindowOpener
{
    /// <summary>The GL renderer of the open window ("" when unknown).</summary>
    public static string Renderer { get; private set; } = "";
    /// <summary>Whether the open window was asked for a multisampled surface.</summary>
    public static bool Multisampled { get; private set; }

    /// <summary>
    /// The share of the window a scene is drawn at when nobody chose: three quarters on a software
    /// rasteriser, which shades every pixel on the CPU (about half the pixels), else all of it.
    /// </summary>
    public static float DefaultRenderScale => GlInfo.IsSoftware(Renderer) || GlInfo.SoftwareForcedByEnvironment() ? 0.75f : 1f;

    /// <summary>Opens the window; <paramref name="multisampling"/> null lets the renderer decide. False when no window opened.</summary>
    public static bool Open(int width, int height, string title, bool? multisampling, bool resizable, bool vsync = true)
    {
        // The windowing library's own complaints would bury our one line when no window opens.
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        var flags = (vsync ? ConfigFlags.VSyncHint : 0) | (resizable ? ConfigFlags.ResizableWindow : 0);
        if (multisampling == null)
        {
            // The renderer is known only once a context exists: open hidden and plain, look, and
            // either show that window (software) or reopen it multisampled (a graphics card).
            if (!TryInit(width, height, title, flags | ConfigFlags.HiddenWindow)) return false;
            Renderer = GlInfo.Renderer();
            if (GlInfo.IsSoftware(Renderer) || GlInfo.SoftwareForcedByEnvironment())
            {
                Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
                Multisampled = false;
                return true;
            }
            Raylib.CloseWindow();
        }
        bool want = multisampling ?? true;
        if (!TryInit(width, height, title, want ? flags | ConfigFlags.Msaa4xHint : flags))
        {
            // Some displays offer no multisampled surface: try once more without it.
            if (!want || !TryInit(width, height, title, flags)) return false;
            want = false;
        }
        Renderer = GlInfo.Renderer();
        Multisampled = want;
        return true;
    }

    static bool TryInit(int width, int height, string title, ConfigFlags flags)
    {
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(Math.Max(64, width), Math.Max(64, height), title);
        return Raylib.IsWindowReady();
    }
}
