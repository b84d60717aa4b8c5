using System.Numerics;
using System.Runtime.InteropServices;

namespace Revude.Engine.Rendering;

/// <summary>What the culling needs to know of a listed mesh besides its bounds.</summary>
[Flags]
public enum MeshFlags : byte
{
    /// <summary>Enabled, on an active object: drawn when the view allows.</summary>
    Shown = 1,
    /// <summary>Gives off light: kept however small it is on screen.</summary>
    Glows = 2,
    /// <summary>All but fully see-through: never drawn, though it counts as seen.</summary>
    Faint = 4,
    /// <summary>Partly see-through: drawn after the opaque meshes, far ones first.</summary>
    SeeThrough = 8,
}

/// <summary>
/// The world's mesh renderers and labels, kept up to date as they join and leave it, so a
/// renderer goes through these instead of every object and its components each frame. Hidden
/// and disabled ones stay listed; the renderer skips them.
/// Beside each mesh's slot the list keeps what culling reads, packed in arrays (bounding
/// sphere, half extent, flags, the cells it overlaps): a level's thousands of still meshes are
/// culled from a few contiguous bytes each instead of from objects all over the heap. A mesh
/// tells the list when it moves, switches or changes (<see cref="Changed"/>), and the slots
/// that did are worked out again in <see cref="Refresh"/>.
/// </summary>
public sealed class RenderList
{
    readonly List<MeshRenderer> meshes = new(1024);
    readonly List<Text3D> labels = new(16);

    MeshPlacement[] placements = new MeshPlacement[1024];
    Vector4[] spheres = new Vector4[1024];
    Vector3[] halfExtents = new Vector3[1024];
    MeshFlags[] flags = new MeshFlags[1024];
    CellMembership[] memberships = new CellMembership[1024];
    int[] stamps = new int[1024];
    bool[] queuedFlags = new bool[1024];
    int[] queue = new int[256], reworked = new int[256];
    int queued, reworkedCount, lastStamp;

    /// <summary>Every mesh renderer of the world. A renderer keeps its place until one before it leaves.</summary>
    public ReadOnlySpan<MeshRenderer> Meshes => CollectionsMarshal.AsSpan(meshes);
    public ReadOnlySpan<Text3D> Labels => CollectionsMarshal.AsSpan(labels);

    /// <summary>Per slot, as of the last <see cref="Refresh"/>: the world centre of the mesh's box (xyz) and a sphere's radius around it (w).</summary>
    public ReadOnlySpan<Vector4> Spheres => spheres.AsSpan(0, meshes.Count);
    /// <summary>Per slot: half the edges of the world-aligned box around the mesh.</summary>
    public ReadOnlySpan<Vector3> HalfExtents => halfExtents.AsSpan(0, meshes.Count);
    public ReadOnlySpan<MeshFlags> Flags => flags.AsSpan(0, meshes.Count);
    /// <summary>Per slot: the cells and portals the mesh's box overlaps, worked out by <see cref="CellVisibility"/> on first use.</summary>
    public Span<CellMembership> Memberships => memberships.AsSpan(0, meshes.Count);

    /// <summary>The placement of the mesh in a slot, as of the last <see cref="Refresh"/>.</summary>
    public ref readonly MeshPlacement Placement(int slot) => ref placements[slot];

    /// <summary>
    /// A number that changes whenever the slot is worked out again (its mesh moved or changed,
    /// or another mesh took the slot): what a renderer keeps per slot holds while it stays.
    /// </summary>
    public int Stamp(int slot) => stamps[slot];

    /// <summary>Slots waiting for <see cref="Refresh"/>.</summary>
    public int PendingCount => queued;

    /// <summary>The slots of shown meshes the last <see cref="Refresh"/> worked out again (joined, moved, switched on or changed).</summary>
    public ReadOnlySpan<int> Reworked => reworked.AsSpan(0, reworkedCount);

    /// <summary>Notes that the mesh in a slot moved, switched on or off, or changed its shape, size or colour.</summary>
    internal void Changed(int slot)
    {
        if ((uint)slot >= (uint)meshes.Count || queuedFlags[slot]) return;
        queuedFlags[slot] = true;
        if (queued == queue.Length) Array.Resize(ref queue, queue.Length * 2);
        queue[queued++] = slot;
    }

