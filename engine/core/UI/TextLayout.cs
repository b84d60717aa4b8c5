// Line breaking for UI text: explicit breaks, word wrap at spaces, and breaks between CJK
// characters (which have no spaces), keeping closing punctuation off the start of a line.
using System.Text;

namespace Revude.Engine.UI;

public static class TextLayout
{
    /// <summary>One laid-out line: a range of the codepoints (trailing spaces left out) and its width.</summary>
    public readonly record struct Line(int Start, int Length, float Width);

    /// <summary>The codepoints of a text, surrogate pairs joined.</summary>
    public static int[] Codepoints(string text)
    {
        var result = new int[CountCodepoints(text)];
        int i = 0;
        foreach (var rune in text.EnumerateRunes()) result[i++] = rune.Value;
        return result;
    }

    public static int CountCodepoints(string text)
    {
        int n = 0;
        foreach (var _ in text.EnumerateRunes()) n++;
        return n;
    }

    /// <summary>
    /// Breaks <paramref name="text"/> into <paramref name="lines"/> (cleared first). "\n" always
    /// breaks; with <paramref name="maxWidth"/> &gt; 0 a line that would grow wider breaks at its
    /// last opportunity, or inside a word that alone is too wide. A text gives at least one line.
    /// </summary>
    public static void Wrap(ReadOnlySpan<int> text, float maxWidth, Func<int, float> advance, List<Line> lines)
    {
        lines.Clear();
        int n = text.Length;
        int lineStart = 0, lastBreak = -1;
        float width = 0f;
        for (int i = 0; i < n; i++)
        {
            int cp = text[i];
            if (cp == '\n')
            {
                lines.Add(Measure(text, lineStart, i, advance));
                lineStart = i + 1;
                lastBreak = -1;
                width = 0f;
                continue;
            }
            float w = IsZeroWidth(cp) ? 0f : advance(cp);
            if (i > lineStart && CanBreakBetween(text[i - 1], cp)) lastBreak = i;
            if (maxWidth > 0f && i > lineStart && !IsSpace(cp) && width + w > maxWidth)
            {
                int end = lastBreak > lineStart ? lastBreak : i;
                lines.Add(Measure(text, lineStart, end, advance));
                lineStart = end;
                while (lineStart < n && IsSpace(text[lineStart])) lineStart++;
                // Measure the carried-over part again from its new start.
                i = lineStart - 1;
                lastBreak = -1;
                width = 0f;
                continue;
            }
            width += w;
        }
        lines.Add(Measure(text, Math.Min(lineStart, n), n, advance));
    }

    static Line Measure(ReadOnlySpan<int> text, int start, int end, Func<int, float> advance)
    {
        while (end > start && (IsSpace(text[end - 1]) || text[end - 1] == '\r')) end--;
        float w = 0f;
        for (int i = start; i < end; i++) if (!IsZeroWidth(text[i])) w += advance(text[i]);
        return new Line(start, end - start, w);
    }

    static bool IsSpace(int cp) => cp == ' ' || cp == '\t' || cp == 0x3000;

    static bool IsZeroWidth(int cp) => cp == '\r' || cp == 0x200B || cp == 0xFEFF;

    /// <summary>Whether a line may end between <paramref name="before"/> and <paramref name="after"/>.</summary>
    public static bool CanBreakBetween(int before, int after)
    {
        if (IsSpace(after)) return false;
        if (IsSpace(before) || before == 0x200B) return true;
        if (NoLineStart(after) || NoLineEnd(before)) return false;
        if (IsCjk(before) || IsCjk(after)) return true;
        // "well-known" may break after its hyphen, but "-5" stays whole.
        return (before == '-' || before == 0x2010 || before == 0x2013 || before == 0x2014) && Rune.IsValid(after) && Rune.IsLetter(new Rune(after));
    }

    /// <summary>Ideographs, kana and full-width forms: text written without spaces.</summary>
    public static bool IsCjk(int cp) =>
        (cp >= 0x3000 && cp <= 0x30FF) || (cp >= 0x31F0 && cp <= 0x31FF) || (cp >= 0x3400 && cp <= 0x4DBF)
        || (cp >= 0x4E00 && cp <= 0x9FFF) || (cp >= 0xF900 && cp <= 0xFAFF) || (cp >= 0xFF00 && cp <= 0xFFEF)
        || (cp >= 0x20000 && cp <= 0x2FFFF) || (cp >= 0xAC00 && cp <= 0xD7AF);

    // Closing marks, small kana and the prolonged sound mark never begin a Japanese line.
    const string NoStart = "、。，．・：；？！ー～…‥）」』】〕〉》〙〗｝］ヽヾゝゞ々ぁぃぅぇぉっゃゅょゎァィゥェォッャュョヮヵヶ!),.:;?]}%";
    // Opening brackets never end one.
    const string NoEnd = "（「『【〔〈《〘〖｛［([{¿¡";

    static bool NoLineStart(int cp) => cp <= 0xFFFF && NoStart.Contains((char)cp);
    static bool NoLineEnd(int cp) => cp <= 0xFFFF && NoEnd.Contains((char)cp);
}
