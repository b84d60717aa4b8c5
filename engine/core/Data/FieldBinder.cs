/*
 * Fills the public members of an object from a JSON object by reflection. Apply looks up each JSON
 * property with FindMember, has Convert turn the value into the member's type and assigns it;
 * Convert calls itself for list items and returns to Apply for nested objects. The name of a game
 * object or component only adds a PendingReference to the Context, so the caller must later find
 * each object in Context.References and pass it to Assign. A value that does not fit raises a
 * ContentException with file, object path and field path, and members written before it keep their
 * new values.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Revude.Engine;

/// <summary>
/// Writes the fields of a component from scene data, by name, like serialized fields: numbers,
/// flags, texts, vectors, colours, enums, lists, nested records and references to other objects
/// by name (resolved once the whole tree exists).
/// </summary>
public static class FieldBinder
{
    /// <summary>
    /// Inherited public members count as well; static ones are left out because BindingFlags.Static
    /// is absent.
    /// </summary>
    const BindingFlags MemberFlags = BindingFlags.Instance | BindingFlags.Public;

    /// <summary>A reference by name waiting for its object.</summary>
    public sealed class PendingReference
    {
        public required string ObjectName;
        /// <summary>
        /// GameObject or a component class; the object handed to Assign must be of this type, since
        /// reflection rejects another.
        /// </summary>
        public required Type Type;
        /// <summary>
        /// Writes into the member, array slot or list slot that held the name, so it works after
        /// Apply has returned.
        /// </summary>
        public required Action<object?> Assign;
        /// <summary>
        /// Full path for error messages, such as "waves[2].target".
        /// </summary>
        public required string Field;
    }

    /// <summary>Where values come from, for error messages and for references.</summary>
    public sealed class Context
    {
        public required string File;
        public required string ObjectPath;
        public List<PendingReference> References { get; } = new();
    }

    /// <summary>
    /// Members the data does not name keep their values. Properties are written in document order,
    /// so of two with the same name the later wins. A non-empty prefix must end in a dot, as it is
    /// put straight before the member name.
    /// </summary>
    public static void Apply(object target, JsonElement fields, Context ctx, string prefix = "")
    {
        // The prefix "door." is reported as field "door"; at the top level it is empty and the
        // message leaves the field out.
        if (fields.ValueKind != JsonValueKind.Object)
            throw new ContentException(ctx.File, ctx.ObjectPath, prefix.TrimEnd('.'), $"expected an object of fields, found {Describe(fields)}");
        var type = target.GetType();
        foreach (var prop in fields.EnumerateObject())
        {
            // Skipped at nested levels too, and only in this exact spelling.
            if (prop.Name == "type") continue;
            var fieldName = prefix + prop.Name;
            var member = FindMember(type, prop.Name);
            if (member == null)
                throw new ContentException(ctx.File, ctx.ObjectPath, fieldName, $"{TypeLabel(type)} has no field '{prop.Name}'");
            Action<object?> assign = v => member.Set(target, v);
            var value = Convert(prop.Value, member.Type, ctx, fieldName, assign);
            // A deferred member keeps its present value until the reference is resolved.
            if (value is not Deferred) assign(value);
        }
    }

    static string TypeLabel(Type t) => typeof(Component).IsAssignableFrom(t) ? ComponentTypes.NameOf(t) : t.Name;

    /// <summary>A settable field or property of a class, found once per class.</summary>
    sealed class Member(Type type, Action<object, object?> set)
    {
        public readonly Type Type = type;
        public readonly Action<object, object?> Set = set;
    }

    /// <summary>The settable members of a class by exact name, and by name in any case for a near miss.</summary>
    sealed class Members
    {
        public readonly Dictionary<string, Member> Exact = new(StringComparer.Ordinal);
        public readonly Dictionary<string, Member> AnyCase = new(StringComparer.OrdinalIgnoreCase);
    }

    // Scenes set the same few classes thousands of times: their members are looked up once.
    static readonly ConcurrentDictionary<Type, Members> MembersByType = new();

    /// <summary>
    /// An exact match wins, so "speed" reaches a member Speed only if none is called "speed". Null
    /// means neither table has the name.
    /// </summary>
    static Member? FindMember(Type type, string name)
    {
        var members = MembersByType.GetOrAdd(type, MembersOf);
        return members.Exact.TryGetValue(name, out var m) ? m : members.AnyCase.GetValueOrDefault(name);
    }

    /// <summary>
    /// GetOrAdd may run this twice for one class when threads race and keeps one result, so it must
    /// have no side effects.
    /// </summary>
    static Members MembersOf(Type type)
    {
        var result = new Members();
        foreach (var m in type.GetMembers(MemberFlags))
        {
            if (m is FieldInfo f && (f.IsInitOnly || f.IsLiteral)) continue;
            if (m is PropertyInfo p && (p.SetMethod == null || !p.SetMethod.IsPublic || p.GetIndexParameters().Length > 0)) continue;
            // GetMembers also returns methods, events and constructors; the cast to PropertyInfo
            // below relies on their being gone.
            if (m is not FieldInfo and not PropertyInfo) continue;
            // What Component itself declares cannot be set from data; members of classes derived
            // from it can.
            if (m.DeclaringType == typeof(Component)) continue;
            var member = m is FieldInfo fi
                ? new Member(fi.FieldType, fi.SetValue)
                : new Member(((PropertyInfo)m).PropertyType, ((PropertyInfo)m).SetValue);
            // The first member found keeps the name. Two names that differ only in case both stay
            // reachable through Exact, while AnyCase holds just one.
            result.Exact.TryAdd(m.Name, member);
            result.AnyCase.TryAdd(m.Name, member);
        }
        return result;
    }

    /// <summary>Marker returned for a value that arrives later (a reference).</summary>
    sealed class Deferred { public static readonly Deferred Instance = new(); }

    /// <summary>
    /// Returns the finished value, null, or the Deferred marker; it never calls assign itself, only
    /// stores it in a reference. The order of the type tests matters, as the general class case
    /// near the end would also accept types handled earlier.
    /// </summary>
    static object? Convert(JsonElement v, Type t, Context ctx, string field, Action<object?> assign)
    {
        try
        {
            var nullable = Nullable.GetUnderlyingType(t);
            if (nullable != null)
            {
                if (v.ValueKind == JsonValueKind.Null) return null;
                // From here a float? is treated as a plain float.
                t = nullable;
            }
            // The clone outlives the JsonDocument, which may be disposed while the component still
            // holds the value.
            if (t == typeof(JsonElement)) return v.Clone();
            if (t == typeof(string))
                return v.ValueKind == JsonValueKind.String ? v.GetString() : throw Wrong(ctx, field, "a text", v);
            if (t == typeof(float) || t == typeof(double) || t == typeof(int) || t == typeof(long))
            {
                if (v.ValueKind != JsonValueKind.Number) throw Wrong(ctx, field, "a number", v);
                if (t == typeof(float)) return (float)Finite(v, ctx, field, true);
                if (t == typeof(double)) return Finite(v, ctx, field, false);
                // Both 2.5 and 3000000000 fail here: one is not whole, the other exceeds an int.
                if (t == typeof(int))
                    return v.TryGetInt32(out var i) ? i : throw Wrong(ctx, field, "a whole number", v);
                return v.TryGetInt64(out var l) ? l : throw Wrong(ctx, field, "a whole number", v);
            }
            if (t == typeof(bool))
                return v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : throw Wrong(ctx, field, "true or false", v);
            if (t.IsEnum)
            {
                if (v.ValueKind == JsonValueKind.String && Enum.TryParse(t, v.GetString(), true, out var e)) return e;
                if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var n)) return Enum.ToObject(t, n);
                throw Wrong(ctx, field, "one of " + string.Join(", ", Enum.GetNames(t)), v);
            }
            if (t == typeof(Vector2)) { var a = Numbers(v, 2, ctx, field); return new Vector2(a[0], a[1]); }
            if (t == typeof(Vector3)) { var a = Numbers(v, 3, ctx, field); return new Vector3(a[0], a[1], a[2]); }
            if (t == typeof(Vector4)) { var a = Numbers(v, 4, ctx, field); return new Vector4(a[0], a[1], a[2], a[3]); }
            // Three angles, not the four components of a quaternion.
            if (t == typeof(Quaternion)) { var a = Numbers(v, 3, ctx, field); return MathUtil.Euler(a[0], a[1], a[2]); }
            if (t == typeof(Color)) return ToColor(v, ctx, field);
            if (t == typeof(GameObject) || typeof(Component).IsAssignableFrom(t))
            {
                if (v.ValueKind == JsonValueKind.Null) return null;
                if (v.ValueKind != JsonValueKind.String) throw Wrong(ctx, field, "the name of an object", v);
                var name = v.GetString()!;
                // An empty name means no object, the same as null.
                if (name.Length == 0) return null;
                ctx.References.Add(new PendingReference { ObjectName = name, Type = t, Assign = assign, Field = field });
                return Deferred.Instance;
            }
            if (t.IsArray)
            {
                if (v.ValueKind != JsonValueKind.Array) throw Wrong(ctx, field, "a list", v);
                var et = t.GetElementType()!;
                var arr = Array.CreateInstance(et, v.GetArrayLength());
                int i = 0;
                foreach (var item in v.EnumerateArray())
                {
                    // Each item needs its own copy of the index: the lambda may run after the
                    // loop, when i already equals the length.
                    int idx = i++;
                    var val = Convert(item, et, ctx, $"{field}[{idx}]", x => arr.SetValue(x, idx));
                    if (val is not Deferred) arr.SetValue(val, idx);
                }
                return arr;
            }
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
            {
                if (v.ValueKind != JsonValueKind.Array) throw Wrong(ctx, field, "a list", v);
                var et = t.GetGenericArguments()[0];
                var list = (IList)Activator.CreateInstance(t)!;
                int i = 0;
                foreach (var item in v.EnumerateArray())
                {
                    int idx = i++;
                    // Adds a placeholder first so that list[idx] exists, both for the assignment
                    // below and for a reference resolved later.
                    list.Add(et.IsValueType ? Activator.CreateInstance(et) : null);
                    var val = Convert(item, et, ctx, $"{field}[{idx}]", x => list[idx] = x);
                    if (val is not Deferred) list[idx] = val;
                }
                return list;
            }
            if (t.IsClass && t.GetConstructor(Type.EmptyTypes) != null)
            {
                if (v.ValueKind != JsonValueKind.Object) throw Wrong(ctx, field, "an object", v);
                var inst = Activator.CreateInstance(t)!;
                // The dot extends the path, so "count" inside "loot" is reported as "loot.count".
                // References inside write to this same instance, even after it has been assigned.
                Apply(inst, v, ctx, field + ".");
                return inst;
            }
            throw new ContentException(ctx.File, ctx.ObjectPath, field, $"fields of type {t.Name} cannot be set from data");
        }
        catch (InvalidOperationException e)
        {
            // JsonElement throws this when text cannot be decoded, for instance. A
            // ContentException from a nested call is not caught here, so it keeps its more exact
            // path.
            throw new ContentException(ctx.File, ctx.ObjectPath, field, e.Message);
        }
        catch (FormatException e)
        {
            throw new ContentException(ctx.File, ctx.ObjectPath, field, e.Message);
        }
    }

    static float[] Numbers(JsonElement v, int n, Context ctx, string field)
    {
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != n) throw Wrong(ctx, field, $"a list of {n} numbers", v);
        var a = new float[n];
        int i = 0;
        foreach (var e in v.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.Number) throw Wrong(ctx, field, $"a list of {n} numbers", v);
            a[i++] = (float)Finite(e, ctx, field, true);
        }
        return a;
    }

    // A number too big for its field would reach physics and rendering as infinity.
    static double Finite(JsonElement v, Context ctx, string field, bool single)
    {
        double d = v.GetDouble();
        // 1e39 is finite as a double but becomes infinity as a float, so the test follows the
        // target type.
        if (single ? !float.IsFinite((float)d) : !double.IsFinite(d)) throw Wrong(ctx, field, "a finite number", v);
        return d;
    }

    public static Color ToColor(JsonElement v, Context ctx, string field)
    {
        if (v.ValueKind == JsonValueKind.String && Color.TryParseHex(v.GetString()!, out var c)) return c;
        if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() is 3 or 4)
        {
            // Alpha starts at 1, so [1, 0.5, 0] is opaque.
            var a = new float[4] { 0, 0, 0, 1 };
            int i = 0;
            foreach (var e in v.EnumerateArray())
            {
                if (e.ValueKind != JsonValueKind.Number) throw Wrong(ctx, field, "a colour", v);
                a[i++] = (float)Finite(e, ctx, field, true);
            }
            return new Color(a[0], a[1], a[2], a[3]);
        }
        throw Wrong(ctx, field, "a colour (\"#rrggbb\" or [r, g, b(, a)])", v);
    }

    static ContentException Wrong(Context ctx, string field, string expected, JsonElement v)
        => new(ctx.File, ctx.ObjectPath, field, $"expected {expected}, found {Describe(v)}");

    static string Describe(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.String => $"the text \"{v.GetString()}\"",
        JsonValueKind.Number => $"the number {v.GetRawText()}",
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        JsonValueKind.True or JsonValueKind.False => v.GetRawText(),
        _ => "null",
    };

    /// <summary>Converts a button's data argument to the parameter type of its method.</summary>
    public static object? ConvertArgument(JsonElement? arg, Type t)
    {
        // Without an argument a value type gets its zero value.
        if (arg is not { } v) return t.IsValueType ? Activator.CreateInstance(t) : null;
        if (t == typeof(string)) return v.ValueKind == JsonValueKind.String ? v.GetString() : v.GetRawText();
        // Text is parsed with the invariant culture, so "1.5" for a float reads the same under any
        // locale; JSON null counts as 0.
        if (t == typeof(int)) return v.ValueKind == JsonValueKind.Number ? v.GetInt32() : int.Parse(v.GetString() ?? "0", CultureInfo.InvariantCulture);
        if (t == typeof(float)) return v.ValueKind == JsonValueKind.Number ? v.GetSingle() : float.Parse(v.GetString() ?? "0", CultureInfo.InvariantCulture);
        if (t == typeof(bool)) return v.ValueKind == JsonValueKind.True;
        return null;
    }
}
