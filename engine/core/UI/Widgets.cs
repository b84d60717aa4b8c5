using System.Numerics;
using System.Reflection;
using Revude.Engine.Rendering;

namespace Revude.Engine.UI;

/// <summary>
/// The root of a screen overlay. Its children with <see cref="UiRect"/> are laid out in canvas
/// units: the reference resolution scaled to the window, half by width and half by height, so
/// the HUD keeps its proportions when the window is resized.
/// </summary>
public sealed class Canvas : Component, IWorldAware
{
    public static readonly List<Canvas> All = new();
    public float ReferenceWidth = 1280f;
    public float ReferenceHeight = 720f;
    /// <summary>0 scales with the width, 1 with the height, between blends the two.</summary>
    public float Match = 0.5f;
    public int SortOrder;

    /// <summary>Screen pixels per canvas unit, from the last layout.</summary>
    public float ScaleFactor { get; internal set; } = 1f;

    public void Attached(World world) { lock (All) All.Add(this); }
    public void Detached(World world) { lock (All) All.Remove(this); }

    internal float ComputeScale(int w, int h)
    {
        float lw = MathF.Log2(MathF.Max(1, w) / ReferenceWidth), lh = MathF.Log2(MathF.Max(1, h) / ReferenceHeight);
        return MathF.Pow(2f, lw + (lh - lw) * Math.Clamp(Match, 0f, 1f));
    }
}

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

/// <summary>A coloured or textured rectangle. Catches touches unless told not to, even when fully transparent.</summary>
public sealed class UiImage : Component
{
    public Color Color = Color.White;
    /// <summary>"" a plain rectangle; "round", "circle", "ring", "icon:NAME" drawn by the host; "tex:FILE" a picture under content/textures.</summary>
    public string Sprite = "";
    public bool RaycastTarget = true;
    /// <summary>Portion shown from the left, 0..1 (bars).</summary>
    public float FillAmount = 1f;

    public float Alpha { get => Color.A; set => Color = Color with { A = value }; }
}

/// <summary>A label. "\n" breaks lines; long lines wrap at the rectangle's width when <see cref="Wrap"/> is set.</summary>
public sealed class UiText : Component
{
    public string Text = "";
    public float FontSize = 24f;
    public Color Color = Color.White;
    public TextAlign Alignment = TextAlign.MiddleCenter;
    public bool Wrap = true;
    public float LineSpacing = 1f;
    public bool RaycastTarget;
    /// <summary>A dark outline keeps text readable over the dark scenes.</summary>
    public bool Outline = true;
}

/// <summary>A call from a button to a method of a component, named in scene data.</summary>
public sealed class ButtonBinding
{
    /// <summary>Object holding the component; "" means the button's own object.</summary>
    public string Target = "";
    /// <summary>Class name of the component.</summary>
    public string Component = "";
    public string Method = "";
    /// <summary>An optional single argument (a number, flag or text).</summary>
    public System.Text.Json.JsonElement? Argument;

    internal MethodInfo? method;
}

/// <summary>A pressable widget; a click (release over the widget it went down on) calls its bindings.</summary>
public sealed class UiButton : Component
{
    public List<ButtonBinding> OnClick = new();
    public bool Interactable = true;
    /// <summary>Tint while held down, multiplied into the image colour by the host.</summary>
    public Color PressedTint = new(0.7f, 0.7f, 0.7f);
    /// <summary>Tint while the mouse rests on it or it has the keyboard's focus.</summary>
    public Color HoverTint = new(1.3f, 1.22f, 1.15f);
    /// <summary>Chosen by keyboard or gamepad: drawn like a hovered button, with a frame.</summary>
    public bool Highlighted;
    /// <summary>Raised for code that listens instead of binding in data.</summary>
    public event Action? Clicked;

    public bool IsPressed { get; private set; }

    protected internal override void OnPointerDown(in PointerEvent e) { if (Interactable) IsPressed = true; }
    protected internal override void OnPointerUp(in PointerEvent e) => IsPressed = false;
    protected internal override void OnDisable() => IsPressed = false;

