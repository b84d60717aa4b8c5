using System.Diagnostics;
using System.Globalization;

namespace Revude.Bench;

/// <summary>
/// --cores N: runs the bench again on the first N processors only, with Mesa's software
/// rasteriser told to use N threads, so a machine with many cores measures what a laptop
/// without a graphics card sees (llvmpipe otherwise spreads the pixels over every core).
/// </summary>
public static class CoreLimit
{
    const string Marker = "REVUDE_BENCH_CORES";

    /// <summary>The exit code of the limited run, or null to go on in this process (no --cores, or already limited).</summary>
    public static int? Relaunch(string[] args, TextWriter output)
    {
        int at = Array.IndexOf(args, "--cores");
        if (at < 0) return null;
        if (at + 1 >= args.Length || !int.TryParse(args[at + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int cores) || cores < 1)
        {
            output.WriteLine("--cores needs a number of processors, 1 or more");
            return 2;
        }
        string wanted = cores.ToString(CultureInfo.InvariantCulture);
        if (Environment.GetEnvironmentVariable(Marker) == wanted) return null;
        if (!OperatingSystem.IsLinux())
        {
            output.WriteLine("--cores runs the bench under taskset, which only Linux has");
            return 2;
        }
        var psi = new ProcessStartInfo("taskset") { UseShellExecute = false };
        psi.ArgumentList.Add("-c");
        psi.ArgumentList.Add($"0-{Math.Min(cores, Environment.ProcessorCount) - 1}");
        var host = Environment.ProcessPath!;
        psi.ArgumentList.Add(host);
        // Started as "dotnet Revude.Bench.dll" rather than through its own executable.
        if (Path.GetFileNameWithoutExtension(host) == "dotnet") psi.ArgumentList.Add(typeof(CoreLimit).Assembly.Location);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["LP_NUM_THREADS"] = wanted;
        psi.Environment[Marker] = wanted;
        try
        {
            using var p = Process.Start(psi)!;
            p.WaitForExit();
            return p.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            output.WriteLine($"--cores: taskset could not be started ({e.Message})");
            return 2;
        }
    }
}
