namespace Revude.Engine.UI;

/// <summary>
/// The root of a screen overlay. Its children with <see cref="UiRect"/> are laid out in canvas
/// units: the reference resolution scaled as far as the window holds it whole, so the HUD keeps
/// its proportions when the window is resized, and a window of another shape than the reference
/// (an ultrawide screen, a window dragged narrow) gives the canvas more room across or down
/// instead of pushing a panel made for the reference size over the window's edges.
/// </summary>
public sealed class Canvas : Component, IWorldAware
{
    public static readonly List<Canvas> All = new();
    public float ReferenceWidth = 1280f;
    public float ReferenceHeight = 720f;
    public int SortOrder;

    /// <summary>Screen pixels per canvas unit, from the last layout.</summary>
    public float ScaleFactor { get; internal set; } = 1f;

    public void Attached(World world) { lock (All) All.Add(this); }
    public void Detached(World world) { lock (All) All.Remove(this); }

    internal float ComputeScale(int w, int h)
        => MathF.Min(MathF.Max(1, w) / MathF.Max(1f, ReferenceWidth), MathF.Max(1, h) / MathF.Max(1f, ReferenceHeight));
}
