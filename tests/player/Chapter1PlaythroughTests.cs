/*
 * Plays the chapter-1 scene through its obstacles: a test puts an item name in
 * VariblesGlobal.SelectObject, which stands for what the player holds, lets GameTestWorld.Use act
 * on a named object and then looks at the world. Objects are looked up by name, so a null from
 * Find is the sign that something was broken, taken or removed. Results also show in the static
 * fields of VariblesGlobal and in the Open and Lock flags of the door components. The order of
 * uses matters, since many tests first try the obstacle without its item and then with it. Some
 * effects need simulated time, which Seconds or Frames supplies.
 */
using System.Numerics;
using Revude.Engine;
using Revude.Engine.Physics;
using Revude.Engine.Rendering;

namespace Revude.Tests.Player;

/// <summary>
/// The obstacles and doors of the chapter-1 house, each used with the item the level gives for
/// it, through scripted touches in the real scene.
/// </summary>
public class Chapter1PlaythroughTests
{
    /// <summary>Stands the player at a point, turns him to the object and taps it.</summary>
    static void TapFrom(GameTestWorld t, string name, Vector3 at)
    {
        // Goes round the approach step that finds a standing place by itself: the caller picks the
        // spot, which suits targets that the approach can't reach.
        var runner = new ScriptRunner();
        runner.Teleport(t.World, at);
        runner.Face(t.World, ScriptRunner.TargetPoint(t.Get(name)));
        // With two dollar signs only doubled braces insert a value, so the single braces stay as
        // JSON.
        t.Play($$"""[ { "at": 1, "tap": "{{name}}" } ]""");
    }

    static bool MeshOn(GameObject o) => o.GetComponent<MeshRenderer>()!.Enabled;

    [Fact]
    public void EveryItemInTheOpenAndEveryPlaceARandomOneMayLieIsInReach()
    {
        using var t = new GameTestWorld("game");
        // The level start moves each random item to one of its points and removes them all: read them first.
        var spots = new[] { ("GreenKey", "gm_KeyGreen"), ("RedKey", "gm_KeyRed"), ("SpawnScrewdriver", "gm_screwdriver"), ("Kusachki", "gm_kusachki"), ("SpawnWheel", "gm_wheel1") }
            .SelectMany(p => t.World.FindAllWithTag(p.Item1).Select(point => (Item: p.Item2, Where: point.Name, At: (Vector3?)point.Position)))
            .ToList();
        // Each random item needs at least one tagged point. A renamed tag would otherwise drop its
        // item from the loop without failing.
        Assert.All(new[] { "gm_KeyGreen", "gm_KeyRed", "gm_screwdriver", "gm_kusachki", "gm_wheel1" }, i => Assert.Contains(spots, s => s.Item == i));
        // These items have one fixed place. The null position tells the loop to leave them where
        // the scene has them.
        foreach (var item in new[] { "gm_axe", "gm_crowbar", "gm_wrench01", "gm_molotok", "gm_Saw", "gm_wheel2", "gm_jerrycan", "gm_map",
                     "Battery1", "Battery2", "Battery3", "EnergyDrink1", "EnergyDrink2" })
            spots.Add((item, "its place", null));
        VariblesGlobal.GameMode = 0;
        // From here on the tagged points are gone and only the positions copied into the list
        // remain.
        t.Frames(5);
        var player = t.Get("FPSController");
        foreach (var (item, where, at) in spots)
        {
            // The lookup includes hidden objects, because an item need not be active at the moment
            // it is tried.
            var o = t.World.FindIncludingHidden(item)!;
            // One object serves for all its points: it is moved to each in turn and approached
            // from wherever the player stopped last.
            if (at is { } p) o.Position = p;
            t.Frames(1);
            // An approach that fails throws. Catching it here lets the assertion name the item and
            // the point as well as the reason.
            var e = Record.Exception(() => ApproachStep.Run(t.World, player, o));
            Assert.True(e == null, $"{item} at {where}: {e?.Message}");
        }
    }

