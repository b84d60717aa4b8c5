using System.Numerics;
using Revude.Engine.Physics;

namespace Revude.Engine.Navigation;

/// <summary>What the bake needs to know about the agents that will walk the result.</summary>
public sealed class NavMeshSettings
{
    /// <summary>Edge of one cell of the walkability grid.</summary>
    public float CellSize = 0.15f;
    /// <summary>How far agents keep from walls and ledges.</summary>
    public float AgentRadius = 0.3f;
    /// <summary>Head room an agent needs.</summary>
    public float AgentHeight = 1.7f;
    /// <summary>Highest step between neighbouring spots an agent walks up or down.</summary>
    public float MaxClimb = 0.3f;
    /// <summary>Steepest walkable surface, in degrees.</summary>
    public float MaxSlope = 46f;
    /// <summary>Walkable islands smaller than this (square units) are dropped: table tops, window sills.</summary>
    public float MinRegionArea = 0.4f;

    internal NavMeshSettings Copy() => (NavMeshSettings)MemberwiseClone();
}

/// <summary>
/// Bakes a navigation mesh from solid volumes: each volume is cut into vertical intervals over
/// a grid of cells, the tops of the merged intervals with head room above become walkable
/// spans, neighbouring spans within a step's height are linked, the walkable area is shrunk by
/// the agent's radius, and what is left is covered with rectangles joined by portals.
/// </summary>
internal static class NavMeshBuilder
{
    internal enum VolumeKind : byte { Box, Sphere, UprightCylinder, UprightCapsule }

    internal struct Volume
    {
        public VolumeKind Kind;
        public Vector3 Center;
        public Matrix4x4 Rotation;
        public Quaternion Rot;
        /// <summary>Box half extents; round volumes: x radius, y half height of the straight part.</summary>
        public Vector3 Half;
    }

    struct Interval
    {
        public float Lo, Hi;
        public bool WalkableTop;
    }

    /// <summary>
    /// The solid static volumes of a world: colliders that are not triggers, bodies, agents,
    /// characters, or things that react to collisions (doors) unless an obstacle covers them.
    /// The colliders taken are marked, so a later change to one of them is known to matter.
    /// </summary>
    // Compiled optimised from the first call: run again while the scene plays, the tier-0 code's
    // own recompilation in mid-loop would stall a frame.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public static void Gather(PhysicsWorld physics, List<Volume> into, List<Collider> taken)
    {
        into.Clear();
        foreach (var c in taken) c.inNavBake = false;
        taken.Clear();
        foreach (var c in physics.Colliders)
        {
            if (!Counts(c)) continue;
            c.inNavBake = true;
            taken.Add(c);
            into.Add(VolumeOf(c));
        }
    }

    /// <summary>
    /// Whether a collider is part of the walkable map's solid world as the physics last bound it:
    /// a lone static collider, not one of a body's, nor one that moves with an agent or a character.
    /// </summary>
    internal static bool Counts(Collider c)
    {
        if (c.owner is not { Kind: BodyKind.Static, Group: null } || c.gameObject == null || c.IsTrigger || c.IgnoredByNavigation) return false;
        var o = c.GameObject;
        return !PhysicsWorld.HandlesCollision(o) || NavMeshObstacle.Covers(o);
    }

