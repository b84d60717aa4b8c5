/*
 * Checks the things that block the player's way or serve to open it: keypad and code door, barrel,
 * screws and lid, workbench, grate, cable and ladder. Each test builds a small world with Setup,
 * adds the touchable object and, where one is needed, puts the tool in hand by writing
 * VariblesGlobal.SelectObject. It then taps, or presses and releases the pointer itself when the
 * time between matters. Progress such as the typed code or the number of loosened screws is kept
 * in static globals, which the tests both prepare and read.
 */
using System.Numerics;
using Revude.Engine;
using Revude.Engine.Physics;
using Revude.Engine.Rendering;

namespace Revude.Tests.Player;

public class ObstacleTests
{
    static GameTestWorld Setup(string scene = "")
    {
        var t = new GameTestWorld();
        VariblesGlobalText.Fill("English");
        t.AddPlayer(Vector3.Zero);
        return t;
    }

    /// <summary>
    /// Destroyed objects are left out, since the list may still hold them.
    /// </summary>
    static int Count(World w, string name) => w.Objects.Count(o => o.Name == name && !o.IsDestroyed);

    /// <summary>
    /// Builds the two lamps and ten keys in a row. The place in the returned list equals the digit,
    /// which the callers rely on to find a key.
    /// </summary>
    static List<CODE> Keypad(GameTestWorld t)
    {
        var red = t.World.Create("CodeColorRed"); red.AddComponent<MeshRenderer>();
        var green = t.World.Create("CodeColorGreen"); green.AddComponent<MeshRenderer>();
        var keys = new List<CODE>();
        for (int d = 0; d <= 9; d++)
        {
            var key = t.AddTouchable<CODE>($"Key{d}", new Vector3(-0.9f + d * 0.2f, 0.6f, 2f));
            key.NameB = d.ToString();
            // Keys stand 0.2 apart, so a width of 0.15 leaves a gap of 0.05 and a tap can't land
            // on two of them.
            key.GetComponent<Collider>()!.Size = new Vector3(0.15f, 0.15f, 0.15f);
            keys.Add(key);
        }
        t.Frames(1);
        return keys;
    }

    /// <summary>
    /// The second row types twelve digits with a wrong group in between, so earlier keys must not
    /// spoil the code. The fourth has the right digits but one too few.
    /// </summary>
    [Theory]
    [InlineData("12345", "2345", true)]
    [InlineData("999912342345", "2345", true)]
    [InlineData("99991", "2345", false)]
    [InlineData("234", "2345", false)]
    public void KeypadOpensWhenTheLastFourKeysAreTheCode(string typed, string code, bool opens)
    {
        using var t = Setup();
        // The code is set before the keypad runs its first frame.
        VariblesGlobal.CODEnumberGenerate = code;
        var keys = Keypad(t);
        // Subtracting '0' turns the character into its digit, so '5' picks keys[5].
        foreach (var c in typed) t.Tap(keys[c - '0'].GameObject);
        Assert.Equal(opens ? "OPEN" : "CLOSE", VariblesGlobal.CODEnumberGenerateOpen);
        // No more than the last four digits are kept: \"99991\" leaves \"9991\", while \"234\"
        // stays as it is.
        Assert.Equal(typed.Length >= 4 ? typed[^4..] : typed, VariblesGlobal.CODEnumber);
        Assert.Equal(opens, t.World.Find("CodeColorGreen")!.GetComponent<MeshRenderer>()!.Enabled);
        Assert.Equal(!opens, t.World.Find("CodeColorRed")!.GetComponent<MeshRenderer>()!.Enabled);
    }

    [Fact]
    public void KeyHeldTooLongSpringsBackAndEntersNothing()
    {
        using var t = Setup();
        var keys = Keypad(t);
        float x = keys[5].GameObject.Position.X;
        t.Frames(1);
        Assert.True(ScriptRunner.TryScreenPoint(t.World, keys[5].GameObject, out var at));
        // Pressed and released by hand, because the key has to be seen while it is down: it sits
        // 0.015 further along X until it springs back.
        t.World.Input.PointerDown(0, at);
        t.Frames(1);
        Assert.Equal(x + 0.015f, keys[5].GameObject.Position.X, 4);
        t.Seconds(0.5f);
        t.World.Input.PointerUp(0, at);
        t.Frames(1);
        Assert.Equal(x, keys[5].GameObject.Position.X, 4);
        Assert.Equal("", VariblesGlobal.CODEnumber);
    }

