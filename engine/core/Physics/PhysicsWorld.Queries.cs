/*
 * Answers ray casts, sphere sweeps and overlap tests from the simulation's broad-phase tree. The
 * ray casts all end in RayQuery and the overlap checks in Overlaps; these two and SphereCast call
 * PrepareQueries first, so objects moved since the last step are found where they now stand. The
 * tree's filter callbacks take no extra arguments, so a ray's options reach them through fields
 * set around the call. Those fields, the probe shapes and the candidate list are shared, so
 * queries must not overlap one another. Reflection at the end finds which component classes handle
 * touches or collisions, which decides whether a touch ray stops at a trigger.
 */
using System.Numerics;
using System.Reflection;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.LinearMath;
using Revude.Engine.Rendering;

namespace Revude.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// The constructor binds these delegates once, so a cast does not allocate a new one each time.
    /// </summary>
    readonly DynamicTree.RayCastFilterPre rayPre;
    readonly DynamicTree.RayCastFilterPost rayPost;
    readonly DynamicTree.SweepCastFilterPre sweepPre;
    readonly DynamicTree.SweepCastFilterPost sweepPost;
    readonly DynamicTree.SweepCastFilterPre sphereCastPre;
    readonly DynamicTree.SweepCastFilterPost sphereCastPost;
    /// <summary>
    /// Scratch list that Query refills and Overlaps empties again; its contents mean nothing
    /// between queries.
    /// </summary>
    readonly List<IDynamicTreeProxy> candidates = new(64);
    /// <summary>
    /// Reused probes that belong to no body; the overlap checks set their size before each use.
    /// </summary>
    readonly SphereShape probeSphere = new(0.5f);
    readonly CapsuleShape probeCapsule = new(0.5f, 1f);
    /// <summary>
    /// Read by RayPre during a cast; true only while a touch ray is running.
    /// </summary>
    bool queryTouchable;
    /// <summary>
    /// Object whose colliders RayPre skips; null means none are skipped.
    /// </summary>
    GameObject? queryIgnore;

    /// <summary>The nearest non-trigger collider along the ray within <paramref name="maxDistance"/>.</summary>
    /// <remarks>A collider that contains the ray's origin is not hit (an enemy's eye inside its own body).</remarks>
    public bool Raycast(Ray ray, float maxDistance, out RaycastHit hit) => RayQuery(ray.Origin, ray.Direction, maxDistance, false, out hit);

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
        => RayQuery(origin, direction, maxDistance, false, out hit);

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity)
        => RayQuery(origin, direction, maxDistance, false, out _);

    /// <summary>A ray cast that passes through the colliders of <paramref name="ignore"/> and of what moves with it.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, GameObject? ignore)
    {
        queryIgnore = ignore;
        // The finally clears the field even if the cast throws; otherwise later rays would go on
        // skipping this object.
        try { return RayQuery(origin, direction, maxDistance, false, out hit); }
        finally { queryIgnore = null; }
    }

    /// <summary>Whether anything solid lies between two points.</summary>
    public bool Linecast(Vector3 from, Vector3 to, out RaycastHit hit)
    {
        var d = to - from;
        float len = d.Length();
        // Points this close give no usable direction to divide by, so they count as having nothing
        // between them.
        if (len < 1e-6f) { hit = default; return false; }
        return RayQuery(from, d / len, len, false, out hit);
    }

    /// <summary>Like a ray cast, but triggers on objects that react to touches count as well.</summary>
    internal bool RaycastTouchable(Ray ray, float maxDistance, out RaycastHit hit, GameObject? ignore = null)
    {
        queryIgnore = ignore;
        try { return RayQuery(ray.Origin, ray.Direction, maxDistance, true, out hit); }
        finally { queryIgnore = null; }
    }

    /// <summary>
    /// Leaves hit at its default whenever it returns false, including for input it rejects.
    /// </summary>
    bool RayQuery(Vector3 origin, Vector3 direction, float maxDistance, bool touchable, out RaycastHit hit)
    {
        hit = default;
        float len = direction.Length();
        // The negated comparisons also reject NaN, which fails every comparison. Summing the
        // origin's components tests them together, as one NaN or infinity makes the sum
        // non-finite.
        if (!(len > 1e-9f) || !float.IsFinite(origin.X + origin.Y + origin.Z) || !(maxDistance > 0f)) return false;
        PrepareQueries();
        // With a unit direction, lambda is a distance in world units: direction (0,0,5) becomes
        // (0,0,1), and a wall 3 units away gives 3, not 0.6.
        JVector o = origin, d = direction / len;
        queryTouchable = touchable;
        IDynamicTreeProxy? proxy;
        JVector n;
        float lambda;
        bool found = float.IsPositiveInfinity(maxDistance)
            ? jw.DynamicTree.RayCast(o, d, rayPre, rayPost, out proxy, out n, out lambda)
            : jw.DynamicTree.RayCast(o, d, maxDistance, rayPre, rayPost, out proxy, out n, out lambda);
        queryTouchable = false;
        if (!found || ShapeLink.Of(proxy!) is not { } link) return false;
        hit = new RaycastHit { Collider = link.Collider, Distance = lambda, Point = origin + (Vector3)d * lambda, Normal = n };
        return true;
    }

    /// <summary>
    /// Returning false lets the ray pass on to whatever lies behind. The ignored object matches
    /// either as the body's group or as its owner.
    /// </summary>
    bool RayPre(IDynamicTreeProxy p)
    {
        var l = ShapeLink.Of(p);
        if (queryIgnore != null && l != null && (l.Body.Group == queryIgnore || l.Body.Owner == queryIgnore)) return false;
        return Castable(l, queryTouchable);
    }

    /// <summary>
    /// Drops a hit at distance zero with no normal, which is how an origin inside a shape shows up;
    /// a zero-distance hit with a real normal still counts.
    /// </summary>
    static bool RayPost(DynamicTree.RayCastResult r) => r.Lambda > 0f || r.Normal.LengthSquared() > 0f;

    /// <summary>
    /// The order matters: a character's collider is decided by HitByCasts alone, before the trigger
    /// test. A trigger counts only for a touch ray, and only if its object has a component that
    /// handles touches.
    /// </summary>
    static bool Castable(ShapeLink? l, bool touchable)
    {
        if (l == null) return false;
        var c = l.Collider;
        if (!LiveCollider(c)) return false;
        if (c.character != null) return c.character.HitByCasts;
        if (c.IsTrigger) return touchable && HandlesTouch(c.GameObject);
        return true;
    }

    /// <summary>
    /// Sweeps a sphere along a direction: the first non-trigger collider it touches. Colliders
    /// the sphere already overlaps at its start are not hit.
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        float len = direction.Length();
        if (!(len > 1e-9f) || !(radius > 0f) || !(maxDistance > 0f)) return false;
        PrepareQueries();
        JVector o = origin, d = direction / len;
        IDynamicTreeProxy? proxy;
        JVector pa, pb, n;
        float lambda;
        bool found = float.IsPositiveInfinity(maxDistance)
            ? jw.DynamicTree.SweepCastSphere(radius, in o, in d, sphereCastPre, sphereCastPost, out proxy, out pa, out pb, out n, out lambda)
            : jw.DynamicTree.SweepCastSphere(radius, in o, in d, maxDistance, sphereCastPre, sphereCastPost, out proxy, out pa, out pb, out n, out lambda);
        if (!found || ShapeLink.Of(proxy!) is not { } link) return false;
        // Distance is how far the sphere's centre travels, not how far away Point is: radius 0.5
        // swept straight at a wall 3 units off gives 2.5. The sweep's normal is turned round here,
        // unlike the ray's.
        hit = new RaycastHit { Collider = link.Collider, Distance = lambda, Point = pb, Normal = -(Vector3)n };
        return true;
    }

    public bool SphereCast(Ray ray, float radius, float maxDistance, out RaycastHit hit) => SphereCast(ray.Origin, radius, ray.Direction, out hit, maxDistance);

    bool SphereCastPre(IDynamicTreeProxy p) => Castable(ShapeLink.Of(p), false);

    /// <summary>
    /// A sweep that starts in overlap reports zero, so only strictly positive distances pass.
    /// </summary>
    static bool SphereCastPost(DynamicTree.SweepCastResult r) => r.Lambda > 0f;

    /// <summary>Whether a sphere overlaps any non-trigger collider.</summary>
    public bool CheckSphere(Vector3 center, float radius)
    {
        // A zero or negative radius is raised to a tiny one, so the check acts almost as a point
        // test.
        probeSphere.Radius = MathF.Max(radius, 1e-3f);
        return Overlaps(probeSphere, center, Quaternion.Identity, null, false, null);
    }

    /// <summary>
    /// Whether a capsule between two sphere centres overlaps any non-trigger collider; the
    /// colliders of <paramref name="ignore"/> (and of what moves with it) do not count.
    /// </summary>
    public bool CheckCapsule(Vector3 point0, Vector3 point1, float radius, GameObject? ignore = null)
    {
        var axis = point1 - point0;
        float len = axis.Length();
        probeCapsule.Radius = MathF.Max(radius, 1e-3f);
        // Length spans the two sphere centres without the round caps: centres (0,0,0) and (2,0,0)
        // with radius 0.5 give length 2, centre (1,0,0) and 3 units end to end.
        probeCapsule.Length = MathF.Max(len, 1e-4f);
        // The capsule shape stands along Y, so it is turned onto the axis; coinciding centres have
        // no axis and need no turn.
        var rot = len > 1e-6f ? FromTo(Vector3.UnitY, axis / len) : Quaternion.Identity;
        return Overlaps(probeCapsule, (point0 + point1) * 0.5f, rot, ignore, false, null);
    }

    /// <summary>The colliders a sphere overlaps, into <paramref name="results"/> (cleared first); returns their number.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, bool includeTriggers = false)
    {
        results.Clear();
        probeSphere.Radius = MathF.Max(radius, 1e-3f);
        Overlaps(probeSphere, center, Quaternion.Identity, null, includeTriggers, results);
        return results.Count;
    }

    /// <summary>
    /// Works in two stages: the tree yields shapes whose boxes meet the probe's box, then an exact
    /// shape test decides. A null results list asks only for yes or no and stops at the first
    /// overlap.
    /// </summary>
    bool Overlaps(RigidBodyShape probe, Vector3 position, Quaternion rotation, GameObject? ignoreGroup, bool includeTriggers, List<Collider>? results)
    {
        PrepareQueries();
        probe.CalculateBoundingBox(rotation, position, out var box);
        Query(box);
        JVector pos = position;
        JQuaternion rot = rotation;
        bool any = false;
        foreach (var cand in candidates)
        {
            var l = ShapeLink.Of(cand);
            if (l == null || !LiveCollider(l.Collider)) continue;
            var c = l.Collider;
            if (ignoreGroup != null && (l.Body.Group == ignoreGroup || l.Body.Owner == ignoreGroup)) continue;
            if (c.IsTrigger && !includeTriggers) continue;
            var other = l.Shape;
            var body = other.RigidBody;
            JVector bp = body.Position;
            JQuaternion bq = body.Orientation;
            if (!NarrowPhase.Overlap(in probe, in other, in rot, in bq, in pos, in bp)) continue;
            any = true;
            if (results == null) break;
            // Keeps a collider from being listed twice.
            if (!results.Contains(c)) results.Add(c);
        }
        // Lets go of the proxies so the list does not keep removed shapes alive.
        candidates.Clear();
        return any;
    }

    void Query(in JBoundingBox box)
    {
        candidates.Clear();
        var sink = new ProxySink(candidates);
        var b = box;
        jw.DynamicTree.Query(ref sink, in b);
    }

    /// <summary>
    /// Holds a reference to the list, so what the tree adds lands directly in candidates.
    /// </summary>
    struct ProxySink(List<IDynamicTreeProxy> list) : ISink<IDynamicTreeProxy>
    {
        public void Add(in IDynamicTreeProxy item) => list.Add(item);
    }

    /// <summary>
    /// Expects unit vectors. From Y to X the dot is 0 and the cross product is -Z, giving a quarter
    /// turn about -Z.
    /// </summary>
    static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        float dot = Vector3.Dot(from, to);
        // Parallel or opposite vectors have a cross product near zero that cannot be normalised,
        // so both cases are settled first. The half turn about X suits a start perpendicular to X,
        // such as the Y axis CheckCapsule passes.
        if (dot > 0.999999f) return Quaternion.Identity;
        if (dot < -0.999999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        var axis = Vector3.Normalize(Vector3.Cross(from, to));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(dot));
    }

    // ---- which component classes react to what, found once per class ----

    [Flags]
    enum Reacts : byte { None = 0, Touch = 1, Collision = 2 }

    /// <summary>
    /// Static and so shared between worlds, which is why access is locked.
    /// </summary>
    static readonly Dictionary<Type, Reacts> ReactionCache = new();

    static Reacts ReactionsOf(Type t)
    {
        lock (ReactionCache)
        {
            if (ReactionCache.TryGetValue(t, out var r)) return r;
            r = Reacts.None;
            if (Overrides(t, "OnTouchDown")) r |= Reacts.Touch;
            if (Overrides(t, "OnCollisionEnter")) r |= Reacts.Collision;
            // Classes that react to nothing are stored too, so reflection runs once for them as
            // well.
            ReactionCache[t] = r;
            return r;
        }
    }

    static bool Overrides(Type t, string method)
    {
        // Finds the most derived version, so an override inherited from an intermediate class
        // counts too. The lookup is by name: renaming a callback means changing the string passed
        // here.
        var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        return m != null && m.DeclaringType != typeof(Component);
    }

    /// <summary>
    /// Destroyed components still in the list are passed over; one live component with a requested
    /// flag is enough.
    /// </summary>
    static bool ObjectReacts(GameObject o, Reacts what)
    {
        var list = o.Components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.destroyed && (ReactionsOf(c.GetType()) & what) != 0) return true;
        }
        return false;
    }

    internal static bool HandlesTouch(GameObject o) => ObjectReacts(o, Reacts.Touch);

    /// <summary>Whether an object reacts to being collided with (a door): navigation leaves it out, so enemies walk into it.</summary>
    internal static bool HandlesCollision(GameObject o) => ObjectReacts(o, Reacts.Collision);
}
