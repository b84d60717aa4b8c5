using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;
using Revude.Engine;

namespace Revude.Bench;

/// <summary>
/// Start-up figures of the game as players start it, from fresh processes in a window: the
/// download (this machine's publish profile, compiled ahead of time) and the build from source
/// (Release, what the README's run command starts). Per scene: time to the first frame, the
/// first scene's load, when each phase of the start ended, the peak memory up to frame 3; then
/// the warm load of each scene in this process, and each chapter's peak memory over a minute of
/// play (<see cref="ChapterMemory"/>).
/// </summary>
public static partial class StartupBench
{
    const int Runs = 6;
    const int TitleFirstFrameTarget = 800, ChapterFirstFrameTarget = 1000, ColdLoadTarget = 250, WarmLoadTarget = 150, PeakTarget = 300;

    static string ExeName => OperatingSystem.IsWindows() ? "Revude.exe" : "Revude";

    public static void Run(TextWriter output, string dataDir)
    {
        var builds = Builds(output, dataDir);
        output.WriteLine($"startup: {Runs} fresh processes per scene, each in a data folder of its own: the first one starts without caches (patterns, navigation), the median is of the others");
        foreach (var scene in Scenes)
            foreach (var (label, exe) in builds)
                FreshProcesses(output, dataDir, label, exe, scene);
        foreach (var scene in Scenes) WarmLoad(output, dataDir, scene);
        ChapterMemory.Run(output, dataDir, builds);
    }

    /// <summary>The game's executables to start: the download (when this machine can publish one) and the build from source.</summary>
    public static List<(string Label, string Exe)> Builds(TextWriter output, string dataDir)
    {
        var builds = new List<(string Label, string Exe)>();
        if (Publish(output, dataDir) is { } download) builds.Add(("download", download));
        var source = Path.Combine(AppContext.BaseDirectory, ExeName);
        if (File.Exists(source)) builds.Add(("source", source));
        else output.WriteLine($"startup: no game executable at {source}");
        return builds;
    }

    static IEnumerable<string> Scenes => new[] { GameSetup.FirstScene }.Concat(ChapterViews.Chapters);

