/*
 * Measures what physics and navigation cost in a loaded test house while four movers keep walking.
 * Run builds the scene, then steps the world; each step lets BenchRoamer push the player's capsule
 * along a route and BenchPatrol hand destinations to the agents. Frame times, allocated bytes,
 * path queries and bakes are taken in separate loops, so one figure does not weigh on another. The
 * random spots come from a fixed seed and are shared by the movers.
 */
using System.Diagnostics;
using System.Numerics;
using Revude.Engine;
using Revude.Engine.Navigation;
using Revude.Engine.Physics;

namespace Revude.Bench;

/// <summary>Walks the player's capsule along navigation routes between random spots of the house, as a player would.</summary>
public sealed class BenchRoamer : Component
{
    public readonly List<Vector3> Route = new(32);
    /// <summary>
    /// Index of the corner being walked to; at Route.Count or beyond, the next fixed step asks for
    /// a new route.
    /// </summary>
    public int Next;
    public Vector3[] Spots = Array.Empty<Vector3>();
    float fall;
    int pick;

    protected override void FixedUpdate()
    {
        var cc = GetComponent<CharacterController>();
        if (cc == null) return;
        var feet = GameObject.Position - new Vector3(0, 0.92f, 0);
        while (Next < Route.Count && new Vector2(Route[Next].X - feet.X, Route[Next].Z - feet.Z).Length() < 0.3f) Next++;
        // Also true on the first step, when the route is still empty. Without spots the capsule
        // only falls.
        if (Next >= Route.Count && Spots.Length > 0)
        {
            // Repeatable without a random generator: with 64 spots the picks run 3, 24, 43, 48 and
            // so on.
            pick = (pick * 7 + 3) % Spots.Length;
            World.Navigation.CalculatePath(feet, Spots[pick], Route);
            // Corner 0 is taken as the place the feet already stand. A route of fewer than two
            // corners gives no sideways movement now and a new pick next step.
            Next = 1;
        }
        var v = Vector3.Zero;
        if (Next < Route.Count)
        {
            var d = Route[Next] - feet;
            d.Y = 0f;
            // Normalising a zero vector would give NaN, so a corner straight above or below leaves
            // v at zero.
            if (d.LengthSquared() > 1e-6f) v = Vector3.Normalize(d) * 4f;
        }
        // On the ground a steady -10 keeps pressing the capsule down; in the air the speed builds
        // up from there, not from zero.
        fall = cc.IsGrounded ? -10f : fall - 19.6f * Time.FixedDelta;
        cc.Move(new Vector3(v.X, fall, v.Z) * Time.FixedDelta);
    }
}

/// <summary>Sends its enemy from one random spot to the next, and follows the player now and then, as the enemies do.</summary>
public sealed class BenchPatrol : Component
{
    public Vector3[] Spots = Array.Empty<Vector3>();
    public GameObject? Player;
    int pick, frame;

    protected override void Update()
    {
        var agent = GetComponent<NavAgent>();
        if (agent == null || Spots.Length == 0) return;
        frame++;
        // Chasing: a new destination every frame, like an enemy that sees the player.
        if (Player != null && frame % 600 < 120) { agent.SetDestination(Player.Position); return; }
        // Outside the chase window a destination is kept until nearly reached, so path requests
        // are rare here.
        if (!agent.HasPath || agent.RemainingDistance < 0.2f)
        {
            // Mixing in the position sends agents with equal picks to different spots. It can go
            // negative: pick 0 at X = -3.25 gives 1 - 32 = -31, which the next line turns into 33
            // of 64.
            pick = (pick * 5 + 1 + (int)(GameObject.Position.X * 10)) % Spots.Length;
            if (pick < 0) pick += Spots.Length;
            agent.SetDestination(Spots[pick]);
        }
    }
}

