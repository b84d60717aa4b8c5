using System.Numerics;

namespace Revude.Engine.Navigation;

public enum NavPathStatus { Complete, Partial, Invalid }

/// <summary>
/// A baked navigation mesh: walkable spans on a grid of cells (several per cell where storeys
/// lie above each other), covered by axis-aligned rectangles that share portals. Paths are
/// found with A* over the rectangles and pulled tight through the portals with the funnel
/// algorithm, so agents walk straight lines between corners.
/// </summary>
public sealed partial class NavMesh
{
    internal readonly float Cs, Ox, Oz;
    internal readonly int W, D;
    internal readonly int[] ColStart;
    internal readonly float[] SpanY;
    internal readonly int[] SpanCol;
    internal readonly int[] Links;
    internal readonly int[] SpanRect;
    internal readonly Rect[] Rects;
    internal readonly Portal[] Portals;
    public float AgentRadius { get; }
    public float AgentHeight { get; }
    public float MaxClimb { get; }

    /// <summary>A path whose end lies farther than this from the goal asked for ends short of it.</summary>
    public const float PartialDistance = 1f;

    internal struct Rect
    {
        public int X0, Z0, X1, Z1;
        public float MinY, MaxY;
        public int FirstPortal, PortalCount;
        public int Component;
    }

    /// <summary>A way from one rectangle into a neighbour, its ends seen from the side it is entered from.</summary>
    internal struct Portal
    {
        public int From, To;
        public Vector3 Left, Right;
    }

    /// <summary>Walkable spans (every storey counted).</summary>
    public int SpanCount => SpanY.Length;
    public int RectCount => Rects.Length;
    public int PortalCount => Portals.Length;
    public float CellSize => Cs;

    // Search scratch, reused by every query.
    readonly float[] gScore;
    readonly Vector3[] entry;
    readonly int[] parentPortal, openStamp, closedStamp;
    readonly float[] heapKey;
    readonly int[] heapNode;
    int heapCount, stamp;
    readonly List<int> corridor = new(64);
    readonly List<Vector3> lefts = new(64), rights = new(64);

    NavMesh(NavMeshSettings s, float cs, float ox, float oz, int w, int d, int[] colStart, float[] ys, int[] cols, int[] links, int[] spanRect, Rect[] rects, Portal[] portals)
    {
        AgentRadius = s.AgentRadius;
        AgentHeight = s.AgentHeight;
        MaxClimb = s.MaxClimb;
        Cs = cs; Ox = ox; Oz = oz; W = w; D = d;
        ColStart = colStart; SpanY = ys; SpanCol = cols; Links = links; SpanRect = spanRect;
        Rects = rects; Portals = portals;
        int n = rects.Length;
        gScore = new float[n];
        entry = new Vector3[n];
        parentPortal = new int[n];
        openStamp = new int[n];
        closedStamp = new int[n];
        heapKey = new float[portals.Length + n + 1];
        heapNode = new int[portals.Length + n + 1];
    }

    /// <summary>A mesh over the same arrays with search scratch of its own, for another world to walk.</summary>
    internal NavMesh Twin()
        => new(new NavMeshSettings { AgentRadius = AgentRadius, AgentHeight = AgentHeight, MaxClimb = MaxClimb }, Cs, Ox, Oz, W, D, ColStart, SpanY, SpanCol, Links, SpanRect, Rects, Portals);

    internal static NavMesh Empty(NavMeshSettings s, float cs)
        => new(s, cs, 0, 0, 1, 1, new int[2], Array.Empty<float>(), Array.Empty<int>(), Array.Empty<int>(), Array.Empty<int>(), Array.Empty<Rect>(), Array.Empty<Portal>());

