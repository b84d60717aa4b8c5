using System.Numerics;

namespace Revude.Engine.Physics;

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
