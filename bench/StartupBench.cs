using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Revude.Engine;

namespace Revude.Bench;

/// <summary>
/// Start-up figures from fresh game processes in a window (time to the first frame, the first
/// scene's load, peak memory), and the warm load of each chapter in this process.
/// </summary>
public static partial class StartupBench
{
    const int Runs = 3;

    public static void Run(TextWriter output, string dataDir)
    {
        var exe = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Revude.exe" : "Revude");
        if (!File.Exists(exe)) { output.WriteLine($"startup: no game executable at {exe}"); return; }
        foreach (var scene in new[] { GameSetup.FirstScene }.Concat(ChapterViews.Chapters))
        {
            // A data folder of its own, so the first run bakes without a navigation cache.
            var data = Path.Combine(dataDir, "startup-" + scene);
            if (Directory.Exists(data)) Directory.Delete(data, true);
            var first = new List<double>();
            var load = new List<double>();
            var peak = new List<double>();
            double firstLoad = 0;
            for (int i = 0; i < Runs; i++)
            {
                var t = Launch(exe, scene, data);
                if (t == null) { output.WriteLine($"startup '{scene}': the game did not report its timings"); break; }
                if (i == 0) firstLoad = t.Value.Load;
                else load.Add(t.Value.Load);
                first.Add(t.Value.FirstFrame);
                peak.Add(t.Value.PeakMiB);
            }
            if (first.Count < Runs) continue;
            output.WriteLine($"startup '{scene}': first frame {Stats.Median(first):F0} ms after the process started (median of {Runs}, target {(scene == GameSetup.FirstScene ? 800 : 1000)}); " +
                             $"load in a fresh process {Stats.Median(load):F0} ms (the very first, baking navigation: {firstLoad:F0} ms); peak memory {peak.Max():F0} MiB");
            WarmLoad(output, dataDir, scene);
        }
    }

    static void WarmLoad(TextWriter output, string dataDir, string scene)
    {
        using var world = GameWorlds.Create(dataDir, headless: true);
        world.Scenes.LoadNow(scene);
        if (world.ContentError != null) { output.WriteLine($"startup '{scene}': {world.ContentError}"); return; }
        var loads = new List<double>();
        for (int i = 0; i < 5; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            world.Scenes.LoadNow(scene);
            loads.Add(Stats.Ms(Stopwatch.GetTimestamp() - t0));
        }
        output.WriteLine($"startup '{scene}': warm load {Stats.Median(loads):F0} ms ({world.Objects.Count} objects){(scene == "game" ? " (target 150; 250 cold)" : "")}");
    }

    static (double Load, double FirstFrame, double PeakMiB)? Launch(string exe, string scene, string data)
    {
        var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "--scene", scene, "--frames", "3", "--timings", "--data-dir", data }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        var text = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(60_000)) { p.Kill(true); return null; }
        double? load = Number(LoadLine().Match(text)), first = Number(FirstLine().Match(text)), peak = Number(PeakLine().Match(text));
        return load is { } l && first is { } f && peak is { } m ? (l, f, m) : null;
    }

    static double? Number(Match m) => m.Success ? double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) : null;

    [GeneratedRegex(@"loaded in (\d+) ms")] private static partial Regex LoadLine();
    [GeneratedRegex(@"first frame (\d+) ms")] private static partial Regex FirstLine();
    [GeneratedRegex(@"peak memory (\d+) MiB")] private static partial Regex PeakLine();
}
