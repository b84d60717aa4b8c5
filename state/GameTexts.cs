using System.Reflection;

namespace Revude;

/// <summary>
/// The game's texts beyond the 63 message slots: menu and settings labels, captions, the death
/// panel's words. Each topic is a partial file of this class holding one static array of rows,
/// every row carrying its text in all six languages side by side, so a missing translation shows
/// in review. The language is the one the message slots were last filled in.
/// </summary>
public static partial class GameTexts
{
    public readonly record struct Row(string Key, string English, string Russian, string German, string Turkish, string Spanish, string Japanese)
    {
        public string In(string language) => language switch
        {
            "Russian" => Russian,
            "German" => German,
            "Turkish" => Turkish,
            "Spanish" => Spanish,
            "Japanese" => Japanese,
            _ => English,
        };
    }

    // Built on first use: the topic arrays live in other parts of this class, whose initialisers
    // may run after this file's.
    static Dictionary<string, Row>? byKey;
    static Dictionary<string, Row> ByKey => byKey ??= CollectRows();

    /// <summary>Every row of every topic, in key order.</summary>
    public static IEnumerable<Row> All => ByKey.Values.OrderBy(r => r.Key, StringComparer.Ordinal);

    /// <summary>The text of a key in the current language; the key itself when no row has it.</summary>
    public static string Get(string key) =>
        ByKey.TryGetValue(key, out var row) ? row.In(VariblesGlobalText.CurrentLanguage) : key;

    /// <summary>The text of a key formatted with arguments ("{0}" placeholders).</summary>
    public static string Format(string key, params object[] args) => string.Format(Get(key), args);

    static Dictionary<string, Row> CollectRows()
    {
        var rows = new Dictionary<string, Row>(StringComparer.Ordinal);
        foreach (var field in typeof(GameTexts).GetFields(BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.Static))
        {
            if (field.FieldType != typeof(Row[])) continue;
            foreach (var row in (Row[])field.GetValue(null)!)
                if (!rows.TryAdd(row.Key, row))
                    throw new InvalidOperationException($"the text key '{row.Key}' is defined twice");
        }
        return rows;
    }
}
