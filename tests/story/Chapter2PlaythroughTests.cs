using System.Numerics;
using System.Text.Json;
using Revude.Engine;
using Revude.Engine.Rendering;

namespace Revude.Tests.Story;

/// <summary>
/// Chapter 2 played through in the real "game2" scene from a fresh data folder: out by boat,
/// out over the bridge, and caught by the dog before the dark-key door is open.
/// </summary>
public class Chapter2PlaythroughTests
{
    const int IntroFrames = 17 * 60 + 10;

    /// <summary>The chapter in the given mode (set by script, as a player's choice would), past its intro.</summary>
    static GameTestWorld Chapter2(int mode)
    {
        var t = new GameTestWorld("game2");
        t.Play($$"""[ { "at": 0, "set": { "GameMode": {{mode}} } } ]""", settleFrames: IntroFrames);
        Assert.Null(t.World.Find("IntroCamera"));
        Assert.False(VariblesGlobal.PauseGame);
        return t;
    }

    static void Take(GameTestWorld t, string name, string item)
    {
        t.Use(name);
        Assert.Equal(item, VariblesGlobal.SelectObject);
    }

    /// <summary>The way both escapes begin: the green key to the hut, the screwdriver to the safe, the dark key to the palisade door.</summary>
    static void ThroughThePalisade(GameTestWorld t, bool takeTheNails)
    {
        Take(t, "gm_KeyGreen", "KeyGreen");
        t.Use("DoorHut");
        Assert.True(t.Get("DoorHut").GetComponent<Door>()!.Open);
        if (takeTheNails)
        {
            t.Use("Gvozi");
            Assert.Equal(1, VariblesGlobal.game2_Gvozdi);
            t.CloseInfoBox();
        }
        Take(t, "gm_screwdriver", "Screwdriver");
        t.CloseInfoBox();
        t.Use("SafeDoor");
        Assert.True(t.Get("SafeDoor").GetComponent<DoorSafe>()!.Open);
        Take(t, "gm_KeyDark", "KeyDark");

        var gate = t.Get("doorKeyDark").GetComponent<Door>()!;
        var before = t.Walk(new Vector3(-98f, 1f, -90f), new Vector3(-90f, 1f, -90f), 1.2f);
        Assert.True(before.X < -96.3f, $"walked through the locked palisade door to {before}");
        t.Use("doorKeyDark");
        Assert.False(gate.Lock);
        Assert.True(gate.Open);
        var after = t.Walk(new Vector3(-98f, 1f, -90f), new Vector3(-90f, 1f, -90f), 1.2f);
        Assert.True(after.X > -95f, $"could not walk through the open palisade door: {after}");
    }

    /// <summary>Runs the ending scene until its first panel is up, and reads the save the escape wrote.</summary>
    static JsonElement EndingShownAndSaved(GameTestWorld t, int final)
    {
        Assert.True(HeadlessHost.RunUntil(t.World, () => t.World.Scenes.ActiveName == "final2", 60), "final2 did not load");
        Assert.Equal(final, VariblesGlobal.game2_Final);
        var promo = t.World.Objects.Select(o => o.GetComponent<Game2FinishPromo>()).Single(c => c != null)!;
        Assert.False(promo.Panel1!.ActiveSelf);
        t.Seconds(18.2f);
        Assert.True(promo.Panel1.ActiveSelf);
        Assert.Null(t.World.Find(final == 0 ? "BridgeWalker" : "CanoeTraveller"));
        Assert.NotNull(t.World.Find(final == 0 ? "CanoeTraveller" : "BridgeWalker"));
        var file = Path.Combine(t.Data, "saves", "save.txt.json");
        return JsonDocument.Parse(File.ReadAllText(file)).RootElement;
    }

