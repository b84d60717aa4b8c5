// The glyph atlas of the game's font: the base alphabets baked at start (rasterised with
// their mipmaps on the thread pool while the window opens), rebaked with the union when a text
// shows a codepoint not in it; draws glyph runs on screen and in the world.
using System.Numerics;
using Raylib_cs;
using Revude.Engine;
using Revude.Engine.Rendering;
using RColor = Raylib_cs.Color;

namespace Revude.Desktop;

public sealed unsafe class FontAtlas : IDisposable
{
    /// <summary>Pixel height glyphs are baked at; drawing scales them, mipmaps keep small sizes clean.</summary>
    public const int BakeSize = 48;

    Font font;
    bool ownsFont;
    readonly HashSet<int> baked = new();
    readonly HashSet<int> pending = new();
    readonly Dictionary<int, int> glyphIndex = new();
    int fallback;
    bool warned;

    /// <summary>Changes on every rebake: cached layouts measured with the old atlas are stale.</summary>
    public int Version { get; private set; }
    public Font Font => font;
    public float BaseSize => font.BaseSize > 0 ? font.BaseSize : BakeSize;
    /// <summary>Seconds spent in the last bake.</summary>
    public double LastBakeSeconds { get; private set; }

    public FontAtlas()
    {
        var ready = TakePrepared();
        if (ready != null) Adopt(ready);
        else Bake(FontCharset.BaseCodepoints());
    }

    /// <summary>Codepoints rasterised into an atlas image with its mipmaps: everything but the upload, which needs the window.</summary>
    sealed class Prepared
    {
        public required int[] Codepoints;
        public required GlyphInfo* Glyphs;
        public required Rectangle* Recs;
        public required int Width, Height;
        public required PixelFormat Format;
        /// <summary>The image and its mipmaps in native memory, freed once uploaded: the atlas is megabytes.</summary>
        public required byte* Chain;
        public double Seconds;
    }

    const int Padding = 4;
    static readonly object Gate = new();
    static Task<Prepared?>? prepared;

    /// <summary>
    /// Starts rasterising the base alphabets on the thread pool (the file read, the glyphs, the
    /// atlas image and its mipmaps need no window); the first atlas then only uploads it.
    /// </summary>
    public static void Prepare()
    {
        lock (Gate) prepared ??= Task.Run(() =>
        {
            var p = Rasterise(FontCharset.BaseCodepoints());
            StartupPhases.Mark("font rasterised");
            return p;
        });
    }

    static Prepared? TakePrepared()
    {
        Task<Prepared?>? task;
        lock (Gate)
        {
            task = prepared;
            prepared = null;
        }
        return task?.Result;
    }