    internal static NavMesh Create(NavMeshSettings s, float cs, float ox, float oz, int w, int d, int[] colStart, float[] ys, float[] ceils, int[] cols, int[] links, bool[] keep)
    {
        int n = ys.Length;
        var spanRect = new int[n];
        Array.Fill(spanRect, -1);
        var rects = new List<Rect>();
        var cells = new List<int>();
        var next = new List<int>();
        // Greedy rectangles: a row along +x, then further rows along +z while every cell links on.
        for (int i = 0; i < n; i++)
        {
            if (!keep[i] || spanRect[i] >= 0) continue;
            cells.Clear();
            cells.Add(i);
            int cur = i;
            while (true)
            {
                int nb = links[cur * 4 + 2];
                if (nb < 0 || !keep[nb] || spanRect[nb] >= 0) break;
                cells.Add(nb);
                cur = nb;
            }
            int width = cells.Count, rows = 1, rowStart = 0;
            while (true)
            {
                next.Clear();
                bool ok = true;
                for (int k = 0; k < width && ok; k++)
                {
                    int nb = links[cells[rowStart + k] * 4 + 1];
                    if (nb < 0 || !keep[nb] || spanRect[nb] >= 0) ok = false;
                    else if (k > 0 && links[next[k - 1] * 4 + 2] != nb) ok = false;
                    else next.Add(nb);
                }
                if (!ok) break;
                rowStart = cells.Count;
                cells.AddRange(next);
                rows++;
            }
            int id = rects.Count;
            float minY = float.MaxValue, maxY = float.MinValue;
            foreach (var c in cells)
            {
                spanRect[c] = id;
                minY = MathF.Min(minY, ys[c]);
                maxY = MathF.Max(maxY, ys[c]);
            }
            int col = cols[i];
            rects.Add(new Rect { X0 = col % w, Z0 = col / w, X1 = col % w + width - 1, Z1 = col / w + rows - 1, MinY = minY, MaxY = maxY });
        }

        var rectArr = rects.ToArray();
        var portals = new List<Portal>();
        for (int r = 0; r < rectArr.Length; r++)
        {
            ref var rc = ref rectArr[r];
            rc.FirstPortal = portals.Count;
            for (int dir = 0; dir < 4; dir++) EdgePortals(r, dir, rectArr, ox, oz, cs, w, colStart, ys, links, keep, spanRect, portals);
            rc.PortalCount = portals.Count - rc.FirstPortal;
        }
        var portalArr = portals.ToArray();

        // Connected components, so an unreachable goal is known before searching.
        var stack = new Stack<int>();
        for (int r = 0; r < rectArr.Length; r++) rectArr[r].Component = -1;
        int comp = 0;
        for (int r = 0; r < rectArr.Length; r++)
        {
            if (rectArr[r].Component >= 0) continue;
            rectArr[r].Component = comp;
            stack.Push(r);
            while (stack.Count > 0)
            {
                int q = stack.Pop();
                ref var rq = ref rectArr[q];
                for (int p = rq.FirstPortal; p < rq.FirstPortal + rq.PortalCount; p++)
                {
                    int to = portalArr[p].To;
                    if (rectArr[to].Component < 0) { rectArr[to].Component = comp; stack.Push(to); }
                }
            }
            comp++;
        }
        return new NavMesh(s, cs, ox, oz, w, d, colStart, ys, cols, links, spanRect, rectArr, portalArr);
    }

    static readonly int[] Dx = { -1, 0, 1, 0 };
    static readonly int[] Dz = { 0, 1, 0, -1 };

    /// <summary>The portals along one edge of a rectangle: runs of cells whose neighbours outside belong to the same rectangle.</summary>
    static void EdgePortals(int r, int dir, Rect[] rects, float ox, float oz, float cs, int w, int[] colStart, float[] ys, int[] links, bool[] keep, int[] spanRect, List<Portal> portals)
    {
        var rc = rects[r];
        bool alongZ = dir == 0 || dir == 2;
        int fixedCell = dir == 0 ? rc.X0 : dir == 2 ? rc.X1 : dir == 1 ? rc.Z1 : rc.Z0;
        int from = alongZ ? rc.Z0 : rc.X0, to = alongZ ? rc.Z1 : rc.X1;
        int runTo = -1, runStart = 0;
        float yStart = 0, yEnd = 0;
        for (int k = from; k <= to + 1; k++)
        {
            int target = -1;
            float y = 0;
            if (k <= to)
            {
                int ix = alongZ ? fixedCell : k, iz = alongZ ? k : fixedCell;
                int s = SpanIn(colStart, spanRect, iz * w + ix, r);
                if (s >= 0)
                {
                    int nb = links[s * 4 + dir];
                    if (nb >= 0 && keep[nb] && spanRect[nb] >= 0 && spanRect[nb] != r) { target = spanRect[nb]; y = (ys[s] + ys[nb]) * 0.5f; }
                }
            }
            if (target != runTo)
            {
                if (runTo >= 0) portals.Add(MakePortal(dir, fixedCell, runStart, k - 1, yStart, yEnd, r, runTo, ox, oz, cs));
                runTo = target;
                runStart = k;
                yStart = y;
            }
            yEnd = y;
        }
    }

