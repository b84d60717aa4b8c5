using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace Revude.Engine.Physics;

/// <summary>
/// The simulation compiles its contact code the first time two shapes touch, which stalls that
/// frame by 15-30 ms: the first barrel broken, stun-gun shot or knocked-down camera. A small world
/// of its own lets every pair of shape kinds collide once on the thread pool, so the game's first
/// contacts find the code ready. Once per process.
/// </summary>
public static class PhysicsWarmup
{
    static readonly Lazy<Task> Running = new(() => Task.Run(Run));

    /// <summary>Starts the warm-up (later calls return the same task).</summary>
    public static Task Start() => Running.Value;

    static void Run()
    {
        using var jw = new JWorld { SubstepCount = 2, AllowDeactivation = true };
        var floor = jw.CreateRigidBody();
        floor.AddShape(new BoxShape(200f, 1f, 200f));
        floor.Position = new JVector(0f, -0.5f, 0f);
        floor.MotionType = MotionType.Static;

        Func<RigidBodyShape>[] kinds =
        [
            () => new SphereShape(0.15f),
            () => new CapsuleShape(0.3f, 1f),
            () => new CylinderShape(0.8f, 0.4f),
            () => new BoxShape(0.6f, 0.4f, 0.8f),
            () => new TransformedShape(new BoxShape(0.3f), new JVector(0.1f, 0f, 0f), JMatrix.Identity),
        ];
        // Every pair twice: both simulated, and a simulated one met by a kinematic mover as the
        // player's capsule meets things; the small ones fast enough for the sweep against tunnelling.
        for (int i = 0; i < kinds.Length; i++)
            for (int j = i; j < kinds.Length; j++)
                for (int k = 0; k < 2; k++)
                {
                    var at = new JVector(i * 4f + k * 2f, 0.5f, j * 4f);
                    var a = Body(jw, kinds[i](), at, MotionType.Dynamic);
                    a.Velocity = new JVector(0f, -8f, 0f);
                    var b = Body(jw, kinds[j](), at + new JVector(0.2f, 0.3f, 0f), k == 0 ? MotionType.Dynamic : MotionType.Kinematic);
                    if (k == 1) b.Velocity = new JVector(-1f, 0f, 0f);
                }
        // As in a chapter: a kinematic capsule walking along a wall with a static sphere carried
        // along by code (the player's head), while everything else comes to rest and falls asleep,
        // and is woken again.
        var wall = Body(jw, new BoxShape(0.2f, 3f, 40f), new JVector(-2f, 1.5f, 10f), MotionType.Static);
        var walker = Body(jw, new CapsuleShape(0.3f, 1.2f), new JVector(-1.6f, 1f, 0f), MotionType.Kinematic);
        var head = Body(jw, new SphereShape(0.2f), new JVector(-1.6f, 1.8f, 0f), MotionType.Static);
        for (int step = 0; step < 240; step++)
        {
            walker.Velocity = new JVector(0f, 0f, step < 200 ? 0f : 2f);
            head.Position = walker.Position + new JVector(0f, 0.8f, 0f);
            jw.Step(1f / 60f, false);
        }
        GC.KeepAlive(wall);
    }

    static RigidBody Body(JWorld jw, RigidBodyShape shape, JVector at, MotionType motion)
    {
        var body = jw.CreateRigidBody();
        body.AddShape(shape);
        body.Position = at;
        body.Friction = 0.6f;
        body.EnableCcd = true;
        body.MotionType = motion;
        return body;
    }
}
