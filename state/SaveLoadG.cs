using System.Globalization;
using Revude.Engine;

namespace Revude;

/// <summary>
/// Keeps the player's lasting progress (look sensitivity, chapters finished, the four
/// achievements) in the save document "save.txt". A save that cannot be read or written is
/// not the player's problem: the game goes on with the values it has in memory.
/// </summary>
public sealed class SaveLoadG : Component
{
    public const string Root = "save.txt";

    /// <summary>The store used instead of the world's, so tests can run without one.</summary>
    internal static SaveStore? StoreOverride { get; set; }

    static SaveStore Store => StoreOverride ?? World.Current?.Saves
        ?? throw new InvalidOperationException("no save store: no world is running");

    protected override void Start() => LoadOrCreate();

    /// <summary>What the scene start does: load the document when there is one, else create it.</summary>
    public static void LoadOrCreate()
    {
        bool exists;
        try { exists = Store.Exists(Root); }
        catch (Exception e)
        {
            Log.Warn($"{Root}: {e.Message}");
            return;
        }
        if (exists) LoadData();
        else SaveData();
    }

    /// <summary>
    /// Writes the six lasting values into the document, keeping anything else it holds. Progress
    /// the document holds already is never lowered: after a load that stopped early (a sensitivity
    /// edited out of range) the game's chapters and achievements are still the start values,
    /// and the next sensitivity step or escape must not wipe the player's earlier ones.
    /// </summary>
    public static void SaveData()
    {
        try
        {
            var w = OpenWrite();
            var held = w.Contents;
            w.Put("Sensitivity", VariblesGlobal.Sensitivity);
            w.Put("Level", NotLowered(held, "Level", VariblesGlobal.Level, 2));
            w.Put("Achievement1", NotLowered(held, "Achievement1", VariblesGlobal.Achievement1, 1));
            w.Put("Achievement2", NotLowered(held, "Achievement2", VariblesGlobal.Achievement2, 1));
            w.Put("Achievement3", NotLowered(held, "Achievement3", VariblesGlobal.Achievement3, 1));
            w.Put("Achievement4", NotLowered(held, "Achievement4", VariblesGlobal.Achievement4, 1));
            w.Commit();
        }
        catch (Exception e)
        {
            Log.Warn($"{Root}: not saved ({e.Message}); the values stay in memory for this run");
        }
    }

    /// <summary>
    /// Opens the document for writing. One that is not JSON at all (a hand edit gone wrong, a disk
    /// fault) is moved aside to "save.txt.json.broken" first: every later save would fail on it and
    /// the player's next escapes would be lost, while its text stays there to be mended.
    /// </summary>
    static SaveWriter OpenWrite()
    {
        try { return Store.OpenWrite(Root); }
        catch (SaveStoreException e) when (e.DocumentBroken)
        {
            var aside = Store.MoveAside(Root);
            Log.Warn($"{Root}: {e.Message}; moved to {aside}, a new one is started");
            return Store.OpenWrite(Root);
        }
    }

    static int NotLowered(SaveReader held, string key, int value, int max)
        => held.Has(key) && TryWhole(held.GetText(key), out var stored) && stored > value && stored <= max ? stored : value;

    // A whole number, also when a tool that edited the file wrote it as one with a fraction ("2.0", "1e0").
    static bool TryWhole(string text, out int value)
    {
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value)) return true;
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && d == Math.Floor(d) && d >= int.MinValue && d <= int.MaxValue)
        {
            value = (int)d;
            return true;
        }
        return false;
    }

    /// <summary>The settings panel's lowest sensitivity step and its top value.</summary>
    public const float MinSensitivity = 0.05f, MaxSensitivity = 3f;

    /// <summary>
    /// Reads the six values one after another and saves them back. The first one missing,
    /// unreadable or outside what the game can use stops it there: the values read before it
    /// stay, the later ones keep theirs, and nothing is written, so the file stays as it is.
    /// </summary>
    public static void LoadData()
    {
        SaveReader r;
        try
        {
            // Before the first save there is nothing to load, and nothing wrong.
            if (!Store.Exists(Root)) return;
            r = Store.OpenRead(Root);
        }
        catch (Exception e)
        {
            Log.Warn($"{Root}: not loaded ({e.Message}); the game keeps its current values");
            return;
        }
        string field = "";
        try
        {
            VariblesGlobal.Sensitivity = ReadFloat(r, field = "Sensitivity", MinSensitivity, MaxSensitivity);
            VariblesGlobal.Level = ReadInt(r, field = "Level", 0, 2);
            VariblesGlobal.Achievement1 = ReadInt(r, field = "Achievement1", 0, 1);
            VariblesGlobal.Achievement2 = ReadInt(r, field = "Achievement2", 0, 1);
            VariblesGlobal.Achievement3 = ReadInt(r, field = "Achievement3", 0, 1);
            VariblesGlobal.Achievement4 = ReadInt(r, field = "Achievement4", 0, 1);
        }
        catch (FormatException e)
        {
            Log.Warn($"{Root}: {field}: {e.Message}; {field} and the later fields keep their values");
            return;
        }
        SaveData();
    }

    // A sensitivity of 3e38 or below zero would send NaN into the camera and the physics.
    static float ReadFloat(SaveReader r, string key, float min, float max)
    {
        var text = Text(r, key);
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) || !float.IsFinite(value))
            throw new FormatException($"'{text}' is not a number");
        if (value < min || value > max)
            throw new FormatException($"'{text}' is outside {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}");
        return value;
    }

    static int ReadInt(SaveReader r, string key, int min, int max)
    {
        var text = Text(r, key);
        if (!TryWhole(text, out var value))
            throw new FormatException($"'{text}' is not a whole number");
        if (value < min || value > max) throw new FormatException($"'{text}' is outside {min} to {max}");
        return value;
    }

    static string Text(SaveReader r, string key)
        => r.Has(key) ? r.GetText(key) : throw new FormatException("missing");
}
