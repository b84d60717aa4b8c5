using System.Numerics;
using System.Text.Json;

namespace Revude.Engine;

/// <summary>
/// "duct": a square tube to crawl through, along "points" ([[x, y, z], ...]: the middle of its
/// floor, each leg straight, level or sloped). Arguments: "width" and "height" (inside, 1.1 and
/// 1.3, the height measured upright), "thickness" (0.1), the look, and "ribs" (the spacing, along
/// the run, of the cross ribs on a sloped leg's floor, which give a crawler's eye the slope; 0 for
/// none) with their look "rib". Every floor, ceiling and side is a solid box; the inner faces of
/// two legs meet exactly at their joint, so the tube is closed inside however it bends.
/// </summary>
internal static class DuctBuilder
{
    public static void Build(ObjectData owner, JsonElement args, List<ObjectData> output)
    {
        var points = new List<Vector3>();
        foreach (var p in BuildKit.List(args, "points"))
        {
            var a = BuildKit.Numbers(p, "each of \"points\"", 3, 3);
            points.Add(new Vector3(a[0], a[1], a[2]));
        }
        if (points.Count < 2) throw new FormatException("duct: \"points\" needs at least 2 points");
        float width = BuildKit.Num(args, "width", 1.1f), height = BuildKit.Num(args, "height", 1.3f), t = BuildKit.Num(args, "thickness", 0.1f);
        float ribs = BuildKit.Num(args, "ribs", 0f);
        if (width <= 0f || height <= 0f || t <= 0f || ribs < 0f) throw new FormatException("duct: \"width\", \"height\" and \"thickness\" must be above 0, \"ribs\" 0 or more");
        var look = Look.Read(args);
        var rib = Look.Read(args.TryGetProperty("rib", out var rl) ? rl : default, new Look(null, null, null, null).WithColor("#2a2c2e"));

        for (int i = 0; i + 1 < points.Count; i++)
        {
            var from = points[i];
            var d = points[i + 1] - from;
            float run = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
            if (run < 1e-3f) throw new FormatException("duct: a leg must run somewhere level; it cannot rise straight up");
            float length = d.Length();
            float yaw = MathF.Atan2(d.X, d.Z) * MathUtil.Rad2Deg;
            float slope = MathF.Atan2(d.Y, run);
            float pitch = -slope * MathUtil.Rad2Deg;
            float cos = MathF.Cos(slope);
            // The leg's own frame: +z along it, +y square to it, +x across it.
            var q = MathUtil.Euler(pitch, yaw, 0f);
            var along = Vector3.Transform(Vector3.UnitZ, q);
            var up = Vector3.Transform(Vector3.UnitY, q);
            var across = Vector3.Transform(Vector3.UnitX, q);
            var mid = from + d * 0.5f;
            // The ceiling runs "height" above the floor upright, so square to a slope the tube is lower.
            float clear = height * cos;
            // Sides reach past a bend into the next leg's far enough to close the wedge between them.
            float back = i > 0 ? Overlap(points[i] - points[i - 1], d, clear + 2f * t) : 0f;
            float ahead = i + 2 < points.Count ? Overlap(d, points[i + 2] - points[i + 1], clear + 2f * t) : 0f;
            float sideLength = length + back + ahead;
            var sideShift = along * ((ahead - back) * 0.5f);
            string leg = $"{owner.Name}_{i}";
            output.Add(BuildKit.Box(owner, leg + "Floor", mid - up * (t * 0.5f), yaw, pitch, new Vector3(width, t, length), look));
            output.Add(BuildKit.Box(owner, leg + "Ceiling", mid + Vector3.UnitY * height + up * (t * 0.5f), yaw, pitch, new Vector3(width, t, length), look));
            foreach (float s in (ReadOnlySpan<float>)[-1f, 1f])
                output.Add(BuildKit.Box(owner, leg + (s < 0 ? "SideL" : "SideR"), mid + up * (clear * 0.5f) + across * (s * (width + t) * 0.5f) + sideShift,
                    yaw, pitch, new Vector3(t, clear + 2f * t, sideLength), look));
            if (ribs <= 0f || MathF.Abs(d.Y) < 1e-3f) continue;
            int k = 0;
            for (float x = ribs * 0.5f; x < run; x += ribs)
                output.Add(BuildKit.Box(owner, leg + "Rib" + k++, from + d * (x / run) + Vector3.UnitY * 0.02f, yaw, pitch, new Vector3(width, 0.03f, 0.05f), rib, collider: false));
        }
    }

    /// <summary>How far a side reaches past a bend of its tube, which is <paramref name="tall"/> high square to the leg.</summary>
    static float Overlap(Vector3 a, Vector3 b, float tall)
    {
        float cos = Math.Clamp(Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b)), -1f, 1f);
        return tall * MathF.Tan(MathF.Acos(cos) * 0.5f) + 0.01f;
    }
}
