using System.Diagnostics;
using System.Text;

namespace Revude.Engine;

/// <summary>
/// Moments of the start (options read, scene parsed, window open, first frame...) in
/// milliseconds after the process started, noted from any thread while <see cref="Enabled"/>,
/// so a slow start can be taken apart without a profiler. Off, a mark costs one branch.
/// </summary>
public static class StartupPhases
{
    static readonly List<(string Phase, double Ms)> marks = new();
    static long origin;

    public static bool Enabled { get; private set; }

    /// <summary>Starts noting marks, measured from the start of this process.</summary>
    public static void Enable()
    {
        if (Enabled) return;
        var sinceStart = DateTime.Now - Process.GetCurrentProcess().StartTime;
        origin = Stopwatch.GetTimestamp() - (long)(sinceStart.TotalSeconds * Stopwatch.Frequency);
        Enabled = true;
    }

    /// <summary>Milliseconds since the process started (0 while not enabled).</summary>
    public static double Now => Enabled ? Stopwatch.GetElapsedTime(origin).TotalMilliseconds : 0;

    public static void Mark(string phase)
    {
        if (!Enabled) return;
        double ms = Now;
        lock (marks) marks.Add((phase, ms));
    }

    /// <summary>Stops noting: what comes after the first frame is play, not start.</summary>
    public static void Stop() => Enabled = false;

    /// <summary>The marks in time order as "phase 123", separated by commas.</summary>
    public static string Report()
    {
        (string Phase, double Ms)[] all;
        lock (marks) all = marks.OrderBy(m => m.Ms).ToArray();
        var sb = new StringBuilder();
        foreach (var (phase, ms) in all)
        {
            if (sb.Length > 0) sb.Append(", ");
            sb.Append(phase).Append(' ').Append(ms.ToString("F0", System.Globalization.CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }
}
