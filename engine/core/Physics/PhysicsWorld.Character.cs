using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Revude.Engine.Physics;

public sealed partial class PhysicsWorld
{
    // State of the capsule sweep in progress, read by the sweep filters.
    CharacterController? moving;
    BodyLink? movingLink;
    RigidBodyShape? movingShape;
    Vector3 sweepFrom, sweepDir, overlapNormal;
    readonly List<(Rigidbody body, Vector3 point)> pushes = new(4);
    readonly DynamicTree.RayCastFilterPre moveRayPre;

    struct MoveHit
    {
        public ShapeLink Link;
        public Vector3 Point, Normal;
        public float Distance;
    }

    /// <summary>
    /// Collide and slide in three passes, the way character movers do it: up (by the rise asked
    /// for, plus the step height when walking on the ground), along the ground sliding on walls,
    /// then down again to land. When the step did not help (a landing too steep to stand on, or
    /// less progress than without it) the move is redone without the step.
    /// </summary>
    internal CollisionFlags MoveCharacter(CharacterController cc, Vector3 delta)
    {
        var o = cc.GameObject;
        if (!float.IsFinite(delta.X) || !float.IsFinite(delta.Y) || !float.IsFinite(delta.Z)) delta = Vector3.Zero;
        if (!Live(cc) || !characters.Contains(cc))
        {
            o.Position += delta;
            return CollisionFlags.None;
        }
        PrepareQueries();
        var link = cc.link;
        if (link == null) { o.Position += delta; return CollisionFlags.None; }
        moving = cc;
        movingLink = link;
        movingShape = link.Shapes[0].Shape;
        pushes.Clear();

        var start = cc.WorldCenter;
        var c = Depenetrate(start);
        var side = new Vector3(delta.X, 0f, delta.Z);
        float up = MathF.Max(delta.Y, 0f), down = MathF.Max(-delta.Y, 0f);
        float step = cc.IsGrounded && side.LengthSquared() > 1e-10f ? MathF.Max(cc.StepOffset, 0f) : 0f;
        var end = Passes(cc, c, side, up, down, step, out var flags, out bool steep);
        if (step > 0f && (steep || Progress(end, c) < side.Length() * 0.99f))
        {
            // The step did not help (a steep landing, or the lifted head met a ceiling's edge):
            // the same move without it may get farther.
            var flat = Passes(cc, c, side, up, down, 0f, out var flatFlags, out _);
            if (steep || Progress(flat, c) > Progress(end, c) + 1e-4f) { end = flat; flags = flatFlags; }
        }

        var moved = end - start;
        if (moved != Vector3.Zero) o.Position += moved;
        float dt = world.Time.Delta;
        cc.Velocity = dt > 0f ? moved / dt : Vector3.Zero;
        cc.IsGrounded = (flags & CollisionFlags.Below) != 0;
        cc.LastFlags = flags;
        link.TargetPos = cc.WorldCenter;
        link.SeenVersion = o.TransformVersion;
        link.Body.Position = link.TargetPos;

        // A body the capsule walked into (not one it only stood on) gets a push, in proportion
        // to the speed it was asked to move at: pressing on a crate keeps it sliding.
        if (flags != CollisionFlags.Below && cc.PushFactor > 0f && dt > 0f)
            foreach (var (body, point) in pushes)
                if (body.link != null && !body.IsKinematic)
                    body.AddForceAtPosition(new Vector3(delta.X / dt, cc.Velocity.Y, delta.Z / dt) * cc.PushFactor, point, ForceMode.Impulse);
        pushes.Clear();
        moving = null;
        movingLink = null;
        movingShape = null;
        return flags;
    }

    Vector3 Passes(CharacterController cc, Vector3 c, Vector3 side, float up, float down, float step, out CollisionFlags flags, out bool steppedOntoSteep)
    {
        float foot = c.Y - BottomOffset();
        flags = CollisionFlags.None;
        steppedOntoSteep = false;
        float rise = up + step, climbed = 0f;
        if (rise > 0f)
        {
            climbed = SlideVertical(cc, ref c, rise, out bool blocked);
            if (blocked && up > 0f && climbed < up - 1e-4f) flags |= CollisionFlags.Above;
        }
        if (side.LengthSquared() > 1e-12f) c = Slide(cc, c, side, ref flags);
        float stepped = MathF.Max(0f, climbed - up);
        float fall = down + stepped;
        if (fall > 0f)
        {
            // A step landing must not stand higher than the step offset above where the feet were.
            float highest = stepped > 0f ? foot + step + 1e-3f : float.PositiveInfinity;
            c = Land(cc, c, fall, highest, ref flags, out bool landedSteep);
            steppedOntoSteep = stepped > 0f && landedSteep;
        }
        return c;
    }

