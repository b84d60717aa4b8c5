using System.Numerics;

namespace Revude.Engine.Rendering;

/// <summary>
/// An opening between two cells, or between a cell and outdoors (a window, an outside door): a
/// thin box, axis-aligned in the world, filling the opening. With a <see cref="Door"/> the
/// portal is shut while that object is active and still stands as it stood when the scene
/// began; a door that turns, slides, breaks or goes away opens it.
/// </summary>
public sealed class VisibilityPortal : Component, IWorldAware
{
    public static readonly List<VisibilityPortal> All = new();

    /// <summary>Edges of the opening's box; one of them is the (small) thickness.</summary>
    public Vector3 Size = new(1f, 2f, 0.1f);
    public Vector3 Center;
    /// <summary>The cells on either side; an empty one is outdoors.</summary>
    public VisibilityCell? CellA;
    public VisibilityCell? CellB;
    /// <summary>What closes the opening: a door leaf, a hatch, boards, a brick wall.</summary>
    public GameObject? Door;

    Vector3 restPosition;
    Quaternion restRotation;
    bool restKnown;

    public void Attached(World world) { lock (All) All.Add(this); }
    public void Detached(World world) { lock (All) All.Remove(this); }

    /// <summary>Whether one can see through the opening now.</summary>
    public bool IsOpen
    {
        get
        {
            var door = Door;
            if (door == null || door.IsDestroyed || !door.ActiveInHierarchy) return true;
            var pos = door.Position;
            var rot = door.Rotation;
            if (!restKnown)
            {
                restKnown = true;
                restPosition = pos;
                restRotation = rot;
                return false;
            }
            // Half a degree of turn or a centimetre of travel shows a gap.
            return MathF.Abs(Quaternion.Dot(rot, restRotation)) < 0.99999f || Vector3.DistanceSquared(pos, restPosition) > 1e-4f;
        }
    }

    protected internal override void Start() => _ = IsOpen;

    /// <summary>The world box of the opening.</summary>
    public (Vector3 Min, Vector3 Max) Bounds => CellVisibility.WorldBox(GameObject, Center, Size);
}
