using System.Numerics;

namespace Revude.Engine.Rendering;

/// <summary>
/// Which cells and portals a mesh's box overlaps and whether it reaches outdoors: the part of
/// the cell test that does not depend on the eye, kept per still mesh and worked out again when
/// the box or the cells' layout changes. A default value means not worked out yet.
/// </summary>
public struct CellMembership
{
    internal ulong Cells, Portals;
    internal bool Outdoors;
    internal int Layout;
}

/// <summary>
/// Which cells a camera can see this frame: from the camera's cell (or outdoors) through every
/// open portal whose opening falls inside what is seen so far, narrowing the screen rectangle at
/// each step. A mesh is drawn when a seen cell it overlaps (or outdoors, when part of it lies in
/// no cell) is seen over the part of the screen it covers; what stands in a portal's opening
/// (its door, its frame) counts for both sides; meshes right at the camera always are.
/// Without cells in the world everything counts as seen.
/// </summary>
public sealed class CellVisibility
{
    /// <summary>Portals deep one sight line may pass (room, hall, room, window …).</summary>
    const int MaxDepth = 10;
    /// <summary>Meshes this close to the eye are drawn whatever their cell: the hand, a door frame one stands in.</summary>
    const float NearAlways = 0.6f;
    /// <summary>Cells this close to the eye count as the camera's own.</summary>
    const float EyeSlack = 0.25f;
    // Meshes touching a cell's face from outside (the next room's wall) do not belong to it.
    const float Touch = 0.01f;

    struct Rect
    {
        public float MinX, MinY, MaxX, MaxY;
        public static readonly Rect Full = new() { MinX = -1f, MinY = -1f, MaxX = 1f, MaxY = 1f };
        public readonly bool IsEmpty => MinX >= MaxX || MinY >= MaxY;
        public readonly Rect Intersect(in Rect o) => new() { MinX = MathF.Max(MinX, o.MinX), MinY = MathF.Max(MinY, o.MinY), MaxX = MathF.Min(MaxX, o.MaxX), MaxY = MathF.Min(MaxY, o.MaxY) };
        public readonly Rect Union(in Rect o) => new() { MinX = MathF.Min(MinX, o.MinX), MinY = MathF.Min(MinY, o.MinY), MaxX = MathF.Max(MaxX, o.MaxX), MaxY = MathF.Max(MaxY, o.MaxY) };
        public readonly bool Contains(in Rect o) => o.MinX >= MinX && o.MinY >= MinY && o.MaxX <= MaxX && o.MaxY <= MaxY;
        public readonly bool Overlaps(in Rect o) => o.MinX < MaxX && o.MaxX > MinX && o.MinY < MaxY && o.MaxY > MinY;
    }

    struct PortalItem
    {
        public Vector3 Min, Max;
        public int A, B;
        public bool Open, Projected;
        public Rect Screen;
    }

    struct OccluderItem
    {
        public Vector3 Min, Max, Direction;
        // The box's faces relative to the eye.
        public Vector3 Low, High;
        // The cone round the box's bounding sphere as seen from the eye (-1: the eye is within it), and the box's nearest point.
        public float CosCone, Near;
        // Openings in the walls facing the eye, then in the far walls.
        public int FirstHole, NearHoles, FarHoles;
    }


    // How far past a wall's face a corner must lie to count as behind it.
    const float Behind = 0.02f;
    // How far out of an occluder's box its own walls may stand (a shell, a skin's planks).
    const float OwnWalls = 0.3f;