/// <summary>
/// Figures of the physics and navigation layer in the shared test house: one physics step and
/// one frame with the player's capsule and three agents, path queries between random pairs,
/// the navigation bake, and the bytes a frame allocates.
/// </summary>
public static class PhysicsBench
{
    public static void Run(TextWriter output)
    {
        var data = Path.Combine(Path.GetTempPath(), "revude-bench-physics");
        Directory.CreateDirectory(data);
        using var world = new World(new WorldOptions { DataFolder = data, Seed = 1 });
        world.Scenes.LoadNow("testhouse");
        if (world.ContentError != null) { output.WriteLine($"physics: cannot load the test house: {world.ContentError}"); return; }
        var nav = world.Navigation;
        var mesh = nav.Mesh ?? nav.Bake();

        // Spots and query pairs draw from this one generator in turn, so an extra draw in between
        // changes every later pair.
        var rng = new Random(7);
        var spots = RandomSpots(mesh, rng, 64);
        var player = world.Find("FPSController")!;
        // The roamer must be the one steering the capsule, so the walker is switched off.
        player.GetComponent<CharacterWalker>()!.Enabled = false;
        player.AddComponent<BenchRoamer>().Spots = spots;
        for (int i = 0; i < 3; i++)
        {
            var enemy = world.Create($"Enemy{i}");
            enemy.Tag = "Bot";
            enemy.Position = spots[i * 11 % spots.Length];
            var c = enemy.AddComponent<Collider>();
            c.Shape = ColliderShape.Capsule;
            c.Size = new Vector3(0.6f, 1.7f, 0.6f);
            // Half the height of 1.7, so the capsule stands on the object's position, which is a
            // point on the mesh.
            c.Center = new Vector3(0, 0.85f, 0);
            var trigger = world.Create($"Enemy{i}Trigger", enemy);
            var t = trigger.AddComponent<Collider>();
            t.IsTrigger = true;
            t.Shape = ColliderShape.Sphere;
            t.Size = new Vector3(1.2f, 1.2f, 1.2f);
            t.Center = new Vector3(0, 1f, 0);
            var agent = enemy.AddComponent<NavAgent>();
            agent.Speed = 3f + i * 0.5f;
            var patrol = enemy.AddComponent<BenchPatrol>();
            patrol.Spots = spots;
            // Only the first enemy ever chases; the other two patrol throughout.
            patrol.Player = i == 0 ? player : null;
        }

        // One physics step per frame, so the two figures can be told apart.
        const float dt = Time.FixedStep;
        // Unmeasured steps, so that first-call costs and the first routes stay out of the figures.
        for (int i = 0; i < 300; i++) world.Step(dt);
        const int frames = 3000;
        var step = new List<double>(frames);
        var frame = new List<double>(frames);
        var movers = new List<GameObject> { player };
        foreach (var a in nav.Agents) movers.Add(a.GameObject);
        var last = movers.Select(m => m.Position).ToArray();
        double walked = 0;
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            world.Step(dt);
            frame.Add(Stats.Ms(Stopwatch.GetTimestamp() - t0));
            step.Add(world.Physics.LastStepMilliseconds);
            // Runs after the frame's time is taken. The sum shows in the report whether the movers
            // really walked.
            for (int m = 0; m < movers.Count; m++) { walked += Vector3.Distance(last[m], movers[m].Position); last[m] = movers[m].Position; }
        }
        output.WriteLine($"physics: one physics step, test house ({world.Physics.Colliders.Count} colliders), player capsule + 3 agents: median {Stats.Median(step):F3} ms (target < 0.5)");
        output.WriteLine($"physics: one frame, same scene: median {Stats.Median(frame):F3} ms, worst {Max(frame):F3} ms (target < 0.5); the four walked {walked:F0} units in {frames} frames");

        // Counts this thread's allocations only, averaged over 1000 steps that are not timed.
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) world.Step(dt);
        double bytes = (GC.GetAllocatedBytesForCurrentThread() - a0) / 1000.0;
        output.WriteLine($"physics: bytes allocated per frame, same scene: {bytes:F1}");

        var corners = new List<Vector3>(64);
        var pairs = new (Vector3 a, Vector3 b)[1000];
        for (int i = 0; i < pairs.Length; i++) pairs[i] = (spots[rng.Next(spots.Length)], RandomSpot(mesh, rng));
        // Warms up the search and lets the corner list grow before anything is counted.
        for (int i = 0; i < 200; i++) mesh.FindPath(pairs[i].a, pairs[i].b, corners);
        var query = new List<double>(pairs.Length);
        // The query list already has room for every pair, so adding to it allocates nothing. The
        // figure is the total for all 1000 queries, not per query.
        long q0 = GC.GetAllocatedBytesForCurrentThread();
        foreach (var (a, b) in pairs)
        {
            long t0 = Stopwatch.GetTimestamp();
            mesh.FindPath(a, b, corners);
            query.Add(Stats.Ms(Stopwatch.GetTimestamp() - t0));
        }
        long qBytes = GC.GetAllocatedBytesForCurrentThread() - q0;
        output.WriteLine($"navigation: path query, 1000 random pairs ({mesh.RectCount} rectangles): median {Stats.Median(query):F4} ms, worst {Max(query):F4} ms (target < 0.5), {qBytes} bytes allocated");

        var bake = new List<double>();
        for (int i = 0; i < 10; i++)
        {
            nav.Bake();
            bake.Add(nav.LastBakeMilliseconds);
        }
        output.WriteLine($"navigation: bake of the test house ({nav.Mesh!.SpanCount} walkable cells): median {Stats.Median(bake):F1} ms, first {bake[0]:F1} ms (target < 100)");
    }

    static double Max(List<double> xs)
    {
        // Starting at zero suits times, which are not negative, and gives 0 for an empty list.
        double m = 0;
        foreach (var x in xs) m = Math.Max(m, x);
        return m;
    }

    /// <summary>Random points on the house's floors (the yard kept small), taken onto the mesh.</summary>
    static Vector3[] RandomSpots(NavMesh mesh, Random rng, int count)
    {
        var list = new List<Vector3>(count);
        while (list.Count < count) list.Add(RandomSpot(mesh, rng));
        return list.ToArray();
    }

    static Vector3 RandomSpot(NavMesh mesh, Random rng)
    {
        // Tries until a point lands near the mesh, so the mesh needs walkable ground inside the
        // box below.
        while (true)
        {
            // X spans -8 to 8 and Z -6.5 to 6.5, with an even chance of either floor height.
            var p = new Vector3(rng.NextSingle() * 16f - 8f, rng.Next(2) == 0 ? 0.15f : 3.35f, rng.NextSingle() * 13f - 6.5f);
            if (mesh.SamplePosition(p, 0.5f, out var on)) return on;
        }
    }
}
