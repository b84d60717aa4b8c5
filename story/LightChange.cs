using Revude.Engine;
using Revude.Engine.Rendering;

namespace Revude;

/// <summary>A dying lamp: grey light that fades to black in the first second of every eight and comes back in the last.</summary>
public sealed class LightChange : Component
{
    public Color lerpedColor = new(1f, 1f, 1f, 1f);
    Light? lamp;

    protected override void Start() => lamp = GetComponent<Light>();

    protected override void Update()
    {
        float t = Time.Elapsed % 8f;
        if (t > 4f) t = 8f - t;
        float f = Math.Clamp(t, 0f, 1f);
        lerpedColor = new Color(0.5f * (1f - f), 0.5f * (1f - f), 0.5f * (1f - f), 1f);
        if (lamp != null) lamp.Color = lerpedColor;
    }
}
