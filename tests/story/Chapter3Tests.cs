using System.Numerics;
using System.Text.Json;
using Revude.Engine;

namespace Revude.Tests.Story;

/// <summary>Chapter 3, the farmstead by the river, made of scene data only.</summary>
public class Chapter3Tests
{
    /// <summary>The opening shot over the yard, after which the player's own eyes have the view.</summary>
    const int OpeningFrames = 7 * 60 + 10;

    static void Take(GameTestWorld t, string name, string item)
    {
        t.Use(name);
        Assert.Equal(item, VariblesGlobal.SelectObject);
        t.CloseInfoBox();
    }

    /// <summary>
    /// Every object the components of the chapter look up by name when it starts: a missing one is
    /// a silent fault in play (a door that cannot be unlocked, a ride to nowhere).
    /// </summary>
    [Fact]
    public void EveryNameTheComponentsFindAtStartExists()
    {
        using var log = Log.Capture();
        using var t = new GameTestWorld("game3");
        var names = new[]
        {
            "FPSController", "Canvas", "CameraFPS", "textcode", "SpawnPoint", "IcoSkullText", "CameraGrandMA", "CameraGrandPA", "PosGrandPA",
            "tp_ladder", "CodeColorRed", "CodeColorGreen", "Dver", "gm_KeyGreen", "gm_KeyRed", "gm_screwdriver", "gm_kusachki", "gm_wheel1",
            "gm_axe", "gm_wrench01", "gm_canoe_paddle", "PanelBlock", "FPSHand2", "FPSimpulse", "FirstPersonCharacter", "PromoSphere",
        };
        Assert.All(names, n => Assert.True(t.World.Find(n) != null, $"game3 has no shown object \"{n}\""));
        foreach (var (tag, _) in new[] { ("GreenKey", 0), ("RedKey", 0), ("SpawnScrewdriver", 0), ("Kusachki", 0), ("SpawnWheel", 0) })
            Assert.NotEmpty(t.World.FindAllWithTag(tag));
        for (int k = 0; k <= 9; k++) Assert.Equal(k.ToString(), t.Get("CodeKey" + k).GetComponent<CODE>()!.NameB);

        t.Frames(3);
        Assert.Null(t.World.Find("PanelBlock"));
        Assert.Equal(VariblesGlobal.CODEnumberGenerate, t.Get("textcode").GetComponent<Engine.Rendering.Text3D>()!.Text);
        Assert.DoesNotContain(log.Lines, l => l.StartsWith("warning: level start"));
    }

    [Fact]
    public void GhostEscapesDownTheRiver()
    {
        using var t = new GameTestWorld("game3");
        t.Play("""[ { "at": 0, "set": { "GameMode": 0 } } ]""", settleFrames: OpeningFrames);
        Assert.Equal("FirstPersonCharacter", t.World.RenderingCamera!.GameObject.Name);
        Assert.Null(t.World.Find("IntroBars"));

        Take(t, "gm_KeyGreen", "KeyGreen");
        t.Use("DoorToolShed");
        Take(t, "gm_axe", "Axe");
        foreach (var o in new[] { "DoorBarrel1", "DoorBarrel2", "DoorBox" }) t.Use(o);
        Assert.All(new[] { "DoorBarrel1", "DoorBarrel2", "DoorBox" }, o => Assert.Null(t.World.Find(o)));

        t.Use("BarnLadder");
        t.Seconds(4.3f);
        Assert.True(t.Get("FPSController").Position.Y > 5f, "the ladder did not take the player up to the loft");

        Take(t, "gm_KeyRed", "KeyRed");
        t.Use("DoorPantry");
        Take(t, "gm_screwdriver", "Screwdriver");
        t.Use("SafeDoor");
        Take(t, "gm_wrench01", "wrench01");
        for (int i = 1; i <= 4; i++) t.Use("BoatDoorBolt" + i);
        t.Seconds(2.2f);
        Assert.Null(t.World.Find("Dver"));

        foreach (char digit in VariblesGlobal.CODEnumberGenerate) t.Use("CodeKey" + digit);
        Assert.Equal("OPEN", VariblesGlobal.CODEnumberGenerateOpen);
        t.Use("CodeDoor");
        Assert.True(t.Get("CodeDoor").GetComponent<DoorCode>()!.Open);
        Take(t, "gm_canoe_paddle", "canoePaddle");
        t.Use("Canoe");

        Assert.True(HeadlessHost.RunUntil(t.World, () => t.World.Scenes.ActiveName == "final2", 60), "final2 did not load");
        t.Seconds(18.2f);
        Assert.True(t.World.FindIncludingHidden("Panel1")!.ActiveSelf);
        Assert.NotNull(t.World.Find("CanoeTraveller"));
        var save = JsonDocument.Parse(File.ReadAllText(Path.Combine(t.Data, "saves", "save.txt.json"))).RootElement;
        Assert.Equal(1, save.GetProperty("Achievement3").GetInt32());
    }

    /// <summary>
    /// In Classic the granny catches a player who walks up to her: he comes to again in the
    /// farmhouse with one death on the skull, and she heads back for the place she caught him,
    /// having no patrol of her own here. No dog barks on the farm.
    /// </summary>
    [Fact]
    public void TheGrannyCatchesAndHuntsWhereSheCaughtYouAndNoDogBarks()
    {
        using var t = new GameTestWorld("game3");
        t.Play("""[ { "at": 0, "set": { "GameMode": 1 } } ]""", settleFrames: OpeningFrames);
        var player = t.Get("FPSController");
        var spawn = t.Get("SpawnPoint").Position;

        t.Play("""[ { "at": 0, "approach": "GrandMA" } ]""", settleFrames: 1);
        var caughtAt = player.Position;
        Assert.True(HeadlessHost.RunUntil(t.World, () => VariblesGlobal.Death == 1, 60 * 10), "not caught within 10 s");
        Assert.True(Vector3.Distance(player.Position, spawn) < 0.3f);
        Assert.Equal("1", t.Get("IcoSkullText").GetComponent<Engine.UI.UiText>()!.Text);

        var granny = t.Get("GrandMA");
        Assert.True(HeadlessHost.RunUntil(t.World, () => Vector3.Distance(granny.Position with { Y = 0 }, caughtAt with { Y = 0 }) < 2.5f, 60 * 20),
            "the granny did not go back to where she caught the player");
        t.Seconds(4);
        Assert.True(t.World.Find("LevelSetup")!.GetComponent<GameLoad>()!.TimeAll > 15f);
        Assert.Equal(0, t.World.Find("LevelSetup")!.GetComponent<GameLoad>()!.StateSoundDog);
    }
}
