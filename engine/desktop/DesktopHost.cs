// The desktop window: opens it, feeds mouse and keyboard into the world, steps it, draws the
// scene and UI, mirrors sound, and saves a screenshot of the last frame when asked.
using System.Numerics;
using Raylib_cs;
using Revude.Engine;
using Revude.Engine.Audio;
using Revude.Engine.Physics;

namespace Revude.Desktop;

public sealed class DesktopOptions
{
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public string Title { get; set; } = "Revude";
    /// <summary>Stop after this many frames (0: run until closed or the game quits).</summary>
    public int Frames { get; set; }
    /// <summary>PNG written from the last frame before the window closes.</summary>
    public string? ScreenshotPath { get; set; }
    /// <summary>Step the world by 1/60 s each frame, whatever the real time (reproducible runs).</summary>
    public bool FixedStep { get; set; }
    public bool Fullscreen { get; set; }
    public bool ShowFps { get; set; }
    /// <summary>Vignette and film grain over the scene.</summary>
    public bool PostEffects { get; set; } = true;
    /// <summary>Try to open an audio device (the game runs silently without one either way).</summary>
    public bool Audio { get; set; } = true;
    /// <summary>4x multisampling: on, off, or null to let the host decide (off on a software renderer).</summary>
    public bool? Multisampling { get; set; }
    /// <summary>Share of the window the scene is drawn at, 0.25..1, over the player's setting (0: the setting, or the host decides, less on a software renderer).</summary>
    public float RenderScale { get; set; }
    /// <summary>Called once the first frame is on screen.</summary>
    public Action? FirstFrame { get; set; }
    /// <summary>
    /// The world's first scene, still loading on another thread while the window opens: the host
    /// touches the world only once it is done.
    /// </summary>
    public Task? WorldReady { get; set; }
}

public sealed class DesktopHost(World world, DesktopOptions options)
{
    static readonly (Key Key, KeyboardKey Raylib)[] KeyMap =
    [
        (Key.W, KeyboardKey.W), (Key.A, KeyboardKey.A), (Key.S, KeyboardKey.S), (Key.D, KeyboardKey.D),
        (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down), (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right),
        (Key.Escape, KeyboardKey.Escape), (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter),
        (Key.F1, KeyboardKey.F1), (Key.F11, KeyboardKey.F11), (Key.C, KeyboardKey.C), (Key.E, KeyboardKey.E),
        (Key.Q, KeyboardKey.Q), (Key.LeftShift, KeyboardKey.LeftShift), (Key.Tab, KeyboardKey.Tab), (Key.F, KeyboardKey.F), (Key.G, KeyboardKey.G),
    ];

    Vector2 lastMouse = new(float.NaN);
    bool cursorHidden, cursorCaptured, windowFullscreen;
    // The first motion after the cursor is held can carry the jump to the window's middle.
    bool captureSettling;
    // A press that was down when the cursor was taken (the click that brought the window back) uses nothing.
    bool swallowPress;

    /// <summary>
    /// Starts what the first frame needs on the thread pool, to be ready when the window stands:
    /// the surface patterns (or their cache under the data folder) and the font's glyphs. Call it
    /// as early as the data folder is known; later calls do nothing.
    /// </summary>
    public static void Prepare(string dataFolder)
    {
        PatternTextures.Prepare(Path.Combine(dataFolder, "cache", "patterns"));
        FontAtlas.Prepare();
    }

