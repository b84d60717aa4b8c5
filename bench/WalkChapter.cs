using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Revude.Desktop;
using Revude.Engine;

namespace Revude.Bench;

/// <summary>
/// Walks chapter 1 in the window the way a new player first does: out of the boy's room, along
/// the upper hall, down the stairs, through the kitchen and its garden, across the yard and into
/// the garage, at walking speed, the world stepping every frame with the enemies held still and
/// blind (Ghost mode, so no catch interrupts the walk). Prints the frame times' spread, the frames
/// that allocated, and every frame over 33 ms with what happened in it.
/// </summary>
public static class WalkChapter
{
    const float Speed = 4f, Step = 1f / 60f, HitchMs = 33f;

    // Eye positions, 1.6 above the floor (upper floor 3.0); straight lines between them.
    static readonly Vector3[] Route =
    [
        new(-121f, 4.6f, -95.5f), new(-118f, 4.6f, -92f), new(-116.3f, 4.6f, -92f), new(-114.6f, 4.6f, -91.5f),
        new(-114.6f, 4.6f, -85f), new(-112.75f, 4.6f, -85f), new(-112.75f, 1.6f, -90.9f), new(-114.6f, 1.6f, -90.9f),
        new(-114.6f, 1.6f, -89f), new(-120f, 1.6f, -89f), new(-121.45f, 1.6f, -86f), new(-121.45f, 1.6f, -80f),
        new(-111f, 1.6f, -79f), new(-105f, 1.6f, -84f), new(-97f, 1.6f, -88f), new(-98f, 1.6f, -94f),
        new(-102.6f, 1.6f, -93f), new(-104.5f, 1.6f, -95.5f),
    ];

    /// <summary>The walk alone, in a window of its own.</summary>
    public static void RunInWindow(TextWriter output, string dataDir, int width, int height)
    {
        if (!WindowOpener.Open(width, height, "Revude bench", null, resizable: false, vsync: false))
        {
            output.WriteLine("walk: no window could be opened (no display? run under xvfb-run)");
            return;
        }
        try { Run(output, dataDir); }
        finally { Raylib.CloseWindow(); }
    }

