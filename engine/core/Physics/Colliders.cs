using System.Numerics;

namespace Revude.Engine.Physics;

public enum ColliderShape { Box, Sphere, Capsule, Cylinder }

/// <summary>
/// A collision volume on an object, centred at <see cref="Center"/> in local units and scaled
/// with the object. A trigger reports bodies entering and leaving and never pushes anything.
/// </summary>
public sealed class Collider : Component, IWorldAware
{
    public ColliderShape Shape = ColliderShape.Box;
    public Vector3 Center;
    /// <summary>Box edges; for sphere, capsule and cylinder: x is the diameter, y the height.</summary>
    public Vector3 Size = Vector3.One;
    public bool IsTrigger;

    public void Attached(World world) => world.Physics.AddCollider(this);
    public void Detached(World world) => world.Physics.RemoveCollider(this);
    protected internal override void OnEnable() => World.Physics.ColliderChanged(this);
    protected internal override void OnDisable() => World.Physics.ColliderChanged(this);

    public Rigidbody? AttachedBody
    {
        get
        {
            for (var o = gameObject; o != null; o = o.Parent)
                if (o.GetComponent<Rigidbody>() is { } b) return b;
            return null;
        }
    }

    /// <summary>World-space centre of the volume.</summary>
    public Vector3 WorldCenter => GameObject.TransformPoint(Center);
}

public enum ForceMode { Force, Impulse, VelocityChange, Acceleration }

/// <summary>A physics body: dynamic (falls and tumbles) or kinematic (moved by code, pushes others).</summary>
public sealed class Rigidbody : Component, IWorldAware
{
    public float Mass = 1f;
    public bool IsKinematic;
    public bool UseGravity = true;
    public float Drag;
    public float AngularDrag = 0.05f;
    public Vector3 Velocity;
    public Vector3 AngularVelocity;

    internal Vector3 pendingForce, pendingImpulse;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        switch (mode)
        {
            case ForceMode.Force: pendingForce += force; break;
            case ForceMode.Acceleration: pendingForce += force * Mass; break;
            case ForceMode.Impulse: pendingImpulse += force; break;
            case ForceMode.VelocityChange: pendingImpulse += force * Mass; break;
        }
        World.Physics.BodyChanged(this);
    }

    public void Attached(World world) => world.Physics.AddBody(this);
    public void Detached(World world) => world.Physics.RemoveBody(this);
}

[Flags]
public enum CollisionFlags { None = 0, Sides = 1, Above = 2, Below = 4 }

/// <summary>
/// The player's capsule mover: <see cref="Move"/> slides along static and kinematic colliders,
/// climbs steps up to <see cref="StepOffset"/> and slopes up to <see cref="SlopeLimit"/>.
/// </summary>
public sealed class CharacterController : Component, IWorldAware
{
    public float Height = 1.8f;
    public float Radius = 0.35f;
    public Vector3 Center = new(0, 0.9f, 0);
    public float StepOffset = 0.35f;
    public float SlopeLimit = 45f;
    public float SkinWidth = 0.02f;

    public bool IsGrounded { get; internal set; }
    public Vector3 Velocity { get; internal set; }
    public CollisionFlags LastFlags { get; internal set; }

    /// <summary>Moves by <paramref name="delta"/> world units, resolving collisions; returns where it touched.</summary>
    public CollisionFlags Move(Vector3 delta) => World.Physics.MoveCharacter(this, delta);

    public void Attached(World world) => world.Physics.AddCharacter(this);
    public void Detached(World world) => world.Physics.RemoveCharacter(this);
}

/// <summary>What a ray or sphere cast hit.</summary>
public struct RaycastHit
{
    public Collider Collider;
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
    public GameObject GameObject => Collider.GameObject;
    public string Tag => Collider.GameObject.Tag;
}

/// <summary>A contact between two bodies, as delivered to OnCollisionEnter.</summary>
public sealed class Collision
{
    public Collider Collider = null!;
    public Collider OtherCollider = null!;
    public Vector3 Point;
    public Vector3 Normal;
    public Vector3 RelativeVelocity;
    public GameObject GameObject => Collider.GameObject;
    public string Tag => Collider.GameObject.Tag;
}