    static Volume VolumeOf(Collider c)
    {
        var o = c.GameObject;
        var s = Vector3.Abs(o.LossyScale);
        var rot = o.Rotation;
        var v = new Volume { Center = o.TransformPoint(c.Center), Rot = rot, Rotation = Matrix4x4.CreateFromQuaternion(rot) };
        var up = Vector3.Transform(Vector3.UnitY, rot);
        bool upright = up.Y > 0.995f;
        switch (c.Shape)
        {
            case ColliderShape.Sphere:
                v.Kind = VolumeKind.Sphere;
                v.Half = new Vector3(MathF.Abs(c.Size.X) * 0.5f * MathF.Max(s.X, MathF.Max(s.Y, s.Z)), 0, 0);
                break;
            case ColliderShape.Capsule or ColliderShape.Cylinder:
            {
                float r = MathF.Abs(c.Size.X) * 0.5f * MathF.Max(s.X, s.Z);
                float h = MathF.Abs(c.Size.Y) * s.Y;
                if (upright)
                {
                    v.Kind = c.Shape == ColliderShape.Cylinder ? VolumeKind.UprightCylinder : VolumeKind.UprightCapsule;
                    float straight = c.Shape == ColliderShape.Cylinder ? h * 0.5f : MathF.Max(0f, h * 0.5f - r);
                    v.Half = new Vector3(r, straight, 0);
                }
                else
                {
                    v.Kind = VolumeKind.Box;
                    v.Half = new Vector3(r, MathF.Max(h * 0.5f, r), r);
                }
                break;
            }
            default:
                v.Kind = VolumeKind.Box;
                v.Half = Vector3.Abs(c.Size) * s * 0.5f;
                break;
        }
        return v;
    }

    /// <param name="clip">When given, only this xz rectangle is baked (min, max).</param>
    public static NavMesh Build(List<Volume> volumes, NavMeshSettings settings, (Vector2 min, Vector2 max)? clip = null)
    {
        float cs = MathF.Max(settings.CellSize, 0.02f);
        float inflate = cs * 0.5f;
        float cosSlope = MathF.Cos(Math.Clamp(settings.MaxSlope, 0f, 89f) * MathUtil.Deg2Rad);
        if (volumes.Count == 0) return NavMesh.Empty(settings, cs);

        // The grid covers every volume's footprint.
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        var boxes = new (float x0, float z0, float x1, float z1)[volumes.Count];
        for (int i = 0; i < volumes.Count; i++)
        {
            Footprint(volumes[i], inflate, out var a, out var b);
            boxes[i] = (a.X, a.Y, b.X, b.Y);
            minX = MathF.Min(minX, a.X); minZ = MathF.Min(minZ, a.Y);
            maxX = MathF.Max(maxX, b.X); maxZ = MathF.Max(maxZ, b.Y);
        }
        if (clip is var (cmin, cmax))
        {
            minX = MathF.Max(minX, cmin.X); minZ = MathF.Max(minZ, cmin.Y);
            maxX = MathF.Min(maxX, cmax.X); maxZ = MathF.Min(maxZ, cmax.Y);
            if (maxX <= minX || maxZ <= minZ) return NavMesh.Empty(settings, cs);
        }
        float ox = MathF.Floor(minX / cs) * cs - cs, oz = MathF.Floor(minZ / cs) * cs - cs;
        int w = Math.Max(1, (int)MathF.Ceiling((maxX - ox) / cs) + 1);
        int d = Math.Max(1, (int)MathF.Ceiling((maxZ - oz) / cs) + 1);
        if ((long)w * d > 16_000_000) throw new InvalidOperationException($"navigation area too large ({w} x {d} cells)");

        // Solid intervals of each column, each column's in a run of its own: a first pass counts
        // the cells every footprint covers, so the runs are laid out once in one array (the
        // chapter's are megabytes; a growing list and a sorted copy of it would be twice that).
        int columns = w * d;
        var runStart = new int[columns + 1];
        var cells = new (int x0, int z0, int x1, int z1)[volumes.Count];
        for (int i = 0; i < volumes.Count; i++)
        {
            var (x0, z0, x1, z1) = boxes[i];
            int ix0 = Math.Max(0, (int)MathF.Floor((x0 - ox) / cs - 0.5f)), ix1 = Math.Min(w - 1, (int)MathF.Ceiling((x1 - ox) / cs - 0.5f));
            int iz0 = Math.Max(0, (int)MathF.Floor((z0 - oz) / cs - 0.5f)), iz1 = Math.Min(d - 1, (int)MathF.Ceiling((z1 - oz) / cs - 0.5f));
            cells[i] = (ix0, iz0, ix1, iz1);
            for (int iz = iz0; iz <= iz1; iz++)
            for (int ix = ix0; ix <= ix1; ix++)
                runStart[iz * w + ix + 1]++;
        }
        for (int c = 0; c < columns; c++) runStart[c + 1] += runStart[c];
        var runs = new Interval[runStart[columns]];
        // Where each column's run ends: a footprint's corner cells may miss the volume itself.
        var runEnd = (int[])runStart.Clone();
        for (int i = 0; i < volumes.Count; i++)
        {
            var v = volumes[i];
            var (ix0, iz0, ix1, iz1) = cells[i];
            for (int iz = iz0; iz <= iz1; iz++)
            for (int ix = ix0; ix <= ix1; ix++)
            {
                float px = ox + (ix + 0.5f) * cs, pz = oz + (iz + 0.5f) * cs;
                if (Cut(v, px, pz, inflate, cosSlope, out float lo, out float hi, out bool walkableTop))
                    runs[runEnd[iz * w + ix]++] = new Interval { Lo = lo, Hi = hi, WalkableTop = walkableTop };
            }
        }

        // Each run sorted bottom up, counted in spans, then the spans written into arrays of
        // their exact length.
        int n = 0;
        for (int c = 0; c < columns; c++)
        {
            int a = runStart[c], b = runEnd[c];
            for (int i = a + 1; i < b; i++)
            {
                var key = runs[i];
                int j = i - 1;
                while (j >= a && runs[j].Lo > key.Lo) { runs[j + 1] = runs[j]; j--; }
                runs[j + 1] = key;
            }
            n += Spans(runs, a, b, settings.AgentHeight, c, null, null, null, 0);
        }
        var ys = new float[n];
        var ceils = new float[n];
        var cols = new int[n];
        var colStart = new int[columns + 1];
        for (int c = 0; c < columns; c++)
        {
            colStart[c + 1] = colStart[c] + Spans(runs, runStart[c], runEnd[c], settings.AgentHeight, c, ys, ceils, cols, colStart[c]);
        }

        var links = Link(w, d, colStart, ys, ceils, cols, settings);
        var keep = Erode(w, d, colStart, links, cols, n, settings, cs);
        DropSmallRegions(links, keep, n, (int)MathF.Ceiling(settings.MinRegionArea / (cs * cs)));
        return NavMesh.Create(settings, cs, ox, oz, w, d, colStart, ys, ceils, cols, links, keep);
    }