    protected internal override void OnPointerClick(in PointerEvent e)
    {
        if (!Interactable) return;
        Click();
    }

    /// <summary>Calls every binding as a click does.</summary>
    public void Click()
    {
        foreach (var b in OnClick) Invoke(b);
        Clicked?.Invoke();
    }

    void Invoke(ButtonBinding b)
    {
        var target = b.Target.Length == 0 ? GameObject : World.FindIncludingHidden(b.Target);
        if (target == null) { Log.Warn($"button '{Name}': no object '{b.Target}' for {b.Component}.{b.Method}"); return; }
        Component? comp = null;
        foreach (var c in target.Components)
            if (!c.IsDestroyed && ComponentTypes.NameOf(c.GetType()) == b.Component) { comp = c; break; }
        if (comp == null) { Log.Warn($"button '{Name}': '{target.Name}' has no {b.Component}"); return; }
        var m = b.method ??= ResolveMethod(comp.GetType(), b.Method, b.Argument.HasValue);
        if (m == null) { Log.Warn($"button '{Name}': {b.Component} has no method {b.Method}"); return; }
        try
        {
            object?[]? args = null;
            if (m.GetParameters().Length == 1)
                args = new[] { FieldBinder.ConvertArgument(b.Argument, m.GetParameters()[0].ParameterType) };
            m.Invoke(comp, args);
        }
        catch (TargetInvocationException e)
        {
            Log.Error($"button '{Name}': {b.Component}.{b.Method} failed: {e.InnerException}");
        }
    }

    internal static MethodInfo? ResolveMethod(Type t, string name, bool withArgument)
    {
        foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            if (m.Name == name && m.GetParameters().Length == (withArgument ? 1 : 0)) return m;
        return null;
    }
}

/// <summary>
/// A component on a widget that narrows where it catches pointers inside its rectangle (a
/// round button ignores its corners). A refused point falls through to the widget below.
/// </summary>
public interface IPointerFilter
{
    bool AcceptsPointer(Vector2 screen);
}

/// <summary>A horizontal bar with a value between <see cref="Min"/> and <see cref="Max"/>; draggable when interactable.</summary>
public sealed class UiSlider : Component
{
    public float Min;
    public float Max = 1f;
    public bool Interactable;
    public bool WholeNumbers;
    /// <summary>Child rectangle stretched from the left edge to the value.</summary>
    public GameObject? Fill;
    public event Action<float>? ValueChanged;

    float value;
    public float Value
    {
        get => value;
        set
        {
            float v = Math.Clamp(float.IsFinite(value) ? value : Min, MathF.Min(Min, Max), MathF.Max(Min, Max));
            if (WholeNumbers) v = MathF.Round(v);
            if (v == this.value) { ApplyFill(); return; }
            this.value = v;
            ApplyFill();
            ValueChanged?.Invoke(v);
        }
    }

    public float Normalized => Max > Min ? (value - Min) / (Max - Min) : 0f;

    protected internal override void Awake() => Value = value;

    void ApplyFill()
    {
        var r = Fill?.GetComponent<UiRect>();
        if (r == null) return;
        r.AnchorMin = new Vector2(0f, r.AnchorMin.Y);
        r.AnchorMax = new Vector2(Normalized, r.AnchorMax.Y);
        gameObject?.world?.Ui.MarkLayoutDirty();
    }

    protected internal override void OnPointerDown(in PointerEvent e) => DragTo(e.ScreenPosition);
    protected internal override void OnDrag(in PointerEvent e) => DragTo(e.ScreenPosition);

    void DragTo(Vector2 screen)
    {
        if (!Interactable) return;
        var rect = GetComponent<UiRect>();
        if (rect == null || rect.ScreenRect.Width <= 0f) return;
        float t = Math.Clamp((screen.X - rect.ScreenRect.X) / rect.ScreenRect.Width, 0f, 1f);
        Value = Min + (Max - Min) * t;
    }
}
