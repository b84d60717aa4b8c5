using System.Numerics;
using Revude.Engine.Physics;

namespace Revude.Engine.UI;

/// <summary>
/// Lays out the canvases, routes pointers to widgets, and delivers touch-down and touch-up to
/// the collider under a pointer. A touch reaches the collider behind a widget too (the look
/// field covers most of the screen); components that must not react through a button check
/// <see cref="IsPointerOverUi"/> and <see cref="SelectedName"/>.
/// </summary>
public sealed class UiSystem(World world)
{
    struct PointerState
    {
        public GameObject? Pressed;      // widget that took the press
        public GameObject? Touched;      // object whose collider the press went down on
        public Vector2 Last;
    }

    readonly Dictionary<int, PointerState> pointers = new();
    readonly List<UiRect> drawList = new(256);
    readonly List<Canvas> canvasBuffer = new(4);
    readonly List<Component> handlerBuffer = new(8);
    long layoutFrame = -1;

    /// <summary>Shown UI rectangles in drawing order (later ones on top), from the last layout.</summary>
    public IReadOnlyList<UiRect> DrawList => drawList;

    /// <summary>The widget selected by the last press on a button or slider; null after a press elsewhere.</summary>
    public GameObject? Selected { get; private set; }
    public string SelectedName => Selected != null && !Selected.IsDestroyed ? Selected.Name : "";

    public void MarkLayoutDirty() => layoutFrame = -1;

    internal void ClearPointers()
    {
        pointers.Clear();
        Selected = null;
        Hovered = null;
    }

    /// <summary>Whether the pointer is over a widget that catches touches (pointer 0 is the mouse).</summary>
    public bool IsPointerOverUi(int pointerId = 0)
    {
        Vector2 pos = pointers.TryGetValue(pointerId, out var st) ? st.Last : world.Input.MousePosition;
        if (pointerId == 0 && !pointers.ContainsKey(0)) pos = world.Input.MousePosition;
        return HitTest(pos) != null;
    }

    public bool IsPointerOverUi(Vector2 screen) => HitTest(screen) != null;

    /// <summary>The top widget at a screen pixel that catches touches.</summary>
    public GameObject? HitTest(Vector2 screen)
    {
        for (int i = drawList.Count - 1; i >= 0; i--)
        {
            var r = drawList[i];
            if (r.IsDestroyed || !r.GameObject.ActiveInHierarchy || !r.ScreenRect.Contains(screen)) continue;
            var o = r.GameObject;
            if (!PassesFilters(o, screen)) continue;
            var img = o.GetComponent<UiImage>();
            if (img != null && img.Enabled && img.RaycastTarget) return o;
            var txt = o.GetComponent<UiText>();
            if (txt != null && txt.Enabled && txt.RaycastTarget) return o;
        }
        return null;
    }

    static bool PassesFilters(GameObject o, Vector2 screen)
    {
        foreach (var c in o.components)
            if (c is IPointerFilter f && c.IsActiveAndEnabled && !f.AcceptsPointer(screen)) return false;
        return true;
    }

    /// <summary>Off while a panel covers the level (a pause): presses then reach widgets only.</summary>
    public bool TouchesReachColliders { get; set; } = true;

    /// <summary>The widget that would take a press where the mouse is now (drawn with its hover look).</summary>
    public GameObject? Hovered { get; private set; }

