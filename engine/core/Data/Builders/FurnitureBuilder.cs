/*
 * Turns one "furniture" entry into a handful of axis-aligned boxes appended to the output list.
 * The arguments are first read into a body look and a soft look, then a switch on the type lays
 * out the parts through two local helpers, one resolving the size and one naming and adding a box.
 * Positions are box centres relative to the owner, with y 0 as the floor, so a part standing on
 * the floor is centred at half its height. Board and leg thicknesses are fixed in metres and do
 * not scale with "size".
 */
using System.Numerics;
using System.Text.Json;

namespace Revude.Engine;

/// <summary>
/// "furniture": a piece of furniture of boxes standing on the object's origin, facing +z.
/// Arguments: "type" ("table", "chair", "bed", "wardrobe", "sofa", "shelf", "counter", "box"),
/// "size" ([width, height, depth], a fitting default per type) and the look ("color" of the
/// body; beds and sofas take "cushion" for the soft part).
/// </summary>
internal static class FurnitureBuilder
{
    public static void Build(ObjectData owner, JsonElement args, List<ObjectData> output)
    {
        var type = BuildKit.Text(args, "type") ?? "box";
        var look = Look.Read(args, new Look(null, "wood", null, null).WithColor("#6e4b2f"));
        // "cushion" is passed on as the colour value itself, not read as a look; the clone keeps
        // it usable after its JSON document is disposed.
        var soft = args.TryGetProperty("cushion", out var cu) ? new Look(cu.Clone(), "fabric", null, null) : new Look(null, "fabric", null, null).WithColor("#7a2f2a");
        var n = owner.Name;
        void Add(string part, Vector3 centre, Vector3 size, Look l) => output.Add(BuildKit.Box(owner, $"{n}_{part}", centre, 0f, 0f, size, l));
        // A given "size" replaces all three defaults together.
        Vector3 Size(float w, float h, float d) => BuildKit.Vec3(args, "size") ?? new Vector3(w, h, d);
        switch (type)
        {
            case "table":
            {
                var s = Size(1.4f, 0.76f, 0.8f);
                const float top = 0.05f, leg = 0.07f;
                Add("top", new Vector3(0, s.Y - top * 0.5f, 0), new Vector3(s.X, top, s.Z), look);
                // Leg centres sit one leg width in from the edge, so by default (1.4 wide) they
                // are at x 0.63 and their outer faces 3.5 cm inside the top's edge.
                float lx = s.X * 0.5f - leg, lz = s.Z * 0.5f - leg;
                int k = 0;
                foreach (var (x, z) in new[] { (-lx, -lz), (lx, -lz), (-lx, lz), (lx, lz) })
                    Add($"leg{k++}", new Vector3(x, (s.Y - top) * 0.5f, z), new Vector3(leg, s.Y - top, leg), look);
                break;
            }
            case "chair":
            {
                var s = Size(0.45f, 0.9f, 0.45f);
                // The height counts to the top of the back: at 0.9 the seat is centred at 0.45 and
                // the back fills 0.45 to 0.9.
                float seat = s.Y * 0.5f;
                Add("seat", new Vector3(0, seat, 0), new Vector3(s.X, 0.05f, s.Z), look);
                Add("back", new Vector3(0, (seat + s.Y) * 0.5f, -s.Z * 0.5f + 0.025f), new Vector3(s.X, s.Y - seat, 0.05f), look);
                float lx = s.X * 0.5f - 0.03f, lz = s.Z * 0.5f - 0.03f;
                int k = 0;
                foreach (var (x, z) in new[] { (-lx, -lz), (lx, -lz), (-lx, lz), (lx, lz) })
                    Add($"leg{k++}", new Vector3(x, seat * 0.5f, z), new Vector3(0.04f, seat, 0.04f), look);
                break;
            }
            case "bed":
            {
                var s = Size(1.5f, 0.5f, 2.1f);
                // The height is that of the mattress top: at 0.5 the frame ends at 0.3 and the
                // mattress at 0.5, while the headboard rises another 0.5 above that.
                Add("frame", new Vector3(0, s.Y * 0.3f, 0), new Vector3(s.X, s.Y * 0.6f, s.Z), look);
                Add("mattress", new Vector3(0, s.Y * 0.8f, 0.05f), new Vector3(s.X - 0.1f, s.Y * 0.4f, s.Z - 0.2f), soft);
                Add("head", new Vector3(0, s.Y + 0.25f, -s.Z * 0.5f + 0.04f), new Vector3(s.X, 0.5f, 0.08f), look);
                break;
            }
            case "sofa":
            {
                // Only the back follows the height; seat and arms stay at 0.44 and 0.64.
                var s = Size(2f, 0.85f, 0.9f);
                // The arms stand a little proud of the seat so their sides do not share its faces.
                Add("base", new Vector3(0, 0.22f, 0.05f), new Vector3(s.X - 0.02f, 0.44f, s.Z - 0.1f), soft);
                Add("back", new Vector3(0, s.Y * 0.5f, -s.Z * 0.5f + 0.1f), new Vector3(s.X, s.Y, 0.2f), soft);
                Add("armL", new Vector3(-s.X * 0.5f + 0.1f, 0.32f, 0.05f), new Vector3(0.2f, 0.64f, s.Z - 0.1f), soft);
                Add("armR", new Vector3(s.X * 0.5f - 0.1f, 0.32f, 0.05f), new Vector3(0.2f, 0.64f, s.Z - 0.1f), soft);
                break;
            }
            case "wardrobe" or "shelf" or "counter":
            {
                var s = type switch { "wardrobe" => Size(1.1f, 2f, 0.6f), "shelf" => Size(1f, 1.8f, 0.35f), _ => Size(2f, 0.9f, 0.6f) };
                Add("body", new Vector3(0, s.Y * 0.5f, 0), s, look);
                // The worktop lies on the body, adding 4 cm to the height, and overhangs the front
                // but stays flush at the rear.
                if (type == "counter") Add("worktop", new Vector3(0, s.Y + 0.02f, 0.02f), new Vector3(s.X + 0.02f, 0.04f, s.Z + 0.04f), new Look(null, "tiles", 4f, 0.3f).WithColor("#c9c4b8"));
                else Add("front", new Vector3(0, s.Y * 0.5f, s.Z * 0.5f + 0.01f), new Vector3(s.X - 0.06f, s.Y - 0.06f, 0.02f), new Look(look.Color, "planks", look.PatternScale, look.Gloss));
                break;
            }
            case "box":
            {
                var s = Size(0.6f, 0.6f, 0.6f);
                Add("body", new Vector3(0, s.Y * 0.5f, 0), s, look);
                break;
            }
            default:
                throw new FormatException($"furniture: unknown type \"{type}\" (table, chair, bed, wardrobe, sofa, shelf, counter, box)");
        }
    }
}
