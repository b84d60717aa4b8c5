namespace Revude.Engine.Rendering;

/// <summary>Scene-wide look: ambient light, fog and sky colour. One per scene, on any object.</summary>
public sealed class RenderSettings : Component
{
    public Color Ambient = new(0.06f, 0.06f, 0.08f);
    public Color FogColor = new(0.01f, 0.012f, 0.02f);
    /// <summary>Distance where fog starts and where it hides everything.</summary>
    public float FogStart = 6f;
    public float FogEnd = 40f;
    public Color Sky = new(0.01f, 0.012f, 0.02f);
}