    readonly List<VisibilityCell> cells = new();
    Vector3[] cellMin = new Vector3[16], cellMax = new Vector3[16];
    PortalItem[] portals = new PortalItem[32];
    int portalCount;
    // Per cell (the last entry is outdoors): seen this frame, and the screen part it is seen over.
    bool[] seen = new bool[17];
    Rect[] seenRect = new Rect[17];
    bool[] onPath = new bool[17];
    bool[] lit = new bool[17];
    OccluderItem[] occluders = new OccluderItem[8];
    int occluderCount;
    // The screen rectangles of the openings in the occluders' walls.
    Rect[] holes = new Rect[16];
    int holeCount;
    Matrix4x4 viewProjection;
    Vector3 eye;
    // The cells and portals of the last frame: a membership holds while they stay as they are.
    Vector3[] lastCellMin = [], lastCellMax = [];
    PortalItem[] lastPortals = [];
    int lastCellCount = -1, lastPortalCount = -1, layout = 1;
    // Bit i: cell i is seen, or portal i has a seen side (up to 64 of each; more take the long way).
    ulong seenCells, seenPortals;
    const int MaskBits = 64;

    /// <summary>Whether the world has cells or occluders at all (without them nothing is hidden).</summary>
    public bool Active => cells.Count > 0 || occluderCount > 0;
    /// <summary>Let buildings hide what stands behind them (off: only the cells hide).</summary>
    public bool UseOccluders { get; set; } = true;
    /// <summary>Occluders the eye stands outside of in the last update.</summary>
    public int OccluderCount => occluderCount;
    public int CellCount => cells.Count;
    /// <summary>Cells seen in the last update, outdoors included.</summary>
    public int SeenCount { get; private set; }
    public bool OutdoorsSeen => Active && seen[cells.Count];

    /// <summary>Finds the cells seen from <paramref name="eyePosition"/> with this view and projection (row vectors: clip = p * M).</summary>
    public void Update(World world, in Matrix4x4 viewProj, Vector3 eyePosition)
    {
        viewProjection = viewProj;
        eye = eyePosition;
        Gather(world);
        GatherOccluders(world);
        int n = cells.Count;
        SeenCount = 0;
        if (n == 0) return;
        int outdoors = n;
        Array.Clear(seen, 0, n + 1);
        Array.Clear(onPath, 0, n + 1);

        bool inside = false;
        for (int i = 0; i < n; i++)
        {
            if (DistanceToBox(eye, cellMin[i], cellMax[i]) > EyeSlack) continue;
            Visit(i, Rect.Full, 0);
            if (Contains(cellMin[i], cellMax[i], eye)) inside = true;
        }
        if (!inside) Visit(outdoors, Rect.Full, 0);
        for (int i = 0; i <= n; i++) if (seen[i]) SeenCount++;
        seenCells = seenPortals = 0;
        for (int i = 0; i < Math.Min(n, MaskBits); i++) if (seen[i]) seenCells |= 1UL << i;
        for (int i = 0; i < Math.Min(portalCount, MaskBits); i++) if (seen[portals[i].A] || seen[portals[i].B]) seenPortals |= 1UL << i;
        // Light from a room next to a seen one falls through the open doorway between them.
        Array.Copy(seen, lit, n + 1);
        for (int i = 0; i < portalCount; i++)
        {
            ref readonly var p = ref portals[i];
            if (!p.Open) continue;
            if (seen[p.A]) lit[p.B] = true;
            if (seen[p.B]) lit[p.A] = true;
        }
    }

    /// <summary>
    /// Whether a lamp here can light anything seen: it stands in a seen cell or one an open
    /// portal joins to a seen cell. Walls cast no shadows, so a lamp behind one would shine through.
    /// </summary>
    public bool LightReaches(Vector3 position)
    {
        int n = cells.Count;
        if (n == 0) return true;
        bool inCell = false;
        for (int i = 0; i < n; i++)
        {
            if (!Contains(cellMin[i], cellMax[i], position)) continue;
            if (lit[i]) return true;
            inCell = true;
        }
        return !inCell && lit[n];
    }

