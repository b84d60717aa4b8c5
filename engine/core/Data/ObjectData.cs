/*
 * Turns the JSON of a scene or template into a tree of plain ObjectData nodes, refusing wrong
 * kinds, unknown object keys and out-of-range numbers with a ContentException that names the file.
 * SceneData.Parse opens the document and hands the entries of its list to ObjectData.Parse, which
 * calls itself for children. Component fields and builder arguments stay raw JsonElements, cloned
 * because the document is disposed once parsing ends. Nothing live is made here: SceneBuilder
 * later walks the tree and applies the values that are not null.
 */
using System.Numerics;
using System.Text.Json;

namespace Revude.Engine;

/// <summary>
/// One object of a scene or template file, as read: name, tag, active flag, transform,
/// components with their fields, children, and optionally the template it instances or a
/// builder that expands it (a floor plan into walls and floors).
/// </summary>
public sealed class ObjectData
{
    /// <summary>
    /// Doubles as the sign that no name was given: SceneBuilder leaves a template's own name in
    /// place when the instance still carries this one, unless the template has it too.
    /// </summary>
    public string Name = "GameObject";
    /// <summary>
    /// Null from here to Scale means the entry does not mention the key, so an instance keeps what
    /// its template set; a default such as a zero position would overwrite it.
    /// </summary>
    public string? Tag;
    public bool? Active;
    public Vector3? Position;
    public Vector3? Rotation;
    public Vector3? Scale;
    public string? Template;
    public string? Builder;
    public JsonElement BuilderArgs;
    /// <summary>Component entries in file order: class name and its fields.</summary>
    public readonly List<(string Type, JsonElement Fields)> Components = new();
    public readonly List<ObjectData> Children = new();
    /// <summary>File the object came from and its path inside it, for error messages.</summary>
    public string File = "";
    public string Path = "";

    /// <summary>How far from the origin a position may lie, and how many degrees a rotation may turn: beyond, float precision breaks physics.</summary>
    public const float MaxCoordinate = 100_000f;
    /// <summary>The largest scale factor an object may carry.</summary>
    public const float MaxScale = 10_000f;

    /// <summary>Keys an object may carry besides component shorthands.</summary>
    static readonly HashSet<string> Reserved = new(StringComparer.Ordinal)
        { "name", "tag", "active", "position", "rotation", "scale", "template", "components", "children", "build", "comment" };

    /// <summary>Shorthand keys for the engine's most used components.</summary>
    public static readonly Dictionary<string, string> Shorthands = new(StringComparer.Ordinal)
    {
        ["mesh"] = "MeshRenderer", ["collider"] = "Collider", ["body"] = "Rigidbody", ["light"] = "Light",
        ["camera"] = "Camera", ["audio"] = "AudioSource", ["rect"] = "UiRect", ["image"] = "UiImage",
        ["text"] = "UiText", ["button"] = "UiButton", ["slider"] = "UiSlider", ["text3d"] = "Text3D",
        ["animator"] = "Animator", ["canvas"] = "Canvas", ["controller"] = "CharacterController", ["agent"] = "NavAgent",
    };

