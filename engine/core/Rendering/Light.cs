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

    public void Attached(World world) { lock (All) All.Add(this); }
    public void Detached(World world) { lock (All) All.Remove(this); }
}
