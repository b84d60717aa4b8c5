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
