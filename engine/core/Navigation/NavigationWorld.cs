using System.Diagnostics;
using System.Numerics;
using Revude.Engine.Physics;

namespace Revude.Engine.Navigation;

/// <summary>
/// The walkable structure of the active scene and the agents on it. The mesh is baked from the
/// static colliders when a scene has loaded (or on first use, for worlds built in code) and
/// again whenever <see cref="Bake"/> is called (a bake of colliders seen before is read from the
/// cache instead). When a static collider that shapes the map comes,
/// goes, moves or changes (a wall broken down, a board laid over a hole, a door's open leaf), the
/// map is baked again off the main loop and replaces the old one when done, a frame or two later;
/// headless runs take it exactly on the next frame, so scripted runs repeat.
/// </summary>
public sealed class NavigationWorld
{
    readonly World world;
    readonly List<NavAgent> agents = new();
    readonly List<NavMeshBuilder.Volume> volumes = new(512);
    readonly List<Collider> baked = new(512);
    bool changed;
    (Vector2, Vector2)? area0;
    Task<(NavMesh mesh, double ms)>? rebake;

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
    /// <summary>Main-loop time the last background bake took to start (gathering the volumes).</summary>
    public double LastRebakeStartMilliseconds { get; private set; }
    /// <summary>Bakes that replaced the map while the scene ran.</summary>
    public int Rebakes { get; private set; }
    /// <summary>Whether a change is waiting for its bake or a bake is under way.</summary>
    public bool Rebaking => changed || rebake != null;
    /// <summary>Whether the last bake was found ready (the same colliders baked before).</summary>
    public bool LastBakeFromCache { get; private set; }

    string? CacheFolder => string.IsNullOrEmpty(world.Options.DataFolder) ? null : Path.Combine(world.Options.DataFolder, "cache", "navigation");
    public IReadOnlyList<NavAgent> Agents => agents;

    internal void Add(NavAgent a) { if (!agents.Contains(a)) agents.Add(a); }
    internal void Remove(NavAgent a) => agents.Remove(a);

    /// <summary>Bakes the mesh from the static colliders of the world as they stand now, at once.</summary>
    public NavMesh Bake()
    {
        // Whatever was under way is older than this.
        rebake = null;
        var sw = Stopwatch.StartNew();
        // The bake reads how the physics binds each collider: bring that up to date first.
        world.Physics.UpdateStructure();
        changed = false;
        NavMeshBuilder.Gather(world.Physics, volumes, baked);
        var area = area0 = AreaOf();
        var key = NavMeshCache.Key(volumes, Settings, area);
        var folder = CacheFolder;
        var mesh = NavMeshCache.Find(key, folder);
        LastBakeFromCache = mesh != null;
        if (mesh == null)
        {
            mesh = NavMeshBuilder.Build(volumes, Settings, area);
            NavMeshCache.Store(key, mesh, folder);
        }
        Mesh = mesh;
        mesh.WalkLinks = links;
        volumes.Clear();
        LastBakeMilliseconds = sw.Elapsed.TotalMilliseconds;
        Version++;
        return Mesh;
    }

    internal NavMesh EnsureMesh() => Mesh ?? Bake();

    /// <summary>A collider was added, removed, switched, reshaped or moved by the physics.</summary>
    internal void ColliderChanged(Collider c)
    {
        if (!changed && (c.inNavBake || NavMeshBuilder.Counts(c))) changed = true;
    }

    readonly List<Collider> switched = new();

    /// <summary>An obstacle was switched: the map changes if that takes colliders in or out of it.</summary>
    internal void ObstacleSwitched(GameObject root)
    {
        if (changed) return;
        root.GetComponentsInChildren(switched, includeInactive: true);
        foreach (var c in switched)
            if (c.inNavBake != NavMeshBuilder.Counts(c)) { changed = true; break; }
        switched.Clear();
    }

    void StartRebake()
    {
        long t0 = Stopwatch.GetTimestamp();
        world.Physics.UpdateStructure();
        changed = false;
        // The volumes are read here, on the main loop; the worker gets its own copies.
        var vols = new List<NavMeshBuilder.Volume>(baked.Count + 16);
        NavMeshBuilder.Gather(world.Physics, vols, baked);
        var settings = Settings.Copy();
        // The scene's bake area as the last full bake found it: looking for it means visiting every object.
        var area = area0;
        rebake = Task.Run(() =>
        {
            var sw = Stopwatch.StartNew();
            var mesh = NavMeshBuilder.Build(vols, settings, area);
            return (mesh, sw.Elapsed.TotalMilliseconds);
        });
        LastRebakeStartMilliseconds = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }

    void Finish(bool wait)
    {
        var task = rebake;
        if (task == null || (!wait && !task.IsCompleted)) return;
        rebake = null;
        try
        {
            var (mesh, ms) = task.GetAwaiter().GetResult();
            Mesh = mesh;
            mesh.WalkLinks = links;
            LastBakeMilliseconds = ms;
            Rebakes++;
            Version++;
        }
        catch (Exception e)
        {
            Log.Error($"navigation: the map could not be baked again, the old one stays: {e.Message}");
        }
    }

    readonly List<NavMeshLink> links = new();

    internal void LinkSwitched(NavMeshLink link, bool on)
    {
        bool had = links.Contains(link);
        if (on == had) return;
        if (on) links.Add(link);
        else links.Remove(link);
        // Every agent plans again with the way there or gone.
        Version++;
    }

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
        if (rebake != null) Finish(wait: world.Options.Headless);
        if (changed && rebake == null && Mesh != null) StartRebake();
        if (agents.Count == 0 || !(dt > 0f)) return;
        var mesh = EnsureMesh();
        for (int i = 0; i < agents.Count; i++)
        {
            var a = agents[i];
            if (a.IsActiveAndEnabled) a.Step(mesh, Version, dt);
        }
    }
}
