using System.Numerics;
using System.Text.Json;

namespace Revude.Engine;

/// <summary>
/// "walls": wall boxes along a floor plan. Arguments: "points" (a polyline of [x, z]; "closed"
/// joins its ends) or "segments" ([x0, z0, x1, z1] each); "height" (3), "thickness" (0.15),
/// "base" (0, the bottom); "gaps": [{"segment", "at" (distance from the segment's start to the
/// gap's middle), "width" (1), "height" (2.1; omitted: the full height), "sill" (0; above 0 a
/// window)}]; the look: "color", "pattern", "patternScale", "gloss"; and "lining": a second
/// look for one face ({"side": "right" | "left" of the way the points run, "color", "pattern"}),
/// so a house's outer walls can be brick outside and papered inside.
/// </summary>
internal static class WallsBuilder
{
    internal readonly record struct Gap(int Segment, float At, float Width, float Bottom, float Top);

    public static void Build(ObjectData owner, JsonElement args, List<ObjectData> output)
    {
        float height = BuildKit.Num(args, "height", 3f);
        float thickness = BuildKit.Num(args, "thickness", 0.15f);
        float bottom = BuildKit.Num(args, "base", 0f);
        var look = Look.Read(args);
        var segments = new List<(Vector2 a, Vector2 b, bool extendA, bool extendB)>();
        if (args.TryGetProperty("points", out var pts))
        {
            var points = new List<Vector2>();
            foreach (var p in pts.EnumerateArray())
            {
                var a = BuildKit.Numbers(p, "each point of \"points\"", 2, 2);
                points.Add(new Vector2(a[0], a[1]));
            }
            bool closed = BuildKit.Flag(args, "closed", false);
            if (points.Count < 2) throw new FormatException("walls: \"points\" needs at least 2 points");
            int n = closed ? points.Count : points.Count - 1;
            for (int i = 0; i < n; i++)
                segments.Add((points[i], points[(i + 1) % points.Count], closed || i > 0, closed || i < n - 1));
        }
        foreach (var s in BuildKit.List(args, "segments"))
        {
            var a = BuildKit.Numbers(s, "each of \"segments\"", 4, 4);
            segments.Add((new Vector2(a[0], a[1]), new Vector2(a[2], a[3]), false, false));
        }
        if (segments.Count == 0) throw new FormatException("walls: give \"points\" or \"segments\"");
        var gaps = ReadGaps(args, bottom, height);
        Lining? lining = null;
        if (args.TryGetProperty("lining", out var ln) && ln.ValueKind == JsonValueKind.Object)
        {
            var side = BuildKit.Text(ln, "side") ?? "right";
            if (side is not ("right" or "left")) throw new FormatException($"walls: lining side must be \"right\" or \"left\", not \"{side}\"");
            lining = new Lining(Look.Read(ln), side == "right", MathF.Min(BuildKit.Num(ln, "thickness", 0.02f), thickness * 0.5f));
        }
        Emit(owner, owner.Name, segments, gaps, bottom, height, thickness, look, output, lining);
    }

    /// <summary>A face of its own: a thin slice of the wall's thickness on one side, drawn with another look.</summary>
    internal readonly record struct Lining(Look Look, bool Right, float Thickness);

    internal static List<Gap> ReadGaps(JsonElement args, float bottom, float height)
    {
        var gaps = new List<Gap>();
        foreach (var g in BuildKit.List(args, "gaps"))
        {
            int seg = BuildKit.Int(g, "segment", 0);
            float at = BuildKit.Num(g, "at", 0f);
            float width = BuildKit.Num(g, "width", 1f);
            float sill = BuildKit.Num(g, "sill", 0f);
            float top = g.TryGetProperty("height", out _) ? bottom + sill + BuildKit.Num(g, "height", 2.1f) : bottom + height;
            gaps.Add(new Gap(seg, at, width, bottom + sill, MathF.Min(top, bottom + height)));
        }
        return gaps;
    }

