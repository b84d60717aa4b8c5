using System.Numerics;
using System.Text.Json;

namespace Revude.Engine;

/// <summary>
/// "roof": a gabled roof over a rectangular footprint centred on the object. Arguments: "size"
/// ([width, depth] of the footprint), "base" (height of the eaves line, 0), "pitch" (degrees,
/// 30), "ridge" ("z": the ridge runs along the depth, or "x"), "overhang" (how far the eaves
/// reach past the footprint, measured level, 0.3), "endOverhang" (the slopes past the gables,
/// 0.2), "thickness" (0.14), "gableThickness" (0.2); looks "roof", "gable" and "ridgeCap". The
/// gables are prisms whose slopes are the roof's underside, so no step or gap shows under it.
/// Nothing is solid: roofs stand above where anyone walks.
/// </summary>
internal static class RoofBuilder
{
    public static void Build(ObjectData owner, JsonElement args, List<ObjectData> output)
    {
        var size = BuildKit.Vec2(args, "size") ?? throw new FormatException("roof: \"size\" ([width, depth]) is required");
        float pitch = BuildKit.Num(args, "pitch", 30f);
        if (!(pitch > 1f && pitch < 80f)) throw new FormatException("roof: \"pitch\" must lie between 1 and 80 degrees");
        var ridge = BuildKit.Text(args, "ridge") ?? "z";
        if (ridge is not ("x" or "z")) throw new FormatException($"roof: \"ridge\" must be \"x\" or \"z\", not \"{ridge}\"");
        float bottom = BuildKit.Num(args, "base", 0f);
        float overhang = BuildKit.Num(args, "overhang", 0.3f), endOverhang = BuildKit.Num(args, "endOverhang", 0.2f);
        float t = BuildKit.Num(args, "thickness", 0.14f), gt = BuildKit.Num(args, "gableThickness", 0.2f);
        var roof = Look.Read(args.TryGetProperty("roof", out var rl) ? rl : default, new Look(null, "planks", null, null).WithColor("#2a2624"));
        var gable = Look.Read(args.TryGetProperty("gable", out var gl) ? gl : default, new Look(null, "planks", null, null).WithColor("#6a665c"));
        var cap = Look.Read(args.TryGetProperty("ridgeCap", out var cl) ? cl : default, new Look(null, null, null, null).WithColor("#1e1a18"));

        // Worked out with the ridge along z; a ridge along x turns every piece a quarter round.
        bool alongX = ridge == "x";
        float span = alongX ? size.Y : size.X, length = alongX ? size.X : size.Y;
        float half = span * 0.5f, p = pitch * MathUtil.Deg2Rad;
        float rise = half * MathF.Tan(p);
        float slopeLength = (half + overhang) / MathF.Cos(p);
        var normal = new Vector2(MathF.Sin(p), MathF.Cos(p));
        foreach (float side in (ReadOnlySpan<float>)[1f, -1f])
        {
            // The underside runs from the ridge line down through the eaves line at the footprint's edge.
            float midAcross = (half + overhang) * 0.5f;
            var mid = new Vector2(midAcross, bottom + rise - midAcross * MathF.Tan(p)) + normal * (t * 0.5f);
            output.Add(Piece(owner, side > 0 ? "SlopeA" : "SlopeB", alongX, new Vector3(side * mid.X, mid.Y, 0f),
                new Vector3(0f, 0f, -side * pitch), new Vector3(slopeLength, t, length + 2f * endOverhang), roof, "Box"));
        }
        output.Add(Piece(owner, "RidgeCap", alongX, new Vector3(0f, bottom + rise + t / MathF.Cos(p) * 0.5f, 0f), Vector3.Zero,
            new Vector3(0.25f, 0.12f, length + 2f * endOverhang + 0.1f), cap, "Box"));
        foreach (float end in (ReadOnlySpan<float>)[1f, -1f])
            output.Add(Piece(owner, end > 0 ? "GableA" : "GableB", alongX, new Vector3(0f, bottom + rise * 0.5f, end * (length * 0.5f - gt * 0.5f)),
                Vector3.Zero, new Vector3(span, rise, gt), gable, "Prism"));
    }

    static ObjectData Piece(ObjectData owner, string name, bool alongX, Vector3 at, Vector3 euler, Vector3 size, Look look, string shape)
    {
        if (alongX)
        {
            at = new Vector3(at.Z, at.Y, -at.X);
            euler = euler with { Y = euler.Y + 90f };
        }
        var d = new ObjectData
        {
            Name = owner.Name + "_" + name,
            File = owner.File,
            Path = owner.Path + "/" + name,
            Position = at,
            Rotation = euler == Vector3.Zero ? null : euler,
        };
        d.Components.Add(BuildKit.Mesh(size, Vector3.Zero, look, shape));
        return d;
    }
}
