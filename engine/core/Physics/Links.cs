using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Revude.Engine.Physics;

internal enum BodyKind : byte
{
    /// <summary>A lone collider: the floor, a wall, a door that code swings.</summary>
    Static,
    /// <summary>A lone collider on a navigation agent: kinematic, follows its object, raises contacts.</summary>
    Agent,
    /// <summary>The body of a <see cref="Rigidbody"/> with the colliders below it.</summary>
    Rigid,
    /// <summary>The capsule of a <see cref="CharacterController"/>.</summary>
    Character,
}

/// <summary>One body of the simulation and the engine objects it stands for.</summary>
internal sealed class BodyLink
{
    public required RigidBody Body;
    public required BodyKind Kind;
    /// <summary>The object whose pose the body follows or writes.</summary>
    public required GameObject Owner;
    public Rigidbody? Rigidbody;
    public CharacterController? Character;
    /// <summary>The mover (agent, character or body object) whose own parts never touch each other.</summary>
    public GameObject? Group;
    /// <summary>Besides the collider's object, the object that hears this body's contacts.</summary>
    public GameObject? EventObject;
    public readonly List<ShapeLink> Shapes = new(1);
    /// <summary>Colliders of a rigid body, whose shapes are rebuilt together.</summary>
    public readonly List<Collider> Members = new(0);
    public bool NeedsRebuild;

    /// <summary>Owner's transform version when its pose was last read or written.</summary>
    public int SeenVersion = int.MinValue;
    /// <summary>Pose the owner was last seen at (static, kinematic) or given (dynamic).</summary>
    public Vector3 SeenPos;
    public Quaternion SeenRot = Quaternion.Identity;
    /// <summary>Where a kinematic body stood after the last step, and where it should go in the next one.</summary>
    public Vector3 StepPos;
    public Vector3 TargetPos;
    public Quaternion TargetRot = Quaternion.Identity;
    /// <summary>Body position before the current step, for swept contact tests.</summary>
    public Vector3 PrevPos;
    public Vector3 LinearVelocity;
    /// <summary>Centre of mass of a rigid body in its owner's (unscaled) frame.</summary>
    public Vector3 ComOffset;
    public bool Tested;

    public bool IsDynamic => Kind == BodyKind.Rigid && !Rigidbody!.IsKinematic;
}

/// <summary>One shape of a body and the collider it was made from.</summary>
internal sealed class ShapeLink
{
    public required Collider Collider;
    public required BodyLink Body;
    public required RigidBodyShape Shape;
    public ColliderShape Kind;
    public Vector3 Size, Center, Scale;
    /// <summary>Smallest extent, so fast shapes are tested often enough along their path.</summary>
    public float MinExtent;

    public bool Matches(Collider c, Vector3 scale)
        => c.Shape == Kind && c.Size == Size && c.Center == Center && Vector3.DistanceSquared(scale, Scale) < 1e-10f;

    public static ShapeLink? Of(IDynamicTreeProxy? proxy)
    {
        if (proxy is not RigidBodyShape s || s.RigidBody?.Tag is not BodyLink b) return null;
        var shapes = b.Shapes;
        if (shapes.Count == 1) return shapes[0].Shape == s ? shapes[0] : null;
        for (int i = 0; i < shapes.Count; i++)
            if (shapes[i].Shape == s) return shapes[i];
        return null;
    }
}

internal static class ShapeFactory
{
    const float Huge = 1e6f;

    static Vector3 Bounded(Vector3 v) => new(Bounded(v.X), Bounded(v.Y), Bounded(v.Z));

    static float Bounded(float x) => float.IsNaN(x) ? 0f : MathF.Min(MathF.Abs(x), Huge);

    /// <summary>The simulation shape of a collider's volume at a world scale, centred on its origin.</summary>
    public static RigidBodyShape Make(ColliderShape kind, Vector3 size, Vector3 scale, out float minExtent)
    {
        // Jitter2 throws on a non-finite size: a runaway scale or size is held to something it takes.
        size = Bounded(size);
        var s = Bounded(scale);
        const float Tiny = 1e-3f;
        switch (kind)
        {
            case ColliderShape.Sphere:
            {
                float r = MathF.Max(MathF.Abs(size.X) * 0.5f * MathF.Max(s.X, MathF.Max(s.Y, s.Z)), Tiny);
                minExtent = 2f * r;
                return new SphereShape(r);
            }
            case ColliderShape.Capsule:
            {
                float r = MathF.Max(MathF.Abs(size.X) * 0.5f * MathF.Max(s.X, s.Z), Tiny);
                float length = MathF.Abs(size.Y) * s.Y - 2f * r;
                minExtent = 2f * r;
                if (length < 1e-4f) return new SphereShape(r);
                return new CapsuleShape(r, length);
            }
            case ColliderShape.Cylinder:
            {
                float r = MathF.Max(MathF.Abs(size.X) * 0.5f * MathF.Max(s.X, s.Z), Tiny);
                float h = MathF.Max(MathF.Abs(size.Y) * s.Y, Tiny);
                minExtent = MathF.Min(2f * r, h);
                return new CylinderShape(h, r);
            }
            default:
            {
                var e = Vector3.Max(Vector3.Abs(size) * s, new Vector3(Tiny));
                minExtent = MathF.Min(e.X, MathF.Min(e.Y, e.Z));
                return new BoxShape(e.X, e.Y, e.Z);
            }
        }
    }
}
