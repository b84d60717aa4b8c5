using System.Numerics;

namespace Revude.Engine.Rendering;

/// <summary>
/// A room for the renderer: a box, axis-aligned in the world, around the room's floor, walls and
/// ceiling. Meshes inside it are drawn only when the room can be seen through the open portals
/// from the camera's room; anything outside every cell is outdoors, which only the fog ends.
/// </summary>
public sealed class VisibilityCell : Component, IWorldAware
{
    public static readonly List<VisibilityCell> All = new();

    /// <summary>Edges of the box, scaled by the object's scale.</summary>
    public Vector3 Size = Vector3.One;
    /// <summary>Offset of the box from the object's position.</summary>
    public Vector3 Center;

    /// <summary>Position in this frame's list of cells, set by <see cref="CellVisibility"/>.</summary>
    internal int Index = -1;

    public void Attached(World world) { lock (All) All.Add(this); }
    public void Detached(World world) { lock (All) All.Remove(this); }

    /// <summary>The world box of the cell.</summary>
    public (Vector3 Min, Vector3 Max) Bounds => CellVisibility.WorldBox(GameObject, Center, Size);
}
