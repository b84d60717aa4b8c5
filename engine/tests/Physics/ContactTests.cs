/*
 * Checks which contact events reach an object and the thing that touches it, for triggers and for
 * solid colliders. Launch starts one of three kinds of body along +x, and a ContactLog on either
 * side writes down the events as text while the world is stepped. Tests then compare those lines,
 * so a repeated or missing event shows up as well as a wrong name or tag. Logs are attached before
 * the first step, since they record only what happens once they are there.
 */
using System.Numerics;
using Revude.Engine.Navigation;
using Revude.Engine.Physics;

namespace Revude.Engine.Tests.Physics;

public sealed class ContactTests : IDisposable
{
    readonly PhysicsKit kit = new();
    public void Dispose() => kit.Dispose();

    public enum Mover { Capsule, Bullet, Enemy }

    /// <summary>Sends a mover of each kind along +x from the origin, past x 3.</summary>
    GameObject Launch(Mover mover)
    {
        switch (mover)
        {
            case Mover.Capsule:
            {
                var cc = kit.Player(Vector3.Zero);
                PhysicsKit.Walk(cc, new Vector3(4, 0, 0));
                return cc.GameObject;
            }
            case Mover.Bullet:
            {
                var shot = kit.Shape("bullet", ColliderShape.Sphere, new Vector3(0, 1, 0), new Vector3(0.1f, 0.1f, 0.1f), tag: "bullet");
                shot.AddComponent<Rigidbody>().Mass = 1f;
                // The force is applied just once, so this push has to carry the shot beyond x 3
                // before it falls out of the height of the zone or wall.
                shot.GetComponent<Rigidbody>()!.AddForce(Vector3.UnitX * 1300f, ForceMode.Force);
                return shot;
            }
            default:
            {
                var enemy = kit.Enemy(Vector3.Zero);
                enemy.SetDestination(new Vector3(6, 0, 0));
                return enemy.GameObject;
            }
        }
    }

    /// <summary>
    /// The spaces on both sides match a whole name in the middle of a line such as "enter Zone
    /// Zone". This drops events about other objects, the floor for example.
    /// </summary>
    static List<string> About(ContactLog log, string name) => log.Events.Where(e => e.Contains(" " + name + " ", StringComparison.Ordinal)).ToList();

    [Theory]
    [InlineData(Mover.Capsule, "Player", "Player")]
    [InlineData(Mover.Bullet, "bullet", "bullet")]
    [InlineData(Mover.Enemy, "Granny", "Bot")]
    public void A_body_entering_and_leaving_a_thin_trigger_is_reported_to_both_sides(Mover mover, string name, string tag)
    {
        kit.Floor();
        var zone = kit.Box("Zone", new Vector3(3, 1, 0), new Vector3(0.2f, 2, 3), tag: "Zone", trigger: true);
        var zoneLog = zone.AddComponent<ContactLog>();
        var body = Launch(mover);
        var bodyLog = body.AddComponent<ContactLog>();

        kit.Step(150);

        // The lists must match exactly, so a second enter or exit while crossing the zone fails as
        // surely as a missing one.
        Assert.Equal(new[] { $"enter {name} {tag}", $"exit {name} {tag}" }, About(zoneLog, name));
        Assert.Equal(new[] { "enter Zone Zone", "exit Zone Zone" }, About(bodyLog, "Zone"));
        Assert.True(body.Position.X > 3.5f, $"{name} stopped at {body.Position}");
    }

    [Fact]
    public void A_trigger_never_pushes_what_passes_through_it()
    {
        kit.Floor();
        // The zone fills y 0..1 under the falling crate. A solid one would hold the crate's centre
        // at 1.2, whereas on the floor it rests at 0.2.
        kit.Box("Zone", new Vector3(2, 0.5f, 0), new Vector3(1, 1, 1), trigger: true);
        var crate = kit.Box("Crate", new Vector3(2, 3, 0), new Vector3(0.4f, 0.4f, 0.4f));
        crate.AddComponent<Rigidbody>();

        kit.Step(150);

        Assert.InRange(crate.Position.Y, 0.18f, 0.22f);
        Assert.InRange(crate.Position.X, 1.99f, 2.01f);
    }

