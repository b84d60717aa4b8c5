using System.Numerics;

namespace Revude.Engine.Physics;

public enum ColliderShape { Box, Sphere, Capsule, Cylinder }

/// <summary>
/// A collision volume on an object, centred at <see cref="Center"/> in local units and scaled
/// with the object; capsules and cylinders stand along the object's y axis. A trigger reports
/// bodies entering and leaving and never pushes anything. A switched-off collider (or one on a
/// hidden object) takes part in nothing: no casts, no contacts, no simulation.
/// </summary>
/// <remarks>
/// Which body a collider belongs to: the nearest <see cref="Rigidbody"/> on its object or an
/// ancestor (the colliders of a body move with it); otherwise an object carrying a
/// <see cref="Navigation.NavAgent"/> (or below one) makes it a kinematic body that follows its
/// object and raises contacts; any other collider is static and follows its object only when
/// code moves it (a door swinging). Colliders below a character controller (the player's head)
/// move with it and never block its own capsule.
/// </remarks>
public sealed class Collider : Component, IWorldAware
{
    public ColliderShape Shape = ColliderShape.Box;
    public Vector3 Center;
    /// <summary>Box edges; for sphere, capsule and cylinder: x is the diameter, y the height.</summary>
    public Vector3 Size = Vector3.One;
    public bool IsTrigger;
    /// <summary>
    /// Leaves the collider out of the navigation bake: neither floor nor obstacle. Colliders whose
    /// object reacts to collisions (doors) are left out without it, so enemies walk into them.
    /// </summary>
    public bool IgnoredByNavigation;

    internal int id;
    internal int listIndex = -1;
    internal bool dirty;
    /// <summary>Part of the last navigation bake.</summary>
    internal bool inNavBake;
    internal BodyLink? owner;
    internal ShapeLink? link;
    /// <summary>Set on the capsule that stands for a character controller in contacts and casts.</summary>
    internal CharacterController? character;

    public void Attached(World world) { if (character == null) world.Physics.AddCollider(this); }
    public void Detached(World world) { if (character == null) world.Physics.RemoveCollider(this); }
    protected internal override void OnEnable() { if (character == null) World.Physics.ColliderChanged(this); }
    protected internal override void OnDisable() { if (character == null) World.Physics.ColliderChanged(this); }

    /// <summary>The body this collider moves with, if any.</summary>
    public Rigidbody? AttachedBody
    {
        get
        {
            for (var o = gameObject; o != null; o = o.Parent)
                if (o.GetComponent<Rigidbody>() is { } b) return b;
            return null;
        }
    }

    /// <summary>The character controller this collider stands for (its capsule), if any.</summary>
    public CharacterController? Character => character;

    /// <summary>World-space centre of the volume.</summary>
    public Vector3 WorldCenter => GameObject.TransformPoint(Center);

    /// <summary>World-space axis-aligned bounds of the volume.</summary>
    public void GetBounds(out Vector3 min, out Vector3 max) => PhysicsWorld.BoundsOf(this, out min, out max);
}

public enum ForceMode
{
    /// <summary>Spread over one physics step, scaled by the body's mass.</summary>
    Force,
    /// <summary>An instant push, scaled by the body's mass.</summary>
    Impulse,
    /// <summary>An instant change of velocity, regardless of mass.</summary>
    VelocityChange,
    /// <summary>Acceleration over one physics step, regardless of mass.</summary>
    Acceleration,
}

/// <summary>
/// A physics body: dynamic (falls, tumbles and comes to rest, writing its pose back to its
/// object) or kinematic (follows its object as code moves it and pushes dynamic bodies). It
/// can be added at run time and starts simulating from its object's pose; switching
/// <see cref="IsKinematic"/> hands it between code and simulation.
/// </summary>
public sealed class Rigidbody : Component, IWorldAware
{
    float mass = 1f, drag, angularDrag = 0.05f;
    bool isKinematic, useGravity = true;
    Vector3 velocity, angularVelocity;

    internal BodyLink? link;
    internal bool dirty, settingsDirty = true;
    internal readonly List<(Vector3 impulse, Vector3 point, bool atPoint, bool scaleByStep)> pending = new(2);