    /// <summary>
    /// Builds one node and, through recursion, its subtree. Where a key occurs twice in the JSON,
    /// the later tag, position or other single value wins, while components and children add up.
    /// </summary>
    public static ObjectData Parse(JsonElement e, string file, string parentPath)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new ContentException(file, parentPath, null, "an object entry must be a JSON object");
        var d = new ObjectData { File = file };
        // The name is read ahead of the loop because d.Path is built from it, and the errors and
        // child paths below need d.Path wherever "name" stands in the entry.
        if (e.TryGetProperty("name", out var n))
        {
            if (n.ValueKind != JsonValueKind.String) throw new ContentException(file, parentPath, "name", "expected a text");
            d.Name = n.GetString()!;
        }
        // Parent "House" and name "Door" give "House/Door"; a root has an empty parent path and
        // gives just "Door".
        d.Path = parentPath.Length == 0 ? d.Name : parentPath + "/" + d.Name;
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "name": case "comment": break;
                case "tag": d.Tag = Text(p.Value, d, "tag"); break;
                case "active":
                    if (p.Value.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw new ContentException(file, d.Path, "active", "expected true or false");
                    d.Active = p.Value.GetBoolean();
                    break;
                case "position": d.Position = Vec(p.Value, d, "position", MaxCoordinate); break;
                case "rotation": d.Rotation = Vec(p.Value, d, "rotation", MaxCoordinate); break;
                case "scale":
                    // A lone number scales all axes alike: 2 becomes (2, 2, 2). Negative factors
                    // pass too, as the limit applies to the absolute value.
                    d.Scale = p.Value.ValueKind == JsonValueKind.Number ? new Vector3(Number(p.Value, d, "scale", MaxScale)) : Vec(p.Value, d, "scale", MaxScale);
                    break;
                case "template": d.Template = Text(p.Value, d, "template"); break;
                case "build":
                    if (p.Value.ValueKind != JsonValueKind.Object || !p.Value.TryGetProperty("kind", out var k) || k.ValueKind != JsonValueKind.String)
                        throw new ContentException(file, d.Path, "build", "expected an object with a \"kind\"");
                    d.Builder = k.GetString();
                    // Runs now, so an out-of-range size fails at parse time with this object's
                    // path instead of inside a builder.
                    CheckBuildNumbers(p.Value, d);
                    d.BuilderArgs = p.Value.Clone();
                    break;
                case "components":
                    if (p.Value.ValueKind == JsonValueKind.Object)
                    {
                        // The key names the class here, without any part from '#' on; the value is
                        // kept unchecked for FieldBinder.
                        foreach (var c in p.Value.EnumerateObject()) d.Components.Add((StripSuffix(c.Name), c.Value.Clone()));
                    }
                    else if (p.Value.ValueKind == JsonValueKind.Array)
                    {
                        foreach (var c in p.Value.EnumerateArray())
                        {
                            if (c.ValueKind != JsonValueKind.Object || !c.TryGetProperty("type", out var ty) || ty.ValueKind != JsonValueKind.String)
                                throw new ContentException(file, d.Path, "components", "each entry of a component list needs a \"type\"");
                            // The list form keeps the whole entry as fields, so "type" itself is
                            // still among them when they are bound, and a '#' suffix is not cut
                            // off.
                            d.Components.Add((ty.GetString()!, c.Clone()));
                        }
                    }
                    else throw new ContentException(file, d.Path, "components", "expected an object or a list");
                    break;
                case "children":
                    if (p.Value.ValueKind != JsonValueKind.Array) throw new ContentException(file, d.Path, "children", "expected a list");
                    foreach (var c in p.Value.EnumerateArray()) d.Children.Add(Parse(c, file, d.Path));
                    break;
                default:
                    // Shorthands join the same list as "components", in the order the keys stand
                    // in the file. The lookup is case-sensitive: "mesh" is found, "Mesh" ends in
                    // the error.
                    if (Shorthands.TryGetValue(p.Name, out var type)) d.Components.Add((type, p.Value.Clone()));
                    else throw new ContentException(file, d.Path, p.Name, "unknown key (not a component shorthand: " + string.Join(", ", Shorthands.Keys) + ")");
                    break;
            }
        }
        return d;
    }

    /// <summary>"AudioSource#2" lets an object carry two components of one class in the object form.</summary>
    static string StripSuffix(string name)
    {
        int i = name.IndexOf('#');
        return i < 0 ? name : name[..i];
    }

    /// <summary>
    /// An explicit JSON null is refused like any other non-string; leaving the key out is the way
    /// to say nothing.
    /// </summary>
    static string Text(JsonElement v, ObjectData d, string field)
        => v.ValueKind == JsonValueKind.String ? v.GetString()! : throw new ContentException(d.File, d.Path, field, "expected a text");

    static Vector3 Vec(JsonElement v, ObjectData d, string field, float limit)
    {
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 3) throw new ContentException(d.File, d.Path, field, "expected a list of 3 numbers");
        var a = new float[3];
        int i = 0;
        foreach (var x in v.EnumerateArray()) a[i++] = Number(x, d, field, limit);
        return new Vector3(a[0], a[1], a[2]);
    }

    // Sizes and points of a floor plan obey the bounds of positions; whole numbers (seeds, counts) may be any.
    static void CheckBuildNumbers(JsonElement v, ObjectData d)
    {
        // Number is called for its exception alone. A seed of 2000000 fits an int and passes;
        // 100000.5 does not, so it goes to Number and is refused; 3000000000 is whole but
        // overflows an int, so it is refused too.
        switch (v.ValueKind)
        {
            case JsonValueKind.Number when !v.TryGetInt32(out _):
                Number(v, d, "build", MaxCoordinate);
                break;
            case JsonValueKind.Array:
                foreach (var x in v.EnumerateArray()) CheckBuildNumbers(x, d);
                break;
            case JsonValueKind.Object:
                foreach (var m in v.EnumerateObject()) CheckBuildNumbers(m.Value, d);
                break;
        }
    }

    static float Number(JsonElement x, ObjectData d, string field, float limit)
    {
        if (x.ValueKind != JsonValueKind.Number) throw new ContentException(d.File, d.Path, field, "expected a list of 3 numbers");
        // The limit itself is allowed: 100000 passes as a position, 100000.5 does not. A literal
        // beyond double's range, such as 1e999, is caught by the first two tests, so the cast
        // below cannot overflow.
        if (!x.TryGetDouble(out var n) || !double.IsFinite(n) || Math.Abs(n) > limit)
            throw new ContentException(d.File, d.Path, field, $"{x.GetRawText()} is out of range (from -{limit:0} to {limit:0})");
        return (float)n;
    }
}

/// <summary>A parsed scene file.</summary>
public sealed class SceneData
{
    public string Name = "";
    public string File = "";
    public readonly List<ObjectData> Objects = new();

    public static SceneData Parse(string name, string file, string json)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, JsonData.DocumentOptions); }
        catch (JsonException e) { throw new ContentException(file, null, null, $"not valid JSON: {e.Message}"); }
        using (doc)
        {
            var root = doc.RootElement;
            var s = new SceneData { Name = name, File = file };
            JsonElement list;
            // Either form leaves the array in list. In the second, TryGetProperty has already
            // assigned it within the condition, which is why that branch has an empty body.
            if (root.ValueKind == JsonValueKind.Array) list = root;
            else if (root.ValueKind == JsonValueKind.Object && root.TryGetProperty("objects", out list) && list.ValueKind == JsonValueKind.Array) { }
            else throw new ContentException(file, null, null, "a scene is a list of objects, or an object with a list \"objects\"");
            foreach (var o in list.EnumerateArray()) s.Objects.Add(ObjectData.Parse(o, file, ""));
            return s;
        }
    }
}
