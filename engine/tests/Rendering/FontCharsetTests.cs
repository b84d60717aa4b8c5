/*
 * Tests the codepoint sets that FontCharset builds, the shipped font file, and the fit between the
 * two. The set tests check order, uniqueness and content without opening the font. The font tests
 * find the file with FontPath and read its raw bytes; the last one asks CmapReader which
 * codepoints have a glyph and compares that with the base set plus the samples. CodepointsOf turns
 * the sample texts into the codepoints that the tests look for.
 */
using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Text;
using Revude.Engine.Rendering;

namespace Revude.Engine.Tests.Rendering;

public class FontCharsetTests
{
    // One line per language, plus a supplementary-plane kanji (𠮟, Jōyō since 2010)
    // that only a surrogate-aware walk and a format 12 cmap get right.
    private static readonly string[] SampleTexts =
    [
        "Out of ammo. Find the key — quickly…",
        "Keine Munition mehr. Größe, Übermäßig, ÄÖÜ",
        "Büyükanne çok yavaş. ğĞ şŞ ıİ çÇ öÖ üÜ",
        "¿Dónde está? ¡Corre! Ñ ñ á é í ó ú",
        "Закончились патроны. Тяжелый. Ёё Щщ",
        "弾薬が終わりました。イージーモード。お祖母ちゃんとお祖父ちゃんは大変に遅いです。村「ハード」！？",
        "𠮟られた。頰、剝がす、ＨＰ１００％、ｶﾀｶﾅ",
        "HUD ← ↑ → ↓ ■ ● ▲ ▶ ◀ ✓ ✗ ※",
    ];

    public static TheoryData<string> Samples => new(SampleTexts);

    /// <summary>
    /// Enumerates runes, not chars, so 𠮟 comes out as the single codepoint U+20B9F instead of two
    /// surrogate halves. Control characters are dropped because the sets under test must not hold
    /// them.
    /// </summary>
    private static IEnumerable<int> CodepointsOf(string text) =>
        text.EnumerateRunes().Where(r => !Rune.IsControl(r)).Select(r => r.Value);

    [Fact]
    public void ShippedFontIsASingleTrueTypeOrOpenTypeFont()
    {
        var bytes = File.ReadAllBytes(FontPath());
        // Sfnt files are big-endian. 0x00010000 marks TrueType outlines, and 0x4F54544F is the
        // ASCII text "OTTO", which marks CFF outlines.
        var tag = BinaryPrimitives.ReadUInt32BigEndian(bytes);
        // "ttcf" would be a collection, which raylib cannot load.
        Assert.True(tag is 0x00010000 or 0x4F54544F, $"unexpected sfnt tag 0x{tag:X8}");
    }

    [Fact]
    public void BaseCodepointsAreSortedUniqueAndHoldEveryAlphabet()
    {
        var set = FontCharset.BaseCodepoints();
        AssertStrictlyAscending(set);
        Assert.DoesNotContain(set, cp => cp < 0x20);
        foreach (var cp in CodepointsOf("AzäßğĞşŞıİñ¡¿ЖЁё。、「」ー！？あンｶ■●▲▶◀✓✗"))
            Assert.Contains(cp, set);
    }

    [Theory]
    [MemberData(nameof(Samples))]
    public void WithAddsEveryCodepointOfTheTexts(string text)
    {
        // The second text is there for its newline and tab: they must be filtered out while the
        // letters around them go in.
        var set = FontCharset.With([text, "line\nbreak\ttab"]);
        AssertStrictlyAscending(set);
        // Except leaves what the text has and the set lacks, so an empty result means that the
        // text is wholly covered.
        Assert.Empty(CodepointsOf(text).Except(set));
        Assert.Empty(FontCharset.BaseCodepoints().Except(set));
        Assert.DoesNotContain('\n', set);
        Assert.DoesNotContain('\t', set);
    }

    [Fact]
    public void WithMergesAllTextsAndLeavesTheBaseAlone()
    {
        var set = FontCharset.With(SampleTexts);
        AssertStrictlyAscending(set);
        Assert.Empty(SampleTexts.SelectMany(CodepointsOf).Except(set));
        Assert.Equal(FontCharset.BaseCodepoints(), FontCharset.With([]));
        // Writes into the returned array and then asks for the base again: callers own what With
        // returns, so their edits must not show up in later sets.
        set[0] = -1;
        Assert.NotEqual(-1, FontCharset.BaseCodepoints()[0]);
    }

    [Fact]
    public void FontHasAGlyphForEveryBaseAndSampleCodepoint()
    {
        var font = File.ReadAllBytes(FontPath());
        var mapped = CmapReader.MappedCodepoints(font);
        var wanted = FontCharset.With(SampleTexts);
        // Collects all the gaps before asserting, so one failure names each missing codepoint.
        var missing = wanted.Where(cp => !mapped.Contains(cp)).Select(cp => $"U+{cp:X4}").ToArray();
        Assert.True(missing.Length == 0, "no glyph for " + string.Join(' ', missing));
    }

