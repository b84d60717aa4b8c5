using System.Buffers;
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Revude.Engine;

/// <summary>
/// The builder kinds for compact level geometry: "walls" (a floor plan with door and window
/// gaps), "floor" (a slab, with holes for stairwells), "stairs" (steps with a hidden ramp so
/// walking up them is smooth), "room" (floor, walls and ceiling in one), "house" (rooms,
/// their openings and the visibility cells and portals), "fence" (sections along a run),
/// "railing" (a banister), "duct" (a tube to crawl through) and "furniture" (tables, beds,
/// cupboards made of boxes), each piece a box with a mesh and a collider; "roof" (a gabled roof whose prism gables fill it to the
/// slopes); and "scatter" (copies of a template strewn by a seed: trees, rocks).
/// </summary>
public static class LevelBuilders
{
    static bool registered;

    public static void RegisterDefaults()
    {
        lock (typeof(LevelBuilders))
        {
            if (registered) return;
            registered = true;
        }
        SceneBuilder.RegisterBuilder("walls", WallsBuilder.Build);
        SceneBuilder.RegisterBuilder("floor", FloorBuilder.Build);
        SceneBuilder.RegisterBuilder("stairs", StairsBuilder.Build);
        SceneBuilder.RegisterBuilder("room", RoomBuilder.Build);
        SceneBuilder.RegisterBuilder("house", HouseBuilder.Build);
        SceneBuilder.RegisterBuilder("fence", FenceBuilder.Build);
        SceneBuilder.RegisterBuilder("railing", RailingBuilder.Build);
        SceneBuilder.RegisterBuilder("furniture", FurnitureBuilder.Build);
        SceneBuilder.RegisterBuilder("scatter", ScatterBuilder.Build);
        SceneBuilder.RegisterBuilder("roof", RoofBuilder.Build);
        SceneBuilder.RegisterBuilder("duct", DuctBuilder.Build);
    }
}

/// <summary>How a generated piece looks: the mesh fields a builder passes through from its arguments.</summary>
internal readonly struct Look
{
    public readonly JsonElement? Color;
    public readonly string? Pattern;
    public readonly float? PatternScale;
    public readonly float? Gloss;

    public Look(JsonElement? color, string? pattern, float? patternScale, float? gloss)
    {
        Color = color; Pattern = pattern; PatternScale = patternScale; Gloss = gloss;
    }

    public static Look Read(JsonElement args, Look fallback = default)
    {
        if (args.ValueKind != JsonValueKind.Object) return fallback;
        JsonElement? color = args.TryGetProperty("color", out var c) ? c.Clone() : fallback.Color;
        string? pattern = args.TryGetProperty("pattern", out var p) && p.ValueKind == JsonValueKind.String ? p.GetString() : fallback.Pattern;
        float? scale = args.TryGetProperty("patternScale", out var s) && s.ValueKind == JsonValueKind.Number ? s.GetSingle() : fallback.PatternScale;
        float? gloss = args.TryGetProperty("gloss", out var g) && g.ValueKind == JsonValueKind.Number ? g.GetSingle() : fallback.Gloss;
        return new Look(color, pattern, scale, gloss);
    }

    public Look WithColor(string hex) => new(Parse("\"" + hex + "\""), Pattern, PatternScale, Gloss);

    static JsonElement Parse(string json)
    {
        using var doc = JsonDocument.Parse(json);
        return doc.RootElement.Clone();
    }
}

/// <summary>Reading builder arguments and writing the generated objects.</summary>
internal static class BuildKit
{
    public static float Num(JsonElement args, string name, float fallback)
    {
        if (args.ValueKind != JsonValueKind.Object || !args.TryGetProperty(name, out var v)) return fallback;
        if (v.ValueKind != JsonValueKind.Number) throw new FormatException($"\"{name}\" must be a number");
        return v.GetSingle();
    }

