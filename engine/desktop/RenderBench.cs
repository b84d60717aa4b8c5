// Frame-time benchmark of the renderer on a loaded world against a bare raylib loop that draws
// the same meshes with raylib's default shader; prints medians and their ratio.
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Revude.Engine;

namespace Revude.Desktop;

/// <summary>
/// Times three loops over one world state: the whole engine frame, the scene without UI, and plain
/// raylib draws. Run uses the open window or opens its own, steps the world once and hands each
/// loop to Measure, whose sorted times Median and Line rely on. The order matters: the bare loop
/// takes its meshes and matrices from the frame the renderer prepared last.
/// </summary>
public static class RenderBench
{
    /// <summary>
    /// Untimed frames before each measurement, which keep first-use work such as compiling scene
    /// shaders out of the figures.
    /// </summary>
    const int Warmup = 15;

    public static void Run(TextWriter output, World world, int frames)
    {
        // The median and p90 index into the samples, so there must be some.
        frames = Math.Max(10, frames);
        bool opened = false;
        if (!Raylib.IsWindowReady())
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
            Raylib.InitWindow(Math.Max(64, world.Screen.Width), Math.Max(64, world.Screen.Height), "Revude render bench");
            if (!Raylib.IsWindowReady())
            {
                output.WriteLine("render bench: no window could be opened (no display?)");
                return;
            }
            opened = true;
        }
        try
        {
            int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
            world.Screen.Width = w;
            world.Screen.Height = h;
            // The only step taken, so the loops below all draw the same moment.
            world.Step(1f / 60f);
            using var renderer = new SceneRenderer();
            using var ui = new UiRenderer(renderer.Atlas, renderer.Texts);

            var full = Measure(frames, () =>
            {
                renderer.Texts.BeginFrame();
                renderer.Prepare(world, w, h);
                ui.Prepare(world);
                // Preparing the scene and UI can add glyphs, so the atlas is flushed after both
                // and before drawing.
                renderer.Atlas.Flush();
                Raylib.BeginDrawing();
                renderer.Draw(w, h);
                ui.Draw(world, w, h, false);
                Raylib.EndDrawing();
            });
            var scene = Measure(frames, () =>
            {
                renderer.Prepare(world, w, h);
                Raylib.BeginDrawing();
                renderer.Draw(w, h);
                Raylib.EndDrawing();
            });
            var meshes = new List<(Mesh Mesh, Matrix4x4 Transform)>();
            renderer.CopyDrawList(meshes);
            var (view, projection) = renderer.CameraMatrices;
            var material = Raylib.LoadMaterialDefault();
            var bare = Measure(frames, () =>
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
                // Enters 3D mode only; the engine's own matrices replace this camera's right
                // after.
                Raylib.BeginMode3D(new Camera3D { Position = Vector3.Zero, Target = Vector3.UnitZ, Up = Vector3.UnitY, FovY = 60, Projection = CameraProjection.Perspective });
                Rlgl.SetMatrixProjection(projection);
                Rlgl.SetMatrixModelView(view);
                foreach (var (mesh, transform) in meshes) Raylib.DrawMesh(mesh, material, transform);
                Raylib.EndMode3D();
                Raylib.EndDrawing();
            });
            Raylib.UnloadMaterial(material);

            output.WriteLine($"render bench: {w}x{h}, {renderer.DrawnCount} meshes drawn ({renderer.CulledCount} culled), {frames} frames each");
            Line(output, "engine frame (scene and UI)", full);
            Line(output, "engine scene, no UI", scene);
            Line(output, "bare raylib, same meshes", bare);
            // The lower bound avoids a division by zero.
            output.WriteLine($"  ratio engine frame / bare       {Median(full) / Math.Max(Median(bare), 1e-6):F2}x");
            output.WriteLine($"  ratio engine scene / bare       {Median(scene) / Math.Max(Median(bare), 1e-6):F2}x");
        }
        finally
        {
            // A window that was already open is left to its owner. The renderers are disposed on
            // leaving the try block, while the window still exists.
            if (opened) Raylib.CloseWindow();
        }
    }

    static double[] Measure(int frames, Action frame)
    {
        var times = new double[frames];
        for (int i = 0; i < Warmup + frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            frame();
            // With 60 frames the loop runs 75 times and stores the last 60. The time includes
            // EndDrawing and its buffer swap.
            if (i >= Warmup) times[i - Warmup] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        Array.Sort(times);
        return times;
    }

    /// <summary>
    /// Needs a sorted, non-empty array. An even count takes the upper middle: index 5 of 10.
    /// </summary>
    static double Median(double[] sorted) => sorted[sorted.Length / 2];

    /// <summary>
    /// The p90 index stays in range: 9 of 10 samples, 90 of 100.
    /// </summary>
    static void Line(TextWriter output, string label, double[] sorted)
        => output.WriteLine($"  {label,-30}  median {Median(sorted),7:F2} ms   p90 {sorted[(int)(sorted.Length * 0.9)],7:F2} ms");
}