    static Portal MakePortal(int dir, int fixedCell, int a, int b, float ya, float yb, int from, int to, float ox, float oz, float cs)
    {
        Vector3 p0, p1;
        if (dir == 0 || dir == 2)
        {
            float x = ox + (dir == 2 ? fixedCell + 1 : fixedCell) * cs;
            p0 = new Vector3(x, ya, oz + a * cs);
            p1 = new Vector3(x, yb, oz + (b + 1) * cs);
        }
        else
        {
            float z = oz + (dir == 1 ? fixedCell + 1 : fixedCell) * cs;
            p0 = new Vector3(ox + a * cs, ya, z);
            p1 = new Vector3(ox + (b + 1) * cs, yb, z);
        }
        // Right is the end on the right hand of someone walking through (the funnel's convention).
        var m = (p0 + p1) * 0.5f;
        float side = (p0.X - m.X) * Dz[dir] - Dx[dir] * (p0.Z - m.Z);
        return side > 0f ? new Portal { From = from, To = to, Right = p0, Left = p1 } : new Portal { From = from, To = to, Right = p1, Left = p0 };
    }

    static int SpanIn(int[] colStart, int[] spanRect, int column, int rect)
    {
        for (int j = colStart[column]; j < colStart[column + 1]; j++)
            if (spanRect[j] == rect) return j;
        return -1;
    }

    // ---- queries ----

    /// <summary>The closest point of the mesh to <paramref name="p"/>, optionally within one connected part.</summary>
    internal bool Nearest(Vector3 p, int component, out int rect, out Vector3 point, float maxY = float.PositiveInfinity)
    {
        rect = -1;
        point = p;
        float best = float.MaxValue;
        float eps = Cs * 0.01f;
        for (int r = 0; r < Rects.Length; r++)
        {
            ref readonly var rc = ref Rects[r];
            if (component >= 0 && rc.Component != component) continue;
            if (rc.MinY > maxY) continue;
            float x0 = Ox + rc.X0 * Cs + eps, x1 = Ox + (rc.X1 + 1) * Cs - eps;
            float z0 = Oz + rc.Z0 * Cs + eps, z1 = Oz + (rc.Z1 + 1) * Cs - eps;
            float cx = Math.Clamp(p.X, x0, x1), cz = Math.Clamp(p.Z, z0, z1);
            float dxz = (p.X - cx) * (p.X - cx) + (p.Z - cz) * (p.Z - cz);
            float dyMin = p.Y < rc.MinY ? rc.MinY - p.Y : p.Y > rc.MaxY ? p.Y - rc.MaxY : 0f;
            if (dxz + dyMin * dyMin >= best) continue;
            float y = HeightInRect(r, cx, cz);
            float d2 = dxz + (p.Y - y) * (p.Y - y);
            if (d2 < best)
            {
                best = d2;
                rect = r;
                point = new Vector3(cx, y, cz);
            }
        }
        return rect >= 0;
    }

    float HeightInRect(int r, float x, float z)
    {
        ref readonly var rc = ref Rects[r];
        int ix = Math.Clamp((int)MathF.Floor((x - Ox) / Cs), rc.X0, rc.X1);
        int iz = Math.Clamp((int)MathF.Floor((z - Oz) / Cs), rc.Z0, rc.Z1);
        int s = SpanIn(ColStart, SpanRect, iz * W + ix, r);
        return s >= 0 ? SpanY[s] : rc.MinY;
    }