    /// <summary>Recomputes every rectangle; cheap, and done at most twice a frame.</summary>
    public void Layout()
    {
        drawList.Clear();
        canvasBuffer.Clear();
        lock (Canvas.All)
            foreach (var c in Canvas.All)
                if (c.World == world && c.IsActiveAndEnabled) canvasBuffer.Add(c);
        canvasBuffer.Sort(static (a, b) => a.SortOrder.CompareTo(b.SortOrder));
        int w = world.Screen.Width, h = world.Screen.Height;
        foreach (var canvas in canvasBuffer)
        {
            float s = canvas.ComputeScale(w, h);
            canvas.ScaleFactor = s;
            var root = new RectF(0, 0, w / s, h / s);
            var own = canvas.GameObject.GetComponent<UiRect>();
            if (own != null)
            {
                own.CanvasRect = root;
                own.ScreenRect = new RectF(0, 0, w, h);
                own.Canvas = canvas;
                own.laidOutFrame = world.Time.Frame;
            }
            foreach (var child in canvas.GameObject.children) LayoutDeep(child, root, Vector2.One, Vector2.Zero, canvas, s);
        }
        layoutFrame = world.Time.Frame;
    }

    void LayoutDeep(GameObject o, RectF parent, Vector2 parentScale, Vector2 parentOffsetPx, Canvas canvas, float s)
    {
        if (!o.ActiveInHierarchy) return;
        var r = o.GetComponent<UiRect>();
        RectF rect = parent;
        Vector2 scale = parentScale, offset = parentOffsetPx;
        if (r != null)
        {
            var aMin = new Vector2(parent.X + parent.Width * r.AnchorMin.X, parent.Y + parent.Height * r.AnchorMin.Y);
            var aMax = new Vector2(parent.X + parent.Width * r.AnchorMax.X, parent.Y + parent.Height * r.AnchorMax.Y);
            var size = aMax - aMin + r.SizeDelta;
            var pivot = aMin + (aMax - aMin) * r.Pivot + r.AnchoredPosition;
            var min = pivot - size * r.Pivot;
            rect = new RectF(min.X, min.Y, size.X, size.Y);
            r.CanvasRect = rect;
            r.Canvas = canvas;
            var ls = new Vector2(o.LocalScale.X, o.LocalScale.Y);
            // The object's scale shrinks or grows the rectangle about its pivot, and its children with it.
            var pivotScreen = (pivot * parentScale + parentOffsetPx / s) * s;
            scale = parentScale * ls;
            var minScreen = pivotScreen - size * r.Pivot * scale * s;
            r.ScreenRect = new RectF(minScreen.X, minScreen.Y, size.X * scale.X * s, size.Y * scale.Y * s);
            offset = pivotScreen - pivot * scale * s;
            r.laidOutFrame = world.Time.Frame;
            drawList.Add(r);
        }
        foreach (var c in o.children) LayoutDeep(c, rect, scale, offset, canvas, s);
    }

    /// <summary>Delivers this frame's pointer changes to widgets and to touched colliders.</summary>
    internal void ProcessPointers()
    {
        var over = HitTest(world.Input.MousePosition);
        Hovered = over != null ? HandlerOf(over) : null;
        var events = world.Input.Events;
        for (int i = 0; i < events.Count; i++)
        {
            var (id, pos, phase) = events[i];
            switch (phase)
            {
                case TouchPhase.Began: Down(id, pos); break;
                case TouchPhase.Moved: Move(id, pos); break;
                case TouchPhase.Ended: Up(id, pos); break;
            }
        }
    }

    void Down(int id, Vector2 pos)
    {
        var st = new PointerState { Last = pos };
        var hit = HitTest(pos);
        var pressed = hit != null ? HandlerOf(hit) : null;
        st.Pressed = pressed;
        Selected = pressed != null && (pressed.GetComponent<UiButton>() != null || pressed.GetComponent<UiSlider>() != null) ? pressed : null;
        var touched = TouchesReachColliders ? PickCollider(pos) : null;
        st.Touched = touched;
        pointers[id] = st;
        if (pressed != null) SendPointer(pressed, 0, new PointerEvent(id, pos, Vector2.Zero, hit!, pressed));
        if (touched != null) SendTouch(touched, true, new TouchEvent(id, pos, touched));
    }

