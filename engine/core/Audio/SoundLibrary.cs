using System.Collections.Concurrent;
using System.Text.Json;

namespace Revude.Engine.Audio;

/// <summary>
/// The game's sounds by name: content/sounds/NAME.json is rendered the first time NAME is asked
/// for and kept. A missing or broken recipe is reported once and plays as a short silence, so
/// a content mistake never stops the game. Get may be called from several threads at once.
/// </summary>
public sealed class SoundLibrary
{
    const float SilenceSeconds = 0.1f;
    const int SilenceRate = 22050;

    static readonly Lazy<SoundLibrary> DefaultLibrary = new(() => new SoundLibrary(ContentStore.PathOf("sounds")));

    /// <summary>The library over the content folder's sounds.</summary>
    public static SoundLibrary Default => DefaultLibrary.Value;

    readonly string folder;
    readonly Action<string> warn;
    readonly Lazy<string[]> names;
    readonly ConcurrentDictionary<string, Lazy<AudioClip>> clips = new(StringComparer.Ordinal);

    public SoundLibrary(string soundsFolder) : this(soundsFolder, Log.Warn) { }

    internal SoundLibrary(string soundsFolder, Action<string> warn)
    {
        folder = Path.GetFullPath(soundsFolder);
        this.warn = warn;
        names = new Lazy<string[]>(ListNames);
    }

    /// <summary>Every recipe in the folder, sorted.</summary>
    public IEnumerable<string> Names => names.Value;

    // Matched against the listing rather than the file system, so names are case-sensitive on every platform.
    public bool Has(string name) => name != null && Array.BinarySearch(names.Value, name, StringComparer.Ordinal) >= 0;

    public AudioClip Get(string name) => Entry(name).Value;

    // The factory takes the library as an argument: a lambda holding it would be made anew on every call, every footstep.
    Lazy<AudioClip> Entry(string name) => clips.GetOrAdd(name ?? "", static (n, self) => new Lazy<AudioClip>(() => self.Load(n)), this);

    /// <summary>
    /// The clip when it has been rendered already; otherwise false, and the clip is rendered on
    /// the thread pool, so a caller on the main loop never waits for the synthesiser.
    /// </summary>
    public bool TryGetRendered(string name, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out AudioClip? clip)
    {
        var entry = Entry(name);
        if (entry.IsValueCreated)
        {
            clip = entry.Value;
            return true;
        }
        if (requested.TryAdd(name ?? "", 0)) ThreadPool.QueueUserWorkItem(static e => _ = e.Value, entry, preferLocal: false);
        clip = null;
        return false;
    }

    readonly ConcurrentDictionary<string, byte> requested = new(StringComparer.Ordinal);

    /// <summary>
    /// Renders every recipe now on half the cores (the other half is left to the main loop and
    /// the renderer); meant for a background thread once the game shows its first frame.
    /// </summary>
    public void PreloadAll()
    {
        var options = new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 2) };
        Parallel.ForEach(names.Value, options, name => Get(name));
    }

    string[] ListNames()
    {
        if (!Directory.Exists(folder)) return [];
        var list = Directory.EnumerateFiles(folder, "*.json")
            .Select(Path.GetFileNameWithoutExtension)
            .Where(n => !string.IsNullOrEmpty(n))
            .Select(n => n!)
            .ToArray();
        Array.Sort(list, StringComparer.Ordinal);
        return list;
    }

    AudioClip Load(string name)
    {
        var path = Path.Combine(folder, name + ".json");
        if (name.Length == 0 || name.IndexOfAny(['/', '\\']) >= 0 || name.Contains(".."))
            return Silent(name, $"sound '{name}' is not a plain recipe name; playing silence");
        if (!Has(name))
            return Silent(name, $"sound '{name}': no recipe at {path}; playing silence");
        try
        {
            var recipe = SoundRecipe.Parse(File.ReadAllText(path));
            return SoundSynth.Render(name, recipe, warn);
        }
        catch (JsonException e)
        {
            var at = e.Path == null ? "" : $" at {e.Path} (line {e.LineNumber + 1})";
            return Silent(name, $"sound recipe {path} is broken{at}: {FirstSentence(e.Message)}; playing silence");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Silent(name, $"sound recipe {path} cannot be read: {e.Message}; playing silence");
        }
    }

    AudioClip Silent(string name, string problem)
    {
        warn(problem);
        return new AudioClip(name, new float[(int)(SilenceSeconds * SilenceRate)], SilenceRate);
    }

    // The serializer appends its own "Path: … | LineNumber: …" tail, which the warning already gives.
    static string FirstSentence(string message)
    {
        int cut = message.IndexOf(" Path: ", StringComparison.Ordinal);
        return cut > 0 ? message[..cut] : message;
    }
}