    /// <summary>The closest point on the mesh within <paramref name="maxDistance"/>.</summary>
    public bool SamplePosition(Vector3 p, float maxDistance, out Vector3 onMesh)
    {
        if (!Nearest(p, -1, out _, out onMesh)) return false;
        return Vector3.DistanceSquared(p, onMesh) <= maxDistance * maxDistance;
    }

    /// <summary>
    /// The closest point of the floor under <paramref name="p"/>: of the surfaces no higher than a
    /// step above it (so not the storey overhead), else of the whole mesh.
    /// </summary>
    bool NearestFloor(Vector3 p, out int rect, out Vector3 point)
        => Nearest(p, -1, out rect, out point, p.Y + MaxClimb) || Nearest(p, -1, out rect, out point);

    /// <summary>Whether two points lie on parts of the mesh joined to each other.</summary>
    public bool Connected(Vector3 a, Vector3 b)
        => Nearest(a, -1, out int ra, out _) && Nearest(b, -1, out int rb, out _) && Rects[ra].Component == Rects[rb].Component;

    /// <summary>
    /// Height of the walkable surface under (x, z) on the storey nearest <paramref name="nearY"/>,
    /// smoothed between cell centres so ramps and stairs are climbed evenly.
    /// </summary>
    public bool SampleHeight(float x, float z, float nearY, out float y)
    {
        y = nearY;
        int cx = (int)MathF.Floor((x - Ox) / Cs), cz = (int)MathF.Floor((z - Oz) / Cs);
        int s = SpanNear(cx, cz, nearY, MaxClimb * 2f);
        if (s < 0) return false;
        float baseY = SpanY[s];
        float fx = (x - Ox) / Cs - 0.5f, fz = (z - Oz) / Cs - 0.5f;
        int ix = (int)MathF.Floor(fx), iz = (int)MathF.Floor(fz);
        float tx = fx - ix, tz = fz - iz;
        float h00 = HeightNear(ix, iz, baseY), h10 = HeightNear(ix + 1, iz, baseY);
        float h01 = HeightNear(ix, iz + 1, baseY), h11 = HeightNear(ix + 1, iz + 1, baseY);
        y = (h00 * (1 - tx) + h10 * tx) * (1 - tz) + (h01 * (1 - tx) + h11 * tx) * tz;
        return true;
    }

    float HeightNear(int ix, int iz, float y)
    {
        int s = SpanNear(ix, iz, y, MaxClimb);
        return s >= 0 ? SpanY[s] : y;
    }

    int SpanNear(int ix, int iz, float y, float maxDy)
    {
        if (ix < 0 || iz < 0 || ix >= W || iz >= D) return -1;
        int c = iz * W + ix, best = -1;
        float bestDy = maxDy;
        for (int j = ColStart[c]; j < ColStart[c + 1]; j++)
        {
            float dy = MathF.Abs(SpanY[j] - y);
            if (dy <= bestDy) { bestDy = dy; best = j; }
        }
        return best;
    }

    /// <summary>
    /// The corners of the shortest path from <paramref name="from"/> to <paramref name="to"/>,
    /// the start taken to its nearest point on the mesh and the goal to the nearest point of the
    /// floor under it, into <paramref name="corners"/> (cleared first). A goal on a part of the
    /// mesh that cannot be reached from the start is replaced by the reachable point nearest to
    /// it; such a path, or one that ends more than <see cref="PartialDistance"/> from the goal, is
    /// <see cref="NavPathStatus.Partial"/>.
    /// </summary>
    public NavPathStatus FindPath(Vector3 from, Vector3 to, List<Vector3> corners) => FindPath(from, to, corners, out _);

