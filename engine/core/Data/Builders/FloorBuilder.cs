using System.Numerics;
using System.Text.Json;

namespace Revude.Engine;

/// <summary>
/// "floor": a slab whose top lies at "top" (0). Arguments: "size" ([width, depth], centred on
/// the origin) or "min" and "max" ([x, z] corners); "thickness" (0.2); "holes" ([x0, z0, x1, z1]
/// each, a stairwell); and the look. The slab is cut into as few boxes as the holes allow.
/// </summary>
internal static class FloorBuilder
{
    public static void Build(ObjectData owner, JsonElement args, List<ObjectData> output)
    {
        Vector2 min, max;
        if (BuildKit.Vec2(args, "size") is { } size)
        {
            min = -size * 0.5f;
            max = size * 0.5f;
        }
        else
        {
            min = BuildKit.Vec2(args, "min") ?? throw new FormatException("floor: give \"size\" or \"min\" and \"max\"");
            max = BuildKit.Vec2(args, "max") ?? throw new FormatException("floor: \"max\" is missing");
        }
        if (max.X <= min.X || max.Y <= min.Y) throw new FormatException("floor: \"max\" must lie beyond \"min\"");
        float thickness = BuildKit.Num(args, "thickness", 0.2f);
        float top = BuildKit.Num(args, "top", 0f);
        var look = Look.Read(args);
        var holes = new List<(float x0, float z0, float x1, float z1)>();
        foreach (var h in BuildKit.List(args, "holes"))
        {
            var a = BuildKit.Numbers(h, "each of \"holes\"", 4, 4);
            holes.Add((MathF.Min(a[0], a[2]), MathF.Min(a[1], a[3]), MathF.Max(a[0], a[2]), MathF.Max(a[1], a[3])));
        }
        int k = 0;
        foreach (var (x0, z0, x1, z1) in Pieces(min, max, holes))
        {
            var centre = new Vector3((x0 + x1) * 0.5f, top - thickness * 0.5f, (z0 + z1) * 0.5f);
            output.Add(BuildKit.Box(owner, $"{owner.Name}_slab{k++}", centre, 0f, 0f, new Vector3(x1 - x0, thickness, z1 - z0), look));
        }
    }

    /// <summary>The rectangle minus the holes, as rectangles: cut at every hole edge, join runs along x, then equal runs along z.</summary>
    internal static List<(float x0, float z0, float x1, float z1)> Pieces(Vector2 min, Vector2 max, List<(float x0, float z0, float x1, float z1)> holes)
    {
        var xs = new SortedSet<float> { min.X, max.X };
        var zs = new SortedSet<float> { min.Y, max.Y };
        foreach (var h in holes)
        {
            if (h.x0 > min.X && h.x0 < max.X) xs.Add(h.x0);
            if (h.x1 > min.X && h.x1 < max.X) xs.Add(h.x1);
            if (h.z0 > min.Y && h.z0 < max.Y) zs.Add(h.z0);
            if (h.z1 > min.Y && h.z1 < max.Y) zs.Add(h.z1);
        }
        var xa = xs.ToArray();
        var za = zs.ToArray();
        bool Solid(int i, int j)
        {
            float cx = (xa[i] + xa[i + 1]) * 0.5f, cz = (za[j] + za[j + 1]) * 0.5f;
            foreach (var h in holes) if (cx > h.x0 && cx < h.x1 && cz > h.z0 && cz < h.z1) return false;
            return true;
        }
        // Runs of solid cells per row, then rows with identical runs merged upwards.
        var open = new Dictionary<(int, int), (float z0, float z1)>();
        var result = new List<(float, float, float, float)>();
        for (int j = 0; j < za.Length - 1; j++)
        {
            var runs = new List<(int, int)>();
            for (int i = 0; i < xa.Length - 1; i++)
            {
                if (!Solid(i, j)) continue;
                int s = i;
                while (i + 1 < xa.Length - 1 && Solid(i + 1, j)) i++;
                runs.Add((s, i));
            }
            var next = new Dictionary<(int, int), (float z0, float z1)>();
            foreach (var r in runs)
                next[r] = open.TryGetValue(r, out var o) ? (o.z0, za[j + 1]) : (za[j], za[j + 1]);
            foreach (var (r, span) in open)
                if (!next.ContainsKey(r)) result.Add((xa[r.Item1], span.z0, xa[r.Item2 + 1], span.z1));
            open = next;
        }
        foreach (var (r, span) in open) result.Add((xa[r.Item1], span.z0, xa[r.Item2 + 1], span.z1));
        return result;
    }
}

