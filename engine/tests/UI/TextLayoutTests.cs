// Line breaking of UI text: Latin word wrap, explicit breaks, over-long words and CJK rules.
// (In the root test namespace: a Tests.UI namespace would hide Revude.Engine.UI from the other tests.)
using Revude.Engine.UI;

namespace Revude.Engine.Tests;

public class TextLayoutTests
{
    // Every character is one unit wide, so widths read as character counts.
    static readonly Func<int, float> Unit = _ => 1f;

    static string Lay(string text, float width)
    {
        var cps = TextLayout.Codepoints(text);
        var lines = new List<TextLayout.Line>();
        TextLayout.Wrap(cps, width, Unit, lines);
        return string.Join("|", lines.Select(l => string.Concat(cps.AsSpan(l.Start, l.Length).ToArray().Select(char.ConvertFromUtf32))));
    }

    [Theory]
    [InlineData("", 0, "")]
    [InlineData("one line", 0, "one line")]
    [InlineData("ab\ncd\n", 0, "ab|cd|")]
    [InlineData("the quick brown fox", 10, "the quick|brown fox")]
    [InlineData("aa   bb", 3, "aa|bb")]
    [InlineData("fits exactly", 12, "fits exactly")]
    [InlineData("abcdefghij", 4, "abcd|efgh|ij")]
    [InlineData("a well-known road", 8, "a well-|known|road")]
    [InlineData("minus -5 stays", 7, "minus|-5|stays")]
    [InlineData("Größe über", 5, "Größe|über")]
    [InlineData("Найдите ключи", 8, "Найдите|ключи")]
    [InlineData("車の鍵を探して", 4, "車の鍵を|探して")]
    [InlineData("鍵を探せ。", 4, "鍵を探|せ。")]
    [InlineData("「鍵」を探す", 3, "「鍵」|を探す")]
    [InlineData("鍵はキッチンにある", 3, "鍵は|キッチ|ンにあ|る")]
    [InlineData("Find 車の鍵", 6, "Find 車|の鍵")]
    [InlineData("𠮟られた", 2, "𠮟ら|れた")]
    public void BreaksLines(string text, float width, string expected) => Assert.Equal(expected, Lay(text, width));

    [Fact]
    public void LineWidthLeavesOutTrailingSpacesAndUsesTheAdvances()
    {
        var cps = TextLayout.Codepoints("ab  cd");
        var lines = new List<TextLayout.Line>();
        TextLayout.Wrap(cps, 4.5f, cp => cp == 'a' ? 2f : 1f, lines);
        Assert.Equal([new TextLayout.Line(0, 2, 3f), new TextLayout.Line(4, 2, 2f)], lines);
    }
}
