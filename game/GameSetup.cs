using System.Text.Json;
using Revude.Engine;

namespace Revude;

/// <summary>
/// Makes the game known to the engine: its component classes for scene files, the player object
/// that scripts move, the script step "set" that assigns fields of the global game state, and
/// the "globals" and "texts" sections of a world dump.
/// </summary>
public static class GameSetup
{
    /// <summary>The scene the game opens with: the loading screen, then consent, then the menu.</summary>
    public const string FirstScene = "loading";

    static bool installed;

    public static void Install()
    {
        if (installed) return;
        installed = true;
        ComponentTypes.Register(typeof(GameSetup).Assembly);
        ScriptRunner.DefaultPlayerName = "FPSController";
        ScriptRunner.RegisterStep("set", (ctx, fields) =>
        {
            if (CheckSet(fields) is { } problem) throw new ScriptException($"set: {problem}");
            foreach (var f in fields.EnumerateObject()) VariblesGlobal.TrySet(f.Name, f.Value, out _);
        }, CheckSet);
        Dump.AddSection("globals", () => VariblesGlobal.Snapshot());
        Dump.AddSection("texts", () => VariblesGlobalText.Snapshot());
    }

    static string? CheckSet(JsonElement fields)
    {
        if (fields.ValueKind != JsonValueKind.Object) return "expects an object of field names and values";
        foreach (var f in fields.EnumerateObject())
            if (!VariblesGlobal.CanSet(f.Name, f.Value, out var error)) return error;
        return null;
    }
}
