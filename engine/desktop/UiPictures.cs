// The HUD's icons and outlined texts kept as finished pictures. An icon is dozens of raylib
// primitives and every switch between their kinds starts another draw call; an outlined text is
// five copies of every glyph. On a software rasteriser either costs more than the pixels it
// leaves. One that stands still with the same colour for two frames is drawn once into a texture
// of its own, with premultiplied alpha so that overlapping strokes and copies blend exactly as
// they do straight on the screen. Before the next frame draws anything that picture is read back,
// cut to the cells it covers (PictureCells) and moved, with straight alpha, onto a page of one
// shared atlas: from then on every kept picture is a few quads of the same texture, blended as the
// rest of the HUD is, so the whole HUD goes out in one batch without a switch of blend mode.
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Revude.Desktop;

internal sealed class UiPictures : IDisposable
{
    /// <summary>Frames an unused picture is kept before its space goes.</summary>
    const int KeepFrames = 180;
    const int PageSize = 1024, MaxPages = 4;
    const int SrcAlpha = 0x0302, OneMinusSrcAlpha = 0x0303, One = 1, Add = 0x8006;
    static readonly RColor White = new(255, 255, 255, 255);

    /// <summary>What a picture shows: the owner (a sprite name, a text's block and its codepoints), where, how big, in which colour.</summary>
    // Plain fields: raylib's structs have no equality of their own, and the default one boxes.
    public readonly record struct Key(object Owner, object? Detail, float X, float Y, float Width, float Height, float Size, float Spacing, uint Color, int Style);

    enum State { Seen, Baked, Placed, Failed }

    struct Entry
    {
        public State State;
        public long Used;
        /// <summary>The picture's own texture, from its bake until it is moved onto a page.</summary>
        public RenderTexture2D Target;
        /// <summary>Top-left of the picture on the screen, on the cell grid; how far right of it the box asked for began.</summary>
        public int X, Y, ShiftX;
        public int Page, AtlasX, AtlasY;
        public PictureCells.Box Bounds;
        public PictureCells.Box[] Rects;
    }

    sealed class Page(Texture2D texture)
    {
        public readonly Texture2D Texture = texture;
        public readonly AtlasShelves Shelves = new(texture.Width, texture.Height);
    }

    readonly Dictionary<Key, Entry> entries = new();
    readonly List<Key> baked = new();
    readonly List<Page> pages = new();
    readonly List<PictureCells.Box> cut = new();
    readonly PictureCells cells = new();
    readonly List<Key> evicted = new();
    long frame;
    Key baking;

    public int Count => entries.Count;

    public static uint Pack(RColor c) => (uint)(c.R | c.G << 8 | c.B << 16 | c.A << 24);

    /// <summary>Starts a frame; now and then lets go of the pictures no longer drawn.</summary>
    public void BeginFrame()
    {
        frame++;
        if (frame % 60 != 0) return;
        foreach (var (key, e) in entries)
        {
            if (frame - e.Used <= KeepFrames) continue;
            Release(e);
            entries.Remove(key);
        }
    }

    public enum Use { Direct, Drawn, Bake }

    /// <summary>
    /// Draws the kept picture of <paramref name="key"/> (at most <paramref name="cropWidth"/> pixels
    /// of it from the left) and answers Drawn; Direct when it is not steady yet (draw it straight);
    /// Bake when it should be kept now: draw it between <see cref="BeginBake"/> and <see cref="EndBake"/>.
    /// </summary>
    public Use TryDraw(in Key key, float cropWidth = float.MaxValue)
    {
        ref var e = ref CollectionsMarshal.GetValueRefOrAddDefault(entries, key, out bool known);
        if (!known)
        {
            e.Used = frame;
            return Use.Direct;
        }
        bool steady = e.Used >= frame - 1;
        e.Used = frame;
        switch (e.State)
        {
            case State.Placed: DrawPlaced(e, cropWidth); return Use.Drawn;
            case State.Baked: DrawBaked(e, cropWidth); return Use.Drawn;
            case State.Failed: return Use.Direct;
            default: return steady ? Use.Bake : Use.Direct;
        }
    }