    [Fact]
    public void GhostEscapesByBoatWithThePaddle()
    {
        using var t = Chapter2(0);
        ThroughThePalisade(t, takeTheNails: false);
        t.CloseInfoBox();

        // Without the paddle the canoe only says what is missing.
        t.Use("Canoe");
        Assert.Equal(VariblesGlobalText.Text46, VariblesGlobal.infoboxText);
        Assert.Equal("game2", t.World.Scenes.ActiveName);
        t.CloseInfoBox();

        Take(t, "gm_kusachki", "Kusachki");
        t.Use("BoathouseDoor");
        Assert.False(t.Get("BoathouseDoor").GetComponent<Door>()!.Open);
        Assert.Equal(VariblesGlobalText.Text50, VariblesGlobal.infoboxText);
        t.CloseInfoBox();
        Assert.Null(t.World.Find("CodeDoorGreen"));
        t.Use("RedCable");
        Assert.Null(t.World.Find("RedCable"));
        Assert.NotNull(t.World.Find("CodeDoorGreen"));
        t.Use("BoathouseDoor");
        Assert.True(t.Get("BoathouseDoor").GetComponent<Door>()!.Open);
        Take(t, "gm_canoe_paddle", "canoePaddle");
        t.Use("Canoe");

        var save = EndingShownAndSaved(t, final: 0);
        Assert.Equal(1, save.GetProperty("Achievement3").GetInt32());
        Assert.Equal(0, save.GetProperty("Achievement2").GetInt32());
        Assert.Equal(2, save.GetProperty("Level").GetInt32());
    }

    [Fact]
    public void GhostEscapesOverTheMendedBridge()
    {
        using var t = Chapter2(0);
        ThroughThePalisade(t, takeTheNails: true);

        Take(t, "gm_KeyRed", "KeyRed");
        t.Use("DoorToolShed");
        Assert.True(t.Get("DoorToolShed").GetComponent<Door>()!.Open);
        Take(t, "gm_molotok", "Molotok");
        t.Use("BrokenLadder");
        Assert.Null(t.World.Find("BrokenLadder"));
        t.Use("ladderLong811u82");
        t.Seconds(4.3f);
        var player = t.Get("FPSController");
        Assert.True(player.Position.Y > 5f, $"the ladder did not take the player up: {player.Position}");
        Take(t, "gm_Saw", "Saw");
        t.Use("BridgeBoard");
        Assert.Null(t.World.Find("BridgeBoard"));

        // Into the gap without the board: down into the ravine and back at the start, no death counted.
        var spawn = t.Get("SpawnPoint").Position;
        t.Walk(new Vector3(-75f, 1.1f, -120.6f), new Vector3(-75f, 1.1f, -130f), 1.2f);
        t.Seconds(1f);
        Assert.True(Vector3.Distance(player.Position, spawn) < 1f, $"after the fall the player is at {player.Position}");
        Assert.Equal(0, VariblesGlobal.Death);

        Take(t, "gm_wood", "Wood");
        t.Use("BridgeGap");
        Assert.Equal("", VariblesGlobal.SelectObject);
        Assert.NotNull(t.World.Find("set_wood"));
        t.Walk(new Vector3(-75f, 1.1f, -120.6f), new Vector3(-75f, 1.1f, -133f), 6f);

        var save = EndingShownAndSaved(t, final: 1);
        Assert.Equal(1, save.GetProperty("Achievement2").GetInt32());
        Assert.Equal(2, save.GetProperty("Level").GetInt32());
    }

    [Fact]
    public void CaughtByTheDogBeforeTheDarkDoorIsOpenTheChapterStartsAgain()
    {
        using var t = Chapter2(1);
        var dog = t.Get("DogGrandPa");
        // Eight steps east of the dog, behind the grandpa's back: the dog sees him and runs.
        new ScriptRunner().Teleport(t.World, dog.Position + new Vector3(8.5f, 1f, -0.8f));
        Assert.True(HeadlessHost.RunUntil(t.World, () => VariblesGlobal.PlayerHide == 1, 60 * 6), "the dog did not catch the player");
        Assert.Equal(DogGrandpa.Attack, dog.GetComponent<DogGrandpa>()!.State);
        // The bite after 1.5 s, the blackout 4 s, then the chapter loads again from its start.
        Assert.True(HeadlessHost.RunUntil(t.World, () => dog.IsDestroyed, 60 * 6), "the chapter did not start again");
        t.Frames(2);
        Assert.Equal("game2", t.World.Scenes.ActiveName);
        Assert.Equal(0, VariblesGlobal.Death);
        Assert.NotNull(t.World.Find("IntroCamera"));
        Assert.True(t.Get("doorKeyDark").GetComponent<Door>()!.Lock);
    }
}