    /// <summary>Moves straight up; returns how far it got.</summary>
    float SlideVertical(CharacterController cc, ref Vector3 c, float distance, out bool blocked)
    {
        float skin = Skin(cc);
        blocked = Sweep(c, Vector3.UnitY, distance + skin, out var hit);
        float go = blocked ? MathF.Max(0f, MathF.Min(distance, hit.Distance - skin)) : distance;
        c.Y += go;
        return go;
    }

    /// <summary>
    /// The move along the ground: everything it meets is treated as a wall and slid along
    /// horizontally. Steps and slopes are climbed by the lift before this pass and the landing
    /// after it, so nothing higher than the step offset can be climbed sideways.
    /// </summary>
    Vector3 Slide(CharacterController cc, Vector3 c, Vector3 move, ref CollisionFlags flags)
    {
        float skin = Skin(cc);
        var remaining = move;
        var firstPlane = Vector3.Zero;
        int planes = 0;
        for (int iter = 0; iter < 4; iter++)
        {
            float len = remaining.Length();
            if (len < 1e-6f) break;
            var dir = remaining / len;
            if (!Sweep(c, dir, len + skin, out var hit)) { c += remaining; break; }
            float go = MathF.Max(0f, MathF.Min(len, hit.Distance - skin));
            c += dir * go;
            Touched(hit);
            var n = hit.Normal;
            flags |= n.Y < -0.3f ? CollisionFlags.Above : CollisionFlags.Sides;
            var plane = new Vector3(n.X, 0f, n.Z);
            if (plane.LengthSquared() < 1e-8f) break;
            plane = Vector3.Normalize(plane);
            remaining = dir * (len - go);
            remaining -= plane * Vector3.Dot(remaining, plane);
            if (planes > 0 && Vector3.Dot(remaining, firstPlane) < 0f)
            {
                // In a corner: go along the crease of the two walls, or stop.
                var crease = Vector3.Cross(firstPlane, plane);
                if (crease.LengthSquared() < 1e-8f) break;
                crease = Vector3.Normalize(crease);
                remaining = crease * Vector3.Dot(remaining, crease);
            }
            if (Vector3.Dot(remaining, move) <= 0f) break;
            firstPlane = plane;
            planes++;
        }
        return c;
    }

    /// <summary>The move down: stops on ground it can stand on, slides off surfaces too steep.</summary>
    Vector3 Land(CharacterController cc, Vector3 c, float distance, float highest, ref CollisionFlags flags, out bool landedSteep)
    {
        landedSteep = false;
        float skin = Skin(cc);
        float cosLimit = MathF.Cos(Math.Clamp(cc.SlopeLimit, 0f, 89f) * MathUtil.Deg2Rad);
        var remaining = new Vector3(0f, -distance, 0f);
        for (int iter = 0; iter < 3; iter++)
        {
            float len = remaining.Length();
            if (len < 1e-6f) break;
            var dir = remaining / len;
            if (!Sweep(c, dir, len + skin, out var hit)) { c += remaining; break; }
            float go = MathF.Max(0f, MathF.Min(len, hit.Distance - skin));
            c += dir * go;
            Touched(hit);
            var n = hit.Normal;
            if (n.Y <= 0f) { flags |= CollisionFlags.Sides; break; }
            if (hit.Point.Y > highest) { flags |= CollisionFlags.Sides; landedSteep = true; break; }
            if (n.Y >= cosLimit || SurfaceBelowIsWalkable(c, hit, cosLimit))
            {
                flags |= CollisionFlags.Below;
                landedSteep = false;
                break;
            }
            flags |= CollisionFlags.Sides;
            landedSteep = true;
            remaining = dir * (len - go);
            remaining -= n * Vector3.Dot(remaining, n);
        }
        return c;
    }

    /// <summary>
    /// The capsule's round bottom on the edge of a step touches it at a slant; what counts is
    /// the tread beyond the edge, found with a short ray just past the contact.
    /// </summary>
    bool SurfaceBelowIsWalkable(Vector3 c, in MoveHit hit, float cosLimit)
    {
        var outward = new Vector3(hit.Point.X - c.X, 0f, hit.Point.Z - c.Z);
        if (outward.LengthSquared() < 1e-10f) return false;
        outward = Vector3.Normalize(outward);
        var from = hit.Point + outward * 0.02f + Vector3.UnitY * 0.05f;
        JVector o = from, d = -Vector3.UnitY;
        if (!jw.DynamicTree.RayCast(o, d, 0.1f, moveRayPre, null, out _, out var n, out _)) return false;
        return n.Y >= cosLimit;
    }

