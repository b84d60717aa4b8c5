using System.Runtime.InteropServices;

namespace Revude.Engine.Rendering;

/// <summary>
/// The world's mesh renderers and labels, kept up to date as they join and leave it, so a
/// renderer goes through these instead of every object and its components each frame. Hidden
/// and disabled ones stay listed; the renderer skips them.
/// </summary>
public sealed class RenderList
{
    readonly List<MeshRenderer> meshes = new(1024);
    readonly List<Text3D> labels = new(16);

    /// <summary>Every mesh renderer of the world. A renderer keeps its place until one before it leaves.</summary>
    public ReadOnlySpan<MeshRenderer> Meshes => CollectionsMarshal.AsSpan(meshes);
    public ReadOnlySpan<Text3D> Labels => CollectionsMarshal.AsSpan(labels);

    internal void Add(Component c)
    {
        if (c is MeshRenderer m) Add(meshes, m, ref m.ListSlot);
        else if (c is Text3D t) Add(labels, t, ref t.ListSlot);
    }

    internal void Remove(Component c)
    {
        if (c is MeshRenderer m) Remove(meshes, ref m.ListSlot, static (x, slot) => x.ListSlot = slot);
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