    /// <summary>
    /// Merges a column's sorted solid intervals and counts the walkable spans they leave (a
    /// merged interval's top that may be stood on, with head room up to the next one); writes
    /// them from <paramref name="at"/> when given arrays.
    /// </summary>
    static int Spans(Interval[] run, int a, int b, float agentHeight, int column, float[]? ys, float[]? ceils, int[]? cols, int at)
    {
        if (a == b) return 0;
        int count = 0;
        float hi = run[a].Hi;
        bool top = run[a].WalkableTop;
        for (int i = a + 1; i <= b; i++)
        {
            if (i < b && run[i].Lo <= hi + 1e-3f)
            {
                if (run[i].Hi > hi) { hi = run[i].Hi; top = run[i].WalkableTop; }
                else if (run[i].Hi == hi) top |= run[i].WalkableTop;
                continue;
            }
            float ceiling = i < b ? run[i].Lo : float.PositiveInfinity;
            if (top && ceiling - hi >= agentHeight)
            {
                if (ys != null)
                {
                    ys[at + count] = hi;
                    ceils![at + count] = ceiling;
                    cols![at + count] = column;
                }
                count++;
            }
            if (i < b) { hi = run[i].Hi; top = run[i].WalkableTop; }
        }
        return count;
    }

    /// <summary>The xz bounds of a volume grown by the inflation.</summary>
    static void Footprint(in Volume v, float inflate, out Vector2 min, out Vector2 max)
    {
        Vector3 ext;
        if (v.Kind == VolumeKind.Box)
        {
            var m = v.Rotation;
            var h = v.Half;
            ext = new Vector3(
                MathF.Abs(m.M11) * h.X + MathF.Abs(m.M21) * h.Y + MathF.Abs(m.M31) * h.Z,
                0,
                MathF.Abs(m.M13) * h.X + MathF.Abs(m.M23) * h.Y + MathF.Abs(m.M33) * h.Z);
        }
        else ext = new Vector3(v.Half.X, 0, v.Half.X);
        min = new Vector2(v.Center.X - ext.X - inflate, v.Center.Z - ext.Z - inflate);
        max = new Vector2(v.Center.X + ext.X + inflate, v.Center.Z + ext.Z + inflate);
    }