    /// <summary>Walks the route with the scene drawn at <paramref name="renderScale"/> of the window (0: the automatic scale).</summary>
    public static void Run(TextWriter output, string dataDir, float renderScale = 0f)
    {
        if (!SceneManager.Exists("game")) return;
        using var world = GameWorlds.Create(dataDir);
        world.Scenes.LoadNow("game");
        if (world.ContentError != null) { output.WriteLine($"walk 'game': {world.ContentError}"); return; }
        // The game makes every sound and warms the physics up on the thread pool after its first
        // frame; here both are done before the walk.
        world.Sounds.PreloadAll();
        Engine.Physics.PhysicsWarmup.Start().Wait();
        RenderChapters.ReachPlay(world);
        using var probe = new FrameProbe(world);
        if (renderScale > 0f) probe.Renderer.RenderScale = renderScale;
        // As a player's start does on the loading screen, the chapter's scene programs are readied before the walk.
        probe.GameFrame();
        probe.Renderer.ReadyAhead = true;
        var ahead = new List<double>();
        while (probe.Renderer.ReadyAhead) ahead.Add(probe.GameFrame());
        int programsAtStart = probe.Renderer.ProgramsCompiled;
        VariblesGlobal.PauseGame = true;
        int mode = VariblesGlobal.GameMode;
        VariblesGlobal.GameMode = 0;
        var times = new List<double>();
        var hitches = new List<string>();
        float travelled = 0f, length = 0f;
        for (int i = 1; i < Route.Length; i++) length += Vector3.Distance(Route[i - 1], Route[i]);
        int leg = 0;
        float legStart = 0f;
        long stepAllocated = 0, drawAllocated = 0;
        int stepAllocating = 0, drawAllocating = 0;
        int frames = 0;
        double prepareMs = 0;
        while (travelled < length)
        {
            while (leg < Route.Length - 2 && travelled - legStart > Vector3.Distance(Route[leg], Route[leg + 1]))
            {
                legStart += Vector3.Distance(Route[leg], Route[leg + 1]);
                leg++;
            }
            var from = Route[leg];
            var to = Route[leg + 1];
            float t = Math.Clamp((travelled - legStart) / MathF.Max(Vector3.Distance(from, to), 1e-3f), 0f, 1f);
            var eye = Vector3.Lerp(from, to, t);
            var flat = new Vector2(to.X - from.X, to.Z - from.Z);
            float yaw = MathF.Atan2(flat.X, flat.Y) * MathUtil.Rad2Deg;

            int gcBefore = GC.CollectionCount(0) + GC.CollectionCount(1) + GC.CollectionCount(2);
            int programsBefore = probe.Renderer.ProgramsCompiled;
            long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            world.Step(Step);
            double stepMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            long stepped = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
            RenderChapters.Pose(world, eye, yaw, 0f);
            long bytesPosed = GC.GetAllocatedBytesForCurrentThread();
            double drawMs = probe.GameFrame();
            prepareMs += probe.Renderer.PrepareMs;
            long drew = GC.GetAllocatedBytesForCurrentThread() - bytesPosed;
            if (frames >= 30)
            {
                if (stepped > 0) { stepAllocated += stepped; stepAllocating++; }
                if (drew > 0) { drawAllocated += drew; drawAllocating++; }
            }
            double ms = stepMs + drawMs;
            times.Add(ms);
            frames++;
            if (ms > HitchMs)
            {
                int gcs = GC.CollectionCount(0) + GC.CollectionCount(1) + GC.CollectionCount(2) - gcBefore;
                int programs = probe.Renderer.ProgramsCompiled - programsBefore;
                var causes = new List<string>();
                if (programs > 0) causes.Add($"{programs} shader program(s) compiled");
                if (gcs > 0) causes.Add($"{gcs} garbage collection(s)");
                if (stepMs > 8) causes.Add($"game step {stepMs:F1} ms (physics {world.Physics.LastStepMilliseconds:F1})");
                if (causes.Count == 0) causes.Add($"drawing {drawMs:F1} ms: {probe.Draws} draws, {probe.Triangles} triangles, {probe.Lights} lights");
                hitches.Add($"    hitch {ms:F1} ms at ({eye.X:F1}, {eye.Y:F1}, {eye.Z:F1}) yaw {yaw:F0}: {string.Join(", ", causes)}");
            }
            travelled += Speed * Step;
        }
        VariblesGlobal.PauseGame = false;
        VariblesGlobal.GameMode = mode;
        int counted = Math.Max(1, frames - 30);
        var sorted = times.OrderBy(x => x).ToList();
        double P(double q) => sorted[Math.Clamp((int)Math.Ceiling(q * sorted.Count) - 1, 0, sorted.Count - 1)];
        output.WriteLine($"walk 'game' (boy's room, upper hall, stairs, kitchen, garden, yard, garage; {length:F0} m, {frames} frames, drawn at {probe.Renderer.RenderScale:P0} of {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}): " +
            $"frame p50 {P(0.5):F1} ms, p95 {P(0.95):F1}, p99 {P(0.99):F1}, max {sorted[^1]:F1}; {hitches.Count} over {HitchMs:F0} ms; " +
            $"{programsAtStart} shader programs compiled before it, {probe.Renderer.ProgramsCompiled - programsAtStart} on the way; the culling and lamp choice {prepareMs / Math.Max(1, frames):F2} ms a frame");
        output.WriteLine($"    before the walk, {ahead.Count} frames readied the programs (as the loading screen does): {ahead.Sum():F0} ms in all, the slowest frame {ahead.Max():F0} ms");
        output.WriteLine($"    after the first 30 frames {(stepAllocated + drawAllocated) / counted} B allocated per frame on average (target 0 per steady frame): " +
            $"the game step allocated in {stepAllocating} of {counted} frames, {stepAllocated / 1024} KiB in all; drawing in {drawAllocating} frames, {drawAllocated / 1024} KiB in all");
        foreach (var h in hitches.Take(12)) output.WriteLine(h);
        if (hitches.Count > 12) output.WriteLine($"    and {hitches.Count - 12} more");
    }
}
