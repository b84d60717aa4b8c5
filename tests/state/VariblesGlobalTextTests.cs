/*
 * Checks how VariblesGlobalText.Fill picks a language from the player's choice or the device and
 * puts its texts into the slots. Most tests go through FillWith, which sets the choice, fills and
 * returns a snapshot; what they expect is the English table with the entries of the other language
 * laid over it. Coverage states by hand which slots a language has, apart from the tables
 * themselves. The last two tests run a world, to see the component fill the texts and the language
 * buttons set the choice. Choice and texts are static, hence the resets around each case.
 */
using System.Reflection;
using Revude.Texts;

namespace Revude.Tests.State;

/// <summary>
/// The same collection as VariblesGlobalTests, so the two classes never run at once; both write
/// SelectLanguage.
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed class VariblesGlobalTextTests : IDisposable
{
    public VariblesGlobalTextTests() => VariblesGlobal.ResetToStartValues();
    public void Dispose() => VariblesGlobal.ResetToStartValues();

    /// <summary>
    /// Turns the language names of the test rows into tables. Keys are matched by case, and a name
    /// without an entry throws.
    /// </summary>
    static readonly Dictionary<string, IReadOnlyDictionary<string, string>> Tables = new()
    {
        ["English"] = English.Table,
        ["Russian"] = Russian.Table,
        ["German"] = German.Table,
        ["Turkish"] = Turkish.Table,
        ["Spanish"] = Spanish.Table,
        ["Japanese"] = Japanese.Table,
    };

    /// <summary>Slot names from ranges such as "1-56" (Text1 to Text56), "NO1" and "NO2".</summary>
    static HashSet<string> Slots(params string[] parts)
    {
        var set = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in parts)
        {
            // Must come before the split, because int.Parse would throw on "NO1". Cutting two
            // characters leaves "1", which gives NO_translate1.
            if (p.StartsWith("NO")) { set.Add("NO_translate" + p[2..]); continue; }
            var ends = p.Split('-').Select(int.Parse).ToArray();
            // Both ends are included: "36-42" adds the seven names Text36 to Text42. Without a
            // dash the first and last end are the same, so "5" would add Text5 alone.
            for (int i = ends[0]; i <= ends[^1]; i++) set.Add("Text" + i);
        }
        return set;
    }

    /// <summary>
    /// Kept by hand so that an entry lost from a table, or added to it, fails a test. Russian has
    /// all 63 slots, German and Turkish 58, Spanish 56 and Japanese 28 + 7 + 13 = 48. A translator
    /// who fills more slots must widen the range here.
    /// </summary>
    static readonly Dictionary<string, HashSet<string>> Coverage = new()
    {
        ["Russian"] = Slots("1-61", "NO1", "NO2"),
        ["German"] = Slots("1-56", "NO1", "NO2"),
        ["Turkish"] = Slots("1-56", "NO1", "NO2"),
        ["Spanish"] = Slots("1-56"),
        ["Japanese"] = Slots("1-28", "36-42", "44-56"),
    };

    /// <summary>
    /// The choice is set before Fill because Fill reads it; the device language matters only when
    /// nothing is chosen.
    /// </summary>
    static IReadOnlyDictionary<string, string> FillWith(string choice, string device = "English")
    {
        VariblesGlobal.SelectLanguage = choice;
        VariblesGlobalText.Fill(device);
        return VariblesGlobalText.Snapshot();
    }

    static bool IsCyrillic(char c) => c is >= '\u0400' and <= '\u04FF';
    /// <summary>
    /// Hiragana and katakana, then the common kanji. Punctuation such as the full stop 。 lies
    /// outside both ranges and does not count.
    /// </summary>
    static bool IsJapanese(char c) => c is (>= '\u3040' and <= '\u30FF') or (>= '\u4E00' and <= '\u9FFF');

    [Fact]
    public void The_table_has_63_slots_and_English_fills_all_of_them()
    {
        // SlotNames must come in this very order, numbers first and the two NO_translate slots
        // last. The keys of the English table are sorted before comparing, as a dictionary
        // promises no order.
        var names = Enumerable.Range(1, 61).Select(i => "Text" + i).Append("NO_translate1").Append("NO_translate2");
        Assert.Equal(names, VariblesGlobalText.SlotNames);
        Assert.Equal(names.Order(), English.Table.Keys.Order());

        var table = FillWith("English");
        Assert.All(table, slot => Assert.Equal(English.Table[slot.Key], slot.Value));
        Assert.All(table, slot => Assert.NotEmpty(slot.Value));
    }

    [Theory]
    [InlineData("Russian")]
    [InlineData("German")]
    [InlineData("Turkish")]
    [InlineData("Spanish")]
    [InlineData("Japanese")]
    public void A_language_overwrites_exactly_its_slots_and_the_rest_stay_English(string language)
    {
        // The table is held against Coverage first, so the loop can look up each covered slot
        // without a missing key.
        Assert.Equal(Coverage[language].Order(), Tables[language].Keys.Order());

        var table = FillWith(language);

        foreach (var (slot, text) in table)
        {
            if (Coverage[language].Contains(slot))
            {
                Assert.Equal(Tables[language][slot], text);
                // A covered slot must also differ from the English, which finds entries that were
                // copied and never translated. German Text25 is START and is let off.
                if (!(language == "German" && slot == "Text25"))
                    Assert.True(text != English.Table[slot], $"{language} {slot} is still the English text");
            }
            else Assert.Equal(English.Table[slot], text);
        }
    }

    [Theory]
    [InlineData("Russian")]
    [InlineData("Japanese")]
    public void Entries_are_written_in_their_own_script(string language)
    {
        Func<char, bool> script = language == "Russian" ? IsCyrillic : IsJapanese;
        // One character of the script is enough, so a text with a Latin name in it, such as
        // Russian Text47, still passes.
        Assert.All(Tables[language], e => Assert.True(e.Value.Any(script), $"{language} {e.Key} is \"{e.Value}\""));
    }

    [Fact]
    public void Japanese_names_the_village_in_katakana()
    {
        var text = FillWith("Japanese")["Text47"];
        Assert.StartsWith("村\n", text);
        // The prefix takes two characters, so the name starts at index 2. The length check is
        // needed because All is true for an empty rest; a space or a Latin letter in the name
        // fails.
        Assert.True(text.Length > 2 && text[2..].All(c => c is >= '\u30A0' and <= '\u30FF'), text);
    }

    /// <summary>
    /// Compared character by character: line breaks, the spaces around them, spelling and accents
    /// all count. Whoever edits one of these texts in its table must change the row here as well.
    /// </summary>
    [Theory]
    [InlineData("English", "Text12", "You need something sharp to break the safe. \nA screwdriver will do.")]
    [InlineData("English", "Text36", "Went\n fishing")]
    [InlineData("English", "Text42", "You have only one attempt. \n Revude and grandpa are faster.")]
    [InlineData("English", "Text44", "You need a hammer and nails ,\n to retair the ladder.")]
    [InlineData("English", "NO_translate2", "Remember that all through history, \nthere have been tyrants and \nmurderers, and for a time, they \nseem invincible.But in the end, \nthey always fall.Always.")]
    [InlineData("Russian", "Text1", "Закончились патроны.")]
    [InlineData("German", "Text1", "Keine Munition mehr.")]
    [InlineData("Turkish", "Text1", "Daha fazla mühimmat yok.")]
    [InlineData("Spanish", "Text1", "Los cartuchos han acabado.")]
    [InlineData("Japanese", "Text1", "弾薬が終わりました。")]
    [InlineData("Russian", "Text25", "СТАРТ")]
    [InlineData("German", "Text25", "START")]
    [InlineData("Turkish", "Text25", "BAŞLANGIÇ")]
    [InlineData("Spanish", "Text25", "ARRANQUE")]
    [InlineData("Japanese", "Text25", "スタート")]
    [InlineData("Russian", "Text39", "Тяжелый")]
    [InlineData("German", "Text39", "Schwer")]
    [InlineData("Turkish", "Text39", "Zor")]
    [InlineData("Spanish", "Text39", "Dificíl")]
    [InlineData("Japanese", "Text39", "ハード")]
    [InlineData("Russian", "Text47", "Деревня\n MORVENDALE")]
    [InlineData("German", "Text47", "Dorf\n MORVENDALE")]
    [InlineData("Turkish", "Text47", "Köy\n MORVENDALE")]
    [InlineData("Spanish", "Text47", "Pueblo \nMORVENDALE")]
    [InlineData("Russian", "Text55", "Легко")]
    [InlineData("German", "Text55", "Leicht")]
    [InlineData("Turkish", "Text55", "Kolay")]
    [InlineData("Spanish", "Text55", "Fácil")]
    [InlineData("Japanese", "Text55", "イージー")]
    [InlineData("Russian", "Text56", "Легкий режим. Бабка и дед очень медленные.")]
    [InlineData("German", "Text56", "Leichtes Spielmodus. Oma und Opa sind sehr langsam.")]
    [InlineData("Turkish", "Text56", "Kolay oyun modu. Büyükanne ve büyükbaba çok yavaş.")]
    [InlineData("Spanish", "Text56", "Modo fácil. Abuela y abuelo son muy lentos.")]
    [InlineData("Japanese", "Text56", "イージーモード。お祖母ちゃんとお祖父ちゃんは大変に遅いです。")]
    public void The_games_own_wording_is_kept_exactly(string language, string slot, string expected)
    {
        Assert.Equal(expected, FillWith(language)[slot]);
    }

    /// <summary>
    /// The last column is the language seen on screen, which can differ from the name Fill returns.
    /// French has no table and "russian" fails on its case, so both show English, yet Fill still
    /// returns "French" and "russian".
    /// </summary>
    [Theory]
    [InlineData("", "French", "English")]
    [InlineData("", "English", "English")]
    [InlineData("", "Russian", "Russian")]
    [InlineData("", "russian", "English")]
    [InlineData("German", "Russian", "German")]
    [InlineData("English", "Japanese", "English")]
    public void The_choice_wins_over_the_device_language(string choice, string device, string shown)
    {
        VariblesGlobal.SelectLanguage = choice;

        var used = VariblesGlobalText.Fill(device);

        Assert.Equal(choice != "" ? choice : device, used);
        var expected = English.Table.ToDictionary();
        if (shown != "English") foreach (var (slot, text) in Tables[shown]) expected[slot] = text;
        Assert.Equal(expected, VariblesGlobalText.Snapshot().ToDictionary());
    }

    /// <summary>
    /// The pairs go from a language to one that covers less or other slots. Russian fills Text57 to
    /// Text61 and Spanish does not, so a Fill that did not start again from English would leave
    /// Russian there.
    /// </summary>
    [Theory]
    [InlineData("Russian", "Spanish")]
    [InlineData("Russian", "English")]
    [InlineData("Japanese", "German")]
    [InlineData("German", "Japanese")]
    [InlineData("Turkish", "Spanish")]
    public void A_fill_after_a_change_leaves_no_text_of_the_earlier_language(string earlier, string later)
    {
        FillWith(earlier);
        var afterChange = FillWith(later);

        var fresh = FillWith("English");
        var expected = fresh.ToDictionary();
        if (later != "English") foreach (var (slot, text) in Tables[later]) expected[slot] = text;
        Assert.Equal(expected, afterChange.ToDictionary());
        // Looks for the earlier script directly, without relying on the tables the expected texts
        // were built from.
        if (earlier == "Russian") Assert.DoesNotContain(afterChange.Values, t => t.Any(IsCyrillic));
        if (earlier == "Japanese") Assert.DoesNotContain(afterChange.Values, t => t.Any(IsJapanese));
    }

    [Fact]
    public void The_menu_fills_in_the_device_language_of_the_engine()
    {
        using var world = new TestWorld(systemLanguage: "Russian");
        var text = world.World.Create("texts").AddComponent<VariblesGlobalText>();

        // The component does its fill while the world runs, so one step must pass before the texts
        // are read.
        world.World.Step(0.02f);

        Assert.Equal("Russian", text.SelectLanguage);
        // Beside English, Russian alone covers Text61, so no other translation could have put this
        // text there.
        Assert.Equal(Russian.Table["Text61"], VariblesGlobalText.Text61);
        Assert.Equal("Russian", VariblesGlobalText.Fill());
    }

    [Theory]
    [InlineData("aEnglish", "English")]
    [InlineData("aRussian", "Russian")]
    [InlineData("aGerman", "German")]
    [InlineData("aTurkish", "Turkish")]
    [InlineData("aSpanish", "Spanish")]
    [InlineData("aJapanese", "Japanese")]
    [InlineData("BackButon", "")]
    public void A_language_button_sets_the_choice_and_goes_back_to_the_menu(string button, string chosen)
    {
        using var world = new TestWorld(systemLanguage: "Russian");
        var panel = world.World.Create("PanelLanguage").AddComponent<ChangeLanguage>();
        world.World.Step(0.02f);

        // The buttons are found by method name, so renaming one compiles and then fails here on
        // the null. Type.EmptyTypes asks for the overload without parameters.
        typeof(ChangeLanguage).GetMethod(button, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes)!.Invoke(panel, null);
        world.World.Step(0.02f);

        Assert.Equal(chosen, VariblesGlobal.SelectLanguage);
        // Either the scene main is active or the world reports an error that mentions it; both
        // show that the button asked for main, even where the world cannot load the scene.
        Assert.True(world.World.Scenes.ActiveName == "main" || (world.World.ContentError ?? "").Contains("main"),
            $"scene '{world.World.Scenes.ActiveName}', error '{world.World.ContentError}'");
        // BackButon chooses nothing, so Fill falls back to the Russian of the device.
        Assert.Equal(chosen == "" ? "Russian" : chosen, VariblesGlobalText.Fill());
    }
}