    /// <param name="reachesGoal">False when the goal's floor cannot be reached and the path ends short of it.</param>
    public NavPathStatus FindPath(Vector3 from, Vector3 to, List<Vector3> corners, out bool reachesGoal)
    {
        corners.Clear();
        reachesGoal = false;
        chain.Clear();
        if (!Nearest(from, -1, out int sr, out var sp)) return NavPathStatus.Invalid;
        if (!NearestFloor(to, out int er, out var ep)) return NavPathStatus.Invalid;
        int start = Rects[sr].Component;
        reachesGoal = start == Rects[er].Component || LinkChain(start, Rects[er].Component);
        if (!reachesGoal) Nearest(to, start, out er, out ep);
        corners.Add(sp);
        int r = sr;
        var p = sp;
        foreach (var (ra, pa, rb, pb) in chain)
        {
            // To the link's near end, then straight across it.
            if (!Piece(r, p, ra, pa, corners)) { corners.Clear(); reachesGoal = false; return NavPathStatus.Invalid; }
            corners.Add(pb);
            r = rb;
            p = pb;
        }
        if (!Piece(r, p, er, ep, corners)) { corners.Clear(); reachesGoal = false; return NavPathStatus.Invalid; }
        return reachesGoal && Vector3.DistanceSquared(ep, to) <= PartialDistance * PartialDistance ? NavPathStatus.Complete : NavPathStatus.Partial;
    }

    /// <summary>Adds the corners from a point (the last corner already) to another.</summary>
    bool Piece(int sr, Vector3 sp, int er, Vector3 ep, List<Vector3> corners)
    {
        if (sr != er)
        {
            if (!Search(sr, er, sp, ep)) return false;
            Funnel(sp, ep, corners);
        }
        if (Vector3.DistanceSquared(corners[^1], ep) > 1e-8f) corners.Add(ep);
        else corners[^1] = ep;
        return true;
    }

    /// <summary>The links switched on in the world, which may join parts of the mesh.</summary>
    internal IReadOnlyList<NavMeshLink>? WalkLinks;
    readonly List<(int ra, Vector3 pa, int rb, Vector3 pb)> linkEnds = new(), chain = new();
    int[]? reachedBy, queue;

    /// <summary>
    /// The links to walk, in order, from one part of the mesh to another (into <see cref="chain"/>),
    /// found breadth first over the parts; false if none joins them.
    /// </summary>
    bool LinkChain(int from, int to)
    {
        if (WalkLinks is not { Count: > 0 } links) return false;
        linkEnds.Clear();
        foreach (var l in links)
            if (Nearest(l.WorldStart, -1, out int ra, out var pa) && Nearest(l.WorldEnd, -1, out int rb, out var pb))
                linkEnds.Add((ra, pa, rb, pb));
        if (reachedBy == null)
        {
            int parts = 0;
            foreach (ref readonly var rc in Rects.AsSpan()) parts = Math.Max(parts, rc.Component + 1);
            reachedBy = new int[parts];
            queue = new int[parts];
        }
        Array.Fill(reachedBy, -1);
        // Entries: 2 × link + 0 when crossed start to end, + 1 when end to start; the start part is its own.
        reachedBy[from] = int.MaxValue;
        int head = 0, tail = 0;
        queue![tail++] = from;
        while (head < tail && reachedBy[to] < 0)
        {
            int c = queue[head++];
            for (int i = 0; i < linkEnds.Count; i++)
            {
                var (ra, _, rb, _) = linkEnds[i];
                int a = Rects[ra].Component, b = Rects[rb].Component;
                if (a == c && reachedBy[b] < 0) { reachedBy[b] = 2 * i; queue[tail++] = b; }
                else if (b == c && reachedBy[a] < 0) { reachedBy[a] = 2 * i + 1; queue[tail++] = a; }
            }
        }
        if (reachedBy[to] < 0) return false;
        for (int c = to; c != from;)
        {
            int e = reachedBy[c];
            var (ra, pa, rb, pb) = linkEnds[e / 2];
            var step = e % 2 == 0 ? (ra, pa, rb, pb) : (rb, pb, ra, pa);
            chain.Add(step);
            c = Rects[step.Item1].Component;
        }
        chain.Reverse();
        return true;
    }

