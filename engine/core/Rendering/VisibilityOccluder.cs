using System.Numerics;

namespace Revude.Engine.Rendering;

/// <summary>
/// A building's walls for the renderer: a box, square in the world, whose four sides are
/// solid wall from its bottom to its top (a house's shell, a shed's planks). Seen from outside,
/// at a height between its bottom and top, a mesh that lies wholly behind those walls is not
/// drawn. The portals that pierce the walls on the eye's side (shut or open: a door may rest
/// ajar) and the <see cref="Holes"/> there let the view through over their part of the screen.
/// </summary>
public sealed class VisibilityOccluder : Component, IWorldAware
{
    public static readonly List<VisibilityOccluder> All = new();

    /// <summary>Edges of the box in the object's own axes, to the walls' inner faces.</summary>
    public Vector3 Size = Vector3.One;
    /// <summary>Offset of the box from the object's position.</summary>
    public Vector3 Center;
    /// <summary>Openings one always sees through (a window without glass): two opposite corners of each, in the object's own axes.</summary>
    public Vector3[] Holes = [];

    public void Attached(World world) { lock (All) All.Add(this); }
    public void Detached(World world) { lock (All) All.Remove(this); }

    /// <summary>
    /// The world box of the walls; false when the object is turned other than by quarter turns,
    /// when a box standing square in the world would reach past them.
    /// </summary>
    public bool TryBounds(out Vector3 min, out Vector3 max)
    {
        var w = GameObject.WorldMatrix;
        var centre = Vector3.Transform(Center, w);
        var h = Size * 0.5f;
        var half = new Vector3(
            MathF.Abs(w.M11) * h.X + MathF.Abs(w.M21) * h.Y + MathF.Abs(w.M31) * h.Z,
            MathF.Abs(w.M12) * h.X + MathF.Abs(w.M22) * h.Y + MathF.Abs(w.M32) * h.Z,
            MathF.Abs(w.M13) * h.X + MathF.Abs(w.M23) * h.Y + MathF.Abs(w.M33) * h.Z);
        min = centre - half;
        max = centre + half;
        return Square(w.M11, w.M12, w.M13) && Square(w.M21, w.M22, w.M23) && Square(w.M31, w.M32, w.M33);
    }

    /// <summary>Whether an axis of the object lies along one of the world's.</summary>
    static bool Square(float x, float y, float z)
    {
        float ax = MathF.Abs(x), ay = MathF.Abs(y), az = MathF.Abs(z), most = MathF.Max(ax, MathF.Max(ay, az));
        return (ax > 1e-3f * most ? 1 : 0) + (ay > 1e-3f * most ? 1 : 0) + (az > 1e-3f * most ? 1 : 0) == 1;
    }
}
