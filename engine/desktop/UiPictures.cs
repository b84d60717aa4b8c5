// The HUD's icons kept as finished pictures: an icon is dozens of raylib primitives, and every
// switch between their kinds starts another draw call, which on a software rasteriser costs more
// than all the icon's pixels. An icon that stands still with the same colour for two frames is
// drawn once into a texture of its own, with premultiplied alpha so that overlapping strokes blend
// exactly as they do straight on the screen, and from then on it is one quad.
using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Revude.Desktop;

internal sealed class IconCache : IDisposable
{
    /// <summary>Frames an unused picture is kept before its texture goes.</summary>
    const int KeepFrames = 180;
    const int SrcAlpha = 0x0302, OneMinusSrcAlpha = 0x0303, One = 1, Add = 0x8006;

    // Plain fields: raylib's structs have no equality of their own, and the default one boxes.
    readonly record struct Key(string Sprite, float X, float Y, float Width, float Height, uint Color);

    struct Entry
    {
        public RenderTexture2D Target;
        public long Used;
    }

    readonly Dictionary<Key, Entry> entries = new();
    long frame;

    public int Count => entries.Count;

    /// <summary>Starts a frame; now and then lets go of the pictures no longer drawn.</summary>
    public void BeginFrame()
    {
        frame++;
        if (frame % 60 != 0) return;
        foreach (var (key, e) in entries)
        {
            if (frame - e.Used <= KeepFrames) continue;
            if (e.Target.Id != 0) Raylib.UnloadRenderTexture(e.Target);
            entries.Remove(key);
        }
    }

    /// <summary>
    /// Draws icon <paramref name="name"/> in <paramref name="r"/>, its left <paramref name="fill"/>
    /// share only; false when it is not kept yet (the caller draws it itself).
    /// </summary>
    public bool TryDraw(string sprite, ReadOnlySpan<char> name, Rectangle r, RColor color, float fill)
    {
        var key = new Key(sprite, r.X, r.Y, r.Width, r.Height, (uint)(color.R | color.G << 8 | color.B << 16 | color.A << 24));
        if (!entries.TryGetValue(key, out var e))
        {
            entries[key] = new Entry { Used = frame };
            return false;
        }
        bool steady = e.Used >= frame - 1;
        e.Used = frame;
        if (e.Target.Id == 0)
        {
            if (!steady) { entries[key] = e; return false; }
            e.Target = Bake(name, r, color);
        }
        entries[key] = e;
        if (e.Target.Id == 0) return false;

        // Drawn at whole pixels; the picture carries the rectangle's fraction of a pixel inside it.
        float x = MathF.Floor(r.X), y = MathF.Floor(r.Y);
        var tex = e.Target.Texture;
        float w = tex.Width;
        // As the scissor of a partly filled icon cuts it: whole pixels from the rectangle's left.
        if (fill < 1f) w = MathF.Min(w, (int)r.X - x + MathF.Ceiling(r.Width * fill));
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        // Render textures are stored bottom-up: the source rectangle flips them.
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, w, -tex.Height), new Rectangle(x, y, w, tex.Height), Vector2.Zero, 0f, new RColor(255, 255, 255, 255));
        Raylib.EndBlendMode();
        return true;
    }

    static RenderTexture2D Bake(ReadOnlySpan<char> name, Rectangle r, RColor color)
    {
        float fx = r.X - MathF.Floor(r.X), fy = r.Y - MathF.Floor(r.Y);
        int w = (int)MathF.Ceiling(fx + r.Width), h = (int)MathF.Ceiling(fy + r.Height);
        if (w <= 0 || h <= 0 || w > 4096 || h > 4096) return default;
        var target = Raylib.LoadRenderTexture(w, h);
        if (target.Id == 0) return default;
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Point);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new RColor(0, 0, 0, 0));
        // Colour over colour as on the screen, premultiplied; coverage adds up as alpha does.
        Rlgl.SetBlendFactorsSeparate(SrcAlpha, OneMinusSrcAlpha, One, OneMinusSrcAlpha, Add, Add);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        Icons.Draw(name, new Rectangle(fx, fy, r.Width, r.Height), color);
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        return target;
    }

    public void Dispose()
    {
        foreach (var e in entries.Values) if (e.Target.Id != 0) Raylib.UnloadRenderTexture(e.Target);
        entries.Clear();
    }
}
