using System.Numerics;

namespace Revude.Engine.Physics;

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