    public static int Int(JsonElement args, string name, int fallback)
    {
        if (args.ValueKind != JsonValueKind.Object || !args.TryGetProperty(name, out var v)) return fallback;
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int i)) throw new FormatException($"\"{name}\" must be a whole number");
        return i;
    }

    public static bool Flag(JsonElement args, string name, bool fallback)
    {
        if (args.ValueKind != JsonValueKind.Object || !args.TryGetProperty(name, out var v)) return fallback;
        if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw new FormatException($"\"{name}\" must be true or false");
        return v.GetBoolean();
    }

    public static string? Text(JsonElement args, string name)
        => args.ValueKind == JsonValueKind.Object && args.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    public static float[] Numbers(JsonElement v, string what, int min, int max)
    {
        if (v.ValueKind != JsonValueKind.Array) throw new FormatException($"{what} must be a list of numbers");
        int n = v.GetArrayLength();
        if (n < min || n > max) throw new FormatException($"{what} must have {(min == max ? min.ToString(CultureInfo.InvariantCulture) : $"{min} to {max}")} numbers");
        var a = new float[n];
        int i = 0;
        foreach (var e in v.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.Number) throw new FormatException($"{what} must be a list of numbers");
            a[i++] = e.GetSingle();
        }
        return a;
    }

    public static Vector2? Vec2(JsonElement args, string name)
    {
        if (args.ValueKind != JsonValueKind.Object || !args.TryGetProperty(name, out var v)) return null;
        var a = Numbers(v, $"\"{name}\"", 2, 2);
        return new Vector2(a[0], a[1]);
    }

    public static Vector3? Vec3(JsonElement args, string name)
    {
        if (args.ValueKind != JsonValueKind.Object || !args.TryGetProperty(name, out var v)) return null;
        var a = Numbers(v, $"\"{name}\"", 3, 3);
        return new Vector3(a[0], a[1], a[2]);
    }

    /// <summary>A straight run from "from" to "to" ([x, z] each): its ends, its length and its direction.</summary>
    public static (Vector2 From, Vector2 To, float Length, Vector2 Dir) Run(JsonElement args, string kind)
    {
        var from = Vec2(args, "from") ?? throw new FormatException($"{kind}: \"from\" ([x, z]) is required");
        var to = Vec2(args, "to") ?? throw new FormatException($"{kind}: \"to\" ([x, z]) is required");
        float length = (to - from).Length();
        if (length < 1e-3f) throw new FormatException($"{kind}: \"from\" and \"to\" must lie apart");
        return (from, to, length, (to - from) / length);
    }

    public static IEnumerable<JsonElement> List(JsonElement args, string name)
    {
        if (args.ValueKind != JsonValueKind.Object || !args.TryGetProperty(name, out var v)) yield break;
        if (v.ValueKind != JsonValueKind.Array) throw new FormatException($"\"{name}\" must be a list");
        foreach (var e in v.EnumerateArray()) yield return e;
    }

    /// <summary>A box piece: visible when it has a look, solid when it has a collider.</summary>
    public static ObjectData Box(ObjectData owner, string name, Vector3 center, float yaw, float pitch, Vector3 size, Look? look, bool collider = true, bool ignoredByNavigation = false)
    {
        var d = new ObjectData
        {
            Name = name,
            File = owner.File,
            Path = owner.Path + "/" + name,
            Position = center,
            Rotation = yaw != 0f || pitch != 0f ? new Vector3(pitch, yaw, 0f) : null,
        };
        if (look is { } l) d.Components.Add(Mesh(size, Vector3.Zero, l));
        if (collider) d.Components.Add(("Collider", Fields(w =>
        {
            w.WriteString("Shape", "Box");
            WriteVec(w, "Size", size);
            if (ignoredByNavigation) w.WriteBoolean("IgnoredByNavigation", true);
        })));
        return d;
    }

    /// <summary>A box mesh entry: size, offset from the object's origin, and look.</summary>
    public static (string, JsonElement) Mesh(Vector3 size, Vector3 center, Look l, string shape = "Box") => ("MeshRenderer", Fields(w =>
    {
        w.WriteString("Shape", shape);
        WriteVec(w, "Size", size);
        if (center != Vector3.Zero) WriteVec(w, "Center", center);
        if (l.Color is { } c) { w.WritePropertyName("Color"); c.WriteTo(w); }
        if (l.Pattern != null) w.WriteString("Pattern", l.Pattern);
        if (l.PatternScale is { } ps) w.WriteNumber("PatternScale", ps);
        if (l.Gloss is { } g) w.WriteNumber("Gloss", g);
    }));

    internal static void WriteVec(Utf8JsonWriter w, string name, Vector3 v)
    {
        w.WriteStartArray(name);
        w.WriteNumberValue(v.X);
        w.WriteNumberValue(v.Y);
        w.WriteNumberValue(v.Z);
        w.WriteEndArray();
    }

    internal static JsonElement Fields(Action<Utf8JsonWriter> write)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            write(w);
            w.WriteEndObject();
        }
        using var doc = JsonDocument.Parse(buffer.WrittenMemory);
        return doc.RootElement.Clone();
    }

    public static string Fmt(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);
}