    public float Mass
    {
        get => mass;
        set { mass = float.IsFinite(value) && value > 1e-4f ? value : 1e-4f; settingsDirty = true; }
    }

    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            gameObject?.world?.Physics.BodyChanged(this);
        }
    }

    public bool UseGravity { get => useGravity; set { useGravity = value; settingsDirty = true; } }

    /// <summary>Slowing of the movement per second (0: none).</summary>
    public float Drag { get => drag; set { drag = MathF.Max(0f, value); settingsDirty = true; } }
    public float AngularDrag { get => angularDrag; set { angularDrag = MathF.Max(0f, value); settingsDirty = true; } }

    public Vector3 Velocity
    {
        get => link != null ? link.Body.Velocity : velocity;
        set
        {
            velocity = value;
            if (link != null && !isKinematic) { link.Body.Velocity = value; link.Body.SetActivationState(true); }
        }
    }

    public Vector3 AngularVelocity
    {
        get => link != null ? link.Body.AngularVelocity : angularVelocity;
        set
        {
            angularVelocity = value;
            if (link != null && !isKinematic) { link.Body.AngularVelocity = value; link.Body.SetActivationState(true); }
        }
    }

    /// <summary>Whether the simulation has put the body to rest.</summary>
    public bool IsSleeping => link != null && !isKinematic && !link.Body.IsActive;

    public void WakeUp() => link?.Body.SetActivationState(true);

    /// <summary>Pushes the body at its centre of mass; applied at the next physics step.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force) => Queue(force, default, false, mode);

    /// <summary>Pushes the body at a world point, which also makes it turn.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force) => Queue(force, position, true, mode);

    void Queue(Vector3 force, Vector3 point, bool atPoint, ForceMode mode)
    {
        if (!float.IsFinite(force.X) || !float.IsFinite(force.Y) || !float.IsFinite(force.Z)) return;
        // Everything becomes an impulse: forces are spread over the step they act in.
        switch (mode)
        {
            case ForceMode.Force: pending.Add((force, point, atPoint, true)); break;
            case ForceMode.Acceleration: pending.Add((force * mass, point, atPoint, true)); break;
            case ForceMode.Impulse: pending.Add((force, point, atPoint, false)); break;
            case ForceMode.VelocityChange: pending.Add((force * mass, point, atPoint, false)); break;
        }
    }

    internal Vector3 StoredVelocity => velocity;
    internal Vector3 StoredAngularVelocity => angularVelocity;

    public void Attached(World world) => world.Physics.AddBody(this);
    public void Detached(World world) => world.Physics.RemoveBody(this);
    protected internal override void OnEnable() => World.Physics.BodyChanged(this);
    protected internal override void OnDisable() => World.Physics.BodyChanged(this);
}

[Flags]
public enum CollisionFlags { None = 0, Sides = 1, Above = 2, Below = 4 }

/// <summary>
/// The player's capsule mover. <see cref="Move"/> sweeps the upright capsule through the world
/// and slides along what it meets, climbs steps up to <see cref="StepOffset"/> and slopes up to
/// <see cref="SlopeLimit"/>, and pushes dynamic bodies it walks into. Switched off it has no
/// collision at all, so the object can be placed anywhere.
/// </summary>
public sealed class CharacterController : Component, IWorldAware
{
    public float Height = 1.8f;
    public float Radius = 0.35f;
    public Vector3 Center = new(0, 0.9f, 0);
    public float StepOffset = 0.35f;
    /// <summary>Steepest walkable slope in degrees.</summary>
    public float SlopeLimit = 45f;
    /// <summary>Gap kept between the capsule and what it touches.</summary>
    public float SkinWidth = 0.02f;
    /// <summary>Share of the capsule's velocity given as an impulse to a dynamic body it walks into.</summary>
    public float PushFactor = 0.1f;
    /// <summary>
    /// Whether ray and sphere casts can hit the capsule. Off by default, like a body on an
    /// ignore-raycast layer: the enemies' sight ray is meant for the head collider.
    /// </summary>
    public bool HitByCasts;

    public bool IsGrounded { get; internal set; }
    /// <summary>Velocity of the last move (its displacement over the step it was made in).</summary>
    public Vector3 Velocity { get; internal set; }
    public CollisionFlags LastFlags { get; internal set; }

    internal BodyLink? link;
    internal bool dirty;
    Collider? capsule;

    /// <summary>The capsule as the other side of a contact sees it (its object is this one).</summary>
    public Collider Collider
    {
        get
        {
            capsule ??= new Collider { Shape = ColliderShape.Capsule, character = this };
            capsule.gameObject = gameObject;
            return capsule;
        }
    }

    /// <summary>World-space centre of the capsule.</summary>
    public Vector3 WorldCenter => GameObject.TransformPoint(Center);

    /// <summary>Moves by <paramref name="delta"/> world units, resolving collisions; returns where it touched.</summary>
    public CollisionFlags Move(Vector3 delta) => World.Physics.MoveCharacter(this, delta);

    public void Attached(World world) => world.Physics.AddCharacter(this);
    public void Detached(World world) => world.Physics.RemoveCharacter(this);
    protected internal override void OnEnable() => World.Physics.CharacterChanged(this);
    protected internal override void OnDisable() => World.Physics.CharacterChanged(this);
}

/// <summary>What a ray or sphere cast hit.</summary>
public struct RaycastHit
{
    public Collider Collider;
    public Vector3 Point;
    /// <summary>Surface normal at the hit, facing back along the cast.</summary>
    public Vector3 Normal;
    public float Distance;
    public GameObject GameObject => Collider.GameObject;
    public string Tag => Collider.GameObject.Tag;
    public Rigidbody? Rigidbody => Collider.AttachedBody;
}

/// <summary>
/// A contact between two bodies, as delivered to OnCollisionEnter. The engine reuses these
/// objects: read what you need during the call.
/// </summary>
public sealed class Collision
{
    /// <summary>The other side's collider: the one that was collided with.</summary>
    public Collider Collider = null!;
    /// <summary>The receiving side's own collider.</summary>
    public Collider ThisCollider = null!;
    public Vector3 Point;
    /// <summary>Contact normal, pointing from the other side towards the receiving side.</summary>
    public Vector3 Normal;
    /// <summary>Velocity of the receiving side relative to the other.</summary>
    public Vector3 RelativeVelocity;
    /// <summary>The other side's body object: its Rigidbody's, character's or navigation agent's object, else its collider's.</summary>
    public GameObject GameObject => Collider.owner?.EventObject ?? Collider.character?.GameObject ?? Collider.AttachedBody?.GameObject ?? Collider.GameObject;
    public string Tag => GameObject.Tag;
    public Rigidbody? Rigidbody => Collider.AttachedBody;
}
