using System.Diagnostics;
using Revude.Engine;

namespace Revude.Bench;

/// <summary>
/// Prints the engine's figures: frame cost of a large scene, scene load time, bytes allocated
/// per frame, the physics and navigation figures, and (with --render, in a window) the
/// renderer per chapter beside a bare Raylib loop, and how fast the level builders expand each
/// chapter. --render-only skips the headless figures,
/// --sweep finds the worst views again, --check-cells compares every swept pose with and
/// without the cells, --msaa / --no-msaa force multisampling, --scene NAME measures one chapter,
/// --shots DIR keeps a picture of every measured view, --startup-only prints only the
/// start-up and load figures, --builders-only only the builders', --walk-only only the walk
/// through chapter 1.
/// </summary>
public static class BenchProgram
{
    public static int Launch(string[] args)
    {
        bool render = args.Contains("--render") || args.Contains("--render-only") || args.Contains("--sweep") || args.Contains("--check-cells");
        bool only = args.Contains("--render-only") || args.Contains("--sweep") || args.Contains("--check-cells");
        Log.ToStderr = false;
        var output = Console.Out;
        var data = Path.Combine(Path.GetTempPath(), "revude-bench");
        Directory.CreateDirectory(data);
        if (args.Contains("--builders-only"))
        {
            BuildersBench.Run(output);
            return 0;
        }
        if (args.Contains("--walk-only"))
        {
            WalkChapter.RunInWindow(output, data);
            return 0;
        }
        if (args.Contains("--startup-only"))
        {
            StartupBench.Run(output, data);
            return 0;
        }
        if (!only)
        {
            EngineBench.Run(output, data);
            PhysicsBench.Run(output);
            GameBench.Run(output, data);
            BuildersBench.Run(output);
            AdsBench.Run(output, data);
        }
        if (render)
        {
            var options = new RenderChapters.Options
            {
                Sweep = args.Contains("--sweep"),
                CheckDir = args.Contains("--check-cells") ? Path.Combine(data, "cells") : null,
                Multisampling = args.Contains("--msaa") ? true : args.Contains("--no-msaa") ? false : null,
                ShotsDir = Array.IndexOf(args, "--shots") is int shots and >= 0 && shots + 1 < args.Length ? args[shots + 1] : null,
                Scene = Array.IndexOf(args, "--scene") is int at and >= 0 && at + 1 < args.Length ? args[at + 1] : null,
            };
            RenderChapters.Run(output, data, options);
            if (options.CheckDir == null && !options.Sweep) StartupBench.Run(output, data);
        }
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
