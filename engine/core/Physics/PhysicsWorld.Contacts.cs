/*
 * Finds which colliders touch after a step and tells their components. DetectContacts swaps the
 * two pair tables, tests the shapes of each moving body against its neighbours and carries over
 * pairs whose bodies were not tested. DispatchContacts then compares the tables: a new key is an
 * enter, a missing trigger key an exit. It must run once after each detection, as a second run on
 * the same tables would send the same events again.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Revude.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>Two colliders in touch (collision) or overlapping (trigger); A is the side that was tested.</summary>
    struct Pair
    {
        public Collider A, B;
        public bool Trigger;
    }

    enum ContactEvent : byte { TriggerEnter, TriggerExit, CollisionEnter }

    Dictionary<long, Pair> current = new(256), previous = new(256);
    readonly List<(Pair pair, bool enter)> events = new(16);
    readonly List<Component> receivers = new(8);
    /// <summary>
    /// These two objects are refilled for each collision, so a handler that wants the data later
    /// has to copy it.
    /// </summary>
    readonly Collision collisionA = new(), collisionB = new();

    /// <summary>Surfaces closer than this count as touching (a capsule keeps its skin gap, a resting box sinks a hair).</summary>
    const float ContactMargin = 0.03f;

    /// <summary>
    /// The smaller id goes in the high half, so both orders give one key: (7, 3) and (3, 7) both
    /// become 3 * 2^32 + 7.
    /// </summary>
    static long KeyOf(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    /// <summary>
    /// Finds what every moving body touches after a step: the character capsules, kinematic
    /// bodies and agents every step, dynamic bodies while they are awake. Pairs of bodies that
    /// were both at rest keep their contact.
    /// </summary>
    void DetectContacts()
    {
        (current, previous) = (previous, current);
        // After the swap this table still holds the pairs from two detections ago.
        current.Clear();
        for (int i = 0; i < sources.Count; i++)
        {
            var b = sources[i];
            b.Tested = false;
            // Bodies asleep or without shapes stay marked as untested, which the carry-over below
            // relies on.
            if (b.Shapes.Count == 0 || (b.IsDynamic && !b.Body.IsActive)) continue;
            b.Tested = true;
            for (int s = 0; s < b.Shapes.Count; s++)
                if (LiveCollider(b.Shapes[s].Collider)) TestShape(b, b.Shapes[s]);
        }
        foreach (var kv in previous)
        {
            var p = kv.Value;
            // If either owner was tested and the pair was not found, the contact is over. If
            // neither was, as with a crate asleep on the floor, nothing looked, so the pair is
            // kept and no second enter follows later.
            if (current.ContainsKey(kv.Key) || (p.A.owner?.Tested ?? false) || (p.B.owner?.Tested ?? false)) continue;
            if (LiveCollider(p.A) && LiveCollider(p.B)) current[kv.Key] = p;
        }
    }

    void TestShape(BodyLink b, ShapeLink sl)
    {
        var bb = sl.Shape.WorldBoundingBox;
        var motion = (Vector3)b.Body.Position - b.PrevPos;
        // More than 10 units in one step counts as a jump, so triggers between the two places are
        // not set off.
        if (motion.LengthSquared() > 100f) motion = Vector3.Zero;
        var margin = new Vector3(ContactMargin);
        Vector3 min = bb.Min, max = bb.Max;
        // The box is stretched back to where the step began: x from 5 to 6 after a motion of +2 is
        // searched from 2.97 to 6.03.
        var box = new JBoundingBox(Vector3.Min(min, min - motion) - margin, Vector3.Max(max, max - motion) + margin);
        Query(box);
        for (int i = 0; i < candidates.Count; i++)
        {
            var l = ShapeLink.Of(candidates[i]);
            if (l == null || l.Body == b || !LiveCollider(l.Collider)) continue;
            if (b.Group != null && l.Body.Group == b.Group) continue;
            bool trigger = sl.Collider.IsTrigger || l.Collider.IsTrigger;
            long key = KeyOf(sl.Collider.id, l.Collider.id);
            // Two moving bodies find each other twice; the first find stands and decides which is
            // A.
            if (current.ContainsKey(key)) continue;
            // Triggers are tested along the whole path, solid pairs only where the step left them.
            if (trigger ? OverlapsAlong(sl, l, motion) : Touches(sl, l))
                current[key] = new Pair { A = sl.Collider, B = l.Collider, Trigger = trigger };
        }
        candidates.Clear();
    }

    static bool Touches(ShapeLink a, ShapeLink b)
    {
        RigidBodyShape sa = a.Shape, sb = b.Shape;
        var ba = sa.RigidBody;
        var bb = sb.RigidBody;
        JVector pa = ba.Position, pb = bb.Position;
        JQuaternion qa = ba.Orientation, qb = bb.Orientation;
        // Distance gives no result when the shapes overlap, which is why the fall-through counts
        // as touching.
        if (NarrowPhase.Distance(in sa, in sb, in qa, in qb, in pa, in pb, out _, out _, out _, out float d)) return d <= ContactMargin;
        return true;
    }

    /// <summary>Overlap anywhere along the step's path, so a fast shot cannot skip through a thin trigger.</summary>
    static bool OverlapsAlong(ShapeLink a, ShapeLink b, Vector3 motion)
    {
        RigidBodyShape sa = a.Shape, sb = b.Shape;
        var ba = sa.RigidBody;
        var bb = sb.RigidBody;
        Vector3 end = ba.Position;
        JVector pb = bb.Position;
        JQuaternion qa = ba.Orientation, qb = bb.Orientation;
        // Samples lie at most half the shape's thinnest extent apart until the cap of 32: extent
        // 0.5 over a motion of 1 gives spacing 0.25, 4 samples and five tests. The floor keeps the
        // division from hitting zero.
        float spacing = MathF.Max(a.MinExtent * 0.5f, 0.01f);
        int samples = Math.Min(32, (int)MathF.Ceiling(motion.Length() / spacing));
        for (int k = 0; k <= samples; k++)
        {
            // Goes backwards from the end pose, k = samples being the start. Without motion the
            // end pose is tested once, avoiding 0 / 0.
            JVector pa = samples == 0 ? end : end - motion * (k / (float)samples);
            if (NarrowPhase.Overlap(in sa, in sb, in qa, in qb, in pa, in pb)) return true;
        }
        return false;
    }

    void DispatchContacts()
    {
        // Events are gathered first, so no handler runs while the tables are being walked.
        events.Clear();
        foreach (var kv in current)
            if (!previous.ContainsKey(kv.Key)) events.Add((kv.Value, true));
        foreach (var kv in previous)
        {
            var p = kv.Value;
            // Only triggers report an exit, and only while both sides are live; a collider
            // switched off or destroyed leaves silently.
            if (p.Trigger && !current.ContainsKey(kv.Key) && LiveCollider(p.A) && LiveCollider(p.B)) events.Add((p, false));
        }
        for (int i = 0; i < events.Count; i++)
        {
            var (p, enter) = events[i];
            if (p.Trigger)
            {
                var kind = enter ? ContactEvent.TriggerEnter : ContactEvent.TriggerExit;
                Send(p.A, p.B, kind, null);
                Send(p.B, p.A, kind, null);
            }
            else if (Describe(p, collisionA, collisionB))
            {
                Send(p.A, p.B, ContactEvent.CollisionEnter, collisionA);
                Send(p.B, p.A, ContactEvent.CollisionEnter, collisionB);
            }
        }
        events.Clear();
    }

    /// <summary>Fills both sides' view of a collision: where they touch and how fast they met.</summary>
    static bool Describe(in Pair p, Collision forA, Collision forB)
    {
        var la = p.A.link;
        var lb = p.B.link;
        // A handler earlier in this round may have had a collider unbound; without both shapes the
        // collision is not reported.
        if (la == null || lb == null) return false;
        RigidBodyShape sa = la.Shape, sb = lb.Shape;
        var ba = sa.RigidBody;
        var bb = sb.RigidBody;
        JVector pa = ba.Position, pb = bb.Position;
        JQuaternion qa = ba.Orientation, qb = bb.Orientation;
        JVector ca, cb, n;
        // Distance yields points only for separate shapes; overlapping ones take theirs from the
        // penetration test.
        if (!NarrowPhase.Distance(in sa, in sb, in qa, in qb, in pa, in pb, out ca, out cb, out n, out _))
            NarrowPhase.Collision(in sa, in sb, in qa, in qb, in pa, in pb, out ca, out cb, out n, out _);
        var point = ((Vector3)ca + (Vector3)cb) * 0.5f;
        Vector3 towardB = n;
        var va = la.Body.LinearVelocity;
        var vb = lb.Body.LinearVelocity;
        // Each side's normal points toward itself, and its relative velocity is its own minus the
        // other's: A at (2, 0, 0) meeting a resting B reads (2, 0, 0), and B reads (-2, 0, 0).
        forA.Collider = p.B; forA.ThisCollider = p.A; forA.Point = point; forA.Normal = -towardB; forA.RelativeVelocity = va - vb;
        forB.Collider = p.A; forB.ThisCollider = p.B; forB.Point = point; forB.Normal = towardB; forB.RelativeVelocity = vb - va;
        return true;
    }

    /// <summary>Tells the receiving collider's object, and the body object it belongs to, about the other side.</summary>
    void Send(Collider receiver, Collider other, ContactEvent kind, Collision? collision)
    {
        var o = receiver.gameObject;
        if (o == null || o.destroyed) return;
        Notify(o, other, kind, collision);
        var eo = receiver.owner?.EventObject;
        // The body's object is told only if it differs from the collider's, so no component hears
        // the same event twice.
        if (eo != null && eo != o && !eo.destroyed) Notify(eo, other, kind, collision);
    }

    void Notify(GameObject o, Collider other, ContactEvent kind, Collision? collision)
    {
        receivers.Clear();
        // Looping over a copy lets a handler add or remove components on the object. The list is
        // shared, so it serves one Notify at a time.
        receivers.AddRange(o.components);
        for (int i = 0; i < receivers.Count; i++)
        {
            var c = receivers[i];
            // Checked just before each call, so a component switched off by an earlier handler is
            // skipped.
            if (!c.IsActiveAndEnabled) continue;
            try
            {
                switch (kind)
                {
                    case ContactEvent.TriggerEnter: c.OnTriggerEnter(other); break;
                    case ContactEvent.TriggerExit: c.OnTriggerExit(other); break;
                    default: c.OnCollisionEnter(collision!); break;
                }
            }
            catch (Exception e)
            {
                // A failing handler is logged and the loop goes on, so the remaining components
                // and events are still served.
                Log.Error($"{c.GetType().Name} on '{o.Name}' failed in {kind}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
            }
        }
        receivers.Clear();
    }
}
