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
            Log.Warn($"save: {e.Message}");
            return;
        }
        if (exists) LoadData();
        else SaveData();
    }

    /// <summary>Writes the six lasting values into the document, keeping anything else it holds.</summary>
    public static void SaveData()
    {
        try
        {
            var w = Store.OpenWrite(Root);
            w.Put("Sensitivity", VariblesGlobal.Sensitivity);
            w.Put("Level", VariblesGlobal.Level);
            w.Put("Achievement1", VariblesGlobal.Achievement1);
            w.Put("Achievement2", VariblesGlobal.Achievement2);
            w.Put("Achievement3", VariblesGlobal.Achievement3);
            w.Put("Achievement4", VariblesGlobal.Achievement4);
            w.Commit();
        }
        catch (Exception e)
        {
            Log.Warn($"save: not saved: {e.Message}");
        }
    }

    /// <summary>
    /// Reads the six values one after another and saves them back. The first one missing or
    /// unreadable stops it there: the values read before it stay, and nothing is written.
    /// </summary>
    public static void LoadData()
    {
        try
        {
            var r = Store.OpenRead(Root);
            VariblesGlobal.Sensitivity = ParseFloat(r.GetText("Sensitivity"));
            VariblesGlobal.Level = ParseInt(r.GetText("Level"));
            VariblesGlobal.Achievement1 = ParseInt(r.GetText("Achievement1"));
            VariblesGlobal.Achievement2 = ParseInt(r.GetText("Achievement2"));
            VariblesGlobal.Achievement3 = ParseInt(r.GetText("Achievement3"));
            VariblesGlobal.Achievement4 = ParseInt(r.GetText("Achievement4"));
        }
        catch (Exception e)
        {
            Log.Warn($"save: not loaded: {e.Message}");
            return;
        }
        SaveData();
    }

    // An infinite or NaN sensitivity would freeze the camera, so it counts as unreadable.
    static float ParseFloat(string text)
    {
        var value = float.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture);
        if (!float.IsFinite(value)) throw new FormatException($"\"{text}\" is not a finite number");
        return value;
    }

    static int ParseInt(string text) => int.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture);
}