    internal static void Emit(ObjectData owner, string prefix, List<(Vector2 a, Vector2 b, bool extendA, bool extendB)> segments, List<Gap> gaps,
        float bottom, float height, float thickness, Look look, List<ObjectData> output, Lining? lining = null)
    {
        float top = bottom + height;
        for (int si = 0; si < segments.Count; si++)
        {
            var (a, b, extendA, extendB) = segments[si];
            var along = b - a;
            float len = along.Length();
            if (len < 1e-4f) continue;
            var dir = along / len;
            float yaw = MathF.Atan2(dir.X, dir.Y) * MathUtil.Rad2Deg;
            // A corner is closed by the wall that arrives there running half a thickness past it;
            // the wall that leaves starts at that one's face, so no two outer faces share a plane.
            float start = extendA ? thickness * 0.5f : 0f, end = len + (extendB ? thickness * 0.5f : 0f);
            var mine = new List<Gap>();
            foreach (var g in gaps) if (g.Segment == si) mine.Add(g);
            mine.Sort((x, y) => x.At.CompareTo(y.At));
            int piece = 0;
            float cursor = start;
            void Piece(float from, float to, float y0, float y1)
            {
                if (to - from < 1e-3f || y1 - y0 < 1e-3f) return;
                float mid = (from + to) * 0.5f;
                var p = a + dir * mid;
                var centre = new Vector3(p.X, (y0 + y1) * 0.5f, p.Y);
                var size = new Vector3(thickness, y1 - y0, to - from);
                string name = $"{prefix}_{si}_{piece++}";
                if (lining is not { } l) { output.Add(BuildKit.Box(owner, name, centre, yaw, 0f, size, look)); return; }
                // The walker's right is the wall's local -x.
                float s = l.Right ? -1f : 1f;
                var main = BuildKit.Box(owner, name, centre, yaw, 0f, size, null);
                main.Components.Add(BuildKit.Mesh(new Vector3(thickness - l.Thickness, size.Y, size.Z), new Vector3(-s * l.Thickness * 0.5f, 0, 0), look));
                main.Components.Add(BuildKit.Mesh(new Vector3(l.Thickness, size.Y, size.Z), new Vector3(s * (thickness - l.Thickness) * 0.5f, 0, 0), l.Look));
                output.Add(main);
            }
            foreach (var g in mine)
            {
                float g0 = Math.Clamp(g.At - g.Width * 0.5f, 0f, len), g1 = Math.Clamp(g.At + g.Width * 0.5f, 0f, len);
                Piece(cursor, g0, bottom, top);
                Piece(g0, g1, bottom, g.Bottom);
                Piece(g0, g1, g.Top, top);
                cursor = MathF.Max(cursor, g1);
            }
            Piece(cursor, end, bottom, top);
        }
    }
}

/// <summary>
/// "room": a floor slab, four walls and optionally a ceiling around the object's origin (floor
/// top at y 0). Arguments: "size" ([width, depth]), "height" (3), "thickness" (0.15), "gaps"
/// ({"side": "south" | "east" | "north" | "west", "at" (offset from the side's middle),
/// "width", "height", "sill"}), and looks "walls", "floor", "ceiling" (objects with "color",
/// "pattern"...; "ceiling": false leaves it open; a top-level look applies to the walls).
/// </summary>
internal static class RoomBuilder
{
    const float FloorLift = 0.002f;

    public static void Build(ObjectData owner, JsonElement args, List<ObjectData> output)
    {
        var size = BuildKit.Vec2(args, "size") ?? throw new FormatException("room: \"size\" ([width, depth]) is required");
        float height = BuildKit.Num(args, "height", 3f);
        float t = BuildKit.Num(args, "thickness", 0.15f);
        float hw = size.X * 0.5f, hd = size.Y * 0.5f;
        var wallLook = Look.Read(args.TryGetProperty("walls", out var wl) ? wl : default, Look.Read(args));
        var pts = new[] { new Vector2(-hw, -hd), new Vector2(hw, -hd), new Vector2(hw, hd), new Vector2(-hw, hd) };
        var segments = new List<(Vector2, Vector2, bool, bool)>();
        for (int i = 0; i < 4; i++) segments.Add((pts[i], pts[(i + 1) % 4], true, true));
        var gaps = new List<WallsBuilder.Gap>();
        foreach (var g in BuildKit.List(args, "gaps"))
        {
            var side = BuildKit.Text(g, "side") ?? "south";
            int seg = side switch
            {
                "south" or "s" => 0, "east" or "e" => 1, "north" or "n" => 2, "west" or "w" => 3,
                _ => throw new FormatException($"room: unknown side \"{side}\" (south, east, north, west)"),
            };
            float len = seg % 2 == 0 ? size.X : size.Y;
            float sill = BuildKit.Num(g, "sill", 0f);
            float top = g.TryGetProperty("height", out _) ? sill + BuildKit.Num(g, "height", 2.1f) : height;
            gaps.Add(new WallsBuilder.Gap(seg, len * 0.5f + BuildKit.Num(g, "at", 0f), BuildKit.Num(g, "width", 1f), sill, MathF.Min(top, height)));
        }
        WallsBuilder.Emit(owner, owner.Name + "_wall", segments, gaps, 0f, height, t, wallLook, output);

        if (!(args.TryGetProperty("floor", out var fl) && fl.ValueKind == JsonValueKind.False))
        {
            var look = Look.Read(fl.ValueKind == JsonValueKind.Object ? fl : default, new Look(null, "planks", null, null).WithColor("#6b4a30"));
            float ft = BuildKit.Num(fl.ValueKind == JsonValueKind.Object ? fl : default, "thickness", 0.2f);
            // The floor stands 2 mm proud of the ground a room is set on, so the two never fight for the same pixels.
            output.Add(BuildKit.Box(owner, owner.Name + "_floor", new Vector3(0, FloorLift - ft * 0.5f, 0), 0, 0, new Vector3(size.X + t, ft, size.Y + t), look));
        }
        if (args.TryGetProperty("ceiling", out var cl) && cl.ValueKind != JsonValueKind.False)
        {
            var look = Look.Read(cl.ValueKind == JsonValueKind.Object ? cl : default, new Look(null, "concrete", null, null).WithColor("#b8b2a6"));
            output.Add(BuildKit.Box(owner, owner.Name + "_ceiling", new Vector3(0, height + 0.1f, 0), 0, 0, new Vector3(size.X + t, 0.2f, size.Y + t), look));
        }
    }
}
