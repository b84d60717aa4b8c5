/*
 * Checks the table of game texts: complete rows in six languages, and the choice of language when
 * the table is filled. The tests change static state, so they run in the game state collection and
 * reset VariblesGlobal before and after.
 */
using System.Text.RegularExpressions;

namespace Revude.Tests.State;

[Collection(GameStateCollection.Name)]
public sealed class GameTextsTests : IDisposable
{
    public GameTextsTests() => VariblesGlobal.ResetToStartValues();
    public void Dispose() => VariblesGlobal.ResetToStartValues();

    static readonly string[] Languages = ["English", "Russian", "German", "Turkish", "Spanish", "Japanese"];

    [Fact]
    public void Every_row_is_written_in_all_six_languages_with_the_same_placeholders()
    {
        foreach (var row in GameTexts.All)
        {
            var placeholders = Placeholders(row.English);
            foreach (var language in Languages)
            {
                var text = row.In(language);
                Assert.False(string.IsNullOrWhiteSpace(text), $"{row.Key} has no {language} text");
                Assert.True(placeholders.SetEquals(Placeholders(text)), $"{row.Key} in {language} has other placeholders than in English");
            }
        }
    }

    [Fact]
    public void Texts_follow_the_language_of_the_last_fill()
    {
        var row = GameTexts.All.FirstOrDefault();
        // An empty table yields a default row without a key, and there is then nothing to compare.
        if (row.Key == null) return;
        // A chosen SelectLanguage outranks the argument of Fill. Once it is cleared the argument
        // decides, and French, not among the six, falls back to English.
        VariblesGlobal.SelectLanguage = "German";
        VariblesGlobalText.Fill("English");
        Assert.Equal(row.German, GameTexts.Get(row.Key));
        VariblesGlobal.SelectLanguage = "";
        VariblesGlobalText.Fill("French");
        Assert.Equal(row.English, GameTexts.Get(row.Key));
        Assert.Equal("No.Such.Key", GameTexts.Get("No.Such.Key"));
    }

    /// <summary>
    /// A set ignores order and repeats, so translations may move placeholders around.
    /// </summary>
    static HashSet<string> Placeholders(string text) =>
        Regex.Matches(text, @"\{\d+\}").Select(m => m.Value).ToHashSet();
}