    private static void AssertStrictlyAscending(int[] values)
    {
        // The loop below would pass on an empty array, so emptiness is ruled out first. The strict
        // comparison then catches both wrong order and duplicates.
        Assert.NotEmpty(values);
        for (var i = 1; i < values.Length; i++)
            Assert.True(values[i - 1] < values[i], $"not sorted/unique at {i}: {values[i - 1]:X} then {values[i]:X}");
    }

    /// <summary>
    /// Call it without an argument: the compiler then fills in the path of the calling source file,
    /// which gives the second starting point.
    /// </summary>
    private static string FontPath([CallerFilePath] string thisFile = "")
    {
        // Walk up from the test binaries; fall back to this source file's place in the repo.
        foreach (var start in new[] { AppContext.BaseDirectory, Path.GetDirectoryName(thisFile)! })
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "content", FontCharset.FontFile);
                if (File.Exists(candidate)) return candidate;
            }
        }
        throw new FileNotFoundException("shipped font not found", FontCharset.FontFile);
    }

    /// <summary>Reads which codepoints an sfnt font maps to a real glyph (formats 4 and 12).</summary>
    private static class CmapReader
    {
        public static HashSet<int> MappedCodepoints(byte[] font)
        {
            // The cmap header has its subtable count at +2 and 8-byte records from +4: platform,
            // encoding, then a 32-bit offset counted from the start of cmap.
            var cmap = TableOffset(font, "cmap");
            // The glyph count sits at +4 in maxp. A glyph id at or above it points to no glyph, so
            // the readers below ignore it.
            var numGlyphs = U16(font, TableOffset(font, "maxp") + 4);
            var result = new HashSet<int>();
            var subtables = U16(font, cmap + 2);
            for (var i = 0; i < subtables; i++)
            {
                var record = cmap + 4 + i * 8;
                var platform = U16(font, record);
                var encoding = U16(font, record + 2);
                // Platform 0 is Unicode. On platform 3 (Windows), encoding 1 covers the basic
                // plane and 10 the full range.
                var unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
                if (!unicode) continue;
                var sub = cmap + (int)U32(font, record + 4);
                // Subtables in other formats are skipped. The results of several subtables are
                // merged, so a codepoint counts if any of them maps it.
                switch (U16(font, sub))
                {
                    case 4: ReadFormat4(font, sub, numGlyphs, result); break;
                    case 12: ReadFormat12(font, sub, numGlyphs, result); break;
                }
            }
            return result;
        }

        private static void ReadFormat4(byte[] f, int sub, int numGlyphs, HashSet<int> into)
        {
            // The table stores twice the segment count. The end codes start at +14, and a 2-byte
            // pad separates them from the start codes, hence the extra 2 below.
            var segCount = U16(f, sub + 6) / 2;
            var ends = sub + 14;
            var starts = ends + segCount * 2 + 2;
            var deltas = starts + segCount * 2;
            var rangeOffsets = deltas + segCount * 2;
            for (var s = 0; s < segCount; s++)
            {
                int start = U16(f, starts + s * 2), end = U16(f, ends + s * 2);
                var delta = (short)U16(f, deltas + s * 2);
                var rangeOffsetAt = rangeOffsets + s * 2;
                var rangeOffset = U16(f, rangeOffsetAt);
                // 0xFFFF belongs to the closing segment that ends the table and is not a
                // character, so it is left out.
                for (var c = start; c <= end && c != 0xFFFF; c++)
                {
                    int glyph;
                    // Glyph ids wrap at 65536. With a delta of -29, codepoint 65 gives glyph 36.
                    if (rangeOffset == 0) glyph = (c + delta) & 0xFFFF;
                    else
                    {
                        // The range offset counts bytes from its own place in the table. With an
                        // offset of 4, the second character of the segment is read 6 bytes after
                        // that place.
                        glyph = U16(f, rangeOffsetAt + rangeOffset + (c - start) * 2);
                        // Zero means no glyph and must stay zero, so the delta is added only to
                        // other values.
                        if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                    }
                    if (glyph != 0 && glyph < numGlyphs) into.Add(c);
                }
            }
        }

        private static void ReadFormat12(byte[] f, int sub, int numGlyphs, HashSet<int> into)
        {
            var groups = U32(f, sub + 12);
            for (var g = 0; g < groups; g++)
            {
                var group = sub + 16 + g * 12;
                // The values are unsigned 32-bit, so long holds them without a sign change and
                // lets the loop pass the end value without wrapping.
                long start = U32(f, group), end = U32(f, group + 4), firstGlyph = U32(f, group + 8);
                for (var c = start; c <= end; c++)
                {
                    var glyph = firstGlyph + (c - start);
                    if (glyph != 0 && glyph < numGlyphs) into.Add((int)c);
                }
            }
        }

        private static int TableOffset(byte[] f, string tag)
        {
            var numTables = U16(f, 4);
            for (var i = 0; i < numTables; i++)
            {
                // The table directory starts after a 12-byte header. Each 16-byte record holds
                // tag, checksum, offset and length, so the offset is at +8.
                var record = 12 + i * 16;
                if (Encoding.ASCII.GetString(f, record, 4) == tag) return (int)U32(f, record + 8);
            }
            throw new InvalidDataException($"font has no {tag} table");
        }

        private static int U16(byte[] f, int at) => BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(at));
        private static uint U32(byte[] f, int at) => BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(at));
    }
}