    void Move(int id, Vector2 pos)
    {
        if (!pointers.TryGetValue(id, out var st)) return;
        var delta = pos - st.Last;
        st.Last = pos;
        pointers[id] = st;
        if (st.Pressed != null && !st.Pressed.IsDestroyed && st.Pressed.ActiveInHierarchy)
            SendPointer(st.Pressed, 3, new PointerEvent(id, pos, delta, st.Pressed, st.Pressed));
    }

    void Up(int id, Vector2 pos)
    {
        if (!pointers.TryGetValue(id, out var st)) return;
        st.Last = pos;
        pointers[id] = st;
        if (st.Pressed != null && !st.Pressed.IsDestroyed)
        {
            var e = new PointerEvent(id, pos, Vector2.Zero, st.Pressed, st.Pressed);
            SendPointer(st.Pressed, 1, e);
            var hit = HitTest(pos);
            if (hit != null && HandlerOf(hit) == st.Pressed && st.Pressed.ActiveInHierarchy) SendPointer(st.Pressed, 2, e);
        }
        if (st.Touched != null && !st.Touched.IsDestroyed) SendTouch(st.Touched, false, new TouchEvent(id, pos, st.Touched));
        pointers.Remove(id);
    }

    /// <summary>
    /// A touch on the world alone, for a key that stands in for a finger: down goes to the collider
    /// under the pixel (while taps reach colliders), up to the one it went down on.
    /// </summary>
    public void TouchWorld(int id, Vector2 pos, bool down)
    {
        if (!down) { Up(id, pos); return; }
        var touched = TouchesReachColliders ? PickCollider(pos) : null;
        pointers[id] = new PointerState { Last = pos, Touched = touched };
        if (touched != null) SendTouch(touched, true, new TouchEvent(id, pos, touched));
    }

    /// <summary>The nearest object, from the hit widget up, that reacts to pointers.</summary>
    static GameObject? HandlerOf(GameObject hit)
    {
        for (var o = hit; o != null; o = o.Parent)
            foreach (var c in o.components)
                if (!c.IsDestroyed && c.Enabled && ComponentSteps.Of(c.GetType()).HandlesPointer) return o;
        return null;
    }

    void SendPointer(GameObject target, int kind, PointerEvent e)
    {
        handlerBuffer.Clear();
        handlerBuffer.AddRange(target.Components);
        foreach (var c in handlerBuffer)
        {
            if (!c.IsActiveAndEnabled) continue;
            try
            {
                switch (kind)
                {
                    case 0: c.OnPointerDown(e); break;
                    case 1: c.OnPointerUp(e); break;
                    case 2: c.OnPointerClick(e); break;
                    default: c.OnDrag(e); break;
                }
            }
            catch (Exception ex) { Log.Error($"{c.GetType().Name} on '{target.Name}' failed on a pointer: {ex}"); }
        }
    }

    void SendTouch(GameObject target, bool down, TouchEvent e)
    {
        handlerBuffer.Clear();
        handlerBuffer.AddRange(target.Components);
        foreach (var c in handlerBuffer)
        {
            // A release is delivered even if the object was hidden meanwhile, as long as the component lives.
            if (c.IsDestroyed || !c.Enabled) continue;
            if (down && !c.IsActiveAndEnabled) continue;
            try
            {
                if (down) c.OnTouchDown(e);
                else c.OnTouchUp(e);
            }
            catch (Exception ex) { Log.Error($"{c.GetType().Name} on '{target.Name}' failed on a touch: {ex}"); }
        }
    }

    /// <summary>The object whose collider is under a screen pixel, seen from the rendering camera.</summary>
    public GameObject? PickCollider(Vector2 screen)
    {
        var cam = world.RenderingCamera;
        if (cam == null) return null;
        var ray = cam.ScreenPointToRay(screen, world.Screen.Width, world.Screen.Height);
        return world.Physics.RaycastTouchable(ray, cam.Far, out var hit) ? hit.Collider.GameObject : null;
    }
}
