using Revude;
using System.Diagnostics;
using System.Globalization;
using Revude.Desktop;
using Revude.Engine;

namespace Revude.App;

/// <summary>The command line of the game: which scene, where data lives, window or headless, scripts and dumps.</summary>
public sealed class LaunchOptions
{
    public string? Scene;
    public string? DataDir;
    public string? Language;
    public int? Seed;
    public bool Headless;
    public long Frames = -1;
    public string? Screenshot;
    public string? Script;
    public string? DumpFile;
    public bool ShowFps;
    public string? RemoteConfig;
    public bool Offline;
    public bool Timings;
    public bool Verbose;

    public const string Usage = """
        usage: Revude [options]
          --scene NAME       start at this scene
          --data-dir DIR     folder for saves, preferences and the log
          --lang NAME        system language to report (English, Russian, German, Turkish, Spanish, Japanese, …)
          --seed N           seed of the random generator
          --headless         no window; fixed frame time of 1/60 s
          --frames N         stop after N frames
          --screenshot FILE  save a PNG of the last frame (window mode)
          --script FILE      feed scripted input (a JSON list of steps)
          --dump FILE        write the world's state as JSON at exit
          --fps              show the frame rate
          --remote-config URL  fetch the ads document and remote settings from this address
          --offline          behave as if there were no network connection
          --timings          print the first scene's load time, the time to the first frame, the start's phases and the peak memory
          --verbose          print every log line on the console, not only warnings and errors
        """;

    /// <summary>Parses the arguments; returns null and an error for anything it does not understand.</summary>
    public static LaunchOptions? Parse(string[] args, out string? error)
    {
        var o = new LaunchOptions();
        error = null;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // "--frames=3" is read as "--frames 3", as most command lines allow.
            string? attached = null;
            int equals = a.StartsWith("--", StringComparison.Ordinal) ? a.IndexOf('=') : -1;
            if (equals > 2) (a, attached) = (a[..equals], a[(equals + 1)..]);
            string? Next()
            {
                if (attached != null) { var v = attached; attached = null; return v; }
                if (i + 1 < args.Length) return args[++i];
                return null;
            }
            switch (a)
            {
                case "--scene": o.Scene = Next(); if (o.Scene == null) { error = "--scene needs a name"; return null; } break;
                case "--data-dir": o.DataDir = Next(); if (o.DataDir == null) { error = "--data-dir needs a folder"; return null; } break;
                case "--lang": o.Language = Next(); if (o.Language == null) { error = "--lang needs a language name"; return null; } break;
                case "--seed":
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed)) { error = "--seed needs a whole number"; return null; }
                    o.Seed = seed;
                    break;
                case "--headless": o.Headless = true; break;
                case "--frames":
                    if (!long.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var f) || f < 0) { error = "--frames needs a number of frames"; return null; }
                    o.Frames = f;
                    break;
                case "--screenshot": o.Screenshot = Next(); if (o.Screenshot == null) { error = "--screenshot needs a file"; return null; } break;
                case "--script": o.Script = Next(); if (o.Script == null) { error = "--script needs a file"; return null; } break;
                case "--dump": o.DumpFile = Next(); if (o.DumpFile == null) { error = "--dump needs a file"; return null; } break;
                case "--fps": o.ShowFps = true; break;
                case "--remote-config": o.RemoteConfig = Next(); if (o.RemoteConfig == null) { error = "--remote-config needs an address"; return null; } break;
                case "--offline": o.Offline = true; break;
                case "--timings": o.Timings = true; break;
                case "--verbose": o.Verbose = true; break;
                case "-h": case "--help": error = ""; return null;
                default: error = $"unknown option '{a}'"; return null;
            }
            if (attached != null) { error = $"{a} takes no value"; return null; }
        }
        return o;
    }
}

public static class GameProgram
{
    public static int Launch(string[] args)
    {
        var opts = LaunchOptions.Parse(args, out var error);
        if (opts == null)
        {
            if (string.IsNullOrEmpty(error))
            {
                Console.WriteLine(LaunchOptions.Usage);
                return 0;
            }
            Console.Error.WriteLine($"error: {error} (--help lists the options)");
            return 2;
        }
        Log.Verbose = opts.Verbose;
        if (opts.Timings)
        {
            StartupPhases.Enable();
            StartupPhases.Mark("main");
        }
        return Run(opts);
    }

    /// <summary>Creates the world the options describe, with the game installed and the first scene loaded.</summary>
    public static World CreateWorld(LaunchOptions opts, string dataFolder, bool soundsMayStartLate = false)
    {
        var world = NewWorld(opts, dataFolder, soundsMayStartLate);
        LoadFirstScene(world, opts, SceneManager.ReadAhead(FirstSceneOf(opts)));
        return world;
    }

    static string FirstSceneOf(LaunchOptions opts) => opts.Scene ?? GameSetup.FirstScene;

