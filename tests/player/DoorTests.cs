/*
 * Taps single doors in a bare world and checks lock, rotation and sound. Setup places a player at
 * the origin and a door 3 metres ahead, then runs one frame; the key in hand is the static
 * VariblesGlobal.SelectObject, which tests set before tapping. Sounds are counted as named objects
 * in the world. Whether Open is set before or after the first frame decides if the door's rotation
 * follows it.
 */
using System.Numerics;
using Revude.Engine;

namespace Revude.Tests.Player;

public class DoorTests
{
    static (GameTestWorld, Door) Setup(bool locked, string typeGO = "door")
    {
        var t = new GameTestWorld();
        VariblesGlobalText.Fill("English");
        t.AddPlayer(Vector3.Zero);
        var door = t.AddTouchable<Door>("Door", new Vector3(0, 0.5f, 3f));
        door.Lock = locked;
        door.LockNameKey = "KeyGreen";
        door.Angle = 90f;
        door.typeGO = typeGO;
        // The lock, key name and angle are set before this first frame, so the door starts with
        // them.
        t.Frames(1);
        return (t, door);
    }

    static int Count(World w, string name) => w.Objects.Count(o => o.Name == name && !o.IsDestroyed);

    [Fact]
    public void WrongKeyRattlesEvenFromAfar()
    {
        var (t, door) = Setup(locked: true);
        using var _ = t;
        VariblesGlobal.SelectObject = "KeyRed";
        // He now stands 23 metres from the door. The far plane is raised to 100 so that the door
        // stays within view.
        t.World.Find("FPSController")!.Position = new Vector3(0, 0, -20);
        t.World.Find("FirstPersonCharacter")!.GetComponent<Engine.Rendering.Camera>()!.Far = 100;
        t.Tap(door.GameObject);
        Assert.True(door.Lock);
        Assert.False(door.Open);
        Assert.Equal(1, Count(t.World, "doorClose"));
    }

    [Fact]
    public void RightKeyUnlocksAtTouchDownEvenWhenHeldTooLong()
    {
        var (t, door) = Setup(locked: true);
        using var _ = t;
        VariblesGlobal.SelectObject = "KeyGreen";
        // A press held for a full second still unlocks but doesn't swing the door; the short tap
        // after it does, with the hand already empty.
        t.Tap(door.GameObject, 1f);
        Assert.False(door.Lock);
        Assert.False(door.Open);
        VariblesGlobal.SelectObject = "";
        t.Tap(door.GameObject);
        Assert.True(door.Open);
        Assert.Equal(90f, door.GameObject.EulerAngles.Y, 2);
        Assert.Equal("", VariblesGlobal.SelectObject);
    }

    [Theory]
    [InlineData("door", "SoundDoor2")]
    [InlineData("gate", "doorOpen")]
    public void EachKindOfDoorHasItsSoundBothWays(string typeGO, string sound)
    {
        var (t, door) = Setup(locked: false, typeGO);
        using var _ = t;
        t.Tap(door.GameObject);
        t.Tap(door.GameObject);
        Assert.False(door.Open);
        // One sound for opening and one for shutting, both still in the world when they are
        // counted.
        Assert.Equal(2, Count(t.World, sound));
    }

    [Fact]
    public void DoorSetOpenInTheSceneKeepsItsRotationUntilTheSecondTap()
    {
        var (t, door) = Setup(locked: false);
        using var _ = t;
        // The door has already had its first frame, so only the flag changes and the leaf stays at
        // 0. The first tap therefore shuts a door that looks shut, and the second turns it to 90.
        door.Open = true;
        t.Tap(door.GameObject);
        Assert.False(door.Open);
        // The small offset keeps a rounding error such as -0.0005 from wrapping round to almost
        // 360.
        Assert.Equal(0f, MathUtil.Wrap360(door.GameObject.EulerAngles.Y + 0.001f), 1);
        t.Tap(door.GameObject);
        Assert.Equal(90f, door.GameObject.EulerAngles.Y, 2);
    }

    [Fact]
    public void ElectrifiedDoorWaitsForTheCableThenActsLikeADoor()
    {
        using var t = new GameTestWorld();
        VariblesGlobalText.Fill("English");
        t.AddPlayer(Vector3.Zero);
        var door = t.AddTouchable<DoorGame2>("Door2", new Vector3(0, 0.5f, 3f));
        t.Frames(1);
        t.Tap(door.GameObject);
        Assert.False(door.Open);
        Assert.Equal(VariblesGlobalText.Text50, VariblesGlobal.infoboxText);
        Assert.Equal(1, Count(t.World, "doorClose"));
        // This global stands for the cut cable; until it is 1 a tap gives only the message and the
        // rattle.
        VariblesGlobal.game2_OpenDoor = 1;
        t.Tap(door.GameObject);
        Assert.True(door.Open);
    }

    [Fact]
    public void ElectrifiedDoorSetOpenStartsOpen()
    {
        using var t = new GameTestWorld();
        t.AddPlayer(Vector3.Zero);
        var door = t.AddTouchable<DoorGame2>("Door2", new Vector3(0, 0.5f, 3f));
        // Set before the first frame here, so the start turns the leaf at once; -70 reads back as
        // 290.
        door.Open = true;
        door.Angle = -70f;
        t.Frames(1);
        Assert.Equal(290f, door.GameObject.EulerAngles.Y, 2);
    }
}