    /// <summary>Points drawing at a new picture covering the screen box at whole pixels <paramref name="x"/>, <paramref name="y"/>; false when none can be made.</summary>
    public bool BeginBake(in Key key, int x, int y, int width, int height)
    {
        ref var e = ref CollectionsMarshal.GetValueRefOrNullRef(entries, key);
        if (Unsafe.IsNullRef(ref e)) return false;
        // The box grows left and up to the cell grid, so its cells are the rasteriser's blocks.
        int left = Floor(x), top = Floor(y);
        width += x - left;
        height += y - top;
        // A picture larger than a page could never move onto the atlas: kept on a texture of its
        // own, a screen-sized one (the blood overlay) would hold a colour and a depth buffer of the
        // window's size and be read back whole. It is drawn straight, a few large quads.
        if (width > PageSize || height > PageSize)
        {
            e.State = State.Failed;
            return false;
        }
        var target = width > 0 && height > 0 && width <= 4096 && height <= 4096 ? Raylib.LoadRenderTexture(width, height) : default;
        if (target.Id == 0)
        {
            e.State = State.Failed;
            return false;
        }
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Point);
        e.State = State.Baked;
        e.Target = target;
        e.X = left;
        e.Y = top;
        e.ShiftX = x - left;
        baking = key;
        baked.Add(key);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new RColor(0, 0, 0, 0));
        Rlgl.PushMatrix();
        Rlgl.Translatef(x - left, y - top, 0f);
        // Colour over colour as on the screen, premultiplied; coverage adds up as alpha does.
        Rlgl.SetBlendFactorsSeparate(SrcAlpha, OneMinusSrcAlpha, One, OneMinusSrcAlpha, Add, Add);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        return true;
    }

    /// <summary>Ends the picture begun last and draws it on the screen.</summary>
    public void EndBake(float cropWidth = float.MaxValue)
    {
        Raylib.EndBlendMode();
        Rlgl.PopMatrix();
        Raylib.EndTextureMode();
        DrawBaked(entries[baking], cropWidth);
    }

    /// <summary>
    /// Moves the pictures baked in earlier frames onto the atlas. Called before the frame draws
    /// anything: the last frame has been shown, so reading its pictures back waits for nothing.
    /// </summary>
    public unsafe void Settle()
    {
        for (int i = 0; i < baked.Count; i++)
        {
            ref var e = ref CollectionsMarshal.GetValueRefOrNullRef(entries, baked[i]);
            if (Unsafe.IsNullRef(ref e) || e.State != State.Baked) continue;
            var image = Raylib.LoadImageFromTexture(e.Target.Texture);
            if (image.Data == null || image.Format != PixelFormat.UncompressedR8G8B8A8)
            {
                // It stays on its own texture, which draws the same with a switch of blend mode.
                Raylib.UnloadImage(image);
                continue;
            }
            var pixels = cells.Cut(new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4), image.Width, image.Height, cut, out var bounds);
            Raylib.UnloadImage(image);
            if (cut.Count == 0)
            {
                Raylib.UnloadRenderTexture(e.Target);
                e = e with { State = State.Placed, Target = default, Page = -1, Rects = [] };
                continue;
            }
            // No room on any page: it stays on its own texture too.
            if (!Place(bounds.Width, bounds.Height, out int page, out int ax, out int ay)) continue;
            // Placing may have sent pictures back to be baked again: look this one up anew.
            e = ref CollectionsMarshal.GetValueRefOrNullRef(entries, baked[i]);
            Raylib.UpdateTextureRec(pages[page].Texture, new Rectangle(ax, ay, bounds.Width, bounds.Height), pixels);
            Raylib.UnloadRenderTexture(e.Target);
            e = e with { State = State.Placed, Target = default, Page = page, AtlasX = ax, AtlasY = ay, Bounds = bounds, Rects = cut.ToArray() };
        }
        baked.Clear();
    }

    /// <summary>Room on a page for a picture: on one with space, a new one, or the emptiest one cleared.</summary>
    unsafe bool Place(int width, int height, out int page, out int x, out int y)
    {
        for (page = 0; page < pages.Count; page++)
            if (pages[page].Shelves.TryPlace(width, height, out x, out y)) return true;
        x = y = 0;
        if (width > PageSize || height > PageSize) return false;
        if (pages.Count < MaxPages)
        {
            uint id = Rlgl.LoadTexture(null, PageSize, PageSize, PixelFormat.UncompressedR8G8B8A8, 1);
            if (id == 0) return false;
            var texture = new Texture2D { Id = id, Width = PageSize, Height = PageSize, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.SetTextureFilter(texture, TextureFilter.Point);
            pages.Add(new Page(texture));
            return pages[page].Shelves.TryPlace(width, height, out x, out y);
        }
        // Pictures that went leave holes; a page mostly holes is cleared and its few living
        // pictures are baked again as they are next drawn.
        page = 0;
        for (int i = 1; i < pages.Count; i++) if (pages[i].Shelves.Area < pages[page].Shelves.Area) page = i;
        if (pages[page].Shelves.Area > (long)PageSize * PageSize / 2) return false;
        evicted.Clear();
        foreach (var (key, e) in entries) if (e.State == State.Placed && e.Page == page) evicted.Add(key);
        foreach (var key in evicted)
        {
            ref var e = ref CollectionsMarshal.GetValueRefOrNullRef(entries, key);
            e = e with { State = State.Seen, Rects = null! };
        }
        pages[page].Shelves.Clear();
        return pages[page].Shelves.TryPlace(width, height, out x, out y);
    }

    void DrawPlaced(in Entry e, float cropWidth)
    {
        if (e.Page < 0) return;
        var texture = pages[e.Page].Texture;
        float limit = cropWidth + e.ShiftX;
        foreach (var r in e.Rects)
        {
            float w = MathF.Min(r.Width, limit - r.X);
            if (w <= 0f) continue;
            var src = new Rectangle(e.AtlasX + r.X - e.Bounds.X, e.AtlasY + r.Y - e.Bounds.Y, w, r.Height);
            Raylib.DrawTexturePro(texture, src, new Rectangle(e.X + r.X, e.Y + r.Y, w, r.Height), Vector2.Zero, 0f, White);
        }
    }

    static void DrawBaked(in Entry e, float cropWidth)
    {
        var tex = e.Target.Texture;
        float w = MathF.Min(tex.Width, cropWidth + e.ShiftX);
        if (w <= 0f) return;
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        // Render textures are stored bottom-up: the source rectangle flips them.
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, w, -tex.Height), new Rectangle(e.X, e.Y, w, tex.Height), Vector2.Zero, 0f, White);
        Raylib.EndBlendMode();
    }

    void Release(in Entry e)
    {
        if (e.State == State.Baked && e.Target.Id != 0) Raylib.UnloadRenderTexture(e.Target);
        if (e.State == State.Placed && e.Page >= 0) pages[e.Page].Shelves.Remove(e.Bounds.Width, e.Bounds.Height);
    }

    static int Floor(int v) => (int)MathF.Floor(v / (float)PictureCells.Cell) * PictureCells.Cell;

    public void Dispose()
    {
        foreach (var e in entries.Values) if (e.State == State.Baked && e.Target.Id != 0) Raylib.UnloadRenderTexture(e.Target);
        entries.Clear();
        baked.Clear();
        foreach (var p in pages) Rlgl.UnloadTexture(p.Texture.Id);
        pages.Clear();
    }
}