    bool Search(int start, int goal, Vector3 sp, Vector3 ep)
    {
        if (++stamp == int.MaxValue) { Array.Clear(openStamp); Array.Clear(closedStamp); stamp = 1; }
        heapCount = 0;
        gScore[start] = 0f;
        entry[start] = sp;
        parentPortal[start] = -1;
        openStamp[start] = stamp;
        Push(Vector3.Distance(sp, ep), start);
        bool found = false;
        while (heapCount > 0)
        {
            int r = Pop();
            if (closedStamp[r] == stamp) continue;
            closedStamp[r] = stamp;
            if (r == goal) { found = true; break; }
            ref readonly var rc = ref Rects[r];
            for (int p = rc.FirstPortal; p < rc.FirstPortal + rc.PortalCount; p++)
            {
                ref readonly var portal = ref Portals[p];
                int q = portal.To;
                if (closedStamp[q] == stamp) continue;
                var mid = ClosestOnSegment(portal.Left, portal.Right, entry[r]);
                float g = gScore[r] + Vector3.Distance(entry[r], mid);
                if (openStamp[q] == stamp && g >= gScore[q]) continue;
                openStamp[q] = stamp;
                gScore[q] = g;
                entry[q] = mid;
                parentPortal[q] = p;
                Push(g + Vector3.Distance(mid, ep), q);
            }
        }
        if (!found) return false;
        corridor.Clear();
        for (int r = goal; parentPortal[r] >= 0;)
        {
            int p = parentPortal[r];
            corridor.Add(p);
            r = Portals[p].From;
        }
        corridor.Reverse();
        return true;
    }

    static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        if (len2 < 1e-12f) return a;
        // Keep a little off the ends so the estimate stays inside the opening.
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0.1f, 0.9f);
        return a + ab * t;
    }

    void Push(float key, int node)
    {
        int i = heapCount++;
        while (i > 0)
        {
            int parent = (i - 1) >> 1;
            if (heapKey[parent] <= key) break;
            heapKey[i] = heapKey[parent];
            heapNode[i] = heapNode[parent];
            i = parent;
        }
        heapKey[i] = key;
        heapNode[i] = node;
    }

    int Pop()
    {
        int top = heapNode[0];
        float key = heapKey[--heapCount];
        int node = heapNode[heapCount];
        int i = 0;
        while (true)
        {
            int child = 2 * i + 1;
            if (child >= heapCount) break;
            if (child + 1 < heapCount && heapKey[child + 1] < heapKey[child]) child++;
            if (heapKey[child] >= key) break;
            heapKey[i] = heapKey[child];
            heapNode[i] = heapNode[child];
            i = child;
        }
        heapKey[i] = key;
        heapNode[i] = node;
        return top;
    }

    static float Tri(Vector3 a, Vector3 b, Vector3 c) => (c.X - a.X) * (b.Z - a.Z) - (b.X - a.X) * (c.Z - a.Z);

    static bool Same(Vector3 a, Vector3 b) => (a.X - b.X) * (a.X - b.X) + (a.Z - b.Z) * (a.Z - b.Z) < 1e-10f;

    /// <summary>The simple stupid funnel: the tightest string through the corridor's portals.</summary>
    void Funnel(Vector3 start, Vector3 end, List<Vector3> corners)
    {
        lefts.Clear();
        rights.Clear();
        lefts.Add(start);
        rights.Add(start);
        foreach (int p in corridor)
        {
            lefts.Add(Portals[p].Left);
            rights.Add(Portals[p].Right);
        }
        lefts.Add(end);
        rights.Add(end);
        int n = lefts.Count;
        Vector3 apex = start, left = lefts[0], right = rights[0];
        int apexIndex = 0, leftIndex = 0, rightIndex = 0;
        for (int i = 1; i < n; i++)
        {
            var l = lefts[i];
            var r = rights[i];
            if (Tri(apex, right, r) <= 0f)
            {
                if (Same(apex, right) || Tri(apex, left, r) > 0f) { right = r; rightIndex = i; }
                else
                {
                    AddCorner(corners, left);
                    apex = left;
                    apexIndex = leftIndex;
                    right = left = apex;
                    rightIndex = leftIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }
            if (Tri(apex, left, l) >= 0f)
            {
                if (Same(apex, left) || Tri(apex, right, l) < 0f) { left = l; leftIndex = i; }
                else
                {
                    AddCorner(corners, right);
                    apex = right;
                    apexIndex = rightIndex;
                    right = left = apex;
                    rightIndex = leftIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }
        }
    }

    static void AddCorner(List<Vector3> corners, Vector3 p)
    {
        if (corners.Count == 0 || Vector3.DistanceSquared(corners[^1], p) > 1e-8f) corners.Add(p);
    }
}
