using System.Numerics;

namespace Revude.Engine;

public enum TouchPhase { Began, Moved, Stationary, Ended }

/// <summary>One finger (or the mouse, which is pointer 0). Positions are screen pixels, origin bottom-left.</summary>
public struct Touch
{
    public int Id;
    public Vector2 Position;
    public Vector2 DeltaPosition;
    public TouchPhase Phase;
}

/// <summary>A touch on a collider, as delivered to the touched object's components.</summary>
public readonly record struct TouchEvent(int PointerId, Vector2 ScreenPosition, GameObject Target);

/// <summary>A pointer on a UI widget.</summary>
public readonly record struct PointerEvent(int PointerId, Vector2 ScreenPosition, Vector2 Delta, GameObject Target, GameObject? PressedOn);

public enum Key
{
    None, W, A, S, D, Up, Down, Left, Right, Escape, Space, Enter, F1, F11, C, E, Q, LeftShift, Tab, F, G
}

/// <summary>
/// The input of one frame: touches (the mouse is touch 0 while its button is held), the walk
/// axes "Horizontal" and "Vertical" (keys or a stick), the look axes "LookHorizontal" and
/// "LookVertical" (a stick, turning keys), keys, the mouse position, and while the cursor is
/// captured the mouse's motion and left button instead of touches. Hosts and scripts feed it
/// between frames; components read it.
/// </summary>
public sealed class Input
{
    readonly List<Touch> touches = new(8);
    readonly HashSet<Key> held = new(), pressed = new(), released = new();
    readonly Dictionary<string, float> axes = new(StringComparer.Ordinal) { ["Horizontal"] = 0f, ["Vertical"] = 0f };
    readonly List<(int id, Vector2 pos, TouchPhase phase)> events = new(8);

    /// <summary>Touches of this frame, in the order they went down.</summary>
    public IReadOnlyList<Touch> Touches => touches;
    public int TouchCount => touches.Count;
    public Touch GetTouch(int index) => touches[index];
    public Vector2 MousePosition { get; private set; }
    /// <summary>Asks the host to hide the cursor (it still moves and clicks as touch 0).</summary>
    public bool CursorLocked { get; set; }

    /// <summary>
    /// Asks the host to hide the cursor and hold it in the window: the mouse then reports its
    /// motion (<see cref="MouseDelta"/>) and its left button, no touches. Granted only while the window has focus.
    /// </summary>
    public bool CaptureCursor { get; set; }

    /// <summary>Whether the window has the keyboard and mouse; the host keeps it (always true headless unless a test says otherwise).</summary>
    public bool WindowFocused { get; set; } = true;

    /// <summary>Whether the cursor is held this frame: asked for and the window has focus.</summary>
    public bool CursorCaptured => CaptureCursor && WindowFocused;

    /// <summary>The mouse's motion this frame in pixels, x right and y up, fed while the cursor is captured.</summary>
    public Vector2 MouseDelta { get; private set; }

    bool mouseButton, mouseButtonPressed, mouseButtonReleased;

    /// <summary>Pointer changes of this frame in arrival order, for the UI and the collider picking.</summary>
    internal IReadOnlyList<(int id, Vector2 pos, TouchPhase phase)> Events => events;

    public float GetAxis(string name) => axes.TryGetValue(name, out var v) ? v : 0f;
    public void SetAxis(string name, float value) => axes[name] = Math.Clamp(float.IsFinite(value) ? value : 0f, -1f, 1f);

    public bool GetKey(Key k) => held.Contains(k);
    public bool GetKeyDown(Key k) => pressed.Contains(k);
    public bool GetKeyUp(Key k) => released.Contains(k);

    /// <summary>The left mouse button as a button, not a touch (the host feeds it while the cursor is captured).</summary>
    public bool GetMouseButton() => mouseButton;
    public bool GetMouseButtonDown() => mouseButtonPressed;
    public bool GetMouseButtonUp() => mouseButtonReleased;

    public void SetMouseButton(bool down)
    {
        if (down == mouseButton) return;
        mouseButton = down;
        if (down) mouseButtonPressed = true;
        else mouseButtonReleased = true;
    }

    /// <summary>Adds mouse motion to this frame's (pixels, y up).</summary>
    public void MouseMotion(Vector2 delta)
    {
        if (float.IsFinite(delta.X) && float.IsFinite(delta.Y)) MouseDelta += delta;
    }

    /// <summary>Takes back this frame's press of a key that something above the scene has answered.</summary>
    internal void Spend(Key k) => pressed.Remove(k);

    public void SetKey(Key k, bool down)
    {
        if (down) { if (held.Add(k)) pressed.Add(k); }
        else if (held.Remove(k)) released.Add(k);
    }

    public bool IsPointerHeld(int id)
    {
        foreach (var t in touches) if (t.Id == id && t.Phase != TouchPhase.Ended) return true;
        return false;
    }

    public void PointerDown(int id, Vector2 screenPos)
    {
        if (IsPointerHeld(id)) PointerUp(id, screenPos);
        touches.Add(new Touch { Id = id, Position = screenPos, Phase = TouchPhase.Began });
        events.Add((id, screenPos, TouchPhase.Began));
        if (id == 0) MousePosition = screenPos;
    }

    public void PointerMove(int id, Vector2 screenPos) => Follow(id, screenPos, lift: false);

    public void PointerUp(int id, Vector2 screenPos) => Follow(id, screenPos, lift: true);

    /// <summary>The held touch of the pointer goes where it went; a lift ends it. A pointer not held only moves the mouse.</summary>
    void Follow(int id, Vector2 screenPos, bool lift)
    {
        if (id == 0) MousePosition = screenPos;
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            if (t.Id != id || t.Phase == TouchPhase.Ended) continue;
            t.DeltaPosition += screenPos - t.Position;
            t.Position = screenPos;
            if (lift) t.Phase = TouchPhase.Ended;
            else if (t.Phase != TouchPhase.Began) t.Phase = TouchPhase.Moved;
            touches[i] = t;
            events.Add((id, screenPos, lift ? TouchPhase.Ended : TouchPhase.Moved));
            return;
        }
    }

    /// <summary>Moves the mouse without a button (hover).</summary>
    public void MouseMove(Vector2 screenPos)
    {
        if (IsPointerHeld(0)) PointerMove(0, screenPos);
        else MousePosition = screenPos;
    }

    internal void EndFrame()
    {
        for (int i = touches.Count - 1; i >= 0; i--)
        {
            var t = touches[i];
            if (t.Phase == TouchPhase.Ended) { touches.RemoveAt(i); continue; }
            t.Phase = TouchPhase.Stationary;
            t.DeltaPosition = Vector2.Zero;
            touches[i] = t;
        }
        events.Clear();
        MouseDelta = Vector2.Zero;
        mouseButtonPressed = mouseButtonReleased = false;
        pressed.Clear();
        released.Clear();
    }
}