    static Prepared? Rasterise(int[] codepoints)
    {
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        var path = ContentStore.PathOf(FontCharset.FontFile);
        if (!File.Exists(path)) return null;
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        fixed (byte* data = bytes)
        fixed (int* cps = codepoints)
        {
            var glyphs = Raylib.LoadFontData(data, bytes.Length, BakeSize, cps, codepoints.Length, FontType.Default);
            if (glyphs == null) return null;
            Rectangle* recs = null;
            var image = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, BakeSize, Padding, 0);
            int channels = image.Format switch
            {
                PixelFormat.UncompressedGrayscale => 1,
                PixelFormat.UncompressedGrayAlpha => 2,
                PixelFormat.UncompressedR8G8B8A8 => 4,
                _ => 0,
            };
            if (image.Data == null || channels == 0)
            {
                Raylib.UnloadImage(image);
                Raylib.UnloadFontData(glyphs, codepoints.Length);
                Raylib.MemFree(recs);
                return null;
            }
            int bytesOfChain = MipChain.Bytes(image.Width, image.Height, channels);
            var chain = (byte*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)bytesOfChain);
            MipChain.Build(new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * channels), image.Width, image.Height, channels, new Span<byte>(chain, bytesOfChain));
            var p = new Prepared
            {
                Codepoints = codepoints, Glyphs = glyphs, Recs = recs, Width = image.Width, Height = image.Height, Format = image.Format, Chain = chain,
                Seconds = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalSeconds,
            };
            Raylib.UnloadImage(image);
            return p;
        }
    }

    void Adopt(Prepared p)
    {
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        if (ownsFont) Raylib.UnloadFont(font);
        font = new Font { BaseSize = BakeSize, GlyphCount = p.Codepoints.Length, GlyphPadding = Padding, Glyphs = p.Glyphs, Recs = p.Recs };
        font.Texture = Raylib.LoadTextureFromImage(new Image { Data = p.Chain, Width = p.Width, Height = p.Height, Mipmaps = MipChain.Levels(p.Width, p.Height), Format = p.Format });
        System.Runtime.InteropServices.NativeMemory.Free(p.Chain);
        ownsFont = true;
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        Index(p.Codepoints);
        StartupPhases.Mark("font");
        LastBakeSeconds = p.Seconds + System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalSeconds;
    }

    /// <summary>Notes the codepoints a text needs; missing ones are baked by the next <see cref="Flush"/>.</summary>
    public void Require(ReadOnlySpan<int> codepoints)
    {
        foreach (int cp in codepoints)
            if (cp >= 0x20 && !baked.Contains(cp)) pending.Add(cp);
    }

    /// <summary>Rebakes once for everything required since the last call; true when it did.</summary>
    public bool Flush()
    {
        if (pending.Count == 0) return false;
        var all = new int[baked.Count + pending.Count];
        baked.CopyTo(all);
        pending.CopyTo(all, baked.Count);
        Array.Sort(all);
        pending.Clear();
        Bake(all);
        return true;
    }

    void Bake(int[] codepoints)
    {
        var ready = Rasterise(codepoints);
        if (ready != null)
        {
            Adopt(ready);
            return;
        }
        if (!warned)
        {
            warned = true;
            Log.Error($"font {ContentStore.PathOf(FontCharset.FontFile)} could not be loaded; text falls back to raylib's built-in font (ASCII only)");
        }
        if (ownsFont) Raylib.UnloadFont(font);
        font = Raylib.GetFontDefault();
        ownsFont = false;
        Index(codepoints);
        LastBakeSeconds = 0;
    }

    void Index(int[] codepoints)
    {
        glyphIndex.Clear();
        for (int i = 0; i < font.GlyphCount; i++) glyphIndex[font.Glyphs[i].Value] = i;
        fallback = glyphIndex.TryGetValue('?', out var q) ? q : 0;
        foreach (var cp in codepoints) baked.Add(cp);
        Version++;
    }

    int Index(int cp) => glyphIndex.TryGetValue(cp, out var i) ? i : fallback;

    /// <summary>Horizontal advance of a codepoint at the bake size, in pixels.</summary>
    public float Advance(int cp)
    {
        if (cp == '\t') return Advance(' ') * 4f;
        int i = Index(cp);
        var g = font.Glyphs[i];
        return g.AdvanceX != 0 ? g.AdvanceX : font.Recs[i].Width;
    }

    /// <summary>Draws a run of glyphs on screen with the top of its line at <paramref name="top"/>.</summary>
    public void DrawRun(ReadOnlySpan<int> codepoints, float x, float top, float pixelSize, RColor tint)
    {
        float scale = pixelSize / BaseSize, pad = font.GlyphPadding;
        foreach (int cp in codepoints)
        {
            int i = Index(cp);
            if (cp != ' ' && cp != '\t' && cp != 0x3000)
            {
                var g = font.Glyphs[i];
                var rec = font.Recs[i];
                var src = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
                var dst = new Rectangle(x + (g.OffsetX - pad) * scale, top + (g.OffsetY - pad) * scale, src.Width * scale, src.Height * scale);
                Raylib.DrawTexturePro(font.Texture, src, dst, Vector2.Zero, 0f, tint);
            }
            x += Advance(cp) * scale;
        }
    }

    /// <summary>
    /// Draws a run of glyphs as quads in the world: <paramref name="origin"/> is the top-left of the
    /// line, <paramref name="right"/> and <paramref name="up"/> the world vectors of one bake pixel.
    /// </summary>
    public void DrawRun3D(ReadOnlySpan<int> codepoints, Vector3 origin, Vector3 right, Vector3 up, RColor tint)
    {
        float pad = font.GlyphPadding, tw = font.Texture.Width, th = font.Texture.Height;
        float x = 0f;
        Rlgl.SetTexture(font.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        foreach (int cp in codepoints)
        {
            int i = Index(cp);
            if (cp != ' ' && cp != '\t' && cp != 0x3000)
            {
                var g = font.Glyphs[i];
                var rec = font.Recs[i];
                float x0 = x + g.OffsetX - pad, x1 = x0 + rec.Width + 2 * pad;
                float y0 = g.OffsetY - pad, y1 = y0 + rec.Height + 2 * pad;
                float u0 = (rec.X - pad) / tw, u1 = (rec.X + rec.Width + pad) / tw;
                float v0 = (rec.Y - pad) / th, v1 = (rec.Y + rec.Height + pad) / th;
                var tl = origin + right * x0 - up * y0;
                var bl = origin + right * x0 - up * y1;
                var br = origin + right * x1 - up * y1;
                var tr = origin + right * x1 - up * y0;
                Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex3f(tl.X, tl.Y, tl.Z);
                Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex3f(bl.X, bl.Y, bl.Z);
                Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex3f(br.X, br.Y, br.Z);
                Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex3f(tr.X, tr.Y, tr.Z);
            }
            x += Advance(cp);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public void Dispose()
    {
        if (ownsFont) Raylib.UnloadFont(font);
        ownsFont = false;
        font = default;
    }
}