    [Fact]
    public void CodeDoorIsSilentUntilTheCodeThenToggles()
    {
        using var t = Setup();
        var door = t.AddTouchable<DoorCode>("CodeDoor", new Vector3(0, 0.5f, 3f));
        door.Angle = 95f;
        // Without the code a tap does nothing at all, not even a sound.
        t.Tap(door.GameObject);
        t.Frames(1);
        Assert.False(door.Open);
        Assert.Equal(0, Count(t.World, "SoundDoor2"));

        // The keypad's result is written directly, so the door is tested without any keys.
        VariblesGlobal.CODEnumberGenerateOpen = "OPEN";
        t.Tap(door.GameObject);
        Assert.True(door.Open);
        Assert.Equal(95f, door.GameObject.EulerAngles.Y, 2);
        Assert.Equal(1, Count(t.World, "SoundDoor2"));
        t.Tap(door.GameObject);
        Assert.False(door.Open);
        // The closed angle may come out a hair below 0, which would wrap to nearly 360. Adding
        // 0.001 first keeps it near 0: -0.0005 becomes 0.0005.
        Assert.Equal(0f, MathUtil.Wrap360(door.GameObject.EulerAngles.Y + 0.001f), 1);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void BarrelBreaksIntoDebrisAndMayLureTheGranny(bool soundKick, bool lured)
    {
        using var t = Setup();
        // The granny's goal starts far from the player, so that a change to it can be told from no
        // change.
        HumanMa.PositionGo = new Vector3(50, 0, 50);
        var barrel = t.AddTouchable<ActionBochka>("Barrel", new Vector3(0, 0.5f, 4f));
        barrel.SoundKick = soundKick;
        // The first tap is made without the axe and must leave the barrel whole, with only a
        // message.
        t.Tap(barrel.GameObject);
        Assert.Equal(VariblesGlobalText.Text18, VariblesGlobal.infoboxText);
        Assert.False(barrel.GameObject.IsDestroyed);

        VariblesGlobal.SelectObject = "Axe";
        t.Tap(barrel.GameObject);
        Assert.True(barrel.GameObject.IsDestroyed);
        // With SoundKick on, the goal becomes the origin, where the player was placed. Otherwise
        // it stays where it was.
        Assert.Equal(lured ? Vector3.Zero : new Vector3(50, 0, 50), HumanMa.PositionGo);
        Assert.Equal(1, Count(t.World, "breakwood"));
    }

    [Fact]
    public void FourthScrewReleasesTheLidAndItGoesTwoSecondsLater()
    {
        using var t = Setup();
        var lid = t.World.Create("Krishka");
        lid.Position = new Vector3(0, 1, 3);
        VariblesGlobal.SelectObject = "wrench01";
        // ToList matters: without it the query would run again on each use and make new screws.
        var screws = Enumerable.Range(0, 4).Select(i => t.AddTouchable<screwObject>($"Screw{i}", new Vector3(-0.6f + i * 0.4f, 0.4f, 2f))).ToList();
        for (int i = 0; i < 3; i++) t.Tap(screws[i].GameObject);
        Assert.Equal(3, VariblesGlobal.Wrench);
        // After three screws the lid must still be fixed. The Rigidbody that lets it fall is added
        // only with the fourth.
        Assert.Null(lid.GetComponent<Rigidbody>());
        t.Tap(screws[3].GameObject);
        Assert.Equal(4, VariblesGlobal.Wrench);
        Assert.NotNull(lid.GetComponent<Rigidbody>());
        Assert.All(screws, s => Assert.True(s.GameObject.IsDestroyed));
        // 2.1 seconds is just past the two after which the lid is removed.
        t.Seconds(2.1f);
        Assert.True(lid.IsDestroyed);
    }

    [Fact]
    public void AScrewCountedAfterTheLidIsGoneOnlyDisappears()
    {
        using var t = Setup();
        VariblesGlobal.SelectObject = "wrench01";
        // The count starts at 4 and this world has no lid, so the tap makes it 5 and must get by
        // without one.
        VariblesGlobal.Wrench3 = 4;
        var screw = t.AddTouchable<screwObject3>("Screw", new Vector3(0, 0.4f, 2f));
        t.Tap(screw.GameObject);
        Assert.True(screw.GameObject.IsDestroyed);
        Assert.Equal(5, VariblesGlobal.Wrench3);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void WorkbenchAssemblesTheGunFromTwoParts(int parts, bool assembled)
    {
        using var t = Setup();
        var gun = t.World.Create("gm_Pistol");
        gun.Position = new Vector3(0, 1, 2.2f);
        var bench = t.AddTouchable<warbench>("Workbench", new Vector3(0, 0.5f, 2f));
        t.Frames(1);
        // The bench puts the gun away at a height of -99 when it starts. Assembling it brings back
        // the height of 1 that it had before.
        Assert.Equal(-99f, gun.Position.Y, 3);
        VariblesGlobal.PartPistol = parts;
        t.Tap(bench.GameObject);
        Assert.Equal(assembled ? 1f : -99f, gun.Position.Y, 3);
        Assert.Equal(assembled ? 1 : 0, bench.State);
        if (!assembled) Assert.Equal(VariblesGlobalText.Text11, VariblesGlobal.infoboxText);
    }

    [Fact]
    public void GrateWantsTheCrowbarAtTouchDownAndAtRelease()
    {
        using var t = Setup();
        var grate = t.AddTouchable<DoorReshetka>("Grate", new Vector3(0, 0.5f, 3f));
        grate.Angle = -80f;
        t.Frames(1);
        // Crowbar in hand at touch-down, put away before the finger lifts: nothing.
        VariblesGlobal.SelectObject = "Crowbar";
        Assert.True(ScriptRunner.TryScreenPoint(t.World, grate.GameObject, out var at));
        t.World.Input.PointerDown(0, at);
        t.Frames(1);
        // The item changes between press and release, which Tap can't do, so the pointer is worked
        // by hand here.
        VariblesGlobal.SelectObject = "";
        t.World.Input.PointerUp(0, at);
        t.Frames(1);
        Assert.False(grate.Open);

        VariblesGlobal.SelectObject = "Crowbar";
        t.Tap(grate.GameObject);
        Assert.True(grate.Open);
        // Opening also lowers the grate by 0.62, from 0.5 to -0.12, and switches its collider off
        // so that it no longer blocks the way.
        Assert.Equal(0.5f - 0.62f, grate.GameObject.Position.Y, 3);
        Assert.False(grate.GetComponent<Collider>()!.Enabled);
    }

    /// <summary>
    /// Each row names the scene and the flags expected after the cut. In game3 the cable is still
    /// destroyed, but neither flag changes.
    /// </summary>
    [Theory]
    [InlineData("game", 1, 0)]
    [InlineData("game2", 0, 1)]
    [InlineData("game3", 0, 0)]
    public void RedCableCutsWhatItsSceneWires(string scene, int camera, int door)
    {
        using var t = Setup();
        var green = t.World.Create("CodeDoorGreen");
        var cable = t.AddTouchable<RedCabel>("RedCable", new Vector3(0, 0.5f, 2f));
        t.Frames(1);
        cable.sceneName = scene;
        VariblesGlobal.SelectObject = "Kusachki";
        t.Tap(cable.GameObject);
        // Both flags are compared at once, so a scene that sets the wrong one fails as well.
        Assert.Equal((camera, door), (VariblesGlobal.Camera01, VariblesGlobal.game2_OpenDoor));
        Assert.True(cable.GameObject.IsDestroyed);
        Assert.Equal(scene == "game2" ? 1 : 0, Count(t.World, "SoundElectricalReset"));
    }

    [Fact]
    public void LadderRideStartsOnlyFromTheGround()
    {
        using var t = Setup();
        var ladder = t.AddTouchable<ladder>("Ladder", new Vector3(0, 0.5f, 3f));
        t.Tap(ladder.GameObject);
        Assert.NotNull(t.World.Find("CameraLaddern"));
        // The camera of the first ride is removed, so that finding none later proves that the
        // second tap started no ride.
        Component.DestroyObject(t.World.Find("CameraLaddern"));
        // Player and ladder are both raised by 3.2. The ladder stays as easy to reach as before,
        // and only the height above the ground differs.
        t.World.Find("FPSController")!.Position = new Vector3(0, 3.2f, 0);
        ladder.GameObject.Position = new Vector3(0, 3.7f, 3f);
        t.Tap(ladder.GameObject);
        Assert.Null(t.World.Find("CameraLaddern"));
    }
}
