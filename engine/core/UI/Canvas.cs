namespace Revude.Engine.UI;

/// <summary>
/// The root of a screen overlay. Its children with <see cref="UiRect"/> are laid out in canvas
/// units: the reference resolution scaled to the window, half by width and half by height, so
/// the HUD keeps its proportions when the window is resized.
/// </summary>
public sealed class Canvas : Component, IWorldAware
{
    public static readonly List<Canvas> All = new();
    public float ReferenceWidth = 1280f;
    public float ReferenceHeight = 720f;
    /// <summary>0 scales with the width, 1 with the height, between blends the two.</summary>
    public float Match = 0.5f;
    public int SortOrder;

    /// <summary>Screen pixels per canvas unit, from the last layout.</summary>
    public float ScaleFactor { get; internal set; } = 1f;

    public void Attached(World world) { lock (All) All.Add(this); }
    public void Detached(World world) { lock (All) All.Remove(this); }

    internal float ComputeScale(int w, int h)
    {
        float lw = MathF.Log2(MathF.Max(1, w) / ReferenceWidth), lh = MathF.Log2(MathF.Max(1, h) / ReferenceHeight);
        return MathF.Pow(2f, lw + (lh - lw) * Math.Clamp(Match, 0f, 1f));
    }
}
