/*
 * Builds a small corridor without a scene file and sends a navigating walker through its doorway,
 * so that doors are worked by collisions instead of taps. Corridor is generic over the door
 * component and returns a world in which two frames have run; each test then sets the door's
 * fields and gives the walker a destination beyond the doorway. The caller owns the returned world
 * and disposes of it.
 */
using System.Numerics;
using Revude.Engine;
using Revude.Engine.Navigation;
using Revude.Engine.Physics;

namespace Revude.Tests.Player;

/// <summary>Enemies open doors by walking into them, through the physics layer's real contacts.</summary>
public class DoorContactTests
{
    /// <summary>A floor, a wall with a doorway at x = 0 closed by a door, and a walker tagged "Bot" south of it.</summary>
    static (GameTestWorld t, GameObject walker) Corridor<T>(out T door) where T : Touchable, new()
    {
        var t = new GameTestWorld();
        var w = t.World;
        var floor = w.Create("Floor");
        // The box is 1 high, so its top lies at y = 0, where the walker's feet are.
        floor.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<Collider>().Size = new Vector3(20, 1, 20);
        // Each wall is 10 wide, so its inner edge lies at 5.55 - 5 = 0.55 from the middle. That
        // leaves a gap of 1.1, exactly the door's width.
        foreach (var x in new[] { -5.55f, 5.55f })
        {
            var wall = w.Create("Wall");
            wall.Position = new Vector3(x, 1.4f, 0);
            wall.AddComponent<Collider>().Size = new Vector3(10, 2.8f, 0.2f);
        }
        var d = w.Create("Door");
        d.Position = new Vector3(0, 1.05f, 0);
        d.AddComponent<Collider>().Size = new Vector3(1.1f, 2.1f, 0.1f);
        door = d.AddComponent<T>();
        var walker = w.Create("Walker");
        walker.Tag = "Bot";
        walker.Position = new Vector3(0, 0, -4);
        var c = walker.AddComponent<Collider>();
        c.Shape = ColliderShape.Capsule;
        c.Size = new Vector3(0.6f, 1.6f, 0.6f);
        // Half the capsule's height, which puts its bottom at the walker's origin.
        c.Center = new Vector3(0, 0.8f, 0);
        var agent = walker.AddComponent<NavAgent>();
        agent.Speed = 2f;
        t.Frames(2);
        return (t, walker);
    }

    [Fact]
    public void ABotWalkingIntoALockedDoorOpensItAndItStaysOpen()
    {
        var (t, walker) = Corridor<Door>(out var door);
        using var _ = t;
        door.Lock = true;
        door.Angle = 90f;
        walker.GetComponent<NavAgent>()!.SetDestination(new Vector3(0, 0, 4));
        // At speed 2 the walker needs about 2 seconds for the 4 metres to the door; the limit
        // allows 6.
        Assert.True(HeadlessHost.RunUntil(t.World, () => door.Open, 60 * 6), "the walker never opened the door");
        // A bot gets through without a key and doesn't clear the lock.
        Assert.True(door.Lock);
        // Brushing past the open door leaves it open.
        t.Seconds(3f);
        Assert.True(door.Open);
        Assert.Equal(90f, door.GameObject.EulerAngles.Y, 1);
    }

    [Fact]
    public void EachBumpFlipsAHatch()
    {
        var (t, walker) = Corridor<DoorV2>(out var hatch);
        using var _ = t;
        hatch.Angle = 80f;
        int flips = 0;
        // Both loops carry this state on, so flips counts changes of Open and not frames spent
        // open.
        bool last = hatch.Open;
        var agent = walker.GetComponent<NavAgent>()!;
        agent.SetDestination(new Vector3(0, 0, 4));
        for (int i = 0; i < 60 * 8; i++)
        {
            t.Frames(1);
            if (hatch.Open != last) { flips++; last = hatch.Open; }
        }
        Assert.True(flips >= 1, "the walker never bumped the hatch");
        // A second bump, walking back, flips it again.
        int before = flips;
        agent.SetDestination(new Vector3(0, 0, -4));
        // Only the leaf is turned back into the doorway; Open isn't assigned, so the reset itself
        // adds no flip.
        hatch.GameObject.EulerAngles = Vector3.Zero;
        for (int i = 0; i < 60 * 8; i++)
        {
            t.Frames(1);
            if (hatch.Open != last) { flips++; last = hatch.Open; }
        }
        Assert.True(flips > before);
    }
}
