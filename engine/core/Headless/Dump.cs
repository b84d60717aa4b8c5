/*
 * Builds a JSON snapshot of a world in memory and returns it as text or writes it to a file.
 * ToJson writes the fixed part itself, then calls the producers registered through AddSection and
 * passes their results to WriteValue, which picks a JSON form by runtime type and recurses into
 * collections. The shared table of producers is guarded by a lock, while the world is read without
 * one here.
 */
using System.Numerics;
using System.Text;
using System.Text.Json;
using Revude.Engine.Rendering;
using Revude.Engine.UI;

namespace Revude.Engine;

/// <summary>
/// Writes the state of a world as JSON: the scene, the frame, every object with its name, tag,
/// active flag, position, component classes and shown text, and any sections the game adds.
/// </summary>
public static class Dump
{
    static readonly Dictionary<string, Func<object?>> Sections = new(StringComparer.Ordinal);

    /// <summary>Adds a top-level section (the game adds "globals" and "texts").</summary>
    public static void AddSection(string name, Func<object?> producer)
    {
        lock (Sections) Sections[name] = producer;
    }

    public static string ToJson(World world)
    {
        using var ms = new MemoryStream();
        // The inner block disposes the writer, which flushes its buffer into ms before ToArray
        // reads it. The relaxed encoder leaves letters such as é readable instead of writing
        // escapes.
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteString("scene", world.Scenes.ActiveName);
            w.WriteNumber("frame", world.Time.Frame);
            if (world.ContentError != null) w.WriteString("error", world.ContentError);
            w.WriteStartArray("objects");
            foreach (var o in world.Objects)
            {
                w.WriteStartObject();
                w.WriteString("name", o.Name);
                w.WriteString("tag", o.Tag);
                w.WriteBoolean("active", o.ActiveInHierarchy);
                WriteVector(w, "position", o.Position);
                w.WriteStartArray("components");
                foreach (var c in o.Components) w.WriteStringValue(ComponentTypes.NameOf(c.GetType()));
                w.WriteEndArray();
                // UiText goes first; with no UiText, or a null text in it, Text3D is asked. If
                // both give null the key is left out, while an empty text is still written.
                var text = o.GetComponent<UiText>()?.Text ?? o.GetComponent<Text3D>()?.Text;
                if (text != null) w.WriteString("text", text);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            KeyValuePair<string, Func<object?>>[] sections;
            // Copied so that producers run outside the lock: one that calls AddSection would
            // otherwise change the table during its enumeration.
            lock (Sections) sections = Sections.ToArray();
            foreach (var (name, producer) in sections)
            {
                w.WritePropertyName(name);
                WriteValue(w, producer());
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    public static void ToFile(World world, string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // ToJson finishes before the file is opened, so a producer that throws leaves an earlier
        // dump intact.
        File.WriteAllText(path, ToJson(world));
    }

    static void WriteVector(Utf8JsonWriter w, string name, Vector3 v)
    {
        w.WriteStartArray(name);
        w.WriteNumberValue(Round(v.X));
        w.WriteNumberValue(Round(v.Y));
        w.WriteNumberValue(Round(v.Z));
        w.WriteEndArray();
    }

    /// <summary>
    /// Four decimals hide the noise of widening a float: 0.1f is written as 0.1. NaN and infinities
    /// become 0 because Utf8JsonWriter refuses them.
    /// </summary>
    static double Round(float f) => float.IsFinite(f) ? Math.Round(f, 4) : 0;

    static void WriteValue(Utf8JsonWriter w, object? v)
    {
        // The order of cases matters: strings and dictionaries are enumerable as well, so they
        // have to be matched before the general list case.
        switch (v)
        {
            case null: w.WriteNullValue(); break;
            case string s: w.WriteStringValue(s); break;
            case bool b: w.WriteBooleanValue(b); break;
            case int i: w.WriteNumberValue(i); break;
            case long l: w.WriteNumberValue(l); break;
            case float f: w.WriteNumberValue(Round(f)); break;
            case double d: w.WriteNumberValue(d); break;
            case Vector3 v3:
                w.WriteStartArray(); w.WriteNumberValue(Round(v3.X)); w.WriteNumberValue(Round(v3.Y)); w.WriteNumberValue(Round(v3.Z)); w.WriteEndArray();
                break;
            case System.Collections.IDictionary dict:
                w.WriteStartObject();
                foreach (System.Collections.DictionaryEntry e in dict) { w.WritePropertyName(e.Key.ToString()!); WriteValue(w, e.Value); }
                w.WriteEndObject();
                break;
            case IEnumerable<KeyValuePair<string, object?>> pairs:
                w.WriteStartObject();
                foreach (var (k, val) in pairs) { w.WritePropertyName(k); WriteValue(w, val); }
                w.WriteEndObject();
                break;
            // Needs a case of its own: KeyValuePair is a struct, so generic variance does not let
            // pairs with string values match the object case above.
            case IEnumerable<KeyValuePair<string, string>> spairs:
                w.WriteStartObject();
                foreach (var (k, val) in spairs) w.WriteString(k, val);
                w.WriteEndObject();
                break;
            case System.Collections.IEnumerable list:
                w.WriteStartArray();
                foreach (var x in list) WriteValue(w, x);
                w.WriteEndArray();
                break;
            // Types without a case, such as enums, decimal or uint, come out as JSON strings, not
            // numbers.
            default: w.WriteStringValue(v.ToString()); break;
        }
    }
}
