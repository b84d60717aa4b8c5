// Draws the UI draw list over the scene (images, icons, pictures, wrapped outlined text), the
// content-error panel and the frame counter.
using System.Numerics;
using Raylib_cs;
using Revude.Engine;
using Revude.Engine.Rendering;
using Revude.Engine.UI;
using static Revude.Desktop.RaylibConvert;
using EColor = Revude.Engine.Color;
using RColor = Raylib_cs.Color;

namespace Revude.Desktop;

public sealed class UiRenderer : IDisposable
{
    /// <summary>Line height as a multiple of the glyph size, before a text's own LineSpacing.</summary>
    const float LineHeight = 1.22f;

    readonly FontAtlas atlas;
    readonly TextBlocks blocks;
    readonly Dictionary<string, Texture2D> pictures = new(StringComparer.Ordinal);
    readonly HashSet<string> missingPictures = new(StringComparer.Ordinal);
    readonly object errorKey = new(), errorTitleKey = new(), errorHintKey = new(), fpsKey = new();
    const string ErrorHint = "Escape or Enter: back";
    readonly UiPictures? kept;
    int fpsShown = -1;
    double fpsTime = double.NegativeInfinity;
    string fpsText = "";

    public UiRenderer(FontAtlas atlas, TextBlocks blocks)
    {
        this.atlas = atlas;
        this.blocks = blocks;
        // A kept icon loses the smoothed edges multisampling gives a primitive drawn on the screen.
        if (!WindowOpener.Multisampled) kept = new UiPictures();
    }

