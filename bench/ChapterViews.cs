/*
 * Picks, stores and reloads the eye poses at which a chapter is measured. Candidates turns the
 * walkable mesh into eye positions, the caller times poses there, and Worst thins them to the
 * slowest ones that stand apart. Save writes those as JSON and Load reads them back into View
 * records, so the property names must stay the same in both.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Revude.Engine;

namespace Revude.Bench;

/// <summary>A place and direction of the player's eye.</summary>
public sealed record View(string Name, Vector3 Eye, float Yaw, float Pitch, double SweptMs);

/// <summary>
/// The worst views of a chapter, found once by a sweep of poses over its walkable floor and kept
/// in bench/views/SCENE.json, so every later run measures the same pictures.
/// </summary>
public static class ChapterViews
{
    /// <summary>The chapter scenes the bench measures, those that exist.</summary>
    public static IEnumerable<string> Chapters => new[] { "game", "game2", "game3" }.Where(SceneManager.Exists);

    /// <summary>
    /// The root is made absolute first, so that even a relative one has a parent folder; the views
    /// lie under that parent, beside the content.
    /// </summary>
    public static string FileOf(string scene)
        => Path.Combine(Path.GetDirectoryName(Path.GetFullPath(ContentStore.Root))!, "bench", "views", scene + ".json");

    /// <summary>
    /// Returns null when no sweep was saved for the scene; a file lacking one of the properties
    /// throws instead.
    /// </summary>
    public static List<View>? Load(string scene)
    {
        var file = FileOf(scene);
        if (!File.Exists(file)) return null;
        using var doc = JsonDocument.Parse(File.ReadAllText(file));
        var list = new List<View>();
        foreach (var v in doc.RootElement.GetProperty("views").EnumerateArray())
        {
            var e = v.GetProperty("eye");
            list.Add(new View(v.GetProperty("name").GetString()!,
                new Vector3(e[0].GetSingle(), e[1].GetSingle(), e[2].GetSingle()),
                v.GetProperty("yaw").GetSingle(), v.GetProperty("pitch").GetSingle(), v.GetProperty("sweptMs").GetDouble()));
        }
        return list;
    }

    public static void Save(string scene, List<View> views, int swept)
    {
        var file = FileOf(scene);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        using var stream = File.Create(file);
        using var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        w.WriteStartObject();
        w.WriteString("scene", scene);
        w.WriteString("comment", $"The slowest of {swept} poses swept over the walkable floor (bench --sweep rebuilds this file).");
        w.WriteStartArray("views");
        foreach (var v in views)
        {
            w.WriteStartObject();
            w.WriteString("name", v.Name);
            w.WriteStartArray("eye");
            // Two decimals keep the file readable, so a reloaded eye can differ from the swept one
            // by up to 0.005 on each axis.
            w.WriteNumberValue(Math.Round(v.Eye.X, 2));
            w.WriteNumberValue(Math.Round(v.Eye.Y, 2));
            w.WriteNumberValue(Math.Round(v.Eye.Z, 2));
            w.WriteEndArray();
            w.WriteNumber("yaw", v.Yaw);
            w.WriteNumber("pitch", v.Pitch);
            w.WriteNumber("sweptMs", Math.Round(v.SweptMs, 1));
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }

    /// <summary>Eye positions 1.6 above the walkable floor on a grid over the navigation area, every storey.</summary>
    public static List<Vector3> Candidates(World world, float spacing)
    {
        var list = new List<Vector3>();
        var mesh = world.Navigation.Mesh;
        if (mesh == null) return list;
        var area = world.FindComponent<Revude.Engine.Navigation.NavMeshArea>();
        Vector3 center = area?.GameObject.Position ?? Vector3.Zero, size = area?.Size ?? new Vector3(120, 20, 120);
        // Absolute heights to probe at every grid point; the area's own height and its Y size play
        // no part. The spacing must be above zero or the grid loops never advance.
        float[] levels = [-2.8f, 0f, 3f, 4.2f, 8f];
        for (float x = center.X - size.X / 2; x <= center.X + size.X / 2; x += spacing)
            for (float z = center.Z - size.Z / 2; z <= center.Z + size.Z / 2; z += spacing)
                foreach (var y in levels)
                {
                    if (!mesh.SamplePosition(new Vector3(x, y, z), 0.9f, out var on)) continue;
                    var eye = on + new Vector3(0, 1.6f, 0);
                    // Neighbouring heights such as 3 and 4.2 can find the same floor, so an eye
                    // within 1 unit of one already listed is dropped.
                    if (list.All(p => Vector3.DistanceSquared(p, eye) > 1f)) list.Add(eye);
                }
        return list;
    }

    /// <summary>Picks the slowest poses, at least <paramref name="apart"/> from each other.</summary>
    public static List<View> Worst(List<View> swept, int count, float apart)
    {
        var picked = new List<View>();
        // Slowest first, so each cluster is represented by its worst pose. With apart 5, eyes at x
        // = 0 (9 ms), 3 (8 ms) and 10 (7 ms) give views "1" at 0 and "2" at 10. Another yaw at a
        // picked eye is at distance 0 and is skipped too.
        foreach (var v in swept.OrderByDescending(v => v.SweptMs))
        {
            if (picked.Any(p => Vector3.Distance(p.Eye, v.Eye) < apart)) continue;
            picked.Add(v with { Name = $"{picked.Count + 1}" });
            if (picked.Count == count) break;
        }
        return picked;
    }

    public static string Describe(View v)
        => string.Create(CultureInfo.InvariantCulture, $"({v.Eye.X:F1}, {v.Eye.Y:F1}, {v.Eye.Z:F1}) yaw {v.Yaw:F0}");
}
