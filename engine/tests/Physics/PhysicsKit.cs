using System.Numerics;
using Revude.Engine.Navigation;
using Revude.Engine.Physics;

namespace Revude.Engine.Tests.Physics;

/// <summary>A real world to build small physics scenes in, stepped one physics step per frame.</summary>
public sealed class PhysicsKit : IDisposable
{
    readonly string dataFolder = Path.Combine(Path.GetTempPath(), "revude-physics-" + Guid.NewGuid().ToString("N"));
    public World World { get; }

    public PhysicsKit()
    {
        World = new World(new WorldOptions { DataFolder = dataFolder, Seed = 1 });
    }

    public void Dispose()
    {
        World.Dispose();
        if (Directory.Exists(dataFolder)) Directory.Delete(dataFolder, recursive: true);
    }

    public PhysicsWorld Physics => World.Physics;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Step(Time.FixedStep);
    }

    public GameObject Box(string name, Vector3 position, Vector3 size, float yaw = 0f, string tag = "", bool trigger = false, float pitch = 0f)
    {
        var o = World.Create(name);
        o.Tag = tag;
        o.Position = position;
        if (yaw != 0f || pitch != 0f) o.Rotation = MathUtil.Euler(pitch, yaw, 0f);
        var c = o.AddComponent<Collider>();
        c.Size = size;
        c.IsTrigger = trigger;
        return o;
    }

    public GameObject Shape(string name, ColliderShape shape, Vector3 position, Vector3 size, string tag = "", bool trigger = false)
    {
        var o = World.Create(name);
        o.Tag = tag;
        o.Position = position;
        var c = o.AddComponent<Collider>();
        c.Shape = shape;
        c.Size = size;
        c.IsTrigger = trigger;
        return o;
    }

    /// <summary>A floor slab whose top is at <paramref name="top"/>.</summary>
    public GameObject Floor(float size = 40f, float top = 0f, string name = "Floor")
        => Box(name, new Vector3(0, top - 0.25f, 0), new Vector3(size, 0.5f, size));

    /// <summary>The player's body as the game sets it up: origin at the capsule's centre, feet 0.9 below.</summary>
    public CharacterController Player(Vector3 feet, string name = "Player")
    {
        var o = World.Create(name);
        o.Tag = "Player";
        o.Position = feet + new Vector3(0, 0.92f, 0);
        var cc = o.AddComponent<CharacterController>();
        cc.Center = Vector3.Zero;
        cc.Height = 1.8f;
        cc.Radius = 0.35f;
        return cc;
    }

    /// <summary>An enemy: a navigation agent with a capsule collider, tagged as the game tags enemies.</summary>
    public NavAgent Enemy(Vector3 feet, string name = "Granny", bool trigger = false)
    {
        var o = World.Create(name);
        o.Tag = "Bot";
        o.Position = feet;
        var c = o.AddComponent<Collider>();
        c.Shape = ColliderShape.Capsule;
        c.Size = new Vector3(0.6f, 1.7f, 0.6f);
        c.Center = new Vector3(0, 0.85f, 0);
        c.IsTrigger = trigger;
        var a = o.AddComponent<NavAgent>();
        a.Speed = 3f;
        return a;
    }

    /// <summary>Gives a character the game's body: it walks at a velocity and sticks to the ground or falls.</summary>
    public static TestWalker Walk(CharacterController cc, Vector3 velocity)
    {
        var w = cc.GameObject.GetComponent<TestWalker>() ?? cc.GameObject.AddComponent<TestWalker>();
        w.Velocity = velocity;
        return w;
    }
}

/// <summary>Moves its character every physics step like the game's first-person body, and keeps what happened.</summary>
public sealed class TestWalker : Component
{
    public Vector3 Velocity;
    public CollisionFlags Flags;
    public int Steps, GroundedSteps;
    float fall;

    protected internal override void FixedUpdate()
    {
        var cc = GameObject.GetComponent<CharacterController>();
        if (cc == null || !cc.Enabled) return;
        fall = cc.IsGrounded ? -10f : fall - 9.81f * 2f * Time.FixedDelta;
        Flags = cc.Move(new Vector3(Velocity.X, fall, Velocity.Z) * Time.FixedDelta);
        Steps++;
        if (cc.IsGrounded) GroundedSteps++;
    }
}

/// <summary>Records the contact events its object hears.</summary>
public sealed class ContactLog : Component
{
    public readonly List<string> Events = new();

    protected internal override void OnTriggerEnter(Collider other) => Events.Add($"enter {other.GameObject.Name} {other.GameObject.Tag}");
    protected internal override void OnTriggerExit(Collider other) => Events.Add($"exit {other.GameObject.Name} {other.GameObject.Tag}");
    protected internal override void OnCollisionEnter(Collision c) => Events.Add($"hit {c.GameObject.Name} {c.Tag}");

    public int Count(string prefix) => Events.Count(e => e.StartsWith(prefix, StringComparison.Ordinal));
}
