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
/// --shots DIR keeps a picture of every measured view, --breakdown prints what each
/// piece of the game's frame costs over the bare loop instead, --startup-only prints only the
/// start-up, load and memory figures, --memory-only only each chapter's peak memory over a
/// minute of play, --builders-only only the builders', --walk-only only the walk through chapter 1. --cores N runs it all on N processors (a laptop), --window WxH sizes the
/// window, --scales auto,100,75,50 measures the worst views and the walk at each render scale,
/// --brightness B draws the chapters at the player's brightness B (0.5 to 2) instead of 1.
/// </summary>
public static class BenchProgram
{
    public static int Launch(string[] args)
    {
        bool render = args.Contains("--render") || args.Contains("--render-only") || args.Contains("--sweep") || args.Contains("--check-cells");
        bool only = args.Contains("--render-only") || args.Contains("--sweep") || args.Contains("--check-cells");
        Log.ToStderr = false;
        var output = Console.Out;
        if (CoreLimit.Relaunch(args, output) is int limited) return limited;
        var data = Path.Combine(Path.GetTempPath(), "revude-bench");
        Directory.CreateDirectory(data);
        if (args.Contains("--builders-only"))
        {
            BuildersBench.Run(output);
            return 0;
        }
        int width = 1280, height = 720;
        if (Value(args, "--window") is { } window)
        {
            var wh = window.Split('x');
            if (wh.Length != 2 || !int.TryParse(wh[0], out width) || !int.TryParse(wh[1], out height) || width < 64 || height < 64)
            {
                output.WriteLine($"--window {window}: give the size as WIDTHxHEIGHT, for example 1920x1080");
                return 2;
            }
        }
        if (args.Contains("--walk-only"))
        {
            WalkChapter.RunInWindow(output, data, width, height);
            return 0;
        }
        if (args.Contains("--memory-only"))
        {
            ChapterMemory.Run(output, data, StartupBench.Builds(output, data));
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
                ShotsDir = Value(args, "--shots"),
                Scene = Value(args, "--scene"),
                Breakdown = args.Contains("--breakdown"),
            };
            options.Width = width;
            options.Height = height;
            if (Value(args, "--brightness") is { } brightness)
            {
                if (!float.TryParse(brightness, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float b) || b is < 0.5f or > 2f)
                {
                    output.WriteLine($"--brightness {brightness}: give a factor from 0.5 to 2, for example 1.4");
                    return 2;
                }
                options.Brightness = b;
            }
            if (Value(args, "--scales") is { } scales)
            {
                // Per cent of the window, or "auto" for the renderer's own choice (0).
                var list = new List<float>();
                foreach (var word in scales.Split(','))
                {
                    if (word == "auto") list.Add(0f);
                    else if (int.TryParse(word, out int percent) && percent is >= 25 and <= 100) list.Add(percent / 100f);
                    else { output.WriteLine($"--scales: '{word}' is neither auto nor a per cent from 25 to 100"); return 2; }
                }
                options.Scales = list.ToArray();
            }
            RenderChapters.Run(output, data, options);
            if (options.CheckDir == null && !options.Sweep && options.Scales == null && !options.Breakdown) StartupBench.Run(output, data);
        }
        return 0;
    }

    static string? Value(string[] args, string name)
        => Array.IndexOf(args, name) is int at and >= 0 && at + 1 < args.Length ? args[at + 1] : null;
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
