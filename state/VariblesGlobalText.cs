using System.Reflection;
using Revude.Engine;
using Revude.Texts;

namespace Revude;

/// <summary>
/// The table of every message the game shows. Any code reads a slot by name when it needs the
/// text; a scene that holds this component refills the table when it starts, in the language
/// the player picked or, before any pick, the device's.
/// </summary>
public sealed class VariblesGlobalText : Component
{
    public static string Text1 = "", Text2 = "", Text3 = "", Text4 = "", Text5 = "", Text6 = "", Text7 = "", Text8 = "", Text9 = "", Text10 = "";
    public static string Text11 = "", Text12 = "", Text13 = "", Text14 = "", Text15 = "", Text16 = "", Text17 = "", Text18 = "", Text19 = "", Text20 = "";
    public static string Text21 = "", Text22 = "", Text23 = "", Text24 = "", Text25 = "", Text26 = "", Text27 = "", Text28 = "", Text29 = "", Text30 = "";
    public static string Text31 = "", Text32 = "", Text33 = "", Text34 = "", Text35 = "", Text36 = "", Text37 = "", Text38 = "", Text39 = "", Text40 = "";
    public static string Text41 = "", Text42 = "", Text43 = "", Text44 = "", Text45 = "", Text46 = "", Text47 = "", Text48 = "", Text49 = "", Text50 = "";
    public static string Text51 = "", Text52 = "", Text53 = "", Text54 = "", Text55 = "", Text56 = "", Text57 = "", Text58 = "", Text59 = "", Text60 = "";
    public static string Text61 = "";
    public static string NO_translate1 = "", NO_translate2 = "";

    /// <summary>The language this component's last fill used.</summary>
    public string SelectLanguage = "";

    /// <summary>The language of the last fill by any caller ("English" before the first).</summary>
    public static string CurrentLanguage { get; private set; } = "English";

    // The languages that have texts of their own, in the order a name is matched against them.
    // Each table holds exactly the slots that language translates; the rest keep the English text.
    static readonly (string Name, IReadOnlyDictionary<string, string> Table)[] Languages =
    [
        ("Russian", Russian.Table),
        ("German", German.Table),
        ("Turkish", Turkish.Table),
        ("Spanish", Spanish.Table),
        ("Japanese", Japanese.Table),
    ];

    /// <summary>The six languages the game has texts in, English first.</summary>
    public static IReadOnlyList<string> LanguageNames { get; } = ["English", .. Languages.Select(l => l.Name)];

    static readonly FieldInfo[] Slots = typeof(VariblesGlobalText)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Where(f => f.FieldType == typeof(string))
        .OrderBy(f => f.MetadataToken)
        .ToArray();

    static readonly Dictionary<string, FieldInfo> SlotByName = Slots.ToDictionary(f => f.Name, StringComparer.Ordinal);

    /// <summary>The names of the 63 slots, Text1 first and NO_translate2 last.</summary>
    public static IReadOnlyList<string> SlotNames { get; } = Slots.Select(f => f.Name).ToArray();

    protected override void Start()
    {
        SelectLanguage = Fill();
    }

    /// <summary>Rewrites every slot for the current language and returns that language's name.</summary>
    public static string Fill() => Fill(DeviceLanguageName());

    /// <summary>
    /// Writes English into every slot, then overwrites the slots the chosen language translates.
    /// The choice from the language panel wins; without one, <paramref name="deviceLanguage"/>
    /// applies. Returns the language name used, even one the game has no texts for.
    /// </summary>
    public static string Fill(string deviceLanguage)
    {
        Apply(English.Table);
        var language = VariblesGlobal.SelectLanguage != "" ? VariblesGlobal.SelectLanguage : deviceLanguage;
        foreach (var (name, table) in Languages)
        {
            if (name != language) continue;
            Apply(table);
            break;
        }
        CurrentLanguage = language;
        return language;
    }

    /// <summary>The device's language as the platform names it in English ("Russian", "French", ...).</summary>
    static string DeviceLanguageName() => World.Current?.App.SystemLanguage ?? "English";

    /// <summary>Every slot by name with the text it holds now.</summary>
    public static IReadOnlyDictionary<string, string> Snapshot()
    {
        var all = new OrderedDictionary<string, string>(Slots.Length, StringComparer.Ordinal);
        foreach (var f in Slots) all.Add(f.Name, (string?)f.GetValue(null) ?? "");
        return all;
    }

    /// <summary>The text of one slot by its name.</summary>
    public static string Get(string slot) => (string?)SlotByName[slot].GetValue(null) ?? "";

    static void Apply(IReadOnlyDictionary<string, string> table)
    {
        foreach (var (slot, text) in table) SlotByName[slot].SetValue(null, text);
    }
}