    static World NewWorld(LaunchOptions opts, string dataFolder, bool soundsMayStartLate)
    {
        GameSetup.Install();
        var wo = new WorldOptions { Headless = opts.Headless, DataFolder = dataFolder, SoundsMayStartLate = soundsMayStartLate };
        if (opts.Seed.HasValue) wo.Seed = opts.Seed.Value;
        if (opts.Language != null) wo.SystemLanguage = opts.Language;
        if (opts.Offline) wo.InternetReachable = false;
        if (opts.RemoteConfig != null) wo.Settings[GameSettings.RemoteConfigUrlKey] = opts.RemoteConfig;
        Log.OpenFile(Path.Combine(dataFolder, "log.txt"));
        StartupPhases.Mark("log");
        var world = new World(wo);
        StartupPhases.Mark("world");
        DesktopSettings.Attach(world);
        // The text table is filled once at start; scenes with the text component refill it.
        VariblesGlobalText.Fill();
        StartupPhases.Mark("texts");
        return world;
    }

    /// <summary>Loads the first scene from its file read ahead (the timing counts from here, the read may still be running).</summary>
    static void LoadFirstScene(World world, LaunchOptions opts, Task<SceneData> read)
    {
        long t0 = Stopwatch.GetTimestamp();
        world.Scenes.LoadNow(FirstSceneOf(opts), read);
        if (opts.Timings)
        {
            var nav = world.Navigation;
            Console.WriteLine($"timings: scene '{FirstSceneOf(opts)}' loaded in {Stopwatch.GetElapsedTime(t0).TotalMilliseconds:F0} ms " +
                              $"(navigation {nav.LastBakeMilliseconds:F0} ms{(nav.LastBakeFromCache ? ", from the cache" : "")})");
        }
    }

    /// <summary>Runs the work on a thread of its own with a main thread's stack (scene trees nest deep).</summary>
    static Task OnThreadOfItsOwn(string name, Action work)
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var thread = new Thread(() =>
        {
            try
            {
                work();
                done.SetResult();
            }
            catch (Exception e) { done.SetException(e); }
        }, 8 << 20) { Name = name, IsBackground = true };
        thread.Start();
        return done.Task;
    }

    static double SinceStart() => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;

    public static int Run(LaunchOptions opts)
    {
        // The game adds its own script steps, so it is installed before a script is read.
        GameSetup.Install();
        var checks = LaunchChecks.Run(opts);
        if (checks.Error != null)
        {
            Console.Error.WriteLine("error: " + checks.Error);
            return 2;
        }
        var script = checks.Script;
        StartupPhases.Mark("checked");
        JitProfile.Start(checks.DataFolder);
        // A window's first frame waits for the patterns and the font: they start now, beside the
        // scene load. A script counts frames, so its sounds must not start late.
        if (!opts.Headless) DesktopHost.Prepare(checks.DataFolder);
        // The first scene's file is read and parsed while the world is made.
        var firstRead = SceneManager.ReadAhead(FirstSceneOf(opts));
        using var world = NewWorld(opts, checks.DataFolder, soundsMayStartLate: !opts.Headless && script == null);
        foreach (var w in checks.Warnings) Log.Warn(w);
        int code = 0;
        if (opts.Headless)
        {
            LoadFirstScene(world, opts, firstRead);
            long frames = opts.Frames >= 0 ? opts.Frames : script != null ? script.LastFrame + 60 : 1;
            HeadlessHost.Run(world, frames, script);
        }
        else
        {
            // The first scene loads beside the window opening and the renderer setting up; nothing
            // on the main thread touches the world until the first frame, which waits for it.
            var firstScene = OnThreadOfItsOwn("first scene", () => LoadFirstScene(world, opts, firstRead));
            var host = new DesktopHost(world, new DesktopOptions
            {
                WorldReady = firstScene,
                Frames = opts.Frames > 0 ? (int)Math.Min(opts.Frames, int.MaxValue) : 0,
                ScreenshotPath = opts.Screenshot,
                ShowFps = opts.ShowFps,
                // A script counts frames: it needs the same fixed frame time in a window as headless.
                FixedStep = script != null,
                Multisampling = GameSettings.Multisampling switch { 0 => false, 1 => true, _ => null },
                FirstFrame = opts.Timings ? () =>
                {
                    Console.WriteLine($"timings: first frame {SinceStart():F0} ms after the process started");
                    Console.WriteLine($"timings: phases (ms after the process started): {StartupPhases.Report()}");
                    StartupPhases.Stop();
                } : null,
            });
            code = host.Run(script == null ? null : w => script.BeforeStep(w));
        }
        if (opts.Timings) Console.WriteLine($"timings: peak memory {Process.GetCurrentProcess().PeakWorkingSet64 / (1024.0 * 1024.0):F0} MiB");
        if (opts.DumpFile != null)
        {
            try { Dump.ToFile(world, opts.DumpFile); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"--dump {opts.DumpFile}: not written: {FileErrors.Reason(e)}");
                if (code == 0) code = 1;
            }
        }
        if ((world.ContentError ?? world.Scenes.LeftError) is { } contentError)
        {
            // The log has said it on the console already; say it once.
            if (!Log.ToStderr) Console.Error.WriteLine("content error: " + contentError);
            if (code == 0) code = 3;
        }
        Log.CloseFile();
        return code;
    }
}
