using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Revude.Engine;

/// <summary>A save-store operation that could not be carried out; the message says which root and why.</summary>
public sealed class SaveStoreException : Exception
{
    public SaveStoreException(string message) : base(message) { }
    public SaveStoreException(string message, Exception inner) : base(message, inner) { }

    /// <summary>The root's file was read but does not hold a JSON object (rather than not being readable at all).</summary>
    public bool DocumentBroken { get; init; }
}

/// <summary>
/// Named documents (roots) of key-value pairs, each kept as one JSON object in
/// "&lt;data folder&gt;/saves/&lt;root&gt;.json". Plain text, written whole on every commit.
/// Every failure is a <see cref="SaveStoreException"/>.
/// </summary>
public sealed class SaveStore(string dataFolder)
{
    public const string FolderName = "saves";

    /// <summary>The folder that holds the roots.</summary>
    public string Folder { get; } = Path.Combine(dataFolder, FolderName);

    /// <summary>The file that keeps <paramref name="root"/>.</summary>
    public string PathOf(string root)
    {
        CheckRootName(root);
        return Path.Combine(Folder, root + ".json");
    }

    public bool Exists(string root) => File.Exists(PathOf(root));

    /// <summary>
    /// Opens a root for writing, starting from its current document, or from an empty one when the
    /// root does not exist yet. A file that does not hold a JSON object fails here and is left as it is.
    /// </summary>
    public SaveWriter OpenWrite(string root)
    {
        var path = PathOf(root);
        var members = File.Exists(path) ? Load(root, path) : new SaveDocument();
        return new SaveWriter(root, path, members);
    }

    /// <summary>
    /// Moves a root's file that does not hold a JSON object aside (see <see cref="BrokenFile"/>),
    /// so the root can be written anew without losing what the file held; answers where it went.
    /// </summary>
    public string MoveAside(string root)
    {
        try { return BrokenFile.MoveAside(PathOf(root)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SaveStoreException($"save root \"{root}\" cannot be moved aside: {e.Message}", e);
        }
    }

    /// <summary>Opens a root for reading; fails when it does not exist or does not hold a JSON object.</summary>
    public SaveReader OpenRead(string root)
    {
        var path = PathOf(root);
        if (!File.Exists(path)) throw new SaveStoreException($"save root \"{root}\" does not exist");
        return new SaveReader(root, Load(root, path));
    }

    static void CheckRootName(string root)
    {
        if (string.IsNullOrEmpty(root))
            throw new SaveStoreException("save root name is empty");
        if (root.Contains(".."))
            throw new SaveStoreException($"save root name \"{root}\" must not contain \"..\"");
        if (root.IndexOfAny(['/', '\\']) >= 0 || root.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0)
            throw new SaveStoreException($"save root name \"{root}\" is not a plain file name");
    }

    static SaveDocument Load(string root, string path)
    {
        string text;
        try { text = File.ReadAllText(path, Encoding.UTF8); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SaveStoreException($"save root \"{root}\" cannot be read: {e.Message}", e);
        }
        try { return SaveDocument.Parse(text); }
        catch (JsonException e)
        {
            throw new SaveStoreException($"save root \"{root}\" does not hold a JSON object: {e.Message}", e) { DocumentBroken = true };
        }
    }
}

/// <summary>The members of one document in file order, each kept as its JSON text.</summary>
internal sealed class SaveDocument
{
    readonly List<string> order = new();
    readonly Dictionary<string, string> values = new(StringComparer.Ordinal);

    public IReadOnlyList<string> Keys => order;

    public bool TryGet(string key, out string json) => values.TryGetValue(key, out json!);

    /// <summary>Sets a member, keeping its place when it is already there.</summary>
    public void Set(string key, string json)
    {
        if (!values.ContainsKey(key)) order.Add(key);
        values[key] = json;
    }

