/*
 * Keeps a bounded number and mirrors it in the width of a fill rectangle. Awake, presses and drags
 * all go through the Value setter, which limits the number, updates the fill and then raises
 * ValueChanged.
 */
using System.Numerics;

namespace Revude.Engine.UI;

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
            // Math.Clamp throws when its bounds are reversed, hence the ordering; NaN or infinity
            // becomes Min.
            float v = Math.Clamp(float.IsFinite(value) ? value : Min, MathF.Min(Min, Max), MathF.Max(Min, Max));
            if (WholeNumbers) v = MathF.Round(v);
            // An unchanged value raises no event but still refreshes the fill.
            if (v == this.value) { ApplyFill(); return; }
            this.value = v;
            ApplyFill();
            ValueChanged?.Invoke(v);
        }
    }

    public float Normalized => Max > Min ? (value - Min) / (Max - Min) : 0f;

    /// <summary>
    /// Brings the starting value into range: with Min 5, the initial 0 becomes 5 and ValueChanged
    /// fires.
    /// </summary>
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
        // With the left edge at 100 and width 200, a press at 150 gives 0.25.
        float t = Math.Clamp((screen.X - rect.ScreenRect.X) / rect.ScreenRect.Width, 0f, 1f);
        Value = Min + (Max - Min) * t;
    }
}