    void Gather(World world)
    {
        cells.Clear();
        lock (VisibilityCell.All)
        {
            foreach (var c in VisibilityCell.All)
            {
                if (!c.IsActiveAndEnabled || c.GameObject.World != world) { c.Index = -1; continue; }
                c.Index = cells.Count;
                cells.Add(c);
            }
        }
        int n = cells.Count;
        if (cellMin.Length < n)
        {
            Array.Resize(ref cellMin, n * 2);
            Array.Resize(ref cellMax, n * 2);
        }
        if (seen.Length < n + 1)
        {
            Array.Resize(ref seen, n * 2 + 1);
            Array.Resize(ref seenRect, n * 2 + 1);
            Array.Resize(ref onPath, n * 2 + 1);
            Array.Resize(ref lit, n * 2 + 1);
        }
        for (int i = 0; i < n; i++) (cellMin[i], cellMax[i]) = cells[i].Bounds;

        portalCount = 0;
        lock (VisibilityPortal.All)
        {
            foreach (var p in VisibilityPortal.All)
            {
                if (!p.IsActiveAndEnabled || p.GameObject.World != world) continue;
                int a = IndexOf(p.CellA, n), b = IndexOf(p.CellB, n);
                if (a < 0 || b < 0 || a == b) continue;
                if (portalCount == portals.Length) Array.Resize(ref portals, portals.Length * 2);
                var (min, max) = p.Bounds;
                portals[portalCount++] = new PortalItem { Min = min, Max = max, A = a, B = b, Open = p.IsOpen };
            }
        }
        NoteLayout();
    }

    /// <summary>Starts a new layout when a cell or portal came, went, moved or changed its sides.</summary>
    void NoteLayout()
    {
        int n = cells.Count;
        bool same = n == lastCellCount && portalCount == lastPortalCount;
        for (int i = 0; same && i < n; i++) same = cellMin[i] == lastCellMin[i] && cellMax[i] == lastCellMax[i];
        for (int i = 0; same && i < portalCount; i++)
        {
            ref readonly var p = ref portals[i];
            ref readonly var q = ref lastPortals[i];
            same = p.Min == q.Min && p.Max == q.Max && p.A == q.A && p.B == q.B;
        }
        if (same) return;
        layout++;
        if (lastCellMin.Length < n) { lastCellMin = new Vector3[cellMin.Length]; lastCellMax = new Vector3[cellMin.Length]; }
        if (lastPortals.Length < portalCount) lastPortals = new PortalItem[portals.Length];
        Array.Copy(cellMin, lastCellMin, n);
        Array.Copy(cellMax, lastCellMax, n);
        Array.Copy(portals, lastPortals, portalCount);
        lastCellCount = n;
        lastPortalCount = portalCount;
    }

    /// <summary>
    /// The occluders the eye stands outside of, between their bottom and top (so every sight line
    /// into one passes one of its side walls), with the portals that pierce those walls.
    /// </summary>
    void GatherOccluders(World world)
    {
        occluderCount = holeCount = 0;
        if (!UseOccluders) return;
        lock (VisibilityOccluder.All)
        {
            foreach (var o in VisibilityOccluder.All)
            {
                if (!o.IsActiveAndEnabled || o.GameObject.World != world || !o.TryBounds(out var min, out var max)) continue;
                if (eye.Y <= min.Y || eye.Y >= max.Y) continue;
                if (eye.X >= min.X && eye.X <= max.X && eye.Z >= min.Z && eye.Z <= max.Z) continue;
                var centre = (min + max) * 0.5f;
                float radius = 0.5f * Vector3.Distance(min, max), away = Vector3.Distance(centre, eye);
                var item = new OccluderItem
                {
                    Min = min, Max = max, Low = min - eye, High = max - eye, Direction = (centre - eye) / away,
                    CosCone = away > radius ? MathF.Sqrt(1f - radius * radius / (away * away)) : -1f,
                    Near = DistanceToBox(eye, min, max), FirstHole = holeCount,
                };
                // Shut or not: a door may rest ajar, and what stands in the opening shows.
                for (int far = 0; far < 2; far++)
                {
                    for (int i = 0; i < portalCount; i++)
                    {
                        ref readonly var p = ref portals[i];
                        if (Pierces(p.Min, p.Max, min, max) && FacesEye(p.Min, p.Max, min, max) == (far == 0)) AddHole(PortalRect(i));
                    }
                    var placed = o.GameObject.WorldMatrix;
                    for (int i = 0; i + 1 < o.Holes.Length; i += 2)
                    {
                        Vector3 a = Vector3.Transform(o.Holes[i], placed), b = Vector3.Transform(o.Holes[i + 1], placed);
                        if (FacesEye(Vector3.Min(a, b), Vector3.Max(a, b), min, max) == (far == 0)) AddHole(Vector3.Min(a, b), Vector3.Max(a, b));
                    }
                    if (far == 0) item.NearHoles = holeCount - item.FirstHole;
                    else item.FarHoles = holeCount - item.FirstHole - item.NearHoles;
                }
                if (occluderCount == occluders.Length) Array.Resize(ref occluders, occluders.Length * 2);
                occluders[occluderCount++] = item;
            }
        }
    }