    [Theory]
    [InlineData("ArchBarrel1", "Axe", "BochkaEmu")]
    [InlineData("ArchBox", "Axe", "BoxEmu")]
    [InlineData("PantryBox", "Axe", "BoxEmu")]
    [InlineData("BrickedDoorway", "Molotok", "WallEmu")]
    public void BreakablesGiveWayToTheirToolAndTheNoiseCarries(string name, string item, string debris)
    {
        using var t = GameTestWorld.Chapter1();
        // The first use is made without the tool: the obstacle must stay and a hint must appear,
        // Text18 for the axe and Text15 for the hammer rows.
        t.Use(name);
        Assert.NotNull(t.World.Find(name));
        Assert.NotNull(t.World.Find("infobox"));
        Assert.Equal(item == "Axe" ? VariblesGlobalText.Text18 : VariblesGlobalText.Text15, VariblesGlobal.infoboxText);
        // The hint is closed before the second use, so the tap meets the obstacle and not the box.
        t.CloseInfoBox();

        VariblesGlobal.SelectObject = item;
        // A far-off value is planted first. Only a use that writes the player's position can bring
        // the distance under 0.5, so a leftover value can't pass.
        HumanMa.PositionGo = new Vector3(500, 0, 500);
        t.Use(name);
        Assert.Null(t.World.Find(name));
        Assert.NotNull(t.World.Find(debris));
        Assert.True(Vector3.Distance(HumanMa.PositionGo, t.Get("FPSController").Position) < 0.5f, "the granny was not lured");
    }

    /// <summary>
    /// Bolts("BarnDoorBolt") yields BarnDoorBolt1 to BarnDoorBolt4.
    /// </summary>
    static string[] Bolts(string set) => Enumerable.Range(1, 4).Select(i => set + i).ToArray();

    /// <summary>What closes a way, the item for it, a walk through it and how far along that walk the way is closed.</summary>
    public static TheoryData<string[], string, Vector3, Vector3, float> Passages() => new()
    {
        // The arch from the cellar into the boiler room.
        { new[] { "ArchBarrel1", "ArchBarrel2", "ArchBox" }, "Axe", new(-114.7f, -1.9f, -89.6f), new(-114.7f, -1.9f, -84.5f), 1.6f },
        // The bricked-up doorway into the fuel store.
        { new[] { "BrickedDoorway" }, "Molotok", new(-116.6f, -1.9f, -86.0f), new(-122f, -1.9f, -86.0f), 1.4f },
        // The kitchen-garden gateway from the yard.
        { new[] { "GardenGateBoard" }, "Saw", new(-108.4f, 0.9f, -79.0f), new(-114f, 0.9f, -79.0f), 1.6f },
        // The barn's and the tool shed's bolted doors.
        { Bolts("BarnDoorBolt"), "wrench01", new(-94.6f, 0.9f, -93.75f), new(-88f, 0.9f, -93.75f), 1.675f },
        { Bolts("ShedDoorBolt"), "wrench01", new(-78.0f, 0.9f, -79.6f), new(-78.0f, 0.9f, -74.5f), 1.66f },
    };

    [Theory]
    [MemberData(nameof(Passages))]
    public void AWayIsClosedUntilWhatClosesItIsGone(string[] obstacles, string item, Vector3 from, Vector3 toward, float closedAt)
    {
        using var t = GameTestWorld.Chapter1();
        // Progress is the walked displacement projected on the unit direction of the way, so
        // sliding sideways along an obstacle counts for nothing.
        var dir = Vector3.Normalize(toward - from);
        float gain = Vector3.Dot(t.Walk(from, toward, 1f) - from, dir);
        // In the arch row the walk starts at z -89.6 and heads for -84.5: closed, it must gain
        // less than 1.6; open, it must gain more than 2.6.
        Assert.True(gain < closedAt, $"walked {gain:0.00} through the closed way");

        VariblesGlobal.SelectObject = item;
        // Several objects can close one way, and each is used with the same item still in hand.
        // For a bolted door the obstacles are its four bolts, and the door itself leaves after the
        // last one.
        foreach (var o in obstacles) t.Use(o);
        Assert.All(obstacles, o => Assert.Null(t.World.Find(o)));
        // A freed door goes 2 s later. The debris is swept away: what counts here is what closed the way.
        t.Seconds(2.2f);
        // ToList takes a copy of the matches first, so destroying them doesn't disturb the list
        // being searched.
        foreach (var d in t.World.Objects.Where(o => o.Name is "BochkaEmu" or "BoxEmu" or "WallEmu").ToList())
            Component.DestroyObject(d);
        t.Frames(1);
        gain = Vector3.Dot(t.Walk(from, toward, 1f) - from, dir);
        // The extra metre keeps the two results well apart: a walk that only creeps a little past
        // the old stopping point doesn't count as open.
        Assert.True(gain > closedAt + 1f, $"walked only {gain:0.00} through the open way");
    }

