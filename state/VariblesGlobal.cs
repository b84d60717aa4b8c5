using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Revude;

/// <summary>
/// The state every component of the game shares. One copy for the whole run: scene loads leave it
/// alone, and components poll it each frame instead of calling each other.
/// </summary>
public static class VariblesGlobal
{
    public static float Sensitivity = 0.4f;
    public static float SpeedKick = 350f;
    public static int GameMode = 1;
    public static int Level = 0;
    public static string SelectLanguage = "";
    public static int ActionDropDown = 0;
    public static int Ammo = 0;
    public static int BankaEnergy = 0;
    public static float BankaEnergyTime = 0f;
    public static float EnergySpeed = 0f;
    public static string CODEnumber = "";
    public static string CODEnumberGenerate = "";
    public static string CODEnumberGenerateOpen = "CLOSE";
    public static string SelectObject = "";
    public static string SelectObjectOld = "";
    public static int Wrench = 0;
    public static int Wrench2 = 0;
    public static int Wrench3 = 0;
    public static int Wrench4 = 0;
    public static int Camera01 = 0;
    public static string infoboxText = "Test";
    public static int tCanvasBlood = 0;
    public static int tCanvasUpDown = 0;
    public static int PlayerHide = 0;
    public static int MaSee = 0;
    public static int PaSee = 0;
    public static int DogSee = 0;
    public static int PartPistol = 0;
    public static int Death = 0;
    public static bool PositionUP = false;
    public static int carKoleso = 0;
    public static int carBenzin = 0;
    public static int game2_Gvozdi = 0;
    public static bool PauseGame = false;
    public static int game2_OpenDoor = 0;
    public static int game2_PosGrandPA = 0;
    public static int game2_Final = 0;
    public static Vector3 game2_meatCoor = Vector3.Zero;
    public static int BadEndDog1 = 0;
    public static int BadEndNumber = 0;
    public static int AdmobNPA = 0;
    public static int Achievement1 = 0;
    public static int Achievement2 = 0;
    public static int Achievement3 = 0;
    public static int Achievement4 = 0;

    // The public fields in the order they are declared, and the value each had when the run began.
    static readonly FieldInfo[] Fields;
    static readonly object?[] StartValues;
    static readonly Dictionary<string, FieldInfo> ByName;

    static VariblesGlobal()
    {
        Fields = typeof(VariblesGlobal).GetFields(BindingFlags.Public | BindingFlags.Static)
            .OrderBy(f => f.MetadataToken).ToArray();
        StartValues = Fields.Select(f => f.GetValue(null)).ToArray();
        ByName = Fields.ToDictionary(f => f.Name, StringComparer.Ordinal);
    }

    /// <summary>Puts every field back to the value it has when the game is launched.</summary>
    public static void ResetToStartValues()
    {
        for (int i = 0; i < Fields.Length; i++) Fields[i].SetValue(null, StartValues[i]);
    }

    /// <summary>Every field by name, in declaration order, with its current value.</summary>
    public static IReadOnlyDictionary<string, object?> Snapshot()
    {
        var all = new OrderedDictionary<string, object?>(Fields.Length, StringComparer.Ordinal);
        foreach (var f in Fields) all.Add(f.Name, f.GetValue(null));
        return all;
    }

    /// <summary>
    /// Assigns a field by its exact name from a JSON value of the field's type: a whole number for
    /// int, any finite number for float, a string, true/false, or [x, y, z] / {"x":..,"y":..,"z":..}
    /// for the vector. Nothing changes when the name or the value does not fit.
    /// </summary>
    public static bool TrySet(string field, JsonElement value, out string error)
    {
        if (!TryPrepare(field, value, out var info, out var converted, out error)) return false;
        info!.SetValue(null, converted);
        return true;
    }

    /// <summary>Whether <see cref="TrySet"/> would take the value, without assigning it.</summary>
    public static bool CanSet(string field, JsonElement value, out string error) => TryPrepare(field, value, out _, out _, out error);

    static bool TryPrepare(string field, JsonElement value, out FieldInfo? info, out object? converted, out string error)
    {
        converted = null;
        if (!ByName.TryGetValue(field, out info))
        {
            error = $"no global field named \"{field}\"";
            return false;
        }
        if (!TryConvert(info.FieldType, value, out converted))
        {
            error = $"{field} is {TypeName(info.FieldType)}; {Describe(value)} does not fit";
            return false;
        }
        error = "";
        return true;
    }

    static bool TryConvert(Type type, JsonElement value, out object? converted)
    {
        converted = null;
        if (type == typeof(int))
        {
            if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out var i)) return false;
            converted = i;
        }
        else if (type == typeof(float))
        {
            if (!TryFloat(value, out var f)) return false;
            converted = f;
        }
        else if (type == typeof(string))
        {
            if (value.ValueKind != JsonValueKind.String) return false;
            converted = value.GetString();
        }
        else if (type == typeof(bool))
        {
            if (value.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return false;
            converted = value.GetBoolean();
        }
        else if (type == typeof(Vector3))
        {
            if (!TryVector(value, out var v)) return false;
            converted = v;
        }
        else return false;
        return true;
    }

    static bool TryFloat(JsonElement value, out float f)
    {
        f = 0;
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetDouble(out var d)) return false;
        f = (float)d;
        return float.IsFinite(f);
    }

    static bool TryVector(JsonElement value, out Vector3 v)
    {
        v = default;
        float x, y, z;
        if (value.ValueKind == JsonValueKind.Array)
        {
            if (value.GetArrayLength() != 3) return false;
            if (!TryFloat(value[0], out x) || !TryFloat(value[1], out y) || !TryFloat(value[2], out z)) return false;
        }
        else if (value.ValueKind == JsonValueKind.Object)
        {
            if (value.EnumerateObject().Count() != 3) return false;
            if (!value.TryGetProperty("x", out var jx) || !TryFloat(jx, out x)) return false;
            if (!value.TryGetProperty("y", out var jy) || !TryFloat(jy, out y)) return false;
            if (!value.TryGetProperty("z", out var jz) || !TryFloat(jz, out z)) return false;
        }
        else return false;
        v = new Vector3(x, y, z);
        return true;
    }

    static string TypeName(Type t) =>
        t == typeof(int) ? "an int" :
        t == typeof(float) ? "a float" :
        t == typeof(string) ? "a string" :
        t == typeof(bool) ? "a bool" :
        t == typeof(Vector3) ? "a 3-vector" : t.Name;

    static string Describe(JsonElement value)
    {
        var text = value.GetRawText();
        return text.Length <= 40 ? text : text[..40] + "...";
    }
}
