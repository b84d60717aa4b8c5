/*
 * Times SceneBuilder.Expand on each chapter's scene file and checks that repeated expansions
 * agree. Run parses a file once, expands the same parsed data Runs times, and compares the text
 * Print makes of each result with that of the first. Only the expansion lies between the two
 * timestamps, so parsing and printing do not count.
 */
using System.Diagnostics;
using System.Text;
using Revude.Engine;

namespace Revude.Bench;

/// <summary>How long the level builders take to expand each chapter's compact source, and that two expansions agree.</summary>
public static class BuildersBench
{
    const int Runs = 20;

    public static void Run(TextWriter output)
    {
        LevelBuilders.RegisterDefaults();
        foreach (var scene in ChapterViews.Chapters)
        {
            var file = ContentStore.PathOf("scenes/" + scene + ".json");
            var data = SceneData.Parse(scene, file, File.ReadAllText(file));
            var times = new List<double>();
            string? first = null;
            bool same = true;
            int made = 0;
            for (int i = 0; i < Runs; i++)
            {
                // A fresh list per run, so the object count and the printed text cover one
                // expansion and not the sum.
                var into = new List<ObjectData>();
                long t0 = Stopwatch.GetTimestamp();
                foreach (var o in data.Objects) SceneBuilder.Expand(o, into);
                times.Add(Stats.Ms(Stopwatch.GetTimestamp() - t0));
                made = into.Count;
                var print = Print(into);
                if (first == null) first = print;
                else if (print != first) same = false;
            }
            output.WriteLine($"builders '{scene}': {File.ReadAllBytes(file).Length / 1024.0:F0} KB of source expand to {made} objects in {Stats.Median(times):F2} ms " +
                             $"(median of {Runs}); {(same ? "every expansion the same" : "EXPANSIONS DIFFER")}");
        }
    }

    /// <summary>
    /// Two expansions count as the same when their objects come in the same order with equal path,
    /// position, rotation, template and raw component JSON.
    /// </summary>
    static string Print(List<ObjectData> objects)
    {
        var sb = new StringBuilder();
        foreach (var o in objects)
        {
            sb.Append(o.Path).Append(' ').Append(o.Position).Append(' ').Append(o.Rotation).Append(' ').Append(o.Template);
            foreach (var (type, fields) in o.Components) sb.Append(' ').Append(type).Append(fields.GetRawText());
            sb.Append('\n');
        }
        return sb.ToString();
    }
}