    /// <summary>Notes a change to every mesh renderer on an object (it moved, or was switched).</summary>
    internal void Changed(GameObject o)
    {
        var components = o.components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is MeshRenderer { ListSlot: >= 0 } m) Changed(m.ListSlot);
    }

    /// <summary>Works out again the slots that changed since the last call. Cheap when nothing did.</summary>
    public void Refresh()
    {
        reworkedCount = 0;
        for (int k = 0; k < queued; k++)
        {
            int slot = queue[k];
            // A slot can be left behind in the queue by a mesh that left the end of the list.
            if (slot >= meshes.Count || !queuedFlags[slot]) continue;
            queuedFlags[slot] = false;
            Rework(slot);
        }
        queued = 0;
    }

    void Rework(int slot)
    {
        var m = meshes[slot];
        stamps[slot] = ++lastStamp;
        memberships[slot] = default;
        if (!m.IsActiveAndEnabled)
        {
            flags[slot] = 0;
            return;
        }
        ref var p = ref placements[slot];
        MeshPlacement.Update(m, ref p);
        spheres[slot] = new Vector4(p.WorldCenter, p.Radius);
        halfExtents[slot] = p.HalfExtent;
        var e = m.Emission;
        float alpha = m.Color.A;
        var f = MeshFlags.Shown;
        if (e.R + e.G + e.B > 0f) f |= MeshFlags.Glows;
        if (alpha <= 0.002f) f |= MeshFlags.Faint;
        if (alpha < 0.999f) f |= MeshFlags.SeeThrough;
        flags[slot] = f;
        if (reworkedCount == reworked.Length) Array.Resize(ref reworked, reworked.Length * 2);
        reworked[reworkedCount++] = slot;
    }

    internal void Add(Component c)
    {
        if (c is MeshRenderer m)
        {
            if (m.ListSlot >= 0) return;
            Add(meshes, m, ref m.ListSlot);
            int n = meshes.Count;
            if (placements.Length < n) Grow(n * 2);
            // Whatever the slot held before belongs to a mesh that left.
            placements[m.ListSlot] = default;
            flags[m.ListSlot] = 0;
            queuedFlags[m.ListSlot] = false;
            Changed(m.ListSlot);
        }
        else if (c is Text3D t) Add(labels, t, ref t.ListSlot);
    }

    void Grow(int size)
    {
        Array.Resize(ref placements, size);
        Array.Resize(ref spheres, size);
        Array.Resize(ref halfExtents, size);
        Array.Resize(ref flags, size);
        Array.Resize(ref memberships, size);
        Array.Resize(ref stamps, size);
        Array.Resize(ref queuedFlags, size);
    }

    internal void Remove(Component c)
    {
        if (c is MeshRenderer m)
        {
            int at = m.ListSlot, last = meshes.Count - 1;
            if (at < 0) return;
            Remove(meshes, ref m.ListSlot, static (x, slot) => x.ListSlot = slot);
            if (at != last)
            {
                // The mesh that took the leaver's place brings what is known of it along.
                placements[at] = placements[last];
                spheres[at] = spheres[last];
                halfExtents[at] = halfExtents[last];
                flags[at] = flags[last];
                memberships[at] = memberships[last];
                stamps[at] = ++lastStamp;
                bool wasQueued = queuedFlags[last];
                queuedFlags[at] = false;
                if (wasQueued) Changed(at);
            }
            flags[last] = 0;
            queuedFlags[last] = false;
        }
        else if (c is Text3D t) Remove(labels, ref t.ListSlot, static (x, slot) => x.ListSlot = slot);
    }

    static void Add<T>(List<T> list, T item, ref int slot)
    {
        if (slot >= 0) return;
        slot = list.Count;
        list.Add(item);
    }

    // The last one takes the leaver's place: nothing else moves.
    static void Remove<T>(List<T> list, ref int slot, Action<T, int> moved)
    {
        int at = slot;
        if (at < 0) return;
        slot = -1;
        int last = list.Count - 1;
        if (at != last)
        {
            list[at] = list[last];
            moved(list[at], at);
        }
        list.RemoveAt(last);
    }
}