    /// <summary>Whether an opening's box reaches through the surface of the box (not one inside it).</summary>
    static bool Pierces(Vector3 holeMin, Vector3 holeMax, Vector3 min, Vector3 max)
        => Overlap(holeMin, holeMax, min, max) && !(Contains(min, max, holeMin) && Contains(min, max, holeMax));

    /// <summary>
    /// Whether an opening pierces a wall of the box on the eye's side: sight lines enter the box
    /// only through those, and leave it through the far ones.
    /// </summary>
    bool FacesEye(Vector3 holeMin, Vector3 holeMax, Vector3 min, Vector3 max)
    {
        for (int axis = 0; axis < 3; axis++)
        {
            float lo = axis == 0 ? holeMin.X : axis == 1 ? holeMin.Y : holeMin.Z, hi = axis == 0 ? holeMax.X : axis == 1 ? holeMax.Y : holeMax.Z;
            float wallLo = axis == 0 ? min.X : axis == 1 ? min.Y : min.Z, wallHi = axis == 0 ? max.X : axis == 1 ? max.Y : max.Z;
            float at = axis == 0 ? eye.X : axis == 1 ? eye.Y : eye.Z;
            if (lo <= wallLo && hi >= wallLo && at < wallLo) return true;
            if (lo <= wallHi && hi >= wallHi && at > wallHi) return true;
        }
        return false;
    }

    void AddHole(Vector3 min, Vector3 max) => AddHole(ProjectBox(min, max, 0.15f));

    void AddHole(in Rect rect)
    {
        if (holeCount == holes.Length) Array.Resize(ref holes, holes.Length * 2);
        holes[holeCount++] = rect;
    }

    /// <summary>The screen rectangle of a portal's opening this frame, worked out on first use: the walk through the rooms and the buildings' openings ask for it again and again.</summary>
    Rect PortalRect(int i)
    {
        ref var p = ref portals[i];
        if (!p.Projected)
        {
            p.Screen = ProjectBox(p.Min, p.Max, 0.15f);
            p.Projected = true;
        }
        return p.Screen;
    }

    /// <summary>The index of a portal's side: a live cell, outdoors (n) for none, or -1 for a cell that is switched off.</summary>
    static int IndexOf(VisibilityCell? c, int n) => c == null ? n : c.Index >= 0 && c.IsActiveAndEnabled ? c.Index : -1;

    void Visit(int cell, Rect rect, int depth)
    {
        if (seen[cell]) seenRect[cell] = seenRect[cell].Union(rect);
        else
        {
            seen[cell] = true;
            seenRect[cell] = rect;
        }
        if (depth >= MaxDepth) return;
        onPath[cell] = true;
        for (int i = 0; i < portalCount; i++)
        {
            ref readonly var p = ref portals[i];
            if (!p.Open) continue;
            int other = p.A == cell ? p.B : p.B == cell ? p.A : -1;
            if (other < 0 || onPath[other]) continue;
            var through = PortalRect(i).Intersect(rect);
            if (through.IsEmpty) continue;
            if (seen[other] && seenRect[other].Contains(through)) continue;
            Visit(other, through, depth + 1);
        }
        onPath[cell] = false;
    }

