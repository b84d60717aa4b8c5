using System.Numerics;

namespace Revude.Engine.UI;

/// <summary>
/// A rectangle of the UI, placed in its parent's rectangle by anchors (fractions of the
/// parent), a pivot (fraction of itself), a position of the pivot relative to the anchors and
/// a size added to the anchors' span. Canvas units; y grows upwards.
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition;
    public Vector2 SizeDelta = new(100f, 100f);

    /// <summary>The laid-out rectangle in screen pixels (origin bottom-left), scale included.</summary>
    public RectF ScreenRect { get; internal set; }
    /// <summary>The laid-out rectangle in canvas units, before the object's scale.</summary>
    public RectF CanvasRect { get; internal set; }
    public Canvas? Canvas { get; internal set; }
    /// <summary>Frame of the last layout that placed this rectangle (stale when the object is hidden).</summary>
    internal long laidOutFrame = -1;

    /// <summary>Width in canvas units (sets the size when both anchors coincide horizontally).</summary>
    public float Width
    {
        get => CanvasRect.Width;
        set { SizeDelta.X = value; World.Ui.MarkLayoutDirty(); }
    }

    public float Height
    {
        get => CanvasRect.Height;
        set { SizeDelta.Y = value; World.Ui.MarkLayoutDirty(); }
    }

    public void SetSize(float width, float height) { SizeDelta = new Vector2(width, height); World.Ui.MarkLayoutDirty(); }

    /// <summary>Converts a screen pixel to this rectangle's local canvas units, relative to its pivot.</summary>
    public Vector2 ScreenToLocal(Vector2 screen)
    {
        var r = ScreenRect;
        float sx = r.Width / MathF.Max(CanvasRect.Width, 1e-6f), sy = r.Height / MathF.Max(CanvasRect.Height, 1e-6f);
        var pivotPx = new Vector2(r.X + r.Width * Pivot.X, r.Y + r.Height * Pivot.Y);
        return new Vector2((screen.X - pivotPx.X) / MathF.Max(sx, 1e-6f), (screen.Y - pivotPx.Y) / MathF.Max(sy, 1e-6f));
    }
}

/// <summary>A rectangle in floats: x, y of the lower-left corner, width, height.</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);
}
