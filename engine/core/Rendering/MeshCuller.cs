using System.Numerics;

namespace Revude.Engine.Rendering;

/// <summary>
/// Picks the meshes of a <see cref="RenderList"/> a camera may see this frame: in the view,
/// before the fog's end, wide enough on screen to matter (or glowing), and not hidden by the
/// cells and buildings. It reads only the list's packed per-slot arrays, so a culled still
/// mesh costs a few bytes of contiguous memory and a handful of sums.
/// </summary>
public sealed class MeshCuller
{
    readonly Vector4[] planes = new Vector4[6];
    Vector3 eye;
    int[] slots = new int[1024];
    float[] distances = new float[1024], pixels = new float[1024];
    int count;

    /// <summary>Past this distance a surface is the fog colour all over: left out.</summary>
    public float HideBeyond { get; set; } = float.PositiveInfinity;
    /// <summary>Pixels on screen per unit of size at one unit of distance.</summary>
    public float LodScale { get; set; } = 600f;
    /// <summary>Share of the window the picture is drawn at (a lower one makes everything smaller).</summary>
    public float RenderScale { get; set; } = 1f;
    /// <summary>Meshes narrower than this many pixels of the drawn picture are left out, unless they glow.</summary>
    public float MinFeaturePixels { get; set; } = 1.5f;
    /// <summary>The rooms seen this frame (null: no room hides anything).</summary>
    public CellVisibility? Visibility { get; set; }

    /// <summary>Meshes left out by the view, the fog or their size, and hidden by walls, in the last <see cref="Cull"/>.</summary>
    public int CulledCount { get; private set; }
    public int HiddenCount { get; private set; }

    /// <summary>The slots that may be seen, in slot order, with their distances from the eye and their widths on screen in pixels.</summary>
    public ReadOnlySpan<int> Slots => slots.AsSpan(0, count);
    public ReadOnlySpan<float> Distances => distances.AsSpan(0, count);
    public ReadOnlySpan<float> Pixels => pixels.AsSpan(0, count);

    /// <summary>Takes the view's frustum from a view times projection (row vectors: clip = p * M).</summary>
    public void SetView(in Matrix4x4 viewProjection, Vector3 eyePosition)
    {
        eye = eyePosition;
        var m = viewProjection;
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        planes[0] = c4 + c1;
        planes[1] = c4 - c1;
        planes[2] = c4 + c2;
        planes[3] = c4 - c2;
        planes[4] = c4 + c3;
        planes[5] = c4 - c3;
        for (int i = 0; i < 6; i++)
        {
            var p = planes[i];
            float len = new Vector3(p.X, p.Y, p.Z).Length();
            if (len > 0f) planes[i] = p / len;
        }
    }

    /// <summary>Whether a sphere reaches into the view.</summary>
    public bool InFrustum(Vector3 c, float r)
    {
        for (int i = 0; i < 6; i++)
        {
            var p = planes[i];
            if (p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W < -r) return false;
        }
        return true;
    }

    /// <summary>Brings the list up to date and keeps the slots that may be seen.</summary>
    public void Cull(RenderList list)
    {
        list.Refresh();
        count = 0;
        int culled = 0, hidden = 0;
        var flags = list.Flags;
        var spheres = list.Spheres;
        var halves = list.HalfExtents;
        var members = list.Memberships;
        var visibility = Visibility is { Active: true } v ? v : null;
        float lodScale = LodScale, renderScale = RenderScale, minPixels = MinFeaturePixels, hideBeyond = HideBeyond;
        Vector4 p0 = planes[0], p1 = planes[1], p2 = planes[2], p3 = planes[3], p4 = planes[4], p5 = planes[5];
        for (int i = 0; i < flags.Length; i++)
        {
            var f = flags[i];
            if ((f & MeshFlags.Shown) == 0) continue;
            var s = spheres[i];
            float r = -s.W;
            if (p0.X * s.X + p0.Y * s.Y + p0.Z * s.Z + p0.W < r || p1.X * s.X + p1.Y * s.Y + p1.Z * s.Z + p1.W < r
                || p2.X * s.X + p2.Y * s.Y + p2.Z * s.Z + p2.W < r || p3.X * s.X + p3.Y * s.Y + p3.Z * s.Z + p3.W < r
                || p4.X * s.X + p4.Y * s.Y + p4.Z * s.Z + p4.W < r || p5.X * s.X + p5.Y * s.Y + p5.Z * s.Z + p5.W < r)
            {
                culled++;
                continue;
            }
            var center = new Vector3(s.X, s.Y, s.Z);
            float radius = s.W;
            float distance = Vector3.Distance(center, eye);
            if (distance - radius > hideBeyond) { culled++; continue; }
            float across = 2f * radius * lodScale * renderScale / MathF.Max(distance, 1e-3f);
            if (across < minPixels && (f & MeshFlags.Glows) == 0) { culled++; continue; }
            if (visibility != null && !visibility.IsVisible(center - halves[i], center + halves[i], ref members[i])) { hidden++; continue; }
            if ((f & MeshFlags.Faint) != 0) continue;
            if (count == slots.Length)
            {
                Array.Resize(ref slots, count * 2);
                Array.Resize(ref distances, count * 2);
                Array.Resize(ref pixels, count * 2);
            }
            slots[count] = i;
            distances[count] = distance;
            pixels[count] = across;
            count++;
        }
        CulledCount = culled;
        HiddenCount = hidden;
    }
}
