using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace Revude.Engine.Physics;

/// <summary>
/// The physics of one world, on Jitter2: colliders become simulation shapes, rigid bodies fall
/// and tumble, kinematic bodies and the character capsule follow their objects, and the
/// engine's own pass finds trigger and collision contacts and delivers them after each step.
/// Casts and the capsule mover read the same broad-phase tree.
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    readonly World world;
    readonly JWorld jw;
    readonly List<Collider> colliders = new(512);
    readonly List<Rigidbody> rigidbodies = new();
    readonly List<CharacterController> characters = new();
    readonly List<BodyLink> solos = new(512);
    readonly List<BodyLink> rigids = new();
    readonly List<BodyLink> characterBodies = new();
    readonly List<BodyLink> sources = new();
    readonly List<Collider> dirtyColliders = new();
    readonly List<Rigidbody> dirtyBodies = new();
    readonly List<CharacterController> dirtyCharacters = new();
    readonly List<Collider> subtreeBuffer = new();
    bool sourcesDirty = true;
    int nextId = 1;
    float lastStep = Time.FixedStep;

    /// <summary>A kinematic body that moves farther than this in one step was placed, not moved: it pushes nothing.</summary>
    const float TeleportDistance = 1.5f;

    public Vector3 Gravity = new(0, -9.81f, 0);

    /// <summary>Every collider attached to the world, switched on or not.</summary>
    public IReadOnlyList<Collider> Colliders => colliders;

    /// <summary>Physics steps run so far.</summary>
    public long StepCount { get; private set; }

    /// <summary>Wall-clock time the last step took, contacts included (for figures, not for game logic).</summary>
    public double LastStepMilliseconds { get; private set; }

    public PhysicsWorld(World world)
    {
        this.world = world;
        jw = new JWorld { SubstepCount = 2, AllowDeactivation = true };
        jw.BroadPhaseFilter = new PairFilter();
        rayPre = RayPre;
        rayPost = RayPost;
        sweepPre = SweepPre;
        sweepPost = SweepPost;
        moveRayPre = SweepPre;
        sphereCastPre = SphereCastPre;
        sphereCastPost = SphereCastPost;
    }

    public void Dispose()
    {
        if (!jw.IsDisposed) jw.Dispose();
    }

    // ---- registration, from the components ----

    internal void AddCollider(Collider c)
    {
        if (c.listIndex >= 0) return;
        c.id = nextId++;
        c.listIndex = colliders.Count;
        colliders.Add(c);
        MarkDirty(c);
    }

    internal void RemoveCollider(Collider c)
    {
        if (c.listIndex < 0) return;
        int i = c.listIndex, last = colliders.Count - 1;
        colliders[i] = colliders[last];
        colliders[i].listIndex = i;
        colliders.RemoveAt(last);
        c.listIndex = -1;
        Detach(c);
        world.Navigation.ColliderChanged(c);
    }

    internal void ColliderChanged(Collider c) => MarkDirty(c);

    void MarkDirty(Collider c)
    {
        if (c.dirty) return;
        c.dirty = true;
        dirtyColliders.Add(c);
    }

    internal void AddBody(Rigidbody b)
    {
        rigidbodies.Add(b);
        BodyChanged(b);
    }

    internal void RemoveBody(Rigidbody b)
    {
        rigidbodies.Remove(b);
        if (b.link != null) DropRigid(b);
        MarkSubtree(b.gameObject);
    }

    internal void BodyChanged(Rigidbody b)
    {
        if (b.dirty) return;
        b.dirty = true;
        dirtyBodies.Add(b);
    }

    internal void AddCharacter(CharacterController c)
    {
        characters.Add(c);
        CharacterChanged(c);
        MarkSubtree(c.gameObject);
    }

    internal void RemoveCharacter(CharacterController c)
    {
        characters.Remove(c);
        if (c.link != null) DropCharacter(c);
        MarkSubtree(c.gameObject);
    }

    internal void CharacterChanged(CharacterController c)
    {
        if (c.dirty) return;
        c.dirty = true;
        dirtyCharacters.Add(c);
    }

    /// <summary>The colliders of a subtree must find their body again (an agent or body came or went).</summary>
    internal void MarkSubtree(GameObject? root)
    {
        if (root == null) return;
        subtreeBuffer.Clear();
        root.GetComponentsInChildren(subtreeBuffer, includeInactive: true);
        foreach (var c in subtreeBuffer) if (c.listIndex >= 0) MarkDirty(c);
        subtreeBuffer.Clear();
    }

    /// <summary>Called once a new scene's objects are in the world.</summary>
    internal void SceneLoaded()
    {
        PrepareQueries();
        current.Clear();
        previous.Clear();
    }

    // ---- poses: objects to bodies and back ----

    /// <summary>Brings the shapes up to date with the objects, for a cast or a move made between steps.</summary>
    void PrepareQueries()
    {
        ProcessStructure();
        SyncPoses(false, lastStep);
    }

    void SyncPoses(bool step, float dt)
    {
        for (int i = 0; i < solos.Count; i++)
        {
            var b = solos[i];
            var sl = b.Shapes[0];
            var c = sl.Collider;
            var o = b.Owner;
            int v = o.TransformVersion;
            if (v != b.SeenVersion)
            {
                b.SeenVersion = v;
                var scale = o.LossyScale;
                if (!sl.Matches(c, scale)) { MarkDirty(c); continue; }
                var pos = o.TransformPoint(c.Center);
                var rot = o.Rotation;
                if (b.Kind == BodyKind.Static)
                {
                    if (pos != b.SeenPos || rot != b.SeenRot)
                    {
                        b.Body.Position = pos;
                        b.Body.Orientation = rot;
                        world.Navigation.ColliderChanged(c);
                    }
                }
                b.SeenPos = b.TargetPos = pos;
                b.SeenRot = b.TargetRot = rot;
            }
            else if (c.Shape != sl.Kind || c.Size != sl.Size || c.Center != sl.Center) { MarkDirty(c); continue; }
            if (b.Kind == BodyKind.Agent) Follow(b, step, dt);
        }
        for (int i = 0; i < characterBodies.Count; i++)
        {
            var b = characterBodies[i];
            var cc = b.Character!;
            var sl = b.Shapes[0];
            if (sl.Center != cc.Center || sl.Size.X != cc.Radius * 2f || sl.Size.Y != cc.Height || sl.Scale != b.Owner.LossyScale)
                SetCharacterShape(cc, b);
            int v = b.Owner.TransformVersion;
            if (v != b.SeenVersion)
            {
                b.SeenVersion = v;
                b.TargetPos = cc.WorldCenter;
            }
            Follow(b, step, dt);
        }
        for (int i = 0; i < rigids.Count; i++)
        {
            var b = rigids[i];
            var rb = b.Rigidbody!;
            var o = b.Owner;
            if (rb.settingsDirty) ApplySettings(b, dt);
            int v = o.TransformVersion;
            if (rb.IsKinematic)
            {
                if (v != b.SeenVersion)
                {
                    b.SeenVersion = v;
                    var rot = o.Rotation;
                    b.TargetRot = rot;
                    b.TargetPos = o.Position + Vector3.Transform(b.ComOffset, rot);
                }
                Follow(b, step, dt);
                // Code moves a kinematic body; forces do not.
                if (step) rb.pending.Clear();
            }
            else
            {
                if (v != b.SeenVersion)
                {
                    b.SeenVersion = v;
                    var pos = o.Position;
                    var rot = o.Rotation;
                    // Moved by code since the simulation last wrote it: the body jumps there and keeps its speed.
                    if (Vector3.DistanceSquared(pos, b.SeenPos) > 1e-10f || MathF.Abs(Quaternion.Dot(rot, b.SeenRot)) < 0.9999999f)
                    {
                        b.Body.Orientation = rot;
                        b.Body.Position = pos + Vector3.Transform(b.ComOffset, rot);
                        b.SeenPos = pos;
                        b.SeenRot = rot;
                    }
                }
                if (step)
                {
                    b.PrevPos = b.Body.Position;
                    if (rb.pending.Count > 0) ApplyPending(b, dt);
                }
            }
        }
    }

    /// <summary>
    /// A kinematic body reaches the pose of its object: between steps it is placed there; in a
    /// step it travels there with the matching velocity, so what it walks into is pushed.
    /// </summary>
    static void Follow(BodyLink b, bool step, float dt)
    {
        var body = b.Body;
        if (!step)
        {
            if ((Vector3)body.Position != b.TargetPos) body.Position = b.TargetPos;
            if ((Quaternion)body.Orientation != b.TargetRot) body.Orientation = b.TargetRot;
            return;
        }
        b.PrevPos = b.StepPos;
        var d = b.TargetPos - b.StepPos;
        if (d.LengthSquared() > TeleportDistance * TeleportDistance || dt <= 0f)
        {
            body.Position = b.TargetPos;
            body.Velocity = JVector.Zero;
            b.PrevPos = b.TargetPos;
            b.LinearVelocity = Vector3.Zero;
        }
        else if (d.LengthSquared() > 0f)
        {
            body.Position = b.StepPos;
            b.LinearVelocity = d / dt;
            body.Velocity = b.LinearVelocity;
        }
        else
        {
            if ((Vector3)body.Position != b.StepPos) body.Position = b.StepPos;
            if (b.LinearVelocity != Vector3.Zero) { body.Velocity = JVector.Zero; b.LinearVelocity = Vector3.Zero; }
        }
        if ((Quaternion)body.Orientation != b.TargetRot) body.Orientation = b.TargetRot;
    }

    void ApplySettings(BodyLink b, float dt)
    {
        var rb = b.Rigidbody!;
        rb.settingsDirty = false;
        var body = b.Body;
        if (MathF.Abs(body.Mass - rb.Mass) > 1e-6f) body.SetMassInertia(rb.Mass);
        body.AffectedByGravity = rb.UseGravity;
        // Drag is per second; the simulation damps per substep.
        float sub = dt / jw.SubstepCount;
        body.Damping = (Math.Clamp(rb.Drag * sub, 0f, 1f), Math.Clamp(MathF.Max(rb.AngularDrag * sub, 0.0005f), 0f, 1f));
        body.EnableCcd = body.Shapes.Count > 0 && MinExtent(b) < 0.5f;
    }

    static float MinExtent(BodyLink b)
    {
        float m = float.MaxValue;
        foreach (var s in b.Shapes) m = MathF.Min(m, s.MinExtent);
        return m;
    }

    static void ApplyPending(BodyLink b, float dt)
    {
        var rb = b.Rigidbody!;
        var body = b.Body;
        foreach (var (impulse, point, atPoint, scaleByStep) in rb.pending)
        {
            JVector j = scaleByStep ? impulse * dt : impulse;
            if (atPoint)
            {
                JVector p = point;
                body.ApplyImpulse(j, p, true);
            }
            else body.ApplyImpulse(j, true);
        }
        rb.pending.Clear();
    }

    void WriteBack()
    {
        for (int i = 0; i < rigids.Count; i++)
        {
            var b = rigids[i];
            var rb = b.Rigidbody!;
            if (rb.IsKinematic) { Settle(b); continue; }
            var body = b.Body;
            b.LinearVelocity = body.Velocity;
            if (!body.IsActive) continue;
            Quaternion rot = body.Orientation;
            Vector3 pos = (Vector3)body.Position - Vector3.Transform(b.ComOffset, rot);
            var o = b.Owner;
            o.Rotation = rot;
            o.Position = pos;
            b.SeenPos = o.Position;
            b.SeenRot = o.Rotation;
            b.SeenVersion = o.TransformVersion;
        }
        for (int i = 0; i < characterBodies.Count; i++) Settle(characterBodies[i]);
        for (int i = 0; i < solos.Count; i++) if (solos[i].Kind == BodyKind.Agent) Settle(solos[i]);
    }

    /// <summary>After a step a kinematic body stands exactly where its object is and stops.</summary>
    static void Settle(BodyLink b)
    {
        var body = b.Body;
        if ((Vector3)body.Position != b.TargetPos) body.Position = b.TargetPos;
        if (b.LinearVelocity != Vector3.Zero) body.Velocity = JVector.Zero;
        b.StepPos = b.TargetPos;
    }

    // ---- the step ----

    internal void Step(float dt)
    {
        if (!(dt > 0f)) return;
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        lastStep = dt;
        ProcessStructure();
        if (sourcesDirty) RebuildSources();
        jw.Gravity = Gravity;
        SyncPoses(true, dt);
        jw.Step(dt, false);
        WriteBack();
        StepCount++;
        DetectContacts();
        LastStepMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        DispatchContacts();
    }

    /// <summary>World-space bounds of a collider, from its simulation shape when it has one.</summary>
    internal static void BoundsOf(Collider c, out Vector3 min, out Vector3 max)
    {
        if (c.link != null && LiveCollider(c))
        {
            var bb = c.link.Shape.WorldBoundingBox;
            min = bb.Min;
            max = bb.Max;
            return;
        }
        var o = c.GameObject;
        var half = c.Size * Vector3.Abs(o.LossyScale) * 0.5f;
        if (c.Shape != ColliderShape.Box) half = new Vector3(half.X, MathF.Max(half.Y, half.X), half.X);
        var centre = o.TransformPoint(c.Center);
        var rot = o.Rotation;
        var ext = Vector3.Zero;
        for (int i = 0; i < 3; i++)
        {
            var axis = Vector3.Transform(i == 0 ? Vector3.UnitX : i == 1 ? Vector3.UnitY : Vector3.UnitZ, rot);
            float h = i == 0 ? half.X : i == 1 ? half.Y : half.Z;
            ext += Vector3.Abs(axis) * h;
        }
        min = centre - ext;
        max = centre + ext;
    }

    /// <summary>Keeps triggers, switched-off colliders and a mover's own parts out of the simulation's contacts.</summary>
    sealed class PairFilter : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy a, IDynamicTreeProxy b)
        {
            var la = ShapeLink.Of(a);
            var lb = ShapeLink.Of(b);
            if (la == null || lb == null) return true;
            if (la.Collider.IsTrigger || lb.Collider.IsTrigger) return false;
            if (!LiveCollider(la.Collider) || !LiveCollider(lb.Collider)) return false;
            var g = la.Body.Group;
            return g == null || g != lb.Body.Group;
        }
    }
}
