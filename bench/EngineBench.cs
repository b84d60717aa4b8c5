/*
 * Measures the engine without the game: frame time, allocation per frame and scene load time, all
 * in one World. Run fills it with props whose BenchSpinner and BenchTicker components give every
 * frame some work, then steps it to warm up, to time and to count bytes, in that order. Scene
 * loads come last, so the earlier figures are taken on the props alone.
 */
using System.Diagnostics;
using System.Numerics;
using Revude.Engine;
using Revude.Engine.Rendering;

namespace Revude.Bench;

/// <summary>A bobbing prop: stands for the many small behaviours of a level.</summary>
public sealed class BenchSpinner : Component
{
    public float Speed = 30f;
    float t;
    protected override void Update()
    {
        // The angle is rebuilt from the summed time, so the turning speed does not depend on the
        // frame rate.
        t += Time.Delta;
        GameObject.LocalRotation = MathUtil.Euler(0f, t * Speed, 0f);
    }
}

/// <summary>
/// Does next to nothing itself, so what it adds to a frame is mainly the engine's cost of calling
/// Update and FixedUpdate.
/// </summary>
public sealed class BenchTicker : Component
{
    public int Count;
    protected override void Update() => Count++;
    protected override void FixedUpdate() => Count++;
}

public static class EngineBench
{
    public static void Run(TextWriter output, string dataDir)
    {
        ComponentTypes.Register(typeof(EngineBench).Assembly);
        using var world = new World(new WorldOptions { DataFolder = dataDir, Seed = 1 });
        // 2,000 objects: 200 props with 9 children each, every one with a renderer and a behaviour.
        for (int i = 0; i < 200; i++)
        {
            var root = world.Create($"Prop{i}");
            // Integer division makes rows of 20, 2 units apart: prop 45 stands at x = 10, z = 4.
            root.Position = new Vector3(i % 20 * 2f, 0, i / 20 * 2f);
            root.AddComponent<BenchSpinner>();
            root.AddComponent<MeshRenderer>();
            for (int k = 0; k < 9; k++)
            {
                var c = world.Create($"Prop{i}_{k}", root);
                c.LocalPosition = new Vector3(0, k * 0.2f, 0);
                c.AddComponent<MeshRenderer>();
                c.AddComponent<BenchTicker>();
            }
        }
        const float dt = 1f / 60f;
        // Two simulated seconds go unmeasured, which keeps first-call compilation and set-up work
        // out of the figures.
        for (int i = 0; i < 120; i++) world.Step(dt);
        var times = new List<double>(600);
        for (int i = 0; i < 600; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            world.Step(dt);
            times.Add(Stats.Ms(Stopwatch.GetTimestamp() - t0));
        }
        output.WriteLine($"engine: frame step, {world.Objects.Count} objects with components (headless): median {Stats.Median(times):F3} ms");

        // Counted in a loop of its own, free of the timing code; the counter covers this thread
        // only, not work done on others.
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        const int frames = 600;
        for (int i = 0; i < frames; i++) world.Step(dt);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - a0;
        output.WriteLine($"engine: bytes allocated per frame in steady state: {bytes / (double)frames:F1} (target 0)");

        foreach (var scene in new[] { "demo", "testhouse" })
        {
            if (!SceneManager.Exists(scene)) continue;
            var loads = new List<double>();
            for (int i = 0; i < 10; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                world.Scenes.LoadNow(scene);
                // With ten loads the median is the mean of the fifth and sixth fastest, so a slow
                // first load barely shows.
                loads.Add(Stats.Ms(Stopwatch.GetTimestamp() - t0));
            }
            output.WriteLine($"engine: scene load '{scene}' ({world.Objects.Count} objects): median {Stats.Median(loads):F2} ms");
        }
    }
}