    [Fact]
    public void TheSawnBoardIsCarriedToTheHoleAndLaidOverIt()
    {
        using var t = GameTestWorld.Chapter1();
        var player = t.Get("FPSController");
        var runner = new ScriptRunner();
        var overHole = new Vector3(-112.8f, 3.95f, -93.6f);
        // Neither the loose board nor the laid one can be found yet; sawing brings the first and
        // laying it brings the second.
        Assert.Null(t.World.Find("gm_wood"));
        Assert.Null(t.World.Find("set_wood"));

        // Without the board the passage is a drop to the hall below.
        runner.Teleport(t.World, overHole);
        // Sixty frames give him time to fall from 3.95 to below 1.5.
        t.Frames(60);
        Assert.True(player.Position.Y < 1.5f, $"stood over the hole at {player.Position.Y:0.00}");

        VariblesGlobal.SelectObject = "Saw";
        // The saw has to come first: gm_wood can be taken only after GardenGateBoard is gone, and
        // taking it replaces the saw in hand.
        t.Use("GardenGateBoard");
        Assert.Null(t.World.Find("GardenGateBoard"));
        t.Use("gm_wood");
        Assert.Equal("Wood", VariblesGlobal.SelectObject);

        // The hole's object is fetched before use so that its renderers can be checked afterwards
        // through the same reference.
        var hole = t.Get("FloorHole");
        t.Use("FloorHole");
        // Laying the board uses it up, which leaves the hand empty.
        Assert.Equal("", VariblesGlobal.SelectObject);
        Assert.NotNull(t.World.Find("set_wood"));
        Assert.All(hole.Components.OfType<MeshRenderer>(), r => Assert.False(r.Enabled));

        // The board carries the player across to the study door.
        var end = t.Walk(new Vector3(-112.8f, 3.95f, -92.5f), new Vector3(-112.8f, 3.95f, -96f), 1.0f);
        // Both conditions are needed: a player who fell could still have moved along z, and one
        // who was stopped at the edge would still be high enough. He starts at z -92.5, so passing
        // -94.4 means at least 1.9 across.
        Assert.True(end.Y > 3.5f && end.Z < -94.4f, $"did not cross the board: {end}");
    }

    [Fact]
    public void TheCrowbarLeversTheGrateOutAndItFallsFlat()
    {
        using var t = GameTestWorld.Chapter1();
        var grate = t.Get("VentGrate");
        // Vector3 is a value type, so this keeps the shut position even though the grate moves
        // later.
        var closed = grate.Position;
        VariblesGlobal.SelectObject = "Crowbar";
        t.Use("VentGrate");
        Assert.True(grate.GetComponent<DoorReshetka>()!.Open);
        // The collider is switched off along with the opening, so the fallen grate no longer
        // blocks the vent.
        Assert.False(grate.GetComponent<Collider>()!.Enabled);
        Assert.Equal(closed.Y - 0.62f, grate.Position.Y, 3);
        // Lying flat shows as an up axis at right angles to the world's. A dot product of 0.05
        // allows about 3 degrees of tilt either way.
        Assert.InRange(MathF.Abs(Vector3.Dot(grate.Up, Vector3.UnitY)), 0f, 0.05f);
        Assert.NotNull(t.World.Find("OpenMetal"));
    }

    [Fact]
    public void TheScrewdriverForcesTheSafeAndTheCarKeyCanBeTaken()
    {
        using var t = GameTestWorld.Chapter1();
        var runner = new ScriptRunner();
        // The key is in the scene from the start; it is the shut door that must keep it out of
        // touch.
        var key = t.Get("gm_keycar");
        t.Play("""[ { "at": 0, "approach": "SafeDoor" } ]""");
        runner.Face(t.World, ScriptRunner.TargetPoint(key));
        t.Frames(1);
        // The player stands at the safe and faces the key, so a failure to find a touchable point
        // comes from what lies between them, not from the view direction.
        Assert.False(ScriptRunner.TryScreenPoint(t.World, key, out _), "the key can be touched through the shut safe");

        VariblesGlobal.SelectObject = "Screwdriver";
        t.Use("SafeDoor");
        Assert.True(t.Get("SafeDoor").GetComponent<DoorSafe>()!.Open);
        t.Use("gm_keycar");
        Assert.Equal("keycar", VariblesGlobal.SelectObject);
    }

