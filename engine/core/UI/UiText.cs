using Revude.Engine.Rendering;

namespace Revude.Engine.UI;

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