    /// <summary>
    /// Whether a mesh with this world box may show. Call after <see cref="Update"/>.
    /// </summary>
    public bool IsVisible(Vector3 min, Vector3 max)
    {
        if (!Active || DistanceToBox(eye, min, max) < NearAlways) return true;
        return SeenThroughCells(min, max) && !Occluded(min, max);
    }

    /// <summary>
    /// As <see cref="IsVisible(Vector3, Vector3)"/>, with what the box overlaps kept in
    /// <paramref name="member"/> (reset it to default when the box changes): a hidden room's
    /// meshes then cost a few bit tests.
    /// </summary>
    public bool IsVisible(Vector3 min, Vector3 max, ref CellMembership member)
    {
        if (!Active || DistanceToBox(eye, min, max) < NearAlways) return true;
        // Both tests may need the box's rectangle on screen: it is worked out once.
        bool projected = false;
        Rect screen = default;
        return SeenThroughCells(min, max, ref member, ref projected, ref screen) && !Occluded(min, max, ref projected, ref screen);
    }

    bool SeenThroughCells(Vector3 min, Vector3 max, ref CellMembership member, ref bool projected, ref Rect screen)
    {
        int n = cells.Count;
        if (n == 0) return true;
        if (n > MaskBits || portalCount > MaskBits) return SeenThroughCells(min, max);
        if (member.Layout != layout) Classify(min, max, ref member);
        for (ulong bits = member.Cells & seenCells; bits != 0; bits &= bits - 1)
        {
            int i = System.Numerics.BitOperations.TrailingZeroCount(bits);
            if (!projected) { screen = ProjectBox(min, max, 0f); projected = true; }
            if (seenRect[i].Overlaps(screen)) return true;
        }
        for (ulong bits = member.Portals & seenPortals; bits != 0; bits &= bits - 1)
        {
            ref readonly var p = ref portals[System.Numerics.BitOperations.TrailingZeroCount(bits)];
            if (!projected) { screen = ProjectBox(min, max, 0f); projected = true; }
            if ((seen[p.A] && seenRect[p.A].Overlaps(screen)) || (seen[p.B] && seenRect[p.B].Overlaps(screen))) return true;
        }
        if (!member.Outdoors || !seen[n]) return false;
        if (!projected) { screen = ProjectBox(min, max, 0f); projected = true; }
        return seenRect[n].Overlaps(screen);
    }

    /// <summary>The cells and portals a box overlaps, and whether a corner of it lies in no cell.</summary>
    void Classify(Vector3 min, Vector3 max, ref CellMembership member)
    {
        var tMin = min + new Vector3(Touch);
        var tMax = Vector3.Max(max - new Vector3(Touch), tMin);
        int covered = 0;
        ulong inCells = 0, inPortals = 0;
        for (int i = 0; i < cells.Count; i++)
        {
            var cMin = cellMin[i];
            var cMax = cellMax[i];
            if (tMax.X < cMin.X || tMin.X > cMax.X || tMax.Y < cMin.Y || tMin.Y > cMax.Y || tMax.Z < cMin.Z || tMin.Z > cMax.Z) continue;
            inCells |= 1UL << i;
            for (int k = 0; k < 8; k++)
                if ((covered & (1 << k)) == 0 && Contains(cMin, cMax, Corner(tMin, tMax, k))) covered |= 1 << k;
        }
        for (int i = 0; i < portalCount; i++)
        {
            ref readonly var p = ref portals[i];
            if (tMax.X < p.Min.X || tMin.X > p.Max.X || tMax.Y < p.Min.Y || tMin.Y > p.Max.Y || tMax.Z < p.Min.Z || tMin.Z > p.Max.Z) continue;
            inPortals |= 1UL << i;
        }
        member = new CellMembership { Cells = inCells, Portals = inPortals, Outdoors = covered != 0xFF, Layout = layout };
    }

