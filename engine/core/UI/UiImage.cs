namespace Revude.Engine.UI;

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