    [Fact]
    public void A_switched_off_trigger_reports_nothing()
    {
        kit.Floor();
        var zone = kit.Box("Zone", new Vector3(3, 1, 0), new Vector3(1, 2, 3), trigger: true);
        var log = zone.AddComponent<ContactLog>();
        // Only the collider is off; the log stays on the object, so it would still record an event
        // if one were sent.
        zone.GetComponent<Collider>()!.Enabled = false;
        Launch(Mover.Capsule);

        kit.Step(100);

        Assert.Empty(log.Events);
    }

    [Theory]
    [InlineData(Mover.Capsule)]
    [InlineData(Mover.Bullet)]
    [InlineData(Mover.Enemy)]
    public void Running_into_a_solid_object_is_one_collision_for_each_side(Mover mover)
    {
        kit.Floor();
        var wall = kit.Box("Wall", new Vector3(3, 1.5f, 0), new Vector3(0.2f, 3, 6), tag: "Wall");
        var wallLog = wall.AddComponent<ContactLog>();
        var body = Launch(mover);
        var bodyLog = body.AddComponent<ContactLog>();

        kit.Step(100);

        var hits = wallLog.Events.Where(e => e.StartsWith("hit ", StringComparison.Ordinal)).ToList();
        // The step count leaves time after the impact, so the single entry also shows that lasting
        // contact is not reported again.
        Assert.Equal(new[] { $"hit {body.Name} {body.Tag}" }, hits);
        // The body may have hit the floor as well, so only its entries for the wall are counted.
        Assert.Equal(1, bodyLog.Count("hit Wall Wall"));
    }

    /// <summary>A door as the game has it: swings open when an enemy bumps into it while closed.</summary>
    sealed class BotDoor : Component
    {
        public bool Open;
        public int Bumps;

        protected internal override void OnCollisionEnter(Collision c)
        {
            if (c.Tag != "Bot") return;
            // Counted before the check for an open door, so that a bump against the opened door
            // would also show in the total.
            Bumps++;
            if (Open) return;
            Open = true;
            GameObject.Rotation = MathUtil.Euler(0, 90, 0);
            // With the turn, the shift swings the leaf about its edge at z -0.5. Closed at x 3, z
            // 0 it fills the doorway; open it covers x 3..4 along z -0.5 and leaves the way clear.
            GameObject.Position += new Vector3(0.5f, 0, -0.5f);
        }
    }

    [Fact]
    public void An_enemy_walks_into_a_closed_door_which_opens_and_lets_it_through()
    {
        kit.Floor();
        // A wall across the way with a doorway at z 0, closed by a door the navigation ignores.
        kit.Box("WallA", new Vector3(3, 1.5f, -3.25f), new Vector3(0.2f, 3, 5.5f));
        kit.Box("WallB", new Vector3(3, 1.5f, 3.25f), new Vector3(0.2f, 3, 5.5f));
        var door = kit.Box("Door", new Vector3(3, 1.05f, 0), new Vector3(0.1f, 2.1f, 1f));
        var hinge = door.AddComponent<BotDoor>();
        // The start and the goal lie at z 0.5, level with the doorway's edge, so a body 0.6 wide
        // cannot go straight and has to bend into the opening.
        var enemy = kit.Enemy(new Vector3(0, 0, 0.5f));
        var log = enemy.GameObject.AddComponent<ContactLog>();
        enemy.SetDestination(new Vector3(6, 0, 0.5f));

        kit.Step(250);

        Assert.True(hinge.Open);
        Assert.Equal(1, hinge.Bumps);
        Assert.Equal(1, log.Count("hit Door"));
        // Reaching the goal proves more than the door's state: the enemy must carry on by itself
        // after the bump, with no new destination set.
        Assert.True(Vector3.Distance(enemy.GameObject.Position, new Vector3(6, 0, 0.5f)) < 0.1f, $"enemy at {enemy.GameObject.Position}");
    }
}