    [Theory]
    [InlineData("LidBoltA", "Krishka")]
    [InlineData("LidBoltB", "Krishka")]
    [InlineData("ShedDoorBolt", "Dver")]
    [InlineData("BarnDoorBolt", "Dver2")]
    public void FourBoltsOutReleaseWhatTheyHeld(string bolts, string held)
    {
        using var t = GameTestWorld.Chapter1();
        // The reference is kept because the object is destroyed at the end, and IsDestroyed is
        // read from it then.
        var target = t.Get(held);
        VariblesGlobal.SelectObject = "wrench01";
        for (int i = 1; i <= 3; i++) t.Use(bolts + i);
        Assert.All(Enumerable.Range(1, 3), i => Assert.Null(t.World.Find(bolts + i)));
        // Three bolts must change nothing. The body is added only with the fourth, and being
        // non-kinematic it lets physics move the freed piece.
        Assert.Null(target.GetComponent<Rigidbody>());

        t.Use(bolts + 4);
        var body = target.GetComponent<Rigidbody>();
        Assert.NotNull(body);
        Assert.False(body!.IsKinematic);
        // The freed piece is removed about 2 seconds after the last bolt, so 2.2 leaves a small
        // margin.
        t.Seconds(2.2f);
        Assert.True(target.IsDestroyed);
    }

    [Fact]
    public void TheLidsContentsCanBeTakenOnceItIsGone()
    {
        using var t = GameTestWorld.Chapter1();
        // With the lid still on, the same use that succeeds below must leave the count at 0.
        t.Use("PartPistol2");
        Assert.Equal(0, VariblesGlobal.PartPistol);

        VariblesGlobal.SelectObject = "wrench01";
        for (int i = 1; i <= 4; i++) t.Use("LidBoltA" + i);
        t.Seconds(2.2f);
        t.Use("PartPistol2");
        Assert.Equal(1, VariblesGlobal.PartPistol);
    }

