using System.Text.Json;
using Revude.Engine;

namespace Revude;

/// <summary>
/// Makes the game known to the engine: its component classes for scene files, the script step
/// "set" that assigns fields of the global game state, and the "globals" and "texts" sections
/// of a world dump.
/// </summary>
public static class GameSetup
{
    /// <summary>The scene the game opens with.</summary>
    public const string FirstScene = "main";

    static bool installed;

    public static void Install()
    {
        if (installed) return;
        installed = true;
        ComponentTypes.Register(typeof(GameSetup).Assembly);
        ScriptRunner.RegisterStep("set", (ctx, fields) =>
        {
            if (fields.ValueKind != JsonValueKind.Object) throw new ScriptException("set: expects an object of field names and values");
            foreach (var f in fields.EnumerateObject())
                if (!VariblesGlobal.TrySet(f.Name, f.Value, out var error)) throw new ScriptException($"set: {error}");
        });
        Dump.AddSection("globals", () => VariblesGlobal.Snapshot());
        Dump.AddSection("texts", () => VariblesGlobalText.Snapshot());
    }
}