    bool SeenThroughCells(Vector3 min, Vector3 max)
    {
        int n = cells.Count;
        if (n == 0) return true;
        bool projected = false;
        Rect screen = default;
        var tMin = min + new Vector3(Touch);
        var tMax = Vector3.Max(max - new Vector3(Touch), tMin);
        // The corners of the box inside some cell; a box with a corner in none reaches outdoors.
        int covered = 0;
        for (int i = 0; i < n; i++)
        {
            var cMin = cellMin[i];
            var cMax = cellMax[i];
            if (tMax.X < cMin.X || tMin.X > cMax.X || tMax.Y < cMin.Y || tMin.Y > cMax.Y || tMax.Z < cMin.Z || tMin.Z > cMax.Z) continue;
            if (covered != 0xFF)
                for (int k = 0; k < 8; k++)
                    if ((covered & (1 << k)) == 0 && Contains(cMin, cMax, Corner(tMin, tMax, k))) covered |= 1 << k;
            if (!seen[i]) continue;
            if (!projected) { screen = ProjectBox(min, max, 0f); projected = true; }
            if (seenRect[i].Overlaps(screen)) return true;
        }
        // A door, hatch or frame in an opening shows from both of its sides.
        for (int i = 0; i < portalCount; i++)
        {
            ref readonly var p = ref portals[i];
            if (!seen[p.A] && !seen[p.B]) continue;
            if (tMax.X < p.Min.X || tMin.X > p.Max.X || tMax.Y < p.Min.Y || tMin.Y > p.Max.Y || tMax.Z < p.Min.Z || tMin.Z > p.Max.Z) continue;
            if (!projected) { screen = ProjectBox(min, max, 0f); projected = true; }
            if ((seen[p.A] && seenRect[p.A].Overlaps(screen)) || (seen[p.B] && seenRect[p.B].Overlaps(screen))) return true;
        }
        if (covered == 0xFF || !seen[n]) return false;
        if (!projected) screen = ProjectBox(min, max, 0f);
        return seenRect[n].Overlaps(screen);
    }

    /// <summary>
    /// Whether a building's walls stand between the eye and the whole box: every corner lies past
    /// the walls on a sight line through them (the lines that meet a box form a convex set, so
    /// the box between the corners is hidden too), and the openings in the walls do not line up
    /// with it on screen.
    /// </summary>
    bool Occluded(Vector3 min, Vector3 max)
    {
        bool projected = false;
        Rect screen = default;
        return Occluded(min, max, ref projected, ref screen);
    }

    bool Occluded(Vector3 min, Vector3 max, ref bool projected, ref Rect screen)
    {
        if (occluderCount == 0) return false;
        var toCentre = (min + max) * 0.5f - eye;
        float distance = toCentre.Length(), radius = 0.5f * Vector3.Distance(min, max);
        for (int i = 0; i < occluderCount; i++)
        {
            ref readonly var o = ref occluders[i];
            if (distance + radius < o.Near) continue;
            if (Vector3.Dot(toCentre, o.Direction) < o.CosCone * distance) continue;
            bool behind = true;
            for (int k = 0; k < 8 && behind; k++) behind = PastWalls(Corner(min, max, k), in o);
            if (!behind) continue;
            if (!projected) { screen = ProjectBox(min, max, 0f); projected = true; }
            // Seen only through an opening in a near wall; and what lies beyond the building (not
            // its own walls) also through one in a far wall, by which the sight line leaves it.
            bool seenThrough = Through(o.FirstHole, o.NearHoles, screen)
                && (Overlap(min, max, o.Min - new Vector3(OwnWalls), o.Max + new Vector3(OwnWalls)) || Through(o.FirstHole + o.NearHoles, o.FarHoles, screen));
            if (!seenThrough) return true;
        }
        return false;
    }