    [Fact]
    public void TheWireCuttersCutTheCamerasCable()
    {
        using var t = GameTestWorld.Chapter1();
        VariblesGlobal.SelectObject = "Kusachki";
        t.Use("RedCable");
        Assert.Null(t.World.Find("RedCable"));
        // Cutting the cable also records the result in a global, apart from removing the object.
        Assert.Equal(1, VariblesGlobal.Camera01);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void TheStunGunIsAssembledOnTheWorkbenchFromBothParts(int parts, bool assembled)
    {
        using var t = GameTestWorld.Chapter1();
        var gun = t.Get("gm_Pistol");
        // Until it is assembled the gun is kept far below the house, so its height tells whether
        // it has been brought out.
        Assert.True(gun.Position.Y < -50f);
        VariblesGlobal.PartPistol = parts;
        t.Use("Workbench");
        // The hint box must appear exactly when a part is missing: with 1 part it is there, with 2
        // it is not.
        Assert.Equal(!assembled, t.World.Find("infobox") != null);
        if (!assembled)
        {
            Assert.True(gun.Position.Y < -50f);
            return;
        }
        // It lies on the bench top.
        Assert.Equal(-1.88f, gun.Position.Y, 2);
        t.Use("gm_Pistol");
        Assert.Equal("Pistol", VariblesGlobal.SelectObject);
    }

    [Fact]
    public void TheCodeTypedOnTheKeypadOpensTheWorkshopDoor()
    {
        using var t = GameTestWorld.Chapter1();
        var door = t.Get("CodeDoor").GetComponent<DoorCode>()!;
        var red = t.Get("CodeColorRed");
        var green = t.Get("CodeColorGreen");
        Assert.True(MeshOn(red));
        Assert.False(MeshOn(green));
        // A use before the code is typed must leave the door shut.
        t.Use("CodeDoor");
        Assert.False(door.Open);

        // The code is read from the running game instead of being fixed here, and the pattern
        // check makes sure each character names one of the digit keys.
        string code = VariblesGlobal.CODEnumberGenerate;
        Assert.Matches("^[0-9]{4}$", code);
        // One approach to key 5 serves for the whole code; the taps that follow are made from that
        // spot.
        t.Play("""[ { "at": 0, "approach": "CodeKey5" } ]""");
        // The taps are spaced 12 apart on the script's clock, so a code of 4071 presses keys 4, 0,
        // 7 and 1 at 0, 12, 24 and 36.
        var steps = code.Select((c, i) => $$"""{ "at": {{i * 12}}, "tap": "CodeKey{{c}}" }""");
        t.Play("[" + string.Join(",", steps) + "]");
        Assert.Equal("OPEN", VariblesGlobal.CODEnumberGenerateOpen);
        Assert.False(MeshOn(red));
        Assert.True(MeshOn(green));

        // The right code only unlocks: the door still has to be used once more to open.
        t.Use("CodeDoor");
        Assert.True(door.Open);
        var end = t.Walk(new Vector3(-113.3f, -1.9f, -95.45f), new Vector3(-108f, -1.9f, -95.45f), 1.0f);
        Assert.True(end.X > -111.2f, $"did not get into the workshop: {end}");
    }

    [Theory]
    [InlineData("DoorBasement", "KeyGreen", "SoundDoor2")]
    [InlineData("DoorGarageSide", "KeyRed", "doorOpen")]
    public void ALockedDoorRattlesUntilItsKeyIsInHand(string name, string key, string sound)
    {
        using var t = GameTestWorld.Chapter1();
        var door = t.Get(name).GetComponent<Door>()!;
        // Without the key the use leaves both flags as they were and spawns the rattle, whose
        // object is found by its name.
        t.Use(name);
        Assert.True(door.Lock);
        Assert.False(door.Open);
        Assert.NotNull(t.World.Find("doorClose"));

        VariblesGlobal.SelectObject = key;
        // With the key in hand a single use both unlocks and opens.
        t.Use(name);
        Assert.False(door.Lock);
        Assert.True(door.Open);
        Assert.NotNull(t.World.Find(sound));
    }

    [Fact]
    public void EveryDoorAndTheHatchSwingOnATap()
    {
        using var t = GameTestWorld.Chapter1();
        string[] doors =
        {
            "DoorLivingRoom", "DoorKitchen", "DoorKitchenBack", "DoorBathroom", "DoorPantry", "DoorBoysRoom",
            "DoorGrannysRoom", "DoorUpperBathroom", "DoorStudy", "DoorStorage", "DoorSewingRoom",
        };
        foreach (var name in doors)
        {
            var o = t.Get(name);
            var door = o.GetComponent<Door>()!;
            // The starting state is read rather than assumed, since a door may stand open in the
            // scene.
            bool was = door.Open;
            t.Use(name);
            Assert.True(door.Open != was, $"{name} did not turn");
            // AngleY is the shut heading, and Angle is added only while the door is open.
            float want = MathUtil.Wrap360(door.AngleY + (door.Open ? door.Angle : 0f));
            // Shifting by 180 before wrapping and back after it gives the shortest signed
            // difference: 359.8 against 0.1 comes out as -0.3, not 359.7.
            Assert.True(MathF.Abs(MathUtil.Wrap360(o.EulerAngles.Y - want + 180f) - 180f) < 0.5f, $"{name} stands at {o.EulerAngles.Y}");
        }
        // The hatch is in the ceiling, out of the approach's reach: tap it from below.
        var hatch = t.Get("AtticHatch").GetComponent<DoorV2>()!;
        TapFrom(t, "AtticHatch", new Vector3(-115.1f, 3.92f, -92.4f));
        Assert.True(hatch.Open);
    }

    [Fact]
    public void TheLadderTakesThePlayerUpToTheLoft()
    {
        using var t = GameTestWorld.Chapter1();
        t.Use("BarnLadder");
        // A separate camera object exists during the climb. Its disappearance marks the end, when
        // the player must stand at tp_ladder.
        Assert.NotNull(t.World.Find("CameraLaddern"));
        t.Seconds(4.5f);
        Assert.Null(t.World.Find("CameraLaddern"));
        Assert.True(Vector3.Distance(t.Get("FPSController").Position, t.Get("tp_ladder").Position) < 0.3f);
    }
}
