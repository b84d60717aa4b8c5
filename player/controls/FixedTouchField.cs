/*
 * Turns the held pointer's movement into a per-frame step: a press stores the pointer id and
 * starting point, and each Update puts the distance moved since the last one into TouchDist, which
 * MoveScript adds to the look.
 */
using System.Numerics;
using Revude.Engine;
using Revude.Engine.UI;

namespace Revude;

/// <summary>The invisible look field: the drag of this frame, in screen pixels.</summary>
public sealed class FixedTouchField : Component
{
    public Vector2 TouchDist;
    public Vector2 PointerOld;
    public int PointerId;
    public bool Pressed;

    protected override void Start()
    {
        var img = GetComponent<UiImage>();
        if (img != null) img.Alpha = 0f;
    }

    protected override void OnPointerDown(in PointerEvent e)
    {
        Pressed = true;
        PointerId = e.PointerId;
        PointerOld = e.ScreenPosition;
    }

    protected override void OnPointerUp(in PointerEvent e) => Pressed = false;

    protected override void Update()
    {
        if (!Pressed) { TouchDist = Vector2.Zero; return; }
        var touches = Input.Touches;
        // The id doubles as an index into the touch list; one outside the list reads the mouse
        // instead.
        Vector2 now = PointerId >= 0 && PointerId < touches.Count ? touches[PointerId].Position : Input.MousePosition;
        TouchDist = now - PointerOld;
        PointerOld = now;
    }
}
