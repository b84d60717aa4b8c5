/*
 * Turns queued changes to colliders, rigid bodies and characters into bodies of the simulation. A
 * collider either joins the nearest linked rigid body above it, sharing that body with its other
 * members, or gets a solo body, static or moved by an agent. ProcessStructure drains the queues
 * and then rebuilds the compound bodies whose membership changed. The BodyLink on each body and
 * the owner and link on each collider must change together, since queries and contact tests go
 * through them. Changes to what can move set sourcesDirty, which asks for the list that
 * RebuildSources fills.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Revude.Engine.Physics;

/// <summary>Which bodies and shapes exist: colliders, rigid bodies and characters joining, changing and leaving.</summary>
public sealed partial class PhysicsWorld
{
    static bool Live(Component c) => !c.destroyed && c.gameObject != null && c.IsActiveAndEnabled;

    /// <summary>
    /// A character's capsule is judged by its controller, which must be linked. Other colliders
    /// need an owner, so one that is detached and waiting to be bound again does not count.
    /// </summary>
    internal static bool LiveCollider(Collider c)
        => c.character != null ? c.character.link != null && Live(c.character) : c.owner != null && Live(c);

    /// <summary>Binds the colliders, bodies and characters that changed since the last step.</summary>
    internal void UpdateStructure() => ProcessStructure();

    void ProcessStructure()
    {
        // Pending rebuilds are looked for only past this line, so setting NeedsRebuild without
        // queueing anything leaves the rebuild until the next queued change.
        if (dirtyBodies.Count == 0 && dirtyCharacters.Count == 0 && dirtyColliders.Count == 0) return;
        // Bodies go before colliders: RigidOf finds only bodies that already have a link, and a
        // dropped body hands its members back to be bound again below.
        for (int i = 0; i < dirtyBodies.Count; i++) RebindBody(dirtyBodies[i]);
        dirtyBodies.Clear();
        for (int i = 0; i < dirtyCharacters.Count; i++) RebindCharacter(dirtyCharacters[i]);
        dirtyCharacters.Clear();
        for (int i = 0; i < dirtyColliders.Count; i++)
        {
            var c = dirtyColliders[i];
            c.dirty = false;
            Rebind(c);
            world.Navigation.ColliderChanged(c);
        }
        dirtyColliders.Clear();
        // Rebuilding waits until all colliders have joined or left, so a body with ten changed
        // members is rebuilt once, not ten times.
        foreach (var r in rigids) if (r.NeedsRebuild) RebuildRigid(r);
        sourcesDirty = true;
    }

    void RebindBody(Rigidbody rb)
    {
        rb.dirty = false;
        bool live = rigidbodies.Contains(rb) && Live(rb);
        if (!live)
        {
            // Unlinking comes first, so that RigidOf no longer finds this body when the colliders
            // beneath it look for a new owner.
            if (rb.link != null) { DropRigid(rb); MarkSubtree(rb.gameObject); }
            return;
        }
        var o = rb.GameObject;
        if (rb.link == null)
        {
            var body = jw.CreateRigidBody();
            body.Friction = 0.6f;
            var link = new BodyLink { Body = body, Kind = BodyKind.Rigid, Owner = o, Rigidbody = rb, Group = o, EventObject = o };
            body.Tag = link;
            rb.link = link;
            rigids.Add(link);
            body.Position = o.Position;
            body.Orientation = o.Rotation;
            // The body sits at the object's origin only for now; RebuildRigid moves it to the
            // centre of mass, and sets the mass even when no collider joins.
            link.NeedsRebuild = true;
            ApplyMotionType(link, initial: true);
            MarkSubtree(o);
        }
        else ApplyMotionType(rb.link, initial: false);
        sourcesDirty = true;
    }

    void ApplyMotionType(BodyLink link, bool initial)
    {
        var rb = link.Rigidbody!;
        var body = link.Body;
        var want = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        // An unchanged motion type ends here, so queueing a running body again does not reset its
        // velocity or position.
        if (!initial && body.MotionType == want) return;
        body.MotionType = want;
        var o = link.Owner;
        if (rb.IsKinematic)
        {
            // A kinematic body moves by whatever velocity it has, so speed left over from the
            // simulation would carry it on.
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
        }
        else
        {
            // Handed to the simulation: start from where the object is now.
            body.Orientation = o.Rotation;
            // The body's position is its centre of mass, so the offset is turned with the object:
            // (0, 0.5, 0) under a quarter turn about Z becomes (-0.5, 0, 0).
            body.Position = o.Position + Vector3.Transform(link.ComOffset, o.Rotation);
            // Stored velocities apply only when the body is first made; a later switch from
            // kinematic starts at rest.
            body.Velocity = initial ? rb.StoredVelocity : Vector3.Zero;
            body.AngularVelocity = initial ? rb.StoredAngularVelocity : Vector3.Zero;
            body.SetActivationState(true);
        }
        link.StepPos = body.Position;
        link.SeenVersion = int.MinValue;
        rb.settingsDirty = true;
    }

    void DropRigid(Rigidbody rb)
    {
        var link = rb.link!;
        foreach (var c in link.Members)
        {
            c.owner = null;
            c.link = null;
            // Only colliders still registered are queued to find a new owner; one already taken
            // off the list is just unlinked.
            if (c.listIndex >= 0) MarkDirty(c);
        }
        link.Members.Clear();
        link.Shapes.Clear();
        jw.Remove(link.Body);
        rigids.Remove(link);
        rb.link = null;
        sourcesDirty = true;
    }

    void RebindCharacter(CharacterController cc)
    {
        cc.dirty = false;
        bool live = characters.Contains(cc) && Live(cc);
        if (!live)
        {
            if (cc.link != null) DropCharacter(cc);
            return;
        }
        if (cc.link == null)
        {
            var body = jw.CreateRigidBody();
            var o = cc.GameObject;
            var link = new BodyLink { Body = body, Kind = BodyKind.Character, Owner = o, Character = cc, Group = o, EventObject = o };
            body.Tag = link;
            cc.link = link;
            characterBodies.Add(link);
            SetCharacterShape(cc, link);
            body.MotionType = MotionType.Kinematic;
            var p = cc.WorldCenter;
            body.Position = p;
            // All positions start equal, so the first contact test sees no motion and does not
            // search a path from the world's origin.
            link.StepPos = link.TargetPos = link.PrevPos = p;
            link.SeenVersion = o.TransformVersion;
            // Zero means no id yet. Contact keys are built from ids, and the id outlives
            // DropCharacter, so a returning character keeps its own.
            if (cc.Collider.id == 0) cc.Collider.id = nextId++;
            cc.Collider.owner = link;
            sourcesDirty = true;
        }
        else
        {
            // Switched off and on again (a teleport): it is placed where it now is, pushing nothing.
            var p = cc.WorldCenter;
            cc.link.TargetPos = cc.link.StepPos = cc.link.PrevPos = p;
            cc.link.Body.Position = p;
            cc.link.SeenVersion = cc.GameObject.TransformVersion;
        }
    }

    void SetCharacterShape(CharacterController cc, BodyLink link)
    {
        var body = link.Body;
        body.ClearShapes(MassInertiaUpdateMode.Preserve);
        link.Shapes.Clear();
        var scale = cc.GameObject.LossyScale;
        var col = cc.Collider;
        var size = new Vector3(cc.Radius * 2f, cc.Height, cc.Radius * 2f);
        var shape = ShapeFactory.Make(ColliderShape.Capsule, CapsuleSize(cc), scale, out float minExtent);
        body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        link.Shapes.Add(new ShapeLink { Collider = col, Body = link, Shape = shape, Kind = ColliderShape.Capsule, Size = size, Center = cc.Center, Scale = scale, MinExtent = minExtent });
        // The capsule is the link's only shape, and MoveCharacter takes the shape it sweeps from
        // that first entry.
        col.link = link.Shapes[0];
    }

    /// <summary>A capsule never gets shorter than its two end caps.</summary>
    static Vector3 CapsuleSize(CharacterController cc)
    {
        // The radius floor keeps a zero radius from giving an empty shape. Radius 0.4 with height
        // 0.5 gives (0.8, 0.8, 0.8), in effect a ball.
        float r = MathF.Max(cc.Radius, 0.01f);
        return new Vector3(2f * r, MathF.Max(cc.Height, 2f * r), 2f * r);
    }

    void DropCharacter(CharacterController cc)
    {
        var link = cc.link!;
        jw.Remove(link.Body);
        characterBodies.Remove(link);
        link.Shapes.Clear();
        cc.link = null;
        cc.Collider.owner = null;
        cc.Collider.link = null;
        sourcesDirty = true;
    }

    void Rebind(Collider c)
    {
        bool live = c.listIndex >= 0 && Live(c);
        BodyLink? rigid = live ? RigidOf(c.GameObject) : null;
        if (c.owner != null)
        {
            var cur = c.owner;
            // For a member of a rigid body the owner alone decides. A solo collider must also keep
            // its kind, static or agent, and its shape must still match at the current scale;
            // otherwise its body is made anew.
            bool same = live && (rigid != null
                ? cur == rigid
                : cur.Kind != BodyKind.Rigid && cur.Kind == SoloKind(c) && c.link != null && c.link.Matches(c, c.GameObject.LossyScale));
            if (same) return;
            Detach(c);
        }
        if (!live) return;
        if (rigid != null)
        {
            // Joining only lists the collider; its shape link stays null until RebuildRigid runs
            // at the end of the same pass.
            c.owner = rigid;
            rigid.Members.Add(c);
            rigid.NeedsRebuild = true;
        }
        else CreateSolo(c);
    }

    void Detach(Collider c)
    {
        var b = c.owner;
        if (b == null) return;
        // A rigid body outlives the collider and is rebuilt without it, while a solo body exists
        // for this one collider and goes with it.
        if (b.Kind == BodyKind.Rigid)
        {
            b.Members.Remove(c);
            b.NeedsRebuild = true;
        }
        else
        {
            jw.Remove(b.Body);
            solos.Remove(b);
            b.Shapes.Clear();
            sourcesDirty = true;
        }
        c.owner = null;
        c.link = null;
    }

    static BodyLink? RigidOf(GameObject o)
    {
        for (var p = o; p != null; p = p.Parent)
        {
            var rb = p.GetComponent<Rigidbody>();
            // A Rigidbody without a link, such as one switched off, is passed over, so the
            // collider may join a body further up.
            if (rb?.link != null) return rb.link;
        }
        return null;
    }

    static BodyKind SoloKind(Collider c) => AgentOf(c.GameObject) != null ? BodyKind.Agent : BodyKind.Static;

    static GameObject? AgentOf(GameObject o)
    {
        for (var p = o; p != null; p = p.Parent)
            if (p.GetComponent<Navigation.NavAgent>() is { } a && Live(a)) return p;
        return null;
    }

    /// <summary>
    /// Unlike AgentOf, this accepts a controller that is switched off. The result only serves as a
    /// group, which keeps a character from touching or being blocked by colliders it carries.
    /// </summary>
    static GameObject? CharacterOf(GameObject o)
    {
        for (var p = o; p != null; p = p.Parent)
            if (p.GetComponent<CharacterController>() != null) return p;
        return null;
    }

    void CreateSolo(Collider c)
    {
        var o = c.GameObject;
        var kind = SoloKind(c);
        var scale = o.LossyScale;
        var shape = ShapeFactory.Make(c.Shape, c.Size, scale, out float minExtent);
        var body = jw.CreateRigidBody();
        body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        body.Friction = 0.6f;
        var agent = kind == BodyKind.Agent ? AgentOf(o) : null;
        var group = agent ?? CharacterOf(o);
        // A plain static collider has a null group, which excludes nothing. With an agent, events
        // also reach the agent's object when the collider sits on a child.
        var link = new BodyLink { Body = body, Kind = kind, Owner = o, Group = group, EventObject = agent ?? o };
        body.Tag = link;
        body.MotionType = kind == BodyKind.Agent ? MotionType.Kinematic : MotionType.Static;
        var sl = new ShapeLink { Collider = c, Body = link, Shape = shape, Kind = c.Shape, Size = c.Size, Center = c.Center, Scale = scale, MinExtent = minExtent };
        link.Shapes.Add(sl);
        c.owner = link;
        c.link = sl;
        // With a single shape the body can sit right at the collider's centre, so no offset shape
        // is needed.
        var pos = o.TransformPoint(c.Center);
        var rot = o.Rotation;
        body.Position = pos;
        body.Orientation = rot;
        link.SeenVersion = o.TransformVersion;
        link.SeenPos = link.StepPos = link.TargetPos = link.PrevPos = pos;
        link.SeenRot = link.TargetRot = rot;
        solos.Add(link);
        // Static solos are never sources; they are found only as the other side of a moving body's
        // test.
        if (kind == BodyKind.Agent) sourcesDirty = true;
    }

    /// <summary>
    /// Works in two passes, because the shapes must be placed relative to a centre of mass known
    /// only after all of them are measured.
    /// </summary>
    void RebuildRigid(BodyLink link)
    {
        link.NeedsRebuild = false;
        var body = link.Body;
        var rb = link.Rigidbody!;
        body.ClearShapes(MassInertiaUpdateMode.Preserve);
        link.Shapes.Clear();
        var o = link.Owner;
        var rp = o.Position;
        var rr = o.Rotation;
        var inv = Quaternion.Conjugate(rr);
        Vector3 com = Vector3.Zero;
        float total = 0f;
        foreach (var c in link.Members)
        {
            var co = c.GameObject;
            var scale = co.LossyScale;
            var prim = ShapeFactory.Make(c.Shape, c.Size, scale, out float minExtent);
            prim.CalculateMassInertia(out _, out _, out float volume);
            var rel = Vector3.Transform(co.TransformPoint(c.Center) - rp, inv);
            // Volume serves as weight, as if density were even: volume 1 at x = 0 and volume 3 at
            // x = 2 give 6 / 4 = 1.5, so the shapes end up at -1.5 and 0.5.
            com += rel * volume;
            total += volume;
            var sl = new ShapeLink { Collider = c, Body = link, Shape = prim, Kind = c.Shape, Size = c.Size, Center = c.Center, Scale = scale, MinExtent = minExtent };
            link.Shapes.Add(sl);
            c.link = sl;
        }
        // Without members, or with no volume, the centre stays at the object's origin instead of
        // dividing by zero.
        com = total > 0f ? com / total : Vector3.Zero;
        for (int i = 0; i < link.Shapes.Count; i++)
        {
            var sl = link.Shapes[i];
            var co = sl.Collider.GameObject;
            var rel = Vector3.Transform(co.TransformPoint(sl.Collider.Center) - rp, inv) - com;
            var relRot = Quaternion.Normalize(inv * co.Rotation);
            // The absolute value is taken because q and -q are the same turn. Within a millionth
            // of a unit and about 0.16 degrees the primitive is used without a wrapper.
            bool plain = rel.LengthSquared() < 1e-12f && MathF.Abs(relRot.W) > 0.999999f;
            RigidBodyShape shape = plain ? sl.Shape : new TransformedShape(sl.Shape, rel, JMatrix.CreateFromQuaternion(relRot));
            // Contact tests reach the body through this shape, so it must be the one added to the
            // body, not the primitive inside the wrapper.
            sl.Shape = shape;
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        }
        link.ComOffset = com;
        // The mass is set once all shapes are in, since each AddShape was told to leave mass and
        // inertia alone.
        body.SetMassInertia(rb.Mass);
        body.Orientation = rr;
        body.Position = rp + Vector3.Transform(com, rr);
        link.StepPos = link.TargetPos = link.PrevPos = body.Position;
        link.SeenVersion = int.MinValue;
        rb.settingsDirty = true;
        sourcesDirty = true;
    }

    void RebuildSources()
    {
        sourcesDirty = false;
        sources.Clear();
        // The order matters a little: the source tested first becomes side A of a pair, so
        // characters come before rigid bodies and agents.
        sources.AddRange(characterBodies);
        sources.AddRange(rigids);
        foreach (var s in solos) if (s.Kind == BodyKind.Agent) sources.Add(s);
    }
}
