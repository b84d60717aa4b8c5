using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Revude.Engine;

/// <summary>
/// "scatter": copies of a template strewn over a rectangle, the same every load. Arguments:
/// "template" (required), "count", "min" and "max" ([x, z] corners, in the owner's space),
/// "seed" (1), "spacing" (0: the least distance between two copies), "clear" ([x0, z0, x1, z1]
/// each: rectangles kept free, a path or a clearing), "scale" ([least, most], 1) and "y" (0).
/// Each copy gets a turn about the vertical axis. Where the rectangle is too full for the
/// spacing, fewer copies are placed.
/// </summary>
internal static class ScatterBuilder
{
    public static void Build(ObjectData owner, JsonElement args, List<ObjectData> output)
    {
        var template = BuildKit.Text(args, "template") ?? throw new FormatException("scatter: \"template\" is required");
        int count = BuildKit.Int(args, "count", 10);
        var min = BuildKit.Vec2(args, "min") ?? throw new FormatException("scatter: \"min\" is required");
        var max = BuildKit.Vec2(args, "max") ?? throw new FormatException("scatter: \"max\" is required");
        if (max.X <= min.X || max.Y <= min.Y) throw new FormatException("scatter: \"max\" must lie beyond \"min\"");
        if (count < 0) throw new FormatException("scatter: \"count\" must not be negative");
        float spacing = BuildKit.Num(args, "spacing", 0f);
        float y = BuildKit.Num(args, "y", 0f);
        var scale = args.TryGetProperty("scale", out var s) ? BuildKit.Numbers(s, "\"scale\"", 2, 2) : new[] { 1f, 1f };
        var clear = new List<(float x0, float z0, float x1, float z1)>();
        foreach (var c in BuildKit.List(args, "clear"))
        {
            var a = BuildKit.Numbers(c, "each of \"clear\"", 4, 4);
            clear.Add((MathF.Min(a[0], a[2]), MathF.Min(a[1], a[3]), MathF.Max(a[0], a[2]), MathF.Max(a[1], a[3])));
        }

        var rng = new Xorshift((uint)BuildKit.Int(args, "seed", 1));
        var placed = new List<Vector2>(count);
        int tries = count * 40;
        while (placed.Count < count && tries-- > 0)
        {
            var p = new Vector2(min.X + rng.Next01() * (max.X - min.X), min.Y + rng.Next01() * (max.Y - min.Y));
            float yaw = rng.Next01() * 360f;
            float k = scale[0] + rng.Next01() * (scale[1] - scale[0]);
            if (Blocked(p, clear) || TooClose(p, placed, spacing)) continue;
            placed.Add(p);
            output.Add(new ObjectData
            {
                Name = owner.Name + "_" + placed.Count.ToString(CultureInfo.InvariantCulture),
                File = owner.File,
                Path = owner.Path + "/" + owner.Name + "_" + placed.Count.ToString(CultureInfo.InvariantCulture),
                Template = template,
                Position = new Vector3(p.X, y, p.Y),
                Rotation = new Vector3(0f, MathF.Round(yaw), 0f),
                Scale = k != 1f ? new Vector3(k) : null,
            });
        }
    }

    static bool Blocked(Vector2 p, List<(float x0, float z0, float x1, float z1)> clear)
    {
        foreach (var (x0, z0, x1, z1) in clear)
            if (p.X >= x0 && p.X <= x1 && p.Y >= z0 && p.Y <= z1) return true;
        return false;
    }

    static bool TooClose(Vector2 p, List<Vector2> placed, float spacing)
    {
        float s2 = spacing * spacing;
        foreach (var q in placed)
            if (Vector2.DistanceSquared(p, q) < s2) return true;
        return false;
    }

    /// <summary>A tiny generator of our own, so a level looks the same on every runtime.</summary>
    struct Xorshift(uint seed)
    {
        uint state = seed == 0 ? 0x9E3779B9u : seed * 2654435761u | 1u;

        public float Next01()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return (state >> 8) * (1f / 16777216f);
        }
    }
}