    /// <summary>Reads a JSON object; a key given twice keeps its first place and its last value.</summary>
    public static SaveDocument Parse(string text)
    {
        using var doc = JsonDocument.Parse(text);
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
            throw new JsonException($"the document is a JSON {doc.RootElement.ValueKind.ToString().ToLowerInvariant()}, not an object");
        var result = new SaveDocument();
        foreach (var member in doc.RootElement.EnumerateObject())
            result.Set(member.Name, member.Value.GetRawText());
        return result;
    }

    /// <summary>A string as JSON text, escaping only what JSON requires so the file stays readable.</summary>
    public static string QuoteString(string value)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
            w.WriteStringValue(value);
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    public byte[] ToUtf8()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            foreach (var key in order)
            {
                w.WritePropertyName(key);
                w.WriteRawValue(values[key], skipInputValidation: true);
            }
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }
}

/// <summary>An open root being changed. Nothing reaches the file before <see cref="Commit"/>.</summary>
public sealed class SaveWriter
{
    readonly string root, path;
    readonly SaveDocument document;

    internal SaveWriter(string root, string path, SaveDocument document)
    {
        this.root = root;
        this.path = path;
        this.document = document;
    }

    /// <summary>The document as it stands, with what the file held and what was put since.</summary>
    public SaveReader Contents => new(root, document);

    public void Put(string key, int value) => document.Set(Key(key), value.ToString(CultureInfo.InvariantCulture));

    public void Put(string key, bool value) => document.Set(Key(key), value ? "true" : "false");

    public void Put(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        document.Set(Key(key), SaveDocument.QuoteString(value));
    }

    /// <summary>Stores a float in its shortest form that reads back to the same value.</summary>
    public void Put(string key, float value)
    {
        if (!float.IsFinite(value))
            throw new SaveStoreException($"save root \"{root}\": \"{key}\" is {value}, which JSON cannot hold");
        document.Set(Key(key), value.ToString("R", CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Writes the whole document. It goes to a temporary file beside the root first and then
    /// replaces it, so a crash leaves either the old document or the new one, never half of one.
    /// </summary>
    public void Commit()
    {
        var bytes = document.ToUtf8();
        // The game saves its values right after loading them: a file that holds them already is
        // left alone, which spares the start a flush to disk.
        if (Holds(path, bytes)) return;
        var folder = Path.GetDirectoryName(path)!;
        var temp = Path.Combine(folder, $".{Path.GetFileName(path)}.{Guid.NewGuid():N}.tmp");
        try
        {
            Directory.CreateDirectory(folder);
            using (var f = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                f.Write(bytes);
                f.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            throw new SaveStoreException($"save root \"{root}\" cannot be written: {e.Message}", e);
        }
    }

    static bool Holds(string path, ReadOnlySpan<byte> bytes)
    {
        try
        {
            var file = new FileInfo(path);
            return file.Exists && file.Length == bytes.Length && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    string Key(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return key;
    }

    static void TryDelete(string file)
    {
        try { File.Delete(file); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}

/// <summary>A root as it was on disk when it was opened.</summary>
public sealed class SaveReader
{
    readonly string root;
    readonly SaveDocument document;

    internal SaveReader(string root, SaveDocument document)
    {
        this.root = root;
        this.document = document;
    }

    public IReadOnlyList<string> Keys => document.Keys;

    public bool Has(string key) => document.TryGet(key, out _);

    /// <summary>
    /// The member's value as text: a number exactly as the file writes it, a string without its
    /// quotes, true/false/null as those words, an object or array as its JSON text.
    /// </summary>
    public string GetText(string key)
    {
        if (!document.TryGet(key, out var json))
            throw new SaveStoreException($"save root \"{root}\" has no member \"{key}\"");
        if (json.Length > 0 && json[0] == '"')
        {
            using var doc = JsonDocument.Parse(json);
            return doc.RootElement.GetString()!;
        }
        return json;
    }
}
