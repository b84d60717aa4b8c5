using System.Numerics;
using Raylib_cs;
using Revude.Desktop;
using Revude.Engine;
using Revude.Engine.Rendering;

namespace Revude.Bench;

/// <summary>
/// Renderer figures per chapter in a 1280x720 window (run under xvfb-run for the software
/// renderer): for each kept worst view the game's frame beside a bare raylib loop drawing the
/// same meshes with the same programs, interleaved over rounds; draws, triangles and lights.
/// </summary>
public static class RenderChapters
{
    const int Rounds = 6, PerRound = 10, Warmup = 10;

    public sealed class Options
    {
        public bool Sweep;
        public string? CheckDir;
        public bool? Multisampling;
        /// <summary>A folder for a picture of every measured view (null: none).</summary>
        public string? ShotsDir;
        /// <summary>Only this chapter scene (null: every chapter).</summary>
        public string? Scene;
        public int Width = 1280, Height = 720;
        /// <summary>Render scales to measure every view and the walk at, 0 for the automatic one (null: the automatic one beside the bare loop).</summary>
        public float[]? Scales;
        /// <summary>Instead of the usual figures, what each piece of the game's frame costs over the bare loop.</summary>
        public bool Breakdown;
        /// <summary>The player's brightness the chapters are drawn at.</summary>
        public float Brightness = 1f;
    }

