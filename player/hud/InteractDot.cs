using System.Numerics;
using Revude.Engine;
using Revude.Engine.UI;

namespace Revude;

/// <summary>
/// The small dot in the middle of the view. It brightens, with a hand beside it, when the view
/// rests on something a tap would reach from where the player stands, and shows a key instead
/// when that thing waits for an item the player does not hold, and the E that uses it from the
/// keyboard. Hidden while the player hides or is caught, and off in the settings.
/// </summary>
public sealed class InteractDot : Component
{
    public const string HandSprite = "icon:hand", KeySprite = "icon:key";

    public float IdleAlpha = 0.35f, ActiveAlpha = 0.95f;
    public float IdleSize = 10f, ActiveSize = 16f;

    /// <summary>The glyph beside the dot, "InteractGlyph".</summary>
    public GameObject? Glyph;

    /// <summary>What the dot rests on now; null when nothing usable is within reach.</summary>
    public Touchable? Target { get; private set; }

    UiImage? dot, glyph;
    UiText? key;
    UiRect? rect;

    protected override void Start()
    {
        dot = GetComponent<UiImage>();
        rect = GetComponent<UiRect>();
        Glyph ??= Find("InteractGlyph");
        glyph = Glyph?.GetComponent<UiImage>();
        key = Glyph?.FindDescendant("InteractKey")?.GetComponent<UiText>();
    }

    protected override void LateUpdate()
    {
        bool on = GameSettings.InteractHints && VariblesGlobal.PlayerHide == 0;
        Target = on ? Aimed() : null;
        if (dot != null)
        {
            dot.Enabled = on;
            dot.Alpha = Target != null ? ActiveAlpha : IdleAlpha;
        }
        float size = Target != null ? ActiveSize : IdleSize;
        if (rect != null && rect.SizeDelta.X != size) rect.SetSize(size, size);
        if (glyph != null)
        {
            glyph.Enabled = Target != null;
            if (key != null) key.Enabled = glyph.Enabled;
            if (Target != null) glyph.Sprite = Target.WantsItem ? KeySprite : HandSprite;
        }
    }

    Touchable? Aimed()
    {
        var screen = World.Screen;
        var hit = World.Ui.PickCollider(new Vector2(screen.Width * 0.5f, screen.Height * 0.5f));
        var t = hit?.GetComponent<Touchable>();
        return t != null && t.Enabled && t.InReach ? t : null;
    }
}
