using System.Text;

namespace Revude.Engine.Rendering;

/// <summary>
/// The codepoints the desktop backend bakes into its glyph atlas. Baking all
/// ~6,400 kanji the font carries would make a huge atlas at every size, so the
/// base set holds only the small alphabets and symbols; kanji (and anything
/// else) enter through the texts the game actually shows.
/// </summary>
public static class FontCharset
{
    /// <summary>Font file, relative to the content folder.</summary>
    public const string FontFile = "fonts/revude-sans.ttf";

    // Inclusive ranges. Unassigned holes and invisible format characters are left out
    // because every listed codepoint must have a glyph in the shipped font.
    private static readonly (int First, int Last)[] Ranges =
    [
        (0x0020, 0x007E), // ASCII
        (0x00A0, 0x00FF), // Latin-1 Supplement
        (0x0100, 0x017F), // Latin Extended-A (Turkish ğ ş ı İ)
        (0x0400, 0x04FF), // Cyrillic
        (0x2010, 0x2027), // dashes, quotes, bullet, ellipsis
        (0x2030, 0x205E), // per mille, primes, guillemets, ※ ‼ ⁇
        (0x20AC, 0x20AC), // €
        (0x2116, 0x2116), // №
        (0x2122, 0x2122), // ™
        // CJK symbols and punctuation, without the vertical-writing repeat marks
        // 3031-3035: they are taller than a line and raylib warns when baking them.
        (0x3000, 0x3030),
        (0x3036, 0x303F),
        (0x3041, 0x3096), // Hiragana
        (0x3099, 0x309F),
        (0x30A0, 0x30FF), // Katakana
        (0xFF01, 0xFF9F), // full-width ASCII, half-width punctuation and katakana
        (0xFFE0, 0xFFE6), // full-width signs
        (0xFFE8, 0xFFEE),
    ];

    private const string HudSymbols = "←↑→↓↔↕■□▪▫▲△▶▷►▼▽◀◁◄◆◇○◎●◯★☆♥♪✓✔✕✖✗✘⚠";

    private static readonly int[] Base = BuildBase();

    /// <summary>Sorted, unique codepoints of the alphabets and symbols every atlas needs.</summary>
    public static int[] BaseCodepoints() => (int[])Base.Clone();

    /// <summary>
    /// The base set plus every codepoint found in <paramref name="texts"/>, sorted and unique.
    /// Control characters (line breaks, tabs) are skipped: they have no glyph to bake.
    /// </summary>
    public static int[] With(IEnumerable<string> texts)
    {
        ArgumentNullException.ThrowIfNull(texts);
        var set = new HashSet<int>(Base);
        foreach (var text in texts)
        {
            if (text is null) continue;
            foreach (var rune in text.EnumerateRunes())
            {
                if (!Rune.IsControl(rune)) set.Add(rune.Value);
            }
        }
        var result = set.ToArray();
        Array.Sort(result);
        return result;
    }

    private static int[] BuildBase()
    {
        var set = new HashSet<int>();
        foreach (var (first, last) in Ranges)
        {
            for (var cp = first; cp <= last; cp++) set.Add(cp);
        }
        foreach (var rune in HudSymbols.EnumerateRunes()) set.Add(rune.Value);
        var result = set.ToArray();
        Array.Sort(result);
        return result;
    }
}