    void Touched(in MoveHit hit)
    {
        var b = hit.Link.Body;
        if (b.IsDynamic)
        {
            var rb = b.Rigidbody!;
            foreach (var (body, _) in pushes) if (body == rb) return;
            pushes.Add((rb, hit.Point));
        }
    }

    static float Skin(CharacterController cc) => MathF.Max(cc.SkinWidth, 1e-3f);

    static float Progress(Vector3 to, Vector3 from) => new Vector2(to.X - from.X, to.Z - from.Z).Length();

    /// <summary>From the capsule's centre down to its lowest point.</summary>
    float BottomOffset() => movingShape is CapsuleShape cap ? cap.Length * 0.5f + cap.Radius : ((SphereShape)movingShape!).Radius;

    bool Sweep(Vector3 from, Vector3 dir, float distance, out MoveHit hit)
    {
        hit = default;
        sweepFrom = from;
        sweepDir = dir;
        overlapNormal = Vector3.Zero;
        JVector pos = from, d = dir;
        JQuaternion q = JQuaternion.Identity;
        IDynamicTreeProxy? proxy;
        JVector pa, pb, n;
        float lambda;
        bool found = movingShape is CapsuleShape cap
            ? jw.DynamicTree.SweepCastCapsule(cap.Radius, cap.Length * 0.5f, in q, in pos, in d, distance, sweepPre, sweepPost, out proxy, out pa, out pb, out n, out lambda)
            : jw.DynamicTree.SweepCastSphere(((SphereShape)movingShape!).Radius, in pos, in d, distance, sweepPre, sweepPost, out proxy, out pa, out pb, out n, out lambda);
        if (!found || ShapeLink.Of(proxy!) is not { } link) return false;
        Vector3 normal = lambda > 0f && n.LengthSquared() > 1e-12f ? -(Vector3)n : overlapNormal;
        if (normal.LengthSquared() < 1e-12f) normal = -dir;
        hit = new MoveHit { Link = link, Point = pb, Normal = Vector3.Normalize(normal), Distance = lambda };
        return true;
    }

    bool SweepPre(IDynamicTreeProxy p)
    {
        var l = ShapeLink.Of(p);
        if (l == null || l.Body == movingLink || l.Collider.IsTrigger || !LiveCollider(l.Collider)) return false;
        var g = l.Body.Group;
        return g == null || g != moving?.GameObject;
    }

    /// <summary>
    /// A shape the capsule already overlaps at the start blocks only a move that goes further
    /// into it; moving out of it is free.
    /// </summary>
    bool SweepPost(DynamicTree.SweepCastResult r)
    {
        if (r.Lambda > 0f) return true;
        if (ShapeLink.Of(r.Entity) is not { } l || movingShape == null) return false;
        if (!Separation(movingShape, sweepFrom, l, out var away, out _)) return false;
        if (Vector3.Dot(sweepDir, away) >= -1e-3f) return false;
        overlapNormal = away;
        return true;
    }

    /// <summary>Direction that takes a shape at a position out of another it overlaps, and how deep it is in.</summary>
    static bool Separation(RigidBodyShape shape, Vector3 at, ShapeLink other, out Vector3 away, out float depth)
    {
        var os = other.Shape;
        var body = os.RigidBody;
        JVector pa = at, pb = body.Position;
        JQuaternion qa = JQuaternion.Identity, qb = body.Orientation;
        var s = shape;
        NarrowPhase.Collision(in s, in os, in qa, in qb, in pa, in pb, out _, out _, out var n, out float pen);
        away = -(Vector3)n;
        depth = pen;
        return pen > 0f && away.LengthSquared() > 0.5f;
    }

    /// <summary>Pushes the capsule out of static and kinematic colliders it overlaps (a door swung into it, a taller capsule).</summary>
    Vector3 Depenetrate(Vector3 c)
    {
        var shape = movingShape!;
        float skin = Skin(moving!);
        for (int iter = 0; iter < 4; iter++)
        {
            shape.CalculateBoundingBox(JQuaternion.Identity, c, out var box);
            Query(box);
            bool moved = false;
            for (int i = 0; i < candidates.Count; i++)
            {
                var l = ShapeLink.Of(candidates[i]);
                if (l == null || !SweepPre(candidates[i]) || l.Body.IsDynamic) continue;
                var os = l.Shape;
                var body = os.RigidBody;
                JVector pa = c, pb = body.Position;
                JQuaternion qa = JQuaternion.Identity, qb = body.Orientation;
                var s = shape;
                if (!NarrowPhase.Overlap(in s, in os, in qa, in qb, in pa, in pb)) continue;
                if (!Separation(shape, c, l, out var away, out float depth)) continue;
                c += away * (depth + skin * 0.5f);
                moved = true;
            }
            candidates.Clear();
            if (!moved) break;
        }
        return c;
    }
}