    /// <summary>Opens the window and runs frames until it closes; 0 on success, 1 when no window opened or the screenshot failed.</summary>
    public int Run(Action<World>? beforeStep = null)
    {
        Prepare(world.Options.DataFolder);
        if (!OpenWindow())
        {
            options.WorldReady?.Wait();
            return 1;
        }
        StartupPhases.Mark("window");
        bool screenshotFailed = false;
        var renderer = new SceneRenderer { PostEffects = options.PostEffects, RenderScale = RenderScale() };
        StartupPhases.Mark("renderer");
        var ui = new UiRenderer(renderer.Atlas, renderer.Texts);
        IAudioOutput audio = options.Audio ? new RaylibAudioOutput() : new SilentAudioOutput();
        options.WorldReady?.GetAwaiter().GetResult();
        if (options.Fullscreen) world.Output.Fullscreen = true;
        ApplyFullscreen();
        int frames = 0;
        string? firstScene = null;
        try
        {
            while (!Raylib.WindowShouldClose() && !world.QuitRequested && (options.Frames <= 0 || frames < options.Frames))
            {
                int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
                world.Screen.Width = Math.Max(1, w);
                world.Screen.Height = Math.Max(1, h);
                FeedInput(h);
                beforeStep?.Invoke(world);
                world.Step(options.FixedStep ? 1f / 60f : Raylib.GetFrameTime());
                // The pause or a panel frees the cursor in the frame it opens, before it is drawn.
                ApplyCursor();
                if (frames == 0) StartupPhases.Mark("first step");
                else if (renderer.ReadyAhead && world.Scenes.ActiveName != firstScene) renderer.ReadyAhead = false;
                renderer.RenderScale = RenderScale();
                Compose(renderer, ui);
                Raylib.EndDrawing();
                if (frames == 0)
                {
                    StartupPhases.Mark("first frame");
                    options.FirstFrame?.Invoke();
                    // Every sound once, on the thread pool, now that it no longer competes with the
                    // start; the sounds the first scene plays were made when it asked for them. The
                    // physics' contact code is readied beside it.
                    Task.Run(world.Sounds.PreloadAll);
                    PhysicsWarmup.Start();
                    // The frames after it ready the scene programs, one a frame, while the first
                    // scene lasts: a player's start shows the loading screen for seconds, where a
                    // slow frame harms nothing, unlike a menu that answers taps.
                    renderer.ReadyAhead = true;
                    firstScene = world.Scenes.ActiveName;
                }
                audio.Sync(world);
                frames++;
            }
            if (!string.IsNullOrEmpty(options.ScreenshotPath)) screenshotFailed = !SaveScreenshot(renderer, ui, options.ScreenshotPath);
        }
        finally
        {
            ui.Dispose();
            renderer.Dispose();
            audio.Dispose();
            Raylib.CloseWindow();
        }
        return screenshotFailed ? 1 : 0;
    }

