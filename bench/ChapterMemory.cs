using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Revude.Bench;

/// <summary>
/// Peak memory of each chapter over its start, its load and its first minute of play, as a new
/// player meets it: a fresh game process per chapter walks off the opening shot and on through
/// whatever lies ahead, turning now and then (a scripted walk, so every run plays the same
/// minute), once in an empty data folder (no caches: patterns and walkable maps made anew) and
/// once more in the folder that left. The start-up figures stop at frame 3; a player's peak
/// comes later, when doors open and the walkable map is baked again, sounds are made, and
/// the views ahead compile their shaders.
/// </summary>
public static partial class ChapterMemory
{
    /// <summary>A minute of play at the fixed 1/60 s a script steps by.</summary>
    public const int Frames = 3600;
    const int Target = 300;

    public static void Run(TextWriter output, string dataDir, IReadOnlyList<(string Label, string Exe)> builds)
    {
        var script = Path.Combine(dataDir, "memory-walk.json");
        File.WriteAllText(script, WalkScript());
        output.WriteLine($"memory: peak of a fresh process per chapter over its start, load and first {Frames} frames of play (a minute walking and turning; target {Target} MiB)");
        foreach (var scene in ChapterViews.Chapters)
            foreach (var (label, exe) in builds)
            {
                var data = Path.Combine(dataDir, $"memory-{label}-{scene}");
                if (Directory.Exists(data)) Directory.Delete(data, true);
                var cold = Peak(exe, scene, script, data);
                var warm = Peak(exe, scene, script, data);
                if (cold == null || warm == null)
                {
                    output.WriteLine($"memory {label} '{scene}': the game did not report its peak memory");
                    continue;
                }
                double worst = Math.Max(cold.Value, warm.Value);
                output.WriteLine($"memory {label} '{scene}': peak {worst:F0} MiB over a minute of play (target {Target}{(worst > Target ? ", OVER" : "")}): " +
                                 $"{cold:F0} without caches, {warm:F0} with them");
            }
    }

    /// <summary>
    /// Walks ahead, turning a little after each stretch and stepping aside or back now and then,
    /// so the player reaches several rooms whatever the chapter; walking also cuts the opening
    /// shot short.
    /// </summary>
    internal static string WalkScript()
    {
        (float X, float Y, int For, float Turn)[] legs =
        [
            (0f, 1f, 150, 20f), (0f, 1f, 150, -25f), (1f, 0f, 100, 30f),
            (0f, 1f, 150, -20f), (0f, -1f, 90, 40f), (0f, 1f, 150, -30f),
        ];
        const int TurnFrames = 30;
        var steps = new List<object>();
        int at = 20;
        for (int leg = 0; at + legs[leg % legs.Length].For + TurnFrames < Frames; leg++)
        {
            var (x, y, n, turn) = legs[leg % legs.Length];
            steps.Add(new Dictionary<string, object> { ["at"] = at, ["axis"] = new[] { x, y }, ["for"] = n });
            at += n;
            // The held cursor's motion, a frame's worth per step.
            for (int k = 0; k < TurnFrames; k++) steps.Add(new Dictionary<string, object> { ["at"] = at + k, ["mouse"] = new[] { turn, 0f } });
            at += TurnFrames;
        }
        return JsonSerializer.Serialize(steps);
    }

    static double? Peak(string exe, string scene, string script, string data)
    {
        var text = StartupBench.RunGame(exe, ["--scene", scene, "--frames", Frames.ToString(CultureInfo.InvariantCulture), "--script", script, "--timings", "--data-dir", data], 300_000);
        if (text == null) return null;
        var m = PeakLine().Match(text);
        return m.Success ? double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) : null;
    }

    [GeneratedRegex(@"peak memory (\d+) MiB")] private static partial Regex PeakLine();
}