    bool Through(int first, int count, in Rect screen)
    {
        for (int h = first; h < first + count; h++)
            if (holes[h].Overlaps(screen)) return true;
        return false;
    }

    /// <summary>
    /// Whether the sight line from the eye to <paramref name="p"/> enters the occluder's box
    /// before it gets there. The box's faces are taken relative to the eye once per frame.
    /// </summary>
    bool PastWalls(Vector3 p, in OccluderItem o)
    {
        var d = p - eye;
        float enter = float.NegativeInfinity, leave = float.PositiveInfinity;
        if (!Slab(d.X, o.Low.X, o.High.X, ref enter, ref leave)
            || !Slab(d.Y, o.Low.Y, o.High.Y, ref enter, ref leave)
            || !Slab(d.Z, o.Low.Z, o.High.Z, ref enter, ref leave)) return false;
        return enter > 0f && (1f - enter) * d.Length() >= Behind;
    }

    /// <summary>Narrows the sight line's span within the box by one axis; false once it misses the box.</summary>
    static bool Slab(float step, float low, float high, ref float enter, ref float leave)
    {
        if (MathF.Abs(step) < 1e-9f) return low <= 0f && high >= 0f;
        float t0 = low / step, t1 = high / step;
        if (t0 > t1) (t0, t1) = (t1, t0);
        if (t0 > enter) enter = t0;
        if (t1 < leave) leave = t1;
        return enter <= leave;
    }

    static bool Overlap(Vector3 aMin, Vector3 aMax, Vector3 bMin, Vector3 bMax)
        => aMin.X < bMax.X && aMax.X > bMin.X && aMin.Y < bMax.Y && aMax.Y > bMin.Y && aMin.Z < bMax.Z && aMax.Z > bMin.Z;

    static Vector3 Corner(Vector3 min, Vector3 max, int k)
        => new((k & 1) == 0 ? min.X : max.X, (k & 2) == 0 ? min.Y : max.Y, (k & 4) == 0 ? min.Z : max.Z);

    /// <summary>
    /// The screen rectangle (-1..1) a box covers: empty when it is all behind the eye, the whole
    /// screen when part of it is behind or within <paramref name="nearSlack"/> of the eye, where a
    /// projection cannot be trusted.
    /// </summary>
    Rect ProjectBox(Vector3 min, Vector3 max, float nearSlack)
    {
        if (nearSlack > 0f && DistanceToBox(eye, min, max) < nearSlack) return Rect.Full;
        var r = new Rect { MinX = float.MaxValue, MinY = float.MaxValue, MaxX = float.MinValue, MaxY = float.MinValue };
        int behind = 0;
        for (int k = 0; k < 8; k++)
        {
            var c = Vector4.Transform(new Vector4(Corner(min, max, k), 1f), viewProjection);
            if (c.W <= 1e-3f) { behind++; continue; }
            float x = c.X / c.W, y = c.Y / c.W;
            if (x < r.MinX) r.MinX = x;
            if (x > r.MaxX) r.MaxX = x;
            if (y < r.MinY) r.MinY = y;
            if (y > r.MaxY) r.MaxY = y;
        }
        if (behind == 8) return default;
        return behind > 0 ? Rect.Full : r.Intersect(Rect.Full);
    }

    /// <summary>An axis-aligned box placed at an object, offset by <paramref name="center"/> and scaled with it.</summary>
    internal static (Vector3 Min, Vector3 Max) WorldBox(GameObject o, Vector3 center, Vector3 size)
    {
        var scale = o.LossyScale;
        var c = o.Position + center * scale;
        var half = Vector3.Abs(size * scale) * 0.5f;
        return (c - half, c + half);
    }

    static bool Contains(Vector3 min, Vector3 max, Vector3 p)
        => p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y && p.Z >= min.Z && p.Z <= max.Z;

    static float DistanceToBox(Vector3 p, Vector3 min, Vector3 max)
        => Vector3.Distance(p, Vector3.Clamp(p, min, max));
}