    /// <summary>
    /// Where the vertical line through (px, pz) passes through the volume, grown sideways by
    /// the inflation so that even thin walls close every cell they cross, and whether the top
    /// it leaves by is flat enough to stand on.
    /// </summary>
    static bool Cut(in Volume v, float px, float pz, float inflate, float cosSlope, out float lo, out float hi, out bool walkableTop)
    {
        lo = hi = 0f;
        walkableTop = false;
        float dx = px - v.Center.X, dz = pz - v.Center.Z;
        switch (v.Kind)
        {
            case VolumeKind.Sphere:
            {
                float r = v.Half.X + inflate;
                float q = r * r - dx * dx - dz * dz;
                if (q < 0f) return false;
                float h = MathF.Sqrt(q);
                lo = v.Center.Y - h;
                hi = v.Center.Y + h;
                walkableTop = h / r >= cosSlope;
                return true;
            }
            case VolumeKind.UprightCylinder or VolumeKind.UprightCapsule:
            {
                float r = v.Half.X + inflate;
                float q = r * r - dx * dx - dz * dz;
                if (q < 0f) return false;
                float cap = v.Kind == VolumeKind.UprightCapsule ? MathF.Sqrt(q) : 0f;
                lo = v.Center.Y - v.Half.Y - cap;
                hi = v.Center.Y + v.Half.Y + cap;
                walkableTop = v.Kind == VolumeKind.UprightCylinder || cap / r >= cosSlope;
                return true;
            }
        }
        // Box: slab test of the vertical line in the box's own frame.
        var m = v.Rotation;
        // Rows of the rotation matrix are the box axes in world space.
        Span<Vector3> axes = stackalloc Vector3[3];
        axes[0] = new Vector3(m.M11, m.M12, m.M13);
        axes[1] = new Vector3(m.M21, m.M22, m.M23);
        axes[2] = new Vector3(m.M31, m.M32, m.M33);
        float tmin = float.NegativeInfinity, tmax = float.PositiveInfinity;
        Vector3 exitNormal = Vector3.UnitY;
        for (int i = 0; i < 3; i++)
        {
            var a = axes[i];
            float half = (i == 0 ? v.Half.X : i == 1 ? v.Half.Y : v.Half.Z) + inflate * (1f - MathF.Abs(a.Y));
            float o = a.X * dx + a.Z * dz - a.Y * v.Center.Y;
            float dir = a.Y;
            if (MathF.Abs(dir) < 1e-6f)
            {
                if (MathF.Abs(o) > half) return false;
                continue;
            }
            float t1 = (-half - o) / dir, t2 = (half - o) / dir;
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > tmin) tmin = t1;
            // The line leaves through the face whose normal points up: +a or -a.
            if (t2 < tmax) { tmax = t2; exitNormal = dir > 0f ? a : -a; }
            if (tmin > tmax) return false;
        }
        lo = tmin;
        hi = tmax;
        walkableTop = MathF.Abs(exitNormal.Y) >= cosSlope;
        return true;
    }

    static readonly int[] Dx = { -1, 0, 1, 0 };
    static readonly int[] Dz = { 0, 1, 0, -1 };

    /// <summary>Joins each span to the best span of each neighbouring column: a step no higher than the climb, with head room across.</summary>
    static int[] Link(int w, int d, int[] colStart, float[] ys, float[] ceils, int[] cols, NavMeshSettings s)
    {
        int n = ys.Length;
        var links = new int[n * 4];
        Array.Fill(links, -1);
        for (int i = 0; i < n; i++)
        {
            int c = cols[i], ix = c % w, iz = c / w;
            for (int dir = 0; dir < 4; dir++)
            {
                int nx = ix + Dx[dir], nz = iz + Dz[dir];
                if (nx < 0 || nz < 0 || nx >= w || nz >= d) continue;
                int nc = nz * w + nx;
                int best = -1;
                float bestDy = float.MaxValue;
                for (int j = colStart[nc]; j < colStart[nc + 1]; j++)
                {
                    float dy = MathF.Abs(ys[j] - ys[i]);
                    if (dy > s.MaxClimb) continue;
                    if (MathF.Min(ceils[i], ceils[j]) - MathF.Max(ys[i], ys[j]) < s.AgentHeight) continue;
                    if (dy < bestDy) { bestDy = dy; best = j; }
                }
                links[i * 4 + dir] = best;
            }
        }
        return links;
    }

    /// <summary>Keeps the spans at least an agent's radius from any edge (walls, ledges), by a two-pass chamfer distance.</summary>
    static bool[] Erode(int w, int d, int[] colStart, int[] links, int[] cols, int n, NavMeshSettings s, float cs)
    {
        var dist = new int[n];
        const int Far = 1 << 20;
        for (int i = 0; i < n; i++)
        {
            bool border = false;
            for (int dir = 0; dir < 4; dir++) if (links[i * 4 + dir] < 0) { border = true; break; }
            dist[i] = border ? 0 : Far;
        }
        // Forward: from -x and -z; backward: from +x and +z; diagonals through two links.
        for (int pass = 0; pass < 2; pass++)
        {
            int a = pass == 0 ? 0 : 2, b = pass == 0 ? 3 : 1;
            for (int k = 0; k < n; k++)
            {
                int i = pass == 0 ? k : n - 1 - k;
                int di = dist[i];
                int na = links[i * 4 + a];
                if (na >= 0)
                {
                    di = Math.Min(di, dist[na] + 2);
                    int diag = links[na * 4 + b];
                    if (diag >= 0) di = Math.Min(di, dist[diag] + 3);
                }
                int nb = links[i * 4 + b];
                if (nb >= 0)
                {
                    di = Math.Min(di, dist[nb] + 2);
                    int diag = links[nb * 4 + (a + 2) % 4];
                    if (diag >= 0) di = Math.Min(di, dist[diag] + 3);
                }
                dist[i] = di;
            }
        }
        int need = 2 * Math.Max(1, (int)MathF.Round(s.AgentRadius / cs));
        var keep = new bool[n];
        for (int i = 0; i < n; i++) keep[i] = dist[i] >= need;
        return keep;
    }

    static void DropSmallRegions(int[] links, bool[] keep, int n, int minSpans)
    {
        var seen = new bool[n];
        // The region's spans, filled breadth first: the array is its own queue.
        var region = new int[n];
        for (int i = 0; i < n; i++)
        {
            if (!keep[i] || seen[i]) continue;
            int count = 0, head = 0;
            region[count++] = i;
            seen[i] = true;
            while (head < count)
            {
                int s = region[head++];
                for (int dir = 0; dir < 4; dir++)
                {
                    int nb = links[s * 4 + dir];
                    if (nb >= 0 && keep[nb] && !seen[nb]) { seen[nb] = true; region[count++] = nb; }
                }
            }
            if (count < minSpans) for (int k = 0; k < count; k++) keep[region[k]] = false;
        }
    }
}
