using System.Numerics;

namespace Revude.Engine.Navigation;

/// <summary>The walkable structure of the active scene and the agents on it (filled in by the navigation layer).</summary>
public sealed class NavigationWorld(World world)
{
    readonly List<NavAgent> agents = new();
    internal void Add(NavAgent a) => agents.Add(a);
    internal void Remove(NavAgent a) => agents.Remove(a);
    public IReadOnlyList<NavAgent> Agents => agents;

    internal void Step(float dt)
    {
        foreach (var a in agents) if (a.IsActiveAndEnabled) a.StepStraight(dt);
    }
}

/// <summary>Walks its object towards a destination at a speed, turning to face where it goes.</summary>
public sealed class NavAgent : Component, IWorldAware
{
    public float Speed = 3.5f;
    public float Acceleration = 8f;
    /// <summary>Degrees per second.</summary>
    public float AngularSpeed = 360f;
    public float StoppingDistance;
    public bool IsStopped;

    public Vector3 Destination { get; private set; }
    public bool HasPath { get; private set; }
    public Vector3 Velocity { get; private set; }

    public float RemainingDistance => HasPath ? Vector3.Distance(GameObject.Position, Destination) : 0f;

    public bool SetDestination(Vector3 target)
    {
        Destination = target;
        HasPath = true;
        IsStopped = false;
        return true;
    }

    public void Stop() => IsStopped = true;
    public void ResetPath() { HasPath = false; Velocity = Vector3.Zero; }
    public void Warp(Vector3 position) { GameObject.Position = position; ResetPath(); }

    internal void StepStraight(float dt)
    {
        if (!HasPath || IsStopped) { Velocity = Vector3.Zero; return; }
        var pos = GameObject.Position;
        var to = Destination - pos;
        to.Y = 0;
        if (to.Length() <= MathF.Max(StoppingDistance, 0.05f)) { Velocity = Vector3.Zero; return; }
        var dir = Vector3.Normalize(to);
        Velocity = dir * Speed;
        GameObject.Position = pos + Velocity * dt;
        GameObject.Rotation = MathUtil.RotateTowards(GameObject.Rotation, MathUtil.LookRotation(dir), AngularSpeed * dt);
    }

    public void Attached(World world) => world.Navigation.Add(this);
    public void Detached(World world) => world.Navigation.Remove(this);
}