    /// <summary>
    /// Notes the texts this frame shows, so a rebake happens before anything is drawn; moves the
    /// pictures kept last frame onto the atlas. True when the frame has anything to draw.
    /// </summary>
    public bool Prepare(World world)
    {
        kept?.Settle();
        bool shows = false;
        var list = world.Ui.DrawList;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (r.IsDestroyed) continue;
            var o = r.GameObject;
            var t = o.GetComponent<UiText>();
            bool text = t != null && t.Enabled && !string.IsNullOrEmpty(t.Text);
            if (text) blocks.Get(t!, t!.Text);
            if (shows || !o.ActiveInHierarchy || r.ScreenRect.Width <= 0f || r.ScreenRect.Height <= 0f) continue;
            var image = o.GetComponent<UiImage>();
            shows = (text && t!.Color.A > 0f) || (image != null && image.Enabled && image.Color.A > 0.002f && image.FillAmount > 0f);
        }
        if (world.ContentError is { } error)
        {
            blocks.Get(errorKey, error);
            if (world.Scenes.CanLeaveError) blocks.Get(errorHintKey, ErrorHint);
            shows = true;
        }
        return shows;
    }

    public void Draw(World world, int width, int height, bool showFps)
    {
        kept?.BeginFrame();
        var list = world.Ui.DrawList;
        for (int i = 0; i < list.Count; i++)
        {
            var rect = list[i];
            if (rect.IsDestroyed) continue;
            var o = rect.GameObject;
            if (!o.ActiveInHierarchy) continue;
            var screen = ToRaylib(rect.ScreenRect, height);
            if (screen.Width <= 0f || screen.Height <= 0f) continue;
            var image = o.GetComponent<UiImage>();
            if (image != null && image.Enabled) DrawImage(image, o.GetComponent<UiButton>(), o == world.Ui.Hovered, screen, rect.Canvas?.ScaleFactor ?? 1f);
            var text = o.GetComponent<UiText>();
            if (text != null && text.Enabled && !string.IsNullOrEmpty(text.Text)) DrawLabel(text, rect, screen);
        }
        if (world.ContentError is { } error) DrawError(error, world.Scenes.CanLeaveError, width, height);
        if (showFps) DrawFps(width);
    }

    void DrawImage(UiImage image, UiButton? button, bool hovered, Rectangle r, float canvasScale)
    {
        var c = image.Color;
        bool live = button != null && button.Interactable;
        if (live && button!.IsPressed) c = Tint(c, button.PressedTint);
        else if (live && (hovered || button!.Highlighted)) c = Tint(c, button!.HoverTint);
        if (c.A <= 0.002f) return;
        float fill = Math.Clamp(image.FillAmount, 0f, 1f);
        if (fill <= 0f) return;
        var color = ToRaylib(c);
        var sprite = image.Sprite ?? "";
        var filled = new Rectangle(r.X, r.Y, r.Width * fill, r.Height);
        float shorter = MathF.Min(r.Width, r.Height);
        // Corners of a fixed size on the canvas: a big panel gets no rounder than a small button.
        float corner = MathF.Min(shorter * 0.5f, 14f * canvasScale);
        var centre = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);

        if (sprite.Length == 0) Raylib.DrawRectangleRec(filled, color);
        else if (sprite == "round") Raylib.DrawRectangleRounded(filled, RoundnessFor(filled, corner), 8, color);
        else if (sprite == "circle")
        {
            // A partly filled circle reads as a clock-wise pie from the top.
            if (fill < 1f) Raylib.DrawCircleSector(centre, shorter * 0.5f, -90f, -90f + 360f * fill, 48, color);
            else if (MathF.Abs(r.Width - r.Height) < 1f) Raylib.DrawCircleV(centre, shorter * 0.5f, color);
            else Raylib.DrawEllipse((int)centre.X, (int)centre.Y, r.Width * 0.5f, r.Height * 0.5f, color);
        }
        else if (sprite == "ring")
        {
            float outer = shorter * 0.5f, thick = MathF.Max(2f, outer * 0.16f);
            Raylib.DrawRing(centre, outer - thick, outer, -90f, -90f + 360f * fill, 64, color);
        }
        else if (sprite.StartsWith("icon:", StringComparison.Ordinal))
        {
            if (!DrawKeptIcon(sprite, r, color, fill))
            {
                if (fill < 1f) Raylib.BeginScissorMode((int)r.X, (int)r.Y, (int)MathF.Ceiling(r.Width * fill), (int)MathF.Ceiling(r.Height));
                Icons.Draw(sprite.AsSpan(5), r, color);
                if (fill < 1f) Raylib.EndScissorMode();
            }
        }
        else if (sprite.StartsWith("tex:", StringComparison.Ordinal) && Picture(sprite) is { } tex)
        {
            var src = new Rectangle(0, 0, tex.Width * fill, tex.Height);
            Raylib.DrawTexturePro(tex, src, filled, Vector2.Zero, 0f, color);
        }
        else Raylib.DrawRectangleRounded(filled, RoundnessFor(filled, corner), 8, color);
        // The keyboard's focus reads at a glance: a light frame around the chosen button.
        if (live && button!.Highlighted)
        {
            float inset = -3f * canvasScale;
            var frame = new Rectangle(r.X + inset, r.Y + inset, r.Width - 2 * inset, r.Height - 2 * inset);
            Raylib.DrawRectangleRoundedLinesEx(frame, RoundnessFor(frame, sprite == "circle" ? shorter : corner), 12, MathF.Max(1.5f, 2.5f * canvasScale), new RColor(236, 214, 170, 230));
        }
    }

    /// <summary>The icon from its kept picture, or kept now; false when it is to be drawn straight.</summary>
    bool DrawKeptIcon(string sprite, Rectangle r, RColor color, float fill)
    {
        if (kept == null) return false;
        var key = new UiPictures.Key(sprite, null, r.X, r.Y, r.Width, r.Height, 0f, 0f, UiPictures.Pack(color), 0);
        int x = (int)MathF.Floor(r.X), y = (int)MathF.Floor(r.Y);
        // As the scissor of a partly filled icon cuts it: whole pixels from the rectangle's left.
        float crop = fill < 1f ? (int)r.X - x + MathF.Ceiling(r.Width * fill) : float.MaxValue;
        var use = kept.TryDraw(key, crop);
        if (use != UiPictures.Use.Bake) return use == UiPictures.Use.Drawn;
        // The picture carries the rectangle's fraction of a pixel, so the strokes land as on the screen.
        float fx = r.X - x, fy = r.Y - y;
        if (!kept.BeginBake(key, x, y, (int)MathF.Ceiling(fx + r.Width), (int)MathF.Ceiling(fy + r.Height))) return false;
        Icons.Draw(sprite.AsSpan(5), new Rectangle(fx, fy, r.Width, r.Height), color);
        kept.EndBake(crop);
        return true;
    }

    static EColor Tint(EColor c, EColor t) => new(MathF.Min(1f, c.R * t.R), MathF.Min(1f, c.G * t.G), MathF.Min(1f, c.B * t.B), MathF.Min(1f, c.A * t.A));

    static float RoundnessFor(Rectangle r, float radius)
    {
        float shorter = MathF.Min(r.Width, r.Height);
        return shorter <= 0f ? 0f : Math.Clamp(radius * 2f / shorter, 0f, 1f);
    }

    Texture2D? Picture(string sprite)
    {
        if (pictures.TryGetValue(sprite, out var tex)) return tex;
        if (missingPictures.Contains(sprite)) return null;
        var file = sprite[4..];
        if (Path.GetExtension(file).Length == 0) file += ".png";
        var path = Path.Combine(ContentStore.Root, "textures", file);
        if (file.Contains("..") || !File.Exists(path))
        {
            Log.Warn($"ui picture {sprite}: no file {path}");
            missingPictures.Add(sprite);
            return null;
        }
        tex = Raylib.LoadTexture(path);
        if (tex.Id == 0)
        {
            missingPictures.Add(sprite);
            return null;
        }
        Raylib.GenTextureMipmaps(ref tex);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        pictures[sprite] = tex;
        return tex;
    }

    void DrawLabel(UiText text, UiRect rect, Rectangle r)
    {
        float canvasScale = rect.Canvas?.ScaleFactor ?? 1f;
        // The object's own scale (a pop-in tween) grows the text with its rectangle.
        float objectScale = rect.CanvasRect.Height > 0f ? rect.ScreenRect.Height / (rect.CanvasRect.Height * canvasScale) : 1f;
        float px = text.FontSize * canvasScale * objectScale;
        // A label faded all the way out (a title card's first frame) leaves no pixel.
        var tint = ToRaylib(text.Color);
        if (px < 1f || !float.IsFinite(px) || tint.A == 0) return;
        var block = blocks.Get(text, text.Text);
        blocks.Layout(block, px, text.Wrap ? r.Width + 0.5f : 0f);
        DrawBlock(block, r, px, text.LineSpacing, text.Alignment, tint, text.Outline);
    }

    void DrawBlock(TextBlock block, Rectangle r, float px, float lineSpacing, TextAlign align, RColor color, bool outline)
    {
        if (outline && DrawKeptText(block, r, px, lineSpacing, align, color)) return;
        DrawLines(block, r, px, lineSpacing, align, color, outline, 0, 0);
    }

    /// <summary>An outlined text from its kept picture, or kept now; false when it is to be drawn straight.</summary>
    bool DrawKeptText(TextBlock block, Rectangle r, float px, float lineSpacing, TextAlign align, RColor color)
    {
        if (kept == null || block.Lines.Count == 0) return false;
        var key = new UiPictures.Key(block, block.Codepoints, r.X, r.Y, r.Width, r.Height, px, lineSpacing, UiPictures.Pack(color), (int)align);
        var use = kept.TryDraw(key);
        if (use != UiPictures.Use.Bake) return use == UiPictures.Use.Drawn;
        // Every glyph with its outline lies within an em of its line's box.
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int i = 0; i < block.Lines.Count; i++)
        {
            LinePlace(block, r, px, lineSpacing, align, i, out float x, out float y);
            minX = MathF.Min(minX, x);
            maxX = MathF.Max(maxX, x + block.Lines[i].Width);
            minY = MathF.Min(minY, y);
            maxY = MathF.Max(maxY, y + px);
        }
        float margin = MathF.Ceiling(px) + Outline(px);
        int left = (int)MathF.Floor(minX - margin), top = (int)MathF.Floor(minY - margin);
        if (!kept.BeginBake(key, left, top, (int)MathF.Ceiling(maxX + margin) - left, (int)MathF.Ceiling(maxY + margin) - top)) return false;
        DrawLines(block, r, px, lineSpacing, align, color, true, left, top);
        kept.EndBake();
        return true;
    }

    static float Outline(float px) => MathF.Max(1f, MathF.Round(px / 20f));

    /// <summary>Where line <paramref name="i"/> of a block starts on the screen, at whole pixels.</summary>
    static void LinePlace(TextBlock block, Rectangle r, float px, float lineSpacing, TextAlign align, int i, out float x, out float y)
    {
        float lineH = px * LineHeight * MathF.Max(0.1f, lineSpacing);
        float blockH = lineH * block.Lines.Count;
        int h = (int)align % 3, v = (int)align / 3;
        float top = v switch
        {
            0 => r.Y,
            1 => r.Y + (r.Height - blockH) * 0.5f,
            _ => r.Y + r.Height - blockH,
        };
        var line = block.Lines[i];
        x = h switch
        {
            0 => r.X,
            1 => r.X + (r.Width - line.Width) * 0.5f,
            _ => r.X + r.Width - line.Width,
        };
        x = MathF.Round(x);
        y = MathF.Round(top + i * lineH + (lineH - px) * 0.5f);
    }

    /// <summary>Draws a block's lines, moved left and up by whole pixels (into a kept picture).</summary>
    void DrawLines(TextBlock block, Rectangle r, float px, float lineSpacing, TextAlign align, RColor color, bool outline, int shiftX, int shiftY)
    {
        float o = Outline(px);
        var dark = new RColor((byte)8, (byte)6, (byte)10, (byte)(color.A * 0.85f));
        for (int i = 0; i < block.Lines.Count; i++)
        {
            if (block.Lines[i].Length == 0) continue;
            LinePlace(block, r, px, lineSpacing, align, i, out float x, out float y);
            x -= shiftX;
            y -= shiftY;
            var cps = block.LineCodepoints(i);
            if (outline && color.A > 0)
            {
                // Four diagonal copies read as an outline at these sizes and cost half of eight.
                atlas.DrawRun(cps, x - o, y - o, px, dark);
                atlas.DrawRun(cps, x + o, y - o, px, dark);
                atlas.DrawRun(cps, x - o, y + o, px, dark);
                atlas.DrawRun(cps, x + o, y + o, px, dark);
            }
            atlas.DrawRun(cps, x, y, px, color);
        }
    }

    void DrawError(string error, bool canLeave, int width, int height)
    {
        float s = MathF.Max(0.75f, MathF.Min(width / 1280f, height / 720f));
        Raylib.DrawRectangle(0, 0, width, height, new RColor(10, 4, 6, 235));
        float margin = 40f * s;
        var panel = new Rectangle(margin, margin, width - 2 * margin, height - 2 * margin);
        Raylib.DrawRectangleRoundedLinesEx(panel, 0.03f, 8, 2f * s, new RColor(200, 60, 50, 255));
        var inner = new Rectangle(panel.X + 24 * s, panel.Y + 20 * s, panel.Width - 48 * s, panel.Height - 40 * s);
        var title = blocks.Get(errorTitleKey, "Content error");
        blocks.Layout(title, 30f * s, 0f);
        DrawBlock(title, inner, 30f * s, 1f, TextAlign.UpperLeft, new RColor(255, 110, 95, 255), false);
        var body = new Rectangle(inner.X, inner.Y + 56 * s, inner.Width, inner.Height - 56 * s);
        var block = blocks.Get(errorKey, error);
        blocks.Layout(block, 21f * s, body.Width);
        DrawBlock(block, body, 21f * s, 1f, TextAlign.UpperLeft, new RColor(255, 200, 190, 255), false);
        if (!canLeave) return;
        var hint = blocks.Get(errorHintKey, ErrorHint);
        blocks.Layout(hint, 21f * s, 0f);
        DrawBlock(hint, inner, 21f * s, 1f, TextAlign.LowerRight, new RColor(255, 200, 190, 255), false);
    }

    void DrawFps(int width)
    {
        // Refreshed twice a second: a new text every frame would allocate every frame.
        int fps = Raylib.GetFPS();
        double now = Raylib.GetTime();
        if (fps != fpsShown && now - fpsTime >= 0.5)
        {
            fpsTime = now;
            fpsShown = fps;
            fpsText = fps + " fps";
        }
        var block = blocks.Get(fpsKey, fpsText);
        blocks.Layout(block, 18f, 0f);
        DrawBlock(block, new Rectangle(width - 110, 6, 100, 24), 18f, 1f, TextAlign.UpperRight, new RColor(160, 255, 160, 255), true);
    }

    public void Dispose()
    {
        kept?.Dispose();
        foreach (var t in pictures.Values) Raylib.UnloadTexture(t);
        pictures.Clear();
    }
}