    /// <summary>Publishes the game with this machine's profile, as a download is made; the executable, or null.</summary>
    static string? Publish(TextWriter output, string dataDir)
    {
        var rid = RuntimeInformation.RuntimeIdentifier;
        var repo = Directory.GetParent(ContentStore.Root)?.FullName;
        var project = repo == null ? null : Path.Combine(repo, "app", "Revude.App.csproj");
        if (project == null || !File.Exists(project) || !File.Exists(Path.Combine(repo!, "app", "Properties", "PublishProfiles", rid + ".pubxml")))
        {
            output.WriteLine($"startup: no publish profile for {rid}; only the build from source is measured");
            return null;
        }
        var folder = Path.Combine(dataDir, "publish-" + rid);
        // Publishing copies only files newer than those in the folder: a folder left by a newer
        // build (another checkout, a later commit) would be measured in place of this one.
        if (Directory.Exists(folder)) Directory.Delete(folder, true);
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        foreach (var a in new[] { "publish", project, "-p:PublishProfile=" + rid, "-p:PublishDir=" + folder + Path.DirectorySeparatorChar, "-nologo", "-v", "q" })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var text = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(600_000)) { p.Kill(true); }
        var exe = Path.Combine(folder, ExeName);
        if (!p.HasExited || p.ExitCode != 0 || !File.Exists(exe))
        {
            output.WriteLine($"startup: publishing with the {rid} profile failed; only the build from source is measured ({(text + err.Result).Trim().Split('\n').LastOrDefault()})");
            return null;
        }
        output.WriteLine($"startup: download = dotnet publish app -p:PublishProfile={rid} (self-contained, ReadyToRun); source = the Release build the README's `dotnet run --project app` starts (JIT)");
        return exe;
    }

    static void FreshProcesses(TextWriter output, string dataDir, string label, string exe, string scene)
    {
        var data = Path.Combine(dataDir, $"startup-{label}-{scene}");
        if (Directory.Exists(data)) Directory.Delete(data, true);
        var runs = new List<Timings>();
        for (int i = 0; i < Runs; i++)
        {
            var t = Launch(exe, scene, data);
            if (t == null) { output.WriteLine($"startup {label} '{scene}': the game did not report its timings"); return; }
            runs.Add(t);
        }
        var first = runs[0];
        var warm = runs.Skip(1).ToList();
        bool title = scene == GameSetup.FirstScene;
        double frame = Stats.Median(warm.Select(r => r.FirstFrame).ToList()), load = Stats.Median(warm.Select(r => r.Load).ToList());
        double peak = runs.Max(r => r.PeakMiB);
        output.WriteLine($"startup {label} '{scene}': first frame {frame:F0} ms after the process started (target {(title ? TitleFirstFrameTarget : ChapterFirstFrameTarget)}; " +
                         $"min {warm.Min(r => r.FirstFrame):F0}, without caches {first.FirstFrame:F0}); " +
                         $"load in a fresh process {load:F0} ms{(title ? "" : $" (target {ColdLoadTarget})")} (min {warm.Min(r => r.Load):F0}, without caches {first.Load:F0}); " +
                         $"peak memory {peak:F0} MiB{(title ? "" : $" (target {PeakTarget})")}");
        output.WriteLine($"startup {label} '{scene}': phases, median ms after the process started: {MedianPhases(warm)}");
        // A player's very first start: besides the game's caches, Mesa has not yet kept the
        // shader programs its rasteriser compiles (a first chapter frame compiles several).
        var never = Path.Combine(dataDir, $"startup-{label}-{scene}-first");
        if (Directory.Exists(never)) Directory.Delete(never, true);
        if (Launch(exe, scene, Path.Combine(never, "data"), Path.Combine(never, "mesa")) is { } f)
            output.WriteLine($"startup {label} '{scene}': on a machine that never ran the game (Mesa's shader cache empty too): first frame {f.FirstFrame:F0} ms, load {f.Load:F0} ms, peak memory {f.PeakMiB:F0} MiB");
    }

    static string MedianPhases(List<Timings> runs)
    {
        var names = runs.SelectMany(r => r.Phases.Keys).Distinct().ToList();
        var medians = names.Select(n => (Name: n, Ms: Stats.Median(runs.Where(r => r.Phases.ContainsKey(n)).Select(r => r.Phases[n]).ToList())))
            .OrderBy(p => p.Ms);
        return string.Join(", ", medians.Select(p => $"{p.Name} {p.Ms:F0}"));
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
        output.WriteLine($"startup '{scene}': warm load in this process {Stats.Median(loads):F0} ms ({world.Objects.Count} objects){(scene == GameSetup.FirstScene ? "" : $" (target {WarmLoadTarget})")}");
    }

    sealed record Timings(double Load, double FirstFrame, double PeakMiB, Dictionary<string, double> Phases);

    /// <summary>Starts the game at a scene for three frames; <paramref name="shaderCache"/> gives Mesa a shader cache folder of its own.</summary>
    static Timings? Launch(string exe, string scene, string data, string? shaderCache = null)
    {
        var text = RunGame(exe, ["--scene", scene, "--frames", "3", "--timings", "--data-dir", data], 60_000, shaderCache);
        if (text == null) return null;
        double? load = Number(LoadLine().Match(text)), first = Number(FirstLine().Match(text)), peak = Number(PeakLine().Match(text));
        var phases = new Dictionary<string, double>();
        var line = PhasesLine().Match(text);
        if (line.Success)
            foreach (Match m in Phase().Matches(line.Groups[1].Value))
                phases[m.Groups[1].Value] = double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
        return load is { } l && first is { } f && peak is { } k ? new Timings(l, f, k, phases) : null;
    }

    /// <summary>Runs the game to its end and returns what it printed; null when it ran past <paramref name="timeoutMs"/>.</summary>
    internal static string? RunGame(string exe, IEnumerable<string> args, int timeoutMs, string? shaderCache = null)
    {
        var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (shaderCache != null) psi.Environment["MESA_SHADER_CACHE_DIR"] = shaderCache;
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        var text = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(timeoutMs)) { p.Kill(true); return null; }
        return text;
    }

    static double? Number(Match m) => m.Success ? double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) : null;

    [GeneratedRegex(@"loaded in (\d+) ms")] private static partial Regex LoadLine();
    [GeneratedRegex(@"first frame (\d+) ms")] private static partial Regex FirstLine();
    [GeneratedRegex(@"peak memory (\d+) MiB")] private static partial Regex PeakLine();
    [GeneratedRegex(@"phases \(ms after the process started\): (.*)")] private static partial Regex PhasesLine();
    [GeneratedRegex(@"([a-z][a-z ]*?) (\d+)(?:, |$)")] private static partial Regex Phase();
}
