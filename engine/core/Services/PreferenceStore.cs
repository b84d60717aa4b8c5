using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Revude.Engine;

/// <summary>
/// Small lasting settings under string keys, each holding a string or an integer, kept in one
/// JSON object file. Changes stay in memory until <see cref="Save"/>. Used from the main loop only.
/// </summary>
public sealed class PreferenceStore
{
    readonly string filePath;

    // Strings and ints as themselves; a member of any other JSON kind, written by someone else,
    // is kept as its JSON text so a save does not lose it.
    readonly OrderedDictionary<string, object> values = new(StringComparer.Ordinal);

    public PreferenceStore(string filePath)
    {
        this.filePath = Path.GetFullPath(filePath);
        Load();
    }

    public string FilePath => filePath;

    /// <summary>Whether something changed since the file was read or last saved.</summary>
    public bool Dirty { get; private set; }

    /// <summary>
    /// Whether a save is worth trying now: something changed, and it is not the same change
    /// that just failed to be written (a full disk is not retried every frame).
    /// </summary>
    public bool NeedsSave => Dirty && !failedSinceChange;

    bool failedSinceChange, failureReported;

    public bool HasKey(string key) => values.ContainsKey(key);

    /// <summary>The string under <paramref name="key"/>, or <paramref name="defaultValue"/> when there is none or it is not a string.</summary>
    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    /// <summary>The integer under <paramref name="key"/>, or <paramref name="defaultValue"/> when there is none or it is not an integer.</summary>
    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        Set(key, value);
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        Set(key, value);
    }

    public void DeleteKey(string key)
    {
        if (!values.Remove(key)) return;
        Dirty = true;
        failedSinceChange = false;
    }

    /// <summary>
    /// Writes all keys to the file: to a temporary file beside it first, then over it, so a crash
    /// never leaves half a file. Returns false when the file cannot be written, logging why the
    /// first time only; the values stay in memory and a later save tries again.
    /// </summary>
    public bool Save()
    {
        var folder = Path.GetDirectoryName(filePath)!;
        var temp = Path.Combine(folder, $".{Path.GetFileName(filePath)}.{Guid.NewGuid():N}.tmp");
        try
        {
            Directory.CreateDirectory(folder);
            using (var f = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                f.Write(ToUtf8());
                f.Flush(flushToDisk: true);
            }
            File.Move(temp, filePath, overwrite: true);
            Dirty = false;
            failureReported = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(temp); } catch (Exception x) when (x is IOException or UnauthorizedAccessException) { }
            failedSinceChange = true;
            if (!failureReported) Log.Error($"preferences: cannot write {filePath}: {e.Message}; settings are kept for this run only");
            failureReported = true;
            return false;
        }
    }

    void Set(string key, object value)
    {
        if (values.TryGetValue(key, out var old) && old.Equals(value)) return;
        values[key] = value;
        Dirty = true;
        failedSinceChange = false;
    }

    void Load()
    {
        if (!File.Exists(filePath)) return;
        string text;
        try { text = File.ReadAllText(filePath, Encoding.UTF8); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"preferences: cannot read {filePath}: {e.Message}; starting empty");
            return;
        }
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new JsonException("the file does not hold a JSON object");
            foreach (var member in doc.RootElement.EnumerateObject())
                values[member.Name] = member.Value.ValueKind switch
                {
                    JsonValueKind.String => member.Value.GetString()!,
                    JsonValueKind.Number when member.Value.TryGetInt32(out var i) => i,
                    _ => new RawJson(member.Value.GetRawText()),
                };
        }
        catch (JsonException e)
        {
            values.Clear();
            MoveAside(e.Message);
        }
    }

    // A broken file is kept aside, and the store starts empty.
    void MoveAside(string why)
    {
        try
        {
            var broken = BrokenFile.MoveAside(filePath);
            Log.Warn($"preferences: {filePath} is broken ({why}); moved to {broken}, starting empty");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"preferences: {filePath} is broken ({why}) and cannot be moved aside: {e.Message}; starting empty");
        }
    }

    byte[] ToUtf8()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            foreach (var (key, value) in values)
            {
                w.WritePropertyName(key);
                switch (value)
                {
                    case string s: w.WriteStringValue(s); break;
                    case int i: w.WriteNumberValue(i); break;
                    case RawJson raw: w.WriteRawValue(raw.Text, skipInputValidation: true); break;
                }
            }
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    sealed record RawJson(string Text);
}
