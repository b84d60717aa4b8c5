// Per-label text caches: codepoints decoded and lines laid out only when the text, size, width
// or glyph atlas changes, so drawing a steady HUD allocates nothing.
using Revude.Engine.UI;

namespace Revude.Desktop;

public sealed class TextBlock
{
    internal string? Source;
    public int[] Codepoints { get; internal set; } = [];
    public readonly List<TextLayout.Line> Lines = new(4);
    /// <summary>Width of the widest line, in the pixels of the last layout.</summary>
    public float Width { get; internal set; }
    internal float LayoutSize = -1f, LayoutWidth = -1f;
    internal int LayoutVersion = -1;
    internal long Seen;

    public ReadOnlySpan<int> LineCodepoints(int line) => Codepoints.AsSpan(Lines[line].Start, Lines[line].Length);
}

public sealed class TextBlocks
{
    readonly FontAtlas atlas;
    readonly Dictionary<object, TextBlock> blocks = new(ReferenceEqualityComparer.Instance);
    readonly List<object> stale = new();
    readonly Func<int, float> advance;
    float scale = 1f;
    long frame;

    public TextBlocks(FontAtlas atlas)
    {
        this.atlas = atlas;
        advance = cp => this.atlas.Advance(cp) * scale;
    }

    /// <summary>The block of a label (any key object), decoding its text when it changed.</summary>
    public TextBlock Get(object key, string text)
    {
        if (!blocks.TryGetValue(key, out var b)) blocks[key] = b = new TextBlock();
        b.Seen = frame;
        if (ReferenceEquals(b.Source, text)) return b;
        if (b.Source != text)
        {
            b.Codepoints = TextLayout.Codepoints(text);
            atlas.Require(b.Codepoints);
            b.LayoutSize = -1f;
        }
        b.Source = text;
        return b;
    }

    /// <summary>Lays the block out for glyphs of <paramref name="pixelSize"/>, wrapped at <paramref name="maxWidth"/> (0: no wrap).</summary>
    public void Layout(TextBlock b, float pixelSize, float maxWidth)
    {
        if (b.LayoutSize == pixelSize && b.LayoutWidth == maxWidth && b.LayoutVersion == atlas.Version) return;
        scale = pixelSize / atlas.BaseSize;
        TextLayout.Wrap(b.Codepoints, maxWidth, advance, b.Lines);
        float w = 0f;
        foreach (var line in b.Lines) w = MathF.Max(w, line.Width);
        b.Width = w;
        b.LayoutSize = pixelSize;
        b.LayoutWidth = maxWidth;
        b.LayoutVersion = atlas.Version;
    }

    /// <summary>Starts a frame; every few seconds forgets the blocks of labels no longer drawn.</summary>
    public void BeginFrame()
    {
        frame++;
        if (frame % 600 != 0) return;
        stale.Clear();
        foreach (var (key, b) in blocks) if (frame - b.Seen > 300) stale.Add(key);
        foreach (var key in stale) blocks.Remove(key);
        stale.Clear();
    }
}