    /// <summary>The command line's render scale, else the player's setting, else the renderer's own choice.</summary>
    float RenderScale()
    {
        float auto = WindowOpener.AutoRenderScale(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        world.Output.ChosenRenderScale = auto;
        return options.RenderScale > 0f ? options.RenderScale : world.Output.RenderScale > 0f ? world.Output.RenderScale : auto;
    }

    bool OpenWindow()
    {
        if (!WindowOpener.Open(options.Width, options.Height, options.Title, options.Multisampling, resizable: true))
        {
            Log.Error($"could not open a window on display '{Environment.GetEnvironmentVariable("DISPLAY") ?? Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")}': run with --headless, or check DISPLAY");
            return false;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Escape belongs to the game (it frees the cursor), not to raylib's quit key.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 180);
        return true;
    }

    void FeedInput(int height)
    {
        var input = world.Input;
        input.WindowFocused = Raylib.IsWindowFocused();
        ApplyCursor();
        if (cursorCaptured)
        {
            // A held cursor sits still: only its motion counts, and its button is a button, not a touch.
            var d = Raylib.GetMouseDelta();
            if (captureSettling) captureSettling = false;
            else input.MouseMotion(new Vector2(d.X, -d.Y));
        }
        else
        {
            var mouse = RaylibConvert.ToEngineScreen(Raylib.GetMousePosition(), height);
            if (Raylib.IsMouseButtonPressed(MouseButton.Left)) input.PointerDown(0, mouse);
            else if (mouse != lastMouse) input.MouseMove(mouse);
            if (Raylib.IsMouseButtonReleased(MouseButton.Left)) input.PointerUp(0, mouse);
            lastMouse = mouse;
        }
        bool left = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (!left) swallowPress = false;
        input.SetMouseButton(left && !swallowPress);

        // W A S D walk and step aside; the up and down arrows walk, left and right turn at half
        // a stick's speed, so the game plays without a mouse.
        float hAxis = (Down(KeyboardKey.D) ? 1f : 0f) - (Down(KeyboardKey.A) ? 1f : 0f);
        float vAxis = (Down(KeyboardKey.W) || Down(KeyboardKey.Up) ? 1f : 0f) - (Down(KeyboardKey.S) || Down(KeyboardKey.Down) ? 1f : 0f);
        float turn = ((Down(KeyboardKey.Right) ? 1f : 0f) - (Down(KeyboardKey.Left) ? 1f : 0f)) * 0.5f;
        bool pad = Raylib.IsGamepadAvailable(0);
        // The gamepad's left stick walks like the keys, its right stick looks (up is up).
        input.SetAxis("Horizontal", hAxis + (pad ? Stick(GamepadAxis.LeftX) : 0f));
        input.SetAxis("Vertical", vAxis - (pad ? Stick(GamepadAxis.LeftY) : 0f));
        input.SetAxis("LookHorizontal", turn + (pad ? Stick(GamepadAxis.RightX) : 0f));
        input.SetAxis("LookVertical", pad ? -Stick(GamepadAxis.RightY) : 0f);
        foreach (var (key, rk) in KeyMap) input.SetKey(key, Down(rk) || PadDown(key));

        if (Raylib.IsKeyPressed(KeyboardKey.Escape)) input.CursorLocked = false;
        if (Raylib.IsKeyPressed(KeyboardKey.F11)) world.Output.ToggleFullscreenByPlayer();
        ApplyFullscreen();
        ApplyCursor();
    }

    /// <summary>Holds, hides or shows the cursor as the world asks.</summary>
    void ApplyCursor()
    {
        var input = world.Input;
        if (input.CursorCaptured != cursorCaptured)
        {
            cursorCaptured = input.CursorCaptured;
            if (cursorCaptured)
            {
                if (input.IsPointerHeld(0)) input.PointerUp(0, input.MousePosition);
                Raylib.DisableCursor();
                captureSettling = true;
                swallowPress = Raylib.IsMouseButtonDown(MouseButton.Left);
            }
            else
            {
                // The cursor comes back in the window's middle, shown.
                Raylib.EnableCursor();
                cursorHidden = false;
                lastMouse = new Vector2(float.NaN);
            }
        }
        if (!cursorCaptured && input.CursorLocked != cursorHidden)
        {
            cursorHidden = input.CursorLocked;
            if (cursorHidden) Raylib.HideCursor();
            else Raylib.ShowCursor();
        }
    }

    static bool Down(KeyboardKey k) => Raylib.IsKeyDown(k);

    /// <summary>A stick axis of the first gamepad, nought inside its dead zone.</summary>
    static float Stick(GamepadAxis axis)
    {
        float v = Raylib.GetGamepadAxisMovement(0, axis);
        return MathF.Abs(v) < 0.2f ? 0f : v;
    }

    // The first gamepad stands in for keys: the pad's cross or the left stick for the arrows, the
    // lower face button for Enter and E, the right one or Start for Escape, the left and upper
    // ones for C and Q, the right and left shoulders for Space and F.
    static bool PadDown(Key key)
    {
        if (!Raylib.IsGamepadAvailable(0)) return false;
        const float stick = 0.6f;
        return key switch
        {
            Key.Up => Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceUp) || Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY) < -stick,
            Key.Down => Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceDown) || Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY) > stick,
            Key.Left => Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceLeft) || Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX) < -stick,
            Key.Right => Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceRight) || Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX) > stick,
            Key.Enter or Key.E => Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceDown),
            Key.C => Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceLeft),
            Key.Q => Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceUp),
            Key.Space => Raylib.IsGamepadButtonDown(0, GamepadButton.RightTrigger1),
            Key.F => Raylib.IsGamepadButtonDown(0, GamepadButton.LeftTrigger1),
            Key.Escape => Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceRight) || Raylib.IsGamepadButtonDown(0, GamepadButton.MiddleRight),
            _ => false,
        };
    }

    /// <summary>Brings the window to the full-screen state the world asks for.</summary>
    void ApplyFullscreen()
    {
        if (world.Output.Fullscreen == windowFullscreen) return;
        windowFullscreen = world.Output.Fullscreen;
        Raylib.ToggleBorderlessWindowed();
    }

    void Compose(SceneRenderer renderer, UiRenderer ui) => Compose(world, renderer, ui, options.ShowFps);

    /// <summary>Prepares and draws one frame into the back buffer, leaving it open for the caller to present.</summary>
    internal static void Compose(World world, SceneRenderer renderer, UiRenderer ui, bool showFps)
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        renderer.Texts.BeginFrame();
        renderer.Prepare(world, w, h);
        bool overlaid = ui.Prepare(world) || showFps;
        renderer.Atlas.Flush();
        Raylib.BeginDrawing();
        renderer.Brightness = world.Output.Brightness;
        renderer.Draw(w, h, overlaid);
        ui.Draw(world, w, h, showFps);
    }

    /// <summary>Draws the final state once more and writes it straight from the back buffer.</summary>
    bool SaveScreenshot(SceneRenderer renderer, UiRenderer ui, string path)
    {
        Compose(renderer, ui);
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        var full = Path.GetFullPath(path);
        bool written = PngFile.TryWrite(image, full, out var error);
        if (written) Log.Info($"screenshot {full} ({image.Width}x{image.Height})");
        else Log.Error($"--screenshot {full}: not written: {error}");
        Raylib.UnloadImage(image);
        return written;
    }
}
