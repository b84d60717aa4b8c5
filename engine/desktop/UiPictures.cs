// The HUD's icons and outlined texts kept as finished pictures. An icon is dozens of raylib
// primitives and every switch between their kinds starts another draw call; an outlined text is
// five copies of every glyph. On a software rasteriser either costs more than the pixels it
// leaves. One that stands still with the same colour for two frames is drawn once into a texture
// of its own, with premultiplied alpha so that overlapping strokes and copies blend exactly as
// they do straight on the screen, and from then on it is one quad.
using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Revude.Desktop;

internal sealed class UiPictures : IDisposable
{
    /// <summary>Frames an unused picture is kept before its texture goes.</summary>
    const int KeepFrames = 180;
    const int SrcAlpha = 0x0302, OneMinusSrcAlpha = 0x0303, One = 1, Add = 0x8006;

    /// <summary>What a picture shows: the owner (a sprite name, a text's block and its codepoints), where, how big, in which colour.</summary>
    // Plain fields: raylib's structs have no equality of their own, and the default one boxes.
    public readonly record struct Key(object Owner, object? Detail, float X, float Y, float Width, float Height, float Size, float Spacing, uint Color, int Style);

    struct Entry
    {
        public RenderTexture2D Target;
        public int X, Y;
        public long Used;
    }

    readonly Dictionary<Key, Entry> entries = new();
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
            if (e.Target.Id != 0) Raylib.UnloadRenderTexture(e.Target);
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
        if (!entries.TryGetValue(key, out var e))
        {
            entries[key] = new Entry { Used = frame };
            return Use.Direct;
        }
        bool steady = e.Used >= frame - 1;
        e.Used = frame;
        entries[key] = e;
        if (e.Target.Id == 0) return steady ? Use.Bake : Use.Direct;
        Draw(e, cropWidth);
        return Use.Drawn;
    }

    /// <summary>Points drawing at a new picture covering the screen box at whole pixels <paramref name="x"/>, <paramref name="y"/>; false when none can be made.</summary>
    public bool BeginBake(in Key key, int x, int y, int width, int height)
    {
        if (width <= 0 || height <= 0 || width > 4096 || height > 4096) return false;
        var target = Raylib.LoadRenderTexture(width, height);
        if (target.Id == 0) return false;
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Point);
        baking = key;
        entries[key] = entries[key] with { Target = target, X = x, Y = y };
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new RColor(0, 0, 0, 0));
        // Colour over colour as on the screen, premultiplied; coverage adds up as alpha does.
        Rlgl.SetBlendFactorsSeparate(SrcAlpha, OneMinusSrcAlpha, One, OneMinusSrcAlpha, Add, Add);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        return true;
    }

    /// <summary>Ends the picture begun last and draws it on the screen.</summary>
    public void EndBake(float cropWidth = float.MaxValue)
    {
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        Draw(entries[baking], cropWidth);
    }

    static void Draw(in Entry e, float cropWidth)
    {
        var tex = e.Target.Texture;
        float w = MathF.Min(tex.Width, cropWidth);
        if (w <= 0f) return;
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        // Render textures are stored bottom-up: the source rectangle flips them.
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, w, -tex.Height), new Rectangle(e.X, e.Y, w, tex.Height), Vector2.Zero, 0f, new RColor(255, 255, 255, 255));
        Raylib.EndBlendMode();
    }

    public void Dispose()
    {
        foreach (var e in entries.Values) if (e.Target.Id != 0) Raylib.UnloadRenderTexture(e.Target);
        entries.Clear();
    }
}
