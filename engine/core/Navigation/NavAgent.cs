using System.Numerics;

namespace Revude.Engine.Navigation;

/// <summary>
/// Walks its object over the navigation mesh to a destination: plans a path around
/// obstacles, speeds up and brakes with <see cref="Acceleration"/>, turns to face where it
/// walks at <see cref="AngularSpeed"/>, and stands once within <see cref="StoppingDistance"/>.
/// The object's position is its feet (plus <see cref="BaseOffset"/>). A collider on the agent's
/// object becomes a kinematic body that raises contacts, so an agent opens doors by walking
/// into them.
/// </summary>
public sealed class NavAgent : Component, IWorldAware
{
    public float Speed = 3.5f;
    public float Acceleration = 8f;
    /// <summary>Degrees per second.</summary>
    public float AngularSpeed = 360f;
    public float StoppingDistance;
    /// <summary>Slow down before the end of the path, so the agent stops on it instead of overshooting.</summary>
    public bool AutoBraking = true;
    /// <summary>Height of the object's origin above the surface it walks on.</summary>
    public float BaseOffset;
    public bool UpdateRotation = true;

    readonly List<Vector3> corners = new(16);
    int nextCorner, meshVersion = -1;
    float currentSpeed;
    bool placed, isStopped;

    /// <summary>Where the agent was last sent.</summary>
    public Vector3 Destination { get; private set; }
    public bool HasPath { get; private set; }
    public NavPathStatus PathStatus { get; private set; } = NavPathStatus.Invalid;
    /// <summary>Whether the path leads to the floor under the destination, not only as near it as can be got.</summary>
    public bool ReachesDestination { get; private set; }
    public Vector3 Velocity { get; private set; }
    /// <summary>Corners of the current path, from where it was planned to its end.</summary>
    public IReadOnlyList<Vector3> Corners => corners;

    /// <summary>While true the agent stands (its path is kept); setting a destination clears it.</summary>
    public bool IsStopped
    {
        get => isStopped;
        set
        {
            isStopped = value;
            if (value) Halt();
        }
    }

    /// <summary>The corner the agent is heading for.</summary>
    public Vector3 SteeringTarget => HasPath && corners.Count > 0 ? corners[Math.Min(nextCorner, corners.Count - 1)] : Feet;

    /// <summary>Length of the path still to walk.</summary>
    public float RemainingDistance => HasPath ? Remaining(Feet) : 0f;

    Vector3 Feet => GameObject.Position - new Vector3(0f, BaseOffset, 0f);

    /// <summary>Plans a path to <paramref name="target"/> and starts walking; false if there is no mesh to walk on.</summary>
    public bool SetDestination(Vector3 target)
    {
        isStopped = false;
        var nav = World.Navigation;
        if (HasPath && meshVersion == nav.Version && Vector3.DistanceSquared(target, Destination) < 1e-8f) return true;
        Destination = target;
        return Plan(nav.EnsureMesh(), nav.Version);
    }

    bool Plan(NavMesh mesh, int version)
    {
        meshVersion = version;
        PathStatus = mesh.FindPath(Feet, Destination, corners, out bool reaches);
        ReachesDestination = reaches;
        if (PathStatus == NavPathStatus.Invalid)
        {
            HasPath = false;
            Halt();
            return false;
        }
        HasPath = true;
        nextCorner = 1;
        return true;
    }

    public void Stop() => IsStopped = true;
    public void Resume() => isStopped = false;

    /// <summary>Forgets the path; the agent stands until it gets a destination.</summary>
    public void ResetPath()
    {
        HasPath = false;
        corners.Clear();
        PathStatus = NavPathStatus.Invalid;
        ReachesDestination = false;
        Halt();
    }

    /// <summary>Puts the agent at the mesh point nearest <paramref name="position"/> (or there, off the mesh) and forgets its path.</summary>
    public bool Warp(Vector3 position)
    {
        var mesh = World.Navigation.EnsureMesh();
        if (mesh.SamplePosition(position, 2f, out var on)) position = on;
        GameObject.Position = position + new Vector3(0f, BaseOffset, 0f);
        placed = true;
        ResetPath();
        return true;
    }

    void Halt()
    {
        Velocity = Vector3.Zero;
        currentSpeed = 0f;
    }

    float Remaining(Vector3 from)
    {
        if (nextCorner >= corners.Count) return 0f;
        float d = Vector3.Distance(from, corners[nextCorner]);
        for (int i = nextCorner + 1; i < corners.Count; i++) d += Vector3.Distance(corners[i - 1], corners[i]);
        return d;
    }

    internal void Step(NavMesh mesh, int version, float dt)
    {
        var pos = Feet;
        if (!placed)
        {
            // An agent set down near the mesh stands on it.
            placed = true;
            if (mesh.SamplePosition(pos, 1.5f, out var on) && Vector3.DistanceSquared(on, pos) > 1e-8f)
            {
                pos = on;
                GameObject.Position = pos + new Vector3(0f, BaseOffset, 0f);
            }
        }
        if (!HasPath || isStopped) { Halt(); return; }
        if (meshVersion != version && !Plan(mesh, version)) return;

        float remaining = Remaining(pos);
        float stop = MathF.Max(StoppingDistance, 0f);
        if (remaining <= MathF.Max(stop, 1e-3f)) { Halt(); return; }

        float want = MathF.Max(Speed, 0f);
        if (AutoBraking) want = MathF.Min(want, MathF.Sqrt(2f * MathF.Max(Acceleration, 0.01f) * (remaining - stop)));
        currentSpeed = want < currentSpeed ? want : MathF.Min(want, currentSpeed + MathF.Max(Acceleration, 0f) * dt);
        float travel = MathF.Min(currentSpeed * dt, remaining - stop);

        var p = pos;
        var heading = Vector3.Zero;
        while (travel > 1e-7f && nextCorner < corners.Count)
        {
            var c = corners[nextCorner];
            var seg = new Vector3(c.X - p.X, 0f, c.Z - p.Z);
            float len = seg.Length();
            if (len < 1e-6f) { p = new Vector3(c.X, p.Y, c.Z); nextCorner++; continue; }
            heading = seg / len;
            if (len <= travel)
            {
                p = new Vector3(c.X, p.Y, c.Z);
                travel -= len;
                nextCorner++;
            }
            else
            {
                p += heading * travel;
                travel = 0f;
            }
        }
        if (mesh.SampleHeight(p.X, p.Z, pos.Y, out float y)) p.Y = y;
        else if (nextCorner < corners.Count) p.Y = corners[nextCorner].Y;

        GameObject.Position = p + new Vector3(0f, BaseOffset, 0f);
        Velocity = (p - pos) / dt;
        if (UpdateRotation && heading.LengthSquared() > 0.5f)
            GameObject.Rotation = MathUtil.RotateTowards(GameObject.Rotation, MathUtil.LookRotation(heading), MathF.Max(AngularSpeed, 0f) * dt);
    }

    public void Attached(World world)
    {
        world.Navigation.Add(this);
        world.Physics.MarkSubtree(gameObject);
    }

    public void Detached(World world)
    {
        world.Navigation.Remove(this);
        world.Physics.MarkSubtree(gameObject);
    }

    protected internal override void OnEnable() => World.Physics.MarkSubtree(gameObject);
    protected internal override void OnDisable() => World.Physics.MarkSubtree(gameObject);
}
