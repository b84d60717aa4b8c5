namespace Revude.Engine.Rendering;

public enum TextAlign { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>A label standing in the world (the code on the note in the hand, signs).</summary>
public sealed class Text3D : Component
{
    public string Text = "";
    /// <summary>Height of a line in world units.</summary>
    public float Size = 0.1f;
    public Color Color = Color.White;
    public TextAlign Alignment = TextAlign.MiddleCenter;
    /// <summary>Turn to the camera each frame instead of facing the object's forward.</summary>
    public bool Billboard;

    /// <summary>Place in the world's <see cref="RenderList"/> (-1: not listed).</summary>
    internal int ListSlot = -1;
}
