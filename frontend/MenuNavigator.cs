using System.Numerics;
using Revude.Engine;
using Revude.Engine.UI;

namespace Revude;

/// <summary>
/// Menus without a mouse: arrows (or the gamepad's cross) move a highlight between the buttons
/// and sliders of the top panel on screen, Enter presses, left and right move a slider, Escape
/// goes back. The mouse takes over again as soon as it moves. With <see cref="NeedsScope"/> set
/// (the chapter HUD) the keys are left alone until a panel with a scope is open.
/// </summary>
public sealed class MenuNavigator : Component
{
    public bool NeedsScope;

    readonly List<GameObject> candidates = new(32);
    GameObject? focused;
    GameObject? lastScope;
    Vector2 lastMouse;
    bool keyboard;

    /// <summary>Whether a panel with a scope is on screen: the arrows then move its focus, not the player.</summary>
    public bool PanelOpen => TopScope(out _) != null;

    protected override void Update()
    {
        var scope = TopScope(out var scopeObject);
        // A panel that opened this frame does not react to the key that opened it.
        bool fresh = scopeObject != lastScope;
        lastScope = scopeObject;
        if (Input.MousePosition != lastMouse) { lastMouse = Input.MousePosition; SetKeyboard(false); }
        if (fresh) { Highlight(null); return; }
        if (NeedsScope && scope == null) return;
        // Something of another owner drawn over the panel (an advertisement) takes the keys' place.
        if (scopeObject != null && World.Ui.HitTest(new Vector2(World.Screen.Width * 0.5f, World.Screen.Height * 0.5f)) is { } cover
            && !IsUnder(cover, scopeObject) && DrawnAbove(cover, scopeObject)) return;

        if (Input.GetKeyDown(Key.Escape)) { scope?.Back?.Click(); return; }
        var dir = Input.GetKeyDown(Key.Up) ? new Vector2(0, 1) : Input.GetKeyDown(Key.Down) ? new Vector2(0, -1)
            : Input.GetKeyDown(Key.Left) ? new Vector2(-1, 0) : Input.GetKeyDown(Key.Right) ? new Vector2(1, 0) : Vector2.Zero;
        bool enter = Input.GetKeyDown(Key.Enter);
        if (dir == Vector2.Zero && !enter) return;

        Collect(scopeObject ?? (Find("Canvas") ?? GameObject));
        if (candidates.Count == 0) return;
        if (focused == null || !candidates.Contains(focused) || !keyboard)
        {
            // The first key only shows where the focus is.
            var first = scope?.First;
            Highlight(first != null && candidates.Contains(first) ? first : focused != null && candidates.Contains(focused) ? focused : candidates[0]);
            SetKeyboard(true);
            if (!enter) return;
        }
        var slider = focused!.GetComponent<UiSlider>();
        if (enter) focused.GetComponent<UiButton>()?.Click();
        else if (slider != null && slider.Interactable && dir.Y == 0f)
            slider.Value += dir.X * (slider.Max - slider.Min) / 20f;
        else if (Nearest(dir) is { } next) Highlight(next);
    }

    void SetKeyboard(bool on)
    {
        keyboard = on;
        if (!on) Highlight(null, keepFocus: true);
    }

    /// <summary>The scope drawn on top, if any shows.</summary>
    MenuScope? TopScope(out GameObject? owner)
    {
        var list = World.Ui.DrawList;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var r = list[i];
            if (r.IsDestroyed || !r.GameObject.ActiveInHierarchy) continue;
            if (r.GameObject.GetComponent<MenuScope>() is { } s && s.Enabled) { owner = r.GameObject; return s; }
        }
        owner = null;
        return null;
    }

    void Collect(GameObject root)
    {
        candidates.Clear();
        foreach (var r in World.Ui.DrawList)
        {
            var o = r.GameObject;
            if (r.IsDestroyed || !o.ActiveInHierarchy || !IsUnder(o, root)) continue;
            var b = o.GetComponent<UiButton>();
            var s = o.GetComponent<UiSlider>();
            if ((b != null && b.Interactable && b.Enabled) || (s != null && s.Interactable)) candidates.Add(o);
        }
    }

    /// <summary>
    /// Whether <paramref name="o"/> is drawn after the panel: a small panel in a corner (the update
    /// notice) leaves the middle of the screen to what lies under it, which does not cover it.
    /// </summary>
    bool DrawnAbove(GameObject o, GameObject panel)
    {
        var list = World.Ui.DrawList;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var r = list[i].GameObject;
            if (r == panel) return false;
            if (r == o) return true;
        }
        return false;
    }

    static bool IsUnder(GameObject o, GameObject root)
    {
        for (var p = o; p != null; p = p.Parent) if (p == root) return true;
        return false;
    }

    /// <summary>
    /// The candidate a direction leads to: in the nearest row (or column) ahead, the one least to
    /// the side, so down from a row's last button reaches the next row whatever its layout. A
    /// candidate is ahead when its near edge lies past the focused one's far edge, so right from a
    /// button reaches its neighbour rather than a wider button in the row below.
    /// </summary>
    GameObject? Nearest(Vector2 dir)
    {
        const float SameRow = 12f;
        var from = focused!.GetComponent<UiRect>()?.ScreenRect ?? default;
        float nearest = float.PositiveInfinity;
        foreach (var c in candidates)
            if (c != focused && Ahead(from, c, dir) is var ahead && ahead > -SameRow) nearest = MathF.Min(nearest, ahead);
        GameObject? best = null;
        float bestSide = float.PositiveInfinity;
        foreach (var c in candidates)
        {
            float ahead = Ahead(from, c, dir);
            if (c == focused || ahead <= -SameRow || ahead > nearest + SameRow) continue;
            var d = Centre(c) - from.Center;
            float side = MathF.Abs(dir.X != 0f ? d.Y : d.X);
            if (side < bestSide) { bestSide = side; best = c; }
        }
        return best;
    }

    /// <summary>How far past <paramref name="from"/>'s edge in <paramref name="dir"/> the candidate's near edge lies.</summary>
    static float Ahead(RectF from, GameObject c, Vector2 dir)
    {
        var r = c.GetComponent<UiRect>()?.ScreenRect ?? default;
        if (dir.X > 0f) return r.X - (from.X + from.Width);
        if (dir.X < 0f) return from.X - (r.X + r.Width);
        if (dir.Y > 0f) return r.Y - (from.Y + from.Height);
        return from.Y - (r.Y + r.Height);
    }

    static Vector2 Centre(GameObject o) => o.GetComponent<UiRect>()?.ScreenRect.Center ?? Vector2.Zero;

    void Highlight(GameObject? o, bool keepFocus = false)
    {
        if (focused?.GetComponent<UiButton>() is { } old) old.Highlighted = false;
        if (!keepFocus) focused = o;
        if (o?.GetComponent<UiButton>() is { } b) b.Highlighted = true;
    }

    protected override void OnDisable() => Highlight(null, keepFocus: true);
}
