using System.Text;
using Revude.Engine;

namespace Revude.Tests.Story;

/// <summary>
/// Chapter 1 from a fresh data folder to the win screen, in Ghost mode, played only by walking
/// up to things and tapping them: every item the way out needs is taken and every obstacle in
/// its way opened, the car is repaired and driven off, and the ending runs to its buttons.
/// </summary>
public class Chapter1WinPlaythroughTests
{
    sealed class Script
    {
        readonly StringBuilder steps = new();
        long frame = 2;

        public Script Add(string json)
        {
            if (steps.Length > 0) steps.Append(",\n");
            steps.Append(json.Replace("AT", frame.ToString()));
            return this;
        }

        /// <summary>Walks up to each thing in turn and taps it.</summary>
        public Script Use(params string[] names)
        {
            foreach (var n in names)
            {
                Add($$"""{ "at": AT, "approach": "{{n}}" }""");
                frame += 3;
                Add($$"""{ "at": AT, "tap": "{{n}}" }""");
                frame += 12;
            }
            return this;
        }

        public Script Wait(float seconds)
        {
            frame += (long)(seconds * 60);
            return this;
        }

        public long LastFrame => frame;
        public string Json => "[\n" + steps + "\n]";
    }

    [Fact]
    public void FromTheFirstSecondToTheWinScreenByTapsAlone()
    {
        using var t = new GameTestWorld("game");
        // The only assignment: the game mode, as the menu would set it.
        HeadlessHost.Run(t.World, 1, ScriptRunner.FromJson("""[ { "at": 0, "set": { "GameMode": 0 } } ]"""));
        Assert.NotNull(t.World.Find("icoGhost"));

        var first = new Script()
            .Use("gm_KeyGreen", "DoorBasement", "gm_axe", "ArchBarrel1", "ArchBarrel2", "ArchBox", "gm_crowbar", "VentGrate")
            .Use("gm_wrench01", "BarnDoorBolt1", "BarnDoorBolt2", "BarnDoorBolt3", "BarnDoorBolt4")
            .Use("LidBoltA1", "LidBoltA2", "LidBoltA3", "LidBoltA4", "ShedDoorBolt1", "ShedDoorBolt2", "ShedDoorBolt3", "ShedDoorBolt4")
            // The lid drops into the crate and is gone two seconds later.
            .Wait(1.3f)
            .Use("gm_tabcode", "CodeKey5");
        Run(t, first);
        Assert.Equal("Code", VariblesGlobal.SelectObject);

        // The code is read off the note in the hand.
        var code = VariblesGlobal.CODEnumberGenerate;
        var keypad = new Script();
        foreach (var digit in code) keypad.Add($$"""{ "at": AT, "tap": "CodeKey{{digit}}" }""").Wait(0.2f);
        Run(t, keypad);
        Assert.Equal("OPEN", VariblesGlobal.CODEnumberGenerateOpen);

        var second = new Script()
            .Use("CodeDoor", "gm_Saw", "GardenGateBoard", "gm_wood", "FloorHole", "gm_screwdriver", "SafeDoor")
            .Use("gm_kusachki", "RedCable", "gm_KeyRed", "DoorGarageSide", "gm_wheel1", "BMWX54", "BarnLadder")
            .Wait(4.6f)
            .Use("gm_wheel2", "BMWX54", "gm_molotok", "BrickedDoorway", "gm_jerrycan", "BMWX54", "gm_keycar", "BMWX54");
        Run(t, second);

        Assert.Equal("final", t.World.Scenes.ActiveName);
        Assert.Null(t.World.ContentError);
        var save = t.World.Saves.OpenRead(SaveLoadG.Root);
        Assert.Equal(("1", "1"), (save.GetText("Achievement1"), save.GetText("Level")));

        Assert.True(HeadlessHost.RunUntil(t.World, () => t.World.Find("Panel2") != null, 60 * 15), "the win screen's buttons never came");
        Assert.Equal("WIN!", t.World.Find("FinishText")!.GetComponent<Engine.UI.UiText>()!.Text);
    }

    static void Run(GameTestWorld t, Script script)
    {
        long now = t.World.Time.Frame;
        var steps = System.Text.Json.Nodes.JsonNode.Parse(script.Json)!.AsArray();
        foreach (var step in steps) step!["at"] = step["at"]!.GetValue<long>() + now;
        var runner = ScriptRunner.FromJson(steps.ToJsonString());
        HeadlessHost.Run(t.World, runner.LastFrame - now + 12, runner);
    }
}
