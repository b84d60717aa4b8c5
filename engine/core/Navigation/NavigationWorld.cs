using System.Diagnostics;
using System.Numerics;

namespace Revude.Engine.Navigation;

/// <summary>
/// The walkable structure of the active scene and the agents on it. The mesh is baked from the
/// static colliders when a scene has loaded (or on first use, for worlds built in code) and
/// again whenever <see cref="Bake"/> is called.
/// </summary>
public sealed class NavigationWorld
{
    readonly World world;
    readonly List<NavAgent> agents = new();
    readonly List<NavMeshBuilder.Volume> volumes = new(512);

    public NavigationWorld(World world)
    {
        this.world = world;
        world.Scenes.Loaded += _ => Bake();
    }

    public NavMeshSettings Settings { get; } = new();
    public NavMesh? Mesh { get; private set; }
    /// <summary>Bumped by every bake; agents re-plan when it changes.</summary>
    public int Version { get; private set; }
    public double LastBakeMilliseconds { get; private set; }
    public IReadOnlyList<NavAgent> Agents => agents;

    internal void Add(NavAgent a) { if (!agents.Contains(a)) agents.Add(a); }
    internal void Remove(NavAgent a) => agents.Remove(a);

    /// <summary>Bakes the mesh from the static colliders of the world as they stand now.</summary>
    public NavMesh Bake()
    {
        var sw = Stopwatch.StartNew();
        NavMeshBuilder.Gather(world.Physics, volumes);
        Mesh = NavMeshBuilder.Build(volumes, Settings, AreaOf());
        volumes.Clear();
        LastBakeMilliseconds = sw.Elapsed.TotalMilliseconds;
        Version++;
        return Mesh;
    }

    internal NavMesh EnsureMesh() => Mesh ?? Bake();

    readonly List<NavMeshArea> areas = new();

    /// <summary>The xz rectangle the scene's <see cref="NavMeshArea"/> boxes cover, if it has any.</summary>
    (Vector2, Vector2)? AreaOf()
    {
        areas.Clear();
        world.FindComponents(areas);
        if (areas.Count == 0) return null;
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var a in areas)
        {
            var c = a.GameObject.Position + a.Center;
            var h = Vector3.Abs(a.Size) * 0.5f;
            min = Vector2.Min(min, new Vector2(c.X - h.X, c.Z - h.Z));
            max = Vector2.Max(max, new Vector2(c.X + h.X, c.Z + h.Z));
        }
        areas.Clear();
        return (min, max);
    }

    /// <summary>The corners of a path between two points (see <see cref="NavMesh.FindPath"/>).</summary>
    public NavPathStatus CalculatePath(Vector3 from, Vector3 to, List<Vector3> corners) => EnsureMesh().FindPath(from, to, corners);

    /// <summary>The nearest point of the mesh within <paramref name="maxDistance"/>.</summary>
    public bool SamplePosition(Vector3 p, float maxDistance, out Vector3 onMesh) => EnsureMesh().SamplePosition(p, maxDistance, out onMesh);

    internal void Step(float dt)
    {
        if (agents.Count == 0 || !(dt > 0f)) return;
        var mesh = EnsureMesh();
        for (int i = 0; i < agents.Count; i++)
        {
            var a = agents[i];
            if (a.IsActiveAndEnabled) a.Step(mesh, Version, dt);
        }
    }
}
