using System.Numerics;

namespace Revude.Engine.Rendering;

/// <summary>
/// A building's walls for the renderer: a box, axis-aligned in the world, whose four sides are
/// solid wall from its bottom to its top (a house's shell, a shed's planks). Seen from outside,
/// at a height between its bottom and top, a mesh that lies wholly behind those walls is not
/// drawn. The portals that pierce the walls on the eye's side (shut or open: a door may rest
/// ajar) and the <see cref="Holes"/> there let the view through over their part of the screen.
/// </summary>
public sealed class VisibilityOccluder : Component, IWorldAware
{
    public static readonly List<VisibilityOccluder> All = new();

    /// <summary>Edges of the box, scaled by the object's scale, to the walls' inner faces.</summary>
    public Vector3 Size = Vector3.One;
    /// <summary>Offset of the box from the object's position.</summary>
    public Vector3 Center;
    /// <summary>Openings one always sees through (a window without glass): the low and the high corner of each, from the object's position.</summary>
    public Vector3[] Holes = [];

    public void Attached(World world) { lock (All) All.Add(this); }
    public void Detached(World world) { lock (All) All.Remove(this); }

    /// <summary>The world box of the walls.</summary>
    public (Vector3 Min, Vector3 Max) Bounds => CellVisibility.WorldBox(GameObject, Center, Size);
}
