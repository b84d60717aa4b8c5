using System.Numerics;
using Revude.Engine;
using Revude.Engine.UI;

namespace Revude;

/// <summary>
/// The on-screen joystick: its input is the handle's offset from the centre of the background
/// divided by half the background's width, at most 1 long, and (0, 0) when released.
/// </summary>
public sealed class FixedJoystick : Component
{
    /// <summary>The knob that follows the finger (a child of the background).</summary>
    public GameObject? Handle;
    /// <summary>Input below this length counts as none, so a resting thumb does not creep.</summary>
    public float DeadZone = 0.05f;

    public Vector2 Direction { get; private set; }
    public float Horizontal => Direction.X;
    public float Vertical => Direction.Y;

    UiRect? rect;

    protected override void Start()
    {
        rect = GetComponent<UiRect>();
        Handle ??= GameObject.FindChild("Handle");
    }

    protected override void OnPointerDown(in PointerEvent e) => Follow(e.ScreenPosition);
    protected override void OnDrag(in PointerEvent e) => Follow(e.ScreenPosition);
    protected override void OnPointerUp(in PointerEvent e) => Release();
    protected override void OnDisable() => Release();

    void Follow(Vector2 screen)
    {
        if (rect == null) return;
        var r = rect.ScreenRect;
        float radius = r.Width * 0.5f;
        if (radius <= 0f) return;
        var v = (screen - r.Center) / radius;
        if (v.LengthSquared() > 1f) v = Vector2.Normalize(v);
        Direction = v.Length() < DeadZone ? Vector2.Zero : v;
        PlaceHandle(v);
    }

    void Release()
    {
        Direction = Vector2.Zero;
        PlaceHandle(Vector2.Zero);
    }

    void PlaceHandle(Vector2 v)
    {
        var h = Handle?.GetComponent<UiRect>();
        if (h == null || rect == null) return;
        h.AnchoredPosition = v * rect.CanvasRect.Width * 0.5f;
        World.Ui.MarkLayoutDirty();
    }
}
