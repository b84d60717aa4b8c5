/*
 * Stores a baked mesh as a flat binary record and rebuilds it without baking. Nothing in the
 * stream names a field, so WriteTo and ReadFrom must keep the same order. Search scratch is not
 * stored; the constructor allocates it from the rectangle and portal counts.
 */
using System.Runtime.InteropServices;

namespace Revude.Engine.Navigation;

public sealed partial class NavMesh
{
    /// <summary>
    /// Change this whenever the field order or the layout of Rect or Portal changes, so older data
    /// is refused at the first read.
    /// </summary>
    const int CacheFormat = 1;

    /// <summary>Writes the baked mesh, to be read back by <see cref="ReadFrom"/>.</summary>
    internal void WriteTo(BinaryWriter w)
    {
        w.Write(CacheFormat);
        w.Write(AgentRadius); w.Write(AgentHeight); w.Write(MaxClimb);
        w.Write(Cs); w.Write(Ox); w.Write(Oz); w.Write(W); w.Write(D);
        WriteArray(w, ColStart);
        WriteArray(w, SpanY);
        WriteArray(w, SpanCol);
        WriteArray(w, Links);
        WriteArray(w, SpanRect);
        WriteArray(w, Rects);
        WriteArray(w, Portals);
    }

    /// <summary>A mesh written by <see cref="WriteTo"/>; throws <see cref="InvalidDataException"/> for anything else.</summary>
    internal static NavMesh ReadFrom(BinaryReader r)
    {
        if (r.ReadInt32() != CacheFormat) throw new InvalidDataException("navigation cache of another format");
        // Initializers run in the order written, so these reads must stay in WriteTo's order.
        var s = new NavMeshSettings { AgentRadius = r.ReadSingle(), AgentHeight = r.ReadSingle(), MaxClimb = r.ReadSingle() };
        float cs = r.ReadSingle(), ox = r.ReadSingle(), oz = r.ReadSingle();
        int w = r.ReadInt32(), d = r.ReadInt32();
        var colStart = ReadArray<int>(r);
        var ys = ReadArray<float>(r);
        var cols = ReadArray<int>(r);
        var links = ReadArray<int>(r);
        var spanRect = ReadArray<int>(r);
        var rects = ReadArray<Rect>(r);
        var portals = ReadArray<Portal>(r);
        // A 2 by 3 grid needs 7 column starts, the last one closing the final column; multiplying
        // as long keeps large sizes from wrapping.
        if (w < 1 || d < 1 || colStart.Length != (long)w * d + 1 || cols.Length != ys.Length || links.Length != ys.Length * 4 || spanRect.Length != ys.Length)
            throw new InvalidDataException("navigation cache does not hold together");
        return new NavMesh(s, cs, ox, oz, w, d, colStart, ys, cols, links, spanRect, rects, portals);
    }

    static void WriteArray<T>(BinaryWriter w, T[] a) where T : unmanaged
    {
        w.Write(a.Length);
        w.Write(MemoryMarshal.AsBytes(a.AsSpan()));
    }

    static T[] ReadArray<T>(BinaryReader r) where T : unmanaged
    {
        int n = r.ReadInt32();
        // The limit counts elements, not bytes, and applies before anything is allocated.
        if (n < 0 || n > 64_000_000) throw new InvalidDataException("navigation cache has a broken length");
        var a = new T[n];
        // Bypassing the reader works because BinaryReader takes only the bytes each number needs,
        // leaving the stream at the array's first byte.
        try { r.BaseStream.ReadExactly(MemoryMarshal.AsBytes(a.AsSpan())); }
        catch (EndOfStreamException) { throw new InvalidDataException("navigation cache ends early"); }
        return a;
    }
}
