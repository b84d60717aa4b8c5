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

    /// <summary>Whether the open window is drawn by a software rasteriser.</summary>
    public static bool Software { get; private set; }

    /// <summary>
    /// Scene pixels one thread of a software rasteriser can shade per frame beside the frame's
    /// fixed costs (the game, the draws, stretching the picture, the HUD, presenting) and keep
    /// chapter 1's walk near 60 a second: with 4 threads at 1280x720, half size (58 000 each)
    /// walked at 14 ms a frame (95 % under 19), three quarters (130 000) at 21; with 8, three
    /// quarters (65 000) at 18 and half size at 12; at 1920x1080 half size (130 000 and 65 000)
    /// walked at 30 and 19 ms.
    /// </summary>
    const float PixelsPerThread = 60_000f;

    /// <summary>
    /// The share of a window of this size a scene is drawn at when nobody chose: on a graphics card
    /// all of it; on a software rasteriser, which shades every pixel on the CPU with one thread
    /// per processor, the sharpest of 100, 75, 50 and 33 % whose pixels its threads can shade in time.
    /// </summary>
    public static float AutoRenderScale(int width, int height) => AutoRenderScale(width, height, RasterThreads, Software);

    /// <summary>The automatic render scale of a window drawn with this many rasteriser threads, or by a graphics card.</summary>
    public static float AutoRenderScale(int width, int height, int threads, bool software)
    {
        if (!software) return 1f;
        float perThread = (float)Math.Max(1, width) * Math.Max(1, height) / Math.Max(1, threads);
        if (perThread <= PixelsPerThread) return 1f;
        if (0.75f * 0.75f * perThread <= PixelsPerThread) return 0.75f;
        // A large window on few cores: a third of it holds as many pixels as half of 1280x720.
        if (0.25f * perThread <= PixelsPerThread) return 0.5f;
        return 1f / 3f;
    }

    /// <summary>Threads Mesa's llvmpipe rasterises with: LP_NUM_THREADS, else one per processor.</summary>
    static readonly int RasterThreads
        = int.TryParse(Environment.GetEnvironmentVariable("LP_NUM_THREADS"), out int n) && n > 0 ? Math.Min(n, Environment.ProcessorCount) : Math.Max(1, Environment.ProcessorCount);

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
            Software = GlInfo.IsSoftware(Renderer) || GlInfo.SoftwareForcedByEnvironment();
            if (Software)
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
        Software = GlInfo.IsSoftware(Renderer) || GlInfo.SoftwareForcedByEnvironment();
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