    public static void Run(TextWriter output, string dataDir, Options options)
    {
        if (!WindowOpener.Open(options.Width, options.Height, "Revude bench", options.Multisampling, resizable: false, vsync: false))
        {
            output.WriteLine("render: no window could be opened (no display? run under xvfb-run)");
            return;
        }
        try
        {
            output.WriteLine($"render: {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, GL renderer \"{WindowOpener.Renderer}\", multisampling {(WindowOpener.Multisampled ? "on" : "off")}, " +
                $"{Environment.ProcessorCount} processors, automatic render scale {AutoScale():P0}");
            foreach (var scene in ChapterViews.Chapters)
            {
                if (options.Scene != null && scene != options.Scene) continue;
                using var world = GameWorlds.Create(dataDir);
                world.Scenes.LoadNow(scene);
                if (world.ContentError != null) { output.WriteLine($"render '{scene}': {world.ContentError}"); continue; }
                ReachPlay(world);
                world.Output.Brightness = options.Brightness;
                if (options.CheckDir != null) { CheckCells(output, world, scene, options.CheckDir); continue; }
                using var probe = new FrameProbe(world);
                var views = options.Sweep ? null : ChapterViews.Load(scene);
                if (views == null)
                {
                    var swept = Sweep(world, probe);
                    views = ChapterViews.Worst(swept, 4, 4f);
                    ChapterViews.Save(scene, views, swept.Count);
                    output.WriteLine($"render '{scene}': swept {swept.Count} poses, kept the {views.Count} slowest in {ChapterViews.FileOf(scene)}");
                }
                Settle(output, world, probe, scene, views[0]);
                foreach (var v in views)
                {
                    if (options.Breakdown)
                    {
                        foreach (var scale in options.Scales ?? [0f])
                        {
                            probe.Renderer.RenderScale = scale > 0f ? scale : AutoScale();
                            Breakdown(output, world, probe, scene, v);
                            if (options.ShotsDir != null && options.Scales != null)
                                probe.Screenshot(Path.Combine(options.ShotsDir, $"{scene}-view{v.Name}-{(scale > 0f ? $"{(int)MathF.Round(scale * 100)}" : "auto")}.png"));
                        }
                        probe.Renderer.RenderScale = AutoScale();
                        if (options.Scales != null) continue;
                    }
                    else if (options.Scales != null) { MeasureScales(output, world, probe, scene, v, options.Scales, options.ShotsDir); continue; }
                    else MeasureView(output, world, probe, scene, v);
                    if (options.ShotsDir != null) probe.Screenshot(Path.Combine(options.ShotsDir, $"{scene}-view{v.Name}.png"));
                }
            }
            if (options.CheckDir == null && !options.Sweep && !options.Breakdown && options.Scene is null or "game")
                foreach (var scale in options.Scales ?? [0f]) WalkChapter.Run(output, dataDir, scale > 0f ? scale : AutoScale());
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// Draws the first view until the runtime has stopped compiling: a method starts as quickly
    /// made code and is compiled again, optimised, once it has been called often enough, in the
    /// background and only after a pause in new compilations. A game that has run for a second
    /// draws with the optimised code, so the measured views must too, or the first view measured
    /// in a chapter would count the quick code's slowness as the frame's.
    /// </summary>
    static void Settle(TextWriter output, World world, FrameProbe probe, string scene, View first)
    {
        Pose(world, first);
        const double Quiet = 300, Longest = 5000;
        long started = System.Diagnostics.Stopwatch.GetTimestamp(), quietSince = started;
        long compiled = System.Runtime.JitInfo.GetCompiledMethodCount();
        int frames = 0;
        while (true)
        {
            probe.GameFrame();
            frames++;
            long now = System.Diagnostics.Stopwatch.GetTimestamp();
            long count = System.Runtime.JitInfo.GetCompiledMethodCount();
            if (count != compiled) { compiled = count; quietSince = now; }
            if (Stats.Ms(now - quietSince) >= Quiet || Stats.Ms(now - started) >= Longest) break;
        }
        output.WriteLine($"render '{scene}': {frames} frames ({Stats.Ms(System.Diagnostics.Stopwatch.GetTimestamp() - started):F0} ms) drawn before measuring, until no method had been compiled for {Quiet:F0} ms");
    }

    /// <summary>
    /// Plays the chapter past its opening shot to the player's own view, as a player walks it:
    /// a key cuts chapter 1's shot short (its bleeding overlay and bars go), the fly-overs of the
    /// other chapters run their course.
    /// </summary>
    public static void ReachPlay(World world)
    {
        var eye = world.Find("FirstPersonCharacter")?.GetComponent<Camera>();
        // The HUD is laid out for the window it is drawn in.
        world.Screen.Width = Raylib.GetScreenWidth();
        world.Screen.Height = Raylib.GetScreenHeight();
        world.Input.SetKey(Key.F1, true);
        world.Step(1f / 60f);
        world.Input.SetKey(Key.F1, false);
        for (int i = 0; i < 60 * 30 && world.RenderingCamera != eye; i++) world.Step(1f / 60f);
        for (int i = 0; i < 10; i++) world.Step(1f / 60f);
    }

    /// <summary>Puts the player's eye at a view: the body turns to the yaw, the head tilts to the pitch.</summary>
    public static bool Pose(World world, View v) => Pose(world, v.Eye, v.Yaw, v.Pitch);

    /// <summary>As above, allocating nothing, for a walk that measures what each frame allocates.</summary>
    public static bool Pose(World world, Vector3 eye, float yaw, float pitch)
    {
        var body = world.Find("FPSController");
        var head = world.Find("FirstPersonCharacter");
        if (body == null || head == null) return false;
        body.Position = eye - head.LocalPosition;
        body.Rotation = MathUtil.Euler(0f, yaw, 0f);
        head.LocalRotation = MathUtil.Euler(pitch, 0f, 0f);
        // An intro's fly-over camera outranks the player's at the start of a chapter.
        var eyeCamera = head.GetComponent<Camera>();
        cameras.Clear();
        world.FindComponents(cameras);
        foreach (var c in cameras) if (c != eyeCamera && c.Enabled && c.Depth >= (eyeCamera?.Depth ?? 0f)) c.Enabled = false;
        cameras.Clear();
        return true;
    }

    static readonly List<Camera> cameras = new();

    static List<View> Sweep(World world, FrameProbe probe)
    {
        var list = new List<View>();
        foreach (var eye in ChapterViews.Candidates(world, 4f))
            for (int yaw = 0; yaw < 360; yaw += 60)
            {
                var v = new View("", eye, yaw, 0f, 0);
                Pose(world, v);
                probe.GameFrame();
                double ms = Math.Min(probe.GameFrame(), probe.GameFrame());
                list.Add(v with { SweptMs = ms });
            }
        return list;
    }

    static float AutoScale() => WindowOpener.AutoRenderScale(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    /// <summary>The game's frame of one view at each render scale, the scales interleaved over rounds.</summary>
    static void MeasureScales(TextWriter output, World world, FrameProbe probe, string scene, View v, float[] scales, string? shotsDir)
    {
        Pose(world, v);
        var times = scales.Select(_ => new List<double>()).ToArray();
        var cpu = new double[scales.Length];
        var empty = scales.Select(_ => new List<double>()).ToArray();
        var draws = new int[scales.Length];
        var plain = scales.Select(_ => new List<double>()).ToArray();
        var plainDraws = new int[scales.Length];
        float minFeature = probe.Renderer.MinFeaturePixels;
        var self = System.Diagnostics.Process.GetCurrentProcess();
        for (int r = 0; r < Rounds / 2; r++)
            for (int s = 0; s < scales.Length; s++)
            {
                probe.Renderer.RenderScale = scales[s] > 0f ? scales[s] : AutoScale();
                for (int i = 0; i < 3; i++) probe.GameFrame();
                self.Refresh();
                var c0 = self.TotalProcessorTime;
                for (int i = 0; i < PerRound; i++) times[s].Add(probe.GameFrame());
                self.Refresh();
                cpu[s] += (self.TotalProcessorTime - c0).TotalMilliseconds / PerRound;
                draws[s] = probe.Draws;
                for (int i = 0; i < PerRound / 2; i++) empty[s].Add(probe.EmptyFrame());
                // The same view without the buildings' occlusion and the small-mesh cull, as before them.
                probe.Renderer.Visibility.UseOccluders = false;
                probe.Renderer.MinFeaturePixels = 0f;
                for (int i = 0; i < PerRound / 2; i++) plain[s].Add(probe.GameFrame());
                plainDraws[s] = probe.Draws;
                probe.Renderer.Visibility.UseOccluders = true;
                probe.Renderer.MinFeaturePixels = minFeature;
            }
        var parts = new List<string>();
        for (int s = 0; s < scales.Length; s++)
        {
            float scale = scales[s] > 0f ? scales[s] : AutoScale();
            string label = scales[s] > 0f ? $"{scale:P0}" : $"auto ({scale:P0})";
            parts.Add($"{label} median {Stats.Median(times[s]):F1} ms, {draws[s]} draws, processor {cpu[s] / (Rounds / 2):F0} ms, nothing drawn {Stats.Median(empty[s]):F1} ms, without occluders and the small-mesh cull {Stats.Median(plain[s]):F1} ms, {plainDraws[s]} draws");
            if (shotsDir == null) continue;
            probe.Renderer.RenderScale = scale;
            probe.Screenshot(Path.Combine(shotsDir, $"{scene}-view{v.Name}-{(scales[s] > 0f ? $"{(int)MathF.Round(scale * 100)}" : "auto")}.png"));
        }
        probe.Renderer.RenderScale = AutoScale();
        output.WriteLine($"render '{scene}' view {v.Name} {ChapterViews.Describe(v)}, {probe.Lights} lights: {string.Join(" | ", parts)}");
    }

    static void MeasureView(TextWriter output, World world, FrameProbe probe, string scene, View v)
    {
        Pose(world, v);
        for (int i = 0; i < Warmup; i++) probe.GameFrame();
        var game = new List<double>();
        var bare = new List<double>();
        var before = new List<double>();
        // Processor time over all threads (the rasteriser's too), which a busy machine inflates less than the clock.
        var self = System.Diagnostics.Process.GetCurrentProcess();
        double gameCpu = 0, bareCpu = 0;
        double prepare = 0;
        for (int r = 0; r < Rounds; r++)
        {
            self.Refresh();
            var c0 = self.TotalProcessorTime;
            for (int i = 0; i < PerRound; i++) { game.Add(probe.GameFrame()); prepare += probe.Renderer.PrepareMs; }
            self.Refresh();
            var c1 = self.TotalProcessorTime;
            probe.CaptureDrawList();
            for (int i = 0; i < PerRound; i++) bare.Add(probe.BareFrame());
            self.Refresh();
            gameCpu += (c1 - c0).TotalMilliseconds;
            bareCpu += (self.TotalProcessorTime - c1).TotalMilliseconds;
            // The same view with every room and lamp drawn, as before the cells: what the cells save.
            probe.Renderer.CellCulling = probe.Renderer.LampCulling = false;
            for (int i = 0; i < PerRound / 2; i++) before.Add(probe.GameFrame());
            probe.Renderer.CellCulling = probe.Renderer.LampCulling = true;
        }
        probe.GameFrame();
        double g = Stats.Median(game), b = Stats.Median(bare);
        output.WriteLine($"render '{scene}' view {v.Name} {ChapterViews.Describe(v)}: game min {game.Min():F2} median {g:F2} ms | bare loop min {bare.Min():F2} median {b:F2} ms | ratio {g / Math.Max(b, 1e-6):F2}x | without cells median {Stats.Median(before):F2} ms");
        output.WriteLine($"    processor time per frame over all threads: game {gameCpu / (Rounds * PerRound):F1} ms, bare loop {bareCpu / (Rounds * PerRound):F1} ms; drawn at {probe.Renderer.RenderScale:P0} of the window; the game's culling and lamp choice {prepare / (Rounds * PerRound):F2} ms of it");
        output.WriteLine($"    {probe.Draws} draws, {probe.Triangles} triangles, {probe.Lights} lights; {probe.Hidden} meshes hidden by the cells and walls, {probe.Culled} outside the view or fog or too small (target: median <= 16.7 ms and <= 1.2x bare)");
        float scale = probe.Renderer.RenderScale;
        if (scale >= 0.999f) return;
        // The same view drawn at the window's full size, as the render scale setting allows.
        probe.Renderer.RenderScale = 1f;
        var fullGame = new List<double>();
        var fullBare = new List<double>();
        for (int i = 0; i < Warmup / 2; i++) probe.GameFrame();
        for (int r = 0; r < Rounds / 2; r++)
        {
            for (int i = 0; i < PerRound; i++) fullGame.Add(probe.GameFrame());
            probe.CaptureDrawList();
            for (int i = 0; i < PerRound; i++) fullBare.Add(probe.BareFrame());
        }
        probe.Renderer.RenderScale = scale;
        double fg = Stats.Median(fullGame), fb = Stats.Median(fullBare);
        output.WriteLine($"    at the full window: game min {fullGame.Min():F2} median {fg:F2} ms | bare loop min {fullBare.Min():F2} median {fb:F2} ms | ratio {fg / Math.Max(fb, 1e-6):F2}x");
    }

    /// <summary>
    /// The game's frame taken apart, interleaved in rounds: whole, without the UI, without the UI
    /// and the world's labels, those lists drawn again without preparing them anew, and the bare
    /// loop; the differences are what the UI, the labels, the culling and lamp choice and the rest
    /// of the scene pass (uniforms, sky, state) cost.
    /// </summary>
    static void Breakdown(TextWriter output, World world, FrameProbe probe, string scene, View v)
    {
        Pose(world, v);
        for (int i = 0; i < Warmup; i++) probe.GameFrame();
        var leaves = new[] { FrameProbe.Leave.None, FrameProbe.Leave.Ui, FrameProbe.Leave.Ui | FrameProbe.Leave.Labels, FrameProbe.Leave.Ui | FrameProbe.Leave.Labels | FrameProbe.Leave.Prepare };
        var names = new[] { "game", "-ui", "-ui-labels", "-prepare", "bare" };
        var wall = names.Select(_ => new List<double>()).ToArray();
        var cpu = new double[names.Length];
        var self = System.Diagnostics.Process.GetCurrentProcess();
        double prepare = 0;
        for (int r = 0; r < Rounds * 2; r++)
        {
            for (int k = 0; k < names.Length; k++)
            {
                // Each piece starts from a freshly prepared frame, as the game's own would.
                probe.GameFrame();
                bool bareLoop = k == leaves.Length;
                if (bareLoop) probe.CaptureDrawList();
                self.Refresh();
                var c0 = self.TotalProcessorTime;
                for (int i = 0; i < PerRound; i++)
                {
                    wall[k].Add(bareLoop ? probe.BareFrame() : probe.PartFrame(leaves[k]));
                    if (k == 0) prepare += probe.Renderer.PrepareMs;
                }
                self.Refresh();
                cpu[k] += (self.TotalProcessorTime - c0).TotalMilliseconds;
            }
        }
        int frames = Rounds * 2 * PerRound;
        var parts = string.Join(" | ", names.Select((n, k) => $"{n} {Stats.Median(wall[k]):F2} ms ({cpu[k] / frames:F1} cpu)"));
        output.WriteLine($"breakdown '{scene}' view {v.Name} at {probe.Renderer.RenderScale:P0}: {parts}; Prepare {prepare / frames:F2} ms; {probe.Draws} draws, {probe.Lights} lights");
    }

    /// <summary>
    /// Renders every swept pose with and without the cells hiding meshes (no grain, the same lamps)
    /// and reports the poses whose pictures differ: the cells may hide only what cannot be seen.
    /// </summary>
    static void CheckCells(TextWriter output, World world, string scene, string dir)
    {
        using var probe = new FrameProbe(world, postEffects: false);
        int poses = 0, differing = 0;
        foreach (var eye in ChapterViews.Candidates(world, 4f))
            for (int yaw = 0; yaw < 360; yaw += 90)
            {
                var v = new View($"{poses}", eye, yaw, 0f, 0);
                Pose(world, v);
                poses++;
                probe.Renderer.CellCulling = true;
                var with = probe.Capture();
                probe.Renderer.CellCulling = false;
                var without = probe.Capture();
                int diff = 0;
                for (int i = 0; i < with.Length; i += 4)
                    if (Math.Abs(with[i] - without[i]) + Math.Abs(with[i + 1] - without[i + 1]) + Math.Abs(with[i + 2] - without[i + 2]) > 24) diff++;
                if (diff <= 40) continue;
                differing++;
                output.WriteLine($"cells '{scene}' pose {v.Name} {ChapterViews.Describe(v)}: {diff} pixels differ");
                probe.Renderer.CellCulling = true;
                probe.Screenshot(Path.Combine(dir, $"{scene}-{v.Name}-cells.png"));
                probe.Renderer.CellCulling = false;
                probe.Screenshot(Path.Combine(dir, $"{scene}-{v.Name}-all.png"));
            }
        probe.Renderer.CellCulling = true;
        output.WriteLine($"cells '{scene}': {poses} poses compared, {differing} differ");
    }
}
