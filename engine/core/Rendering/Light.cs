namespace Revude.Engine.Rendering;

public enum LightType { Point, Directional, Spot }

/// <summary>A light: point lights for lamps, a directional light for the moon, spots for torches.</summary>
public sealed class Light : Component, IWorldAware
{
    public static readonly List<Light> All = new();
    public LightType Type = LightType.Point;
    public Color Color = Color.White;
    public float Intensity = 1f;
    /// <summary>Distance at which a point or spot light has faded out.</summary>
    public float Range = 8f;
    /// <summary>Full cone angle of a spot light, degrees.</summary>
    public float SpotAngle = 60f;
    /// <summary>Flicker amount 0..1: lamps in a bad house do not burn steadily.</summary>
    public float Flicker;

    int flickerSeed = -1;

    /// <summary>
    /// Keeps one lamp's waver apart from the next one's, and the same in every run: taken from its
    /// object's name and where it stood when first asked (a carried torch keeps its seed).
    /// </summary>
    public int FlickerSeed
    {
        get
        {
            if (flickerSeed >= 0) return flickerSeed;
            uint h = 2166136261;
            foreach (char c in GameObject.Name) h = (h ^ c) * 16777619;
            var p = GameObject.Position;
            foreach (float v in (ReadOnlySpan<float>)[p.X, p.Y, p.Z]) h = (h ^ (uint)(int)MathF.Round(v * 100f)) * 16777619;
            return flickerSeed = (int)((h ^ (h >> 16)) & 0xFFFF);
        }
    }

    public void Attached(World world) { lock (All) All.Add(this); }
    public void Detached(World world) { lock (All) All.Remove(this); }
}
