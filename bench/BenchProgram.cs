using System.Diagnostics;
using Revude.Engine;

namespace Revude.Bench;

/// <summary>
/// Prints the engine's figures: frame cost of a large scene, scene load time, bytes allocated
/// per frame, the physics and navigation figures, and (with --render, in a window) the
/// renderer beside a bare Raylib loop.
/// </summary>
public static class BenchProgram
{
    public static int Launch(string[] args)
    {
        bool render = args.Contains("--render");
        bool only = args.Contains("--render-only");
        Log.ToStderr = false;
        var output = Console.Out;
        var data = Path.Combine(Path.GetTempPath(), "revude-bench");
        Directory.CreateDirectory(data);
        if (!only)
        {
            EngineBench.Run(output, data);
            PhysicsBench.Run(output);
            GameBench.Run(output, data);
        }
        if (render || only) RenderBenchHook.Run(output, data);
        return 0;
    }
}

public static class Stats
{
    public static double Median(List<double> xs)
    {
        xs.Sort();
        return xs.Count == 0 ? 0 : xs.Count % 2 == 1 ? xs[xs.Count / 2] : (xs[xs.Count / 2 - 1] + xs[xs.Count / 2]) / 2;
    }

    public static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
}