/// <summary>
/// "stairs": a flight rising along the object's +z from its origin, centred on x 0.
/// Arguments: "steps" (12), "rise" (0.2) or the flight's "height", "run" (0.28) or its
/// "length", "width" (1), the look, and "tread" (a look: a board on each step, a little wider
/// and reaching 1 cm over its nose). Each step is a solid box down to the floor; a hidden ramp
/// through the step noses lets a capsule and the navigation glide up instead of catching on
/// every edge: from the first nose to the last ("ramp": "noses"), or carried on down to the
/// floor and up to the landing ("ramp": "floors"), "rampThickness" thick (0.1).
/// </summary>
internal static class StairsBuilder
{
    public static void Build(ObjectData owner, JsonElement args, List<ObjectData> output)
    {
        int steps = BuildKit.Int(args, "steps", 12);
        if (steps < 1) throw new FormatException("stairs: \"steps\" must be above 0");
        float rise = args.TryGetProperty("height", out _) ? BuildKit.Num(args, "height", 0f) / steps : BuildKit.Num(args, "rise", 0.2f);
        float run = args.TryGetProperty("length", out _) ? BuildKit.Num(args, "length", 0f) / steps : BuildKit.Num(args, "run", 0.28f);
        float width = BuildKit.Num(args, "width", 1f);
        float thickness = BuildKit.Num(args, "rampThickness", 0.1f);
        if (rise <= 0f || run <= 0f || width <= 0f || thickness <= 0f) throw new FormatException("stairs: \"steps\", \"rise\", \"run\", \"width\" and \"rampThickness\" must be above 0");
        var rampKind = BuildKit.Text(args, "ramp") ?? "noses";
        if (rampKind is not ("noses" or "floors")) throw new FormatException($"stairs: \"ramp\" is \"noses\" or \"floors\", not \"{rampKind}\"");
        var look = Look.Read(args);
        Look? tread = args.TryGetProperty("tread", out var tr) && tr.ValueKind == JsonValueKind.Object ? Look.Read(tr) : null;
        for (int i = 0; i < steps; i++)
        {
            float h = (i + 1) * rise;
            output.Add(BuildKit.Box(owner, $"{owner.Name}_step{i}", new Vector3(0f, h * 0.5f, (i + 0.5f) * run), 0f, 0f, new Vector3(width, h, run), look));
            if (tread is { } t)
                output.Add(BuildKit.Box(owner, $"{owner.Name}_tread{i}", new Vector3(0f, h + 0.01f, (i + 0.5f) * run - 0.01f), 0f, 0f, new Vector3(width + 0.04f, 0.02f, run + 0.02f), t, collider: false));
        }
        // The ramp's top runs along the line of the step noses, (i * run, (i + 1) * rise).
        float z0, z1;
        if (rampKind == "floors") { z0 = -run; z1 = (steps - 1) * run; }
        else
        {
            if (steps < 2) return;
            z0 = 0f; z1 = (steps - 1) * run;
        }
        float y0 = rise + z0 * rise / run, y1 = rise + z1 * rise / run;
        float dz = z1 - z0, dy = y1 - y0;
        float length = MathF.Sqrt(dz * dz + dy * dy);
        float angle = MathF.Atan2(dy, dz);
        var normal = new Vector3(0f, MathF.Cos(angle), -MathF.Sin(angle));
        var mid = new Vector3(0f, (y0 + y1) * 0.5f, (z0 + z1) * 0.5f) - normal * (thickness * 0.5f);
        output.Add(BuildKit.Box(owner, $"{owner.Name}_ramp", mid, 0f, -angle * MathUtil.Rad2Deg, new Vector3(width, thickness, length), null));
    }
}
