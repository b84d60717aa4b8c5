using System.Text.Json;

namespace Revude.Engine.Tests.Core;

public class ScriptRunnerTests
{
    const string Scene = """
        [
          { "name": "FPSController", "position": [0, 0, 0],
            "children": [ { "name": "FirstPersonCharacter", "position": [0, 1.6, 0], "camera": { "FieldOfView": 60 } } ] },
          { "name": "Crate", "position": [0, 1.6, 3], "collider": { "Size": [0.5, 0.5, 0.5] }, "components": { "Probe": {} } },
          { "name": "Behind", "position": [0, 1.6, 6], "collider": { "Size": [0.5, 0.5, 0.5] }, "components": { "Probe": {} } },
          { "name": "Canvas", "canvas": {}, "rect": {},
            "children": [ { "name": "Button", "rect": { "SizeDelta": [100, 50] }, "image": {}, "button": {} } ] }
        ]
        """;

    [Fact]
    public void TapReachesTheObjectInSightAndNothingBehindIt()
    {
        using var t = new TestWorld();
        t.Scene("s", Scene);
        t.World.Scenes.LoadNow("s");
        var script = ScriptRunner.FromJson("""[ { "at": 1, "tap": "Crate" }, { "at": 20, "tap": "Behind" } ]""");
        HeadlessHost.Run(t.World, 40, script);
        var crate = t.World.Find("Crate")!.GetComponent<Probe>()!;
        Assert.Equal(new[] { "TouchDown", "TouchUp" }, crate.Calls.Where(c => c.StartsWith("Touch")));
        // Hidden behind the crate: the tap is skipped with a log line.
        Assert.DoesNotContain("TouchDown", t.World.Find("Behind")!.GetComponent<Probe>()!.Calls);
        Assert.Contains(Log.Recent, l => l.Contains("\"Behind\" is not visible"));
    }

    [Fact]
    public void PressClicksAWidgetAndSelectsIt()
    {
        using var t = new TestWorld();
        t.Scene("s", Scene);
        t.World.Scenes.LoadNow("s");
        int clicks = 0;
        t.World.Find("Button")!.GetComponent<UI.UiButton>()!.Clicked += () => clicks++;
        HeadlessHost.Run(t.World, 5, ScriptRunner.FromJson("""[ { "at": 1, "press": "Button" } ]"""));
        Assert.Equal(1, clicks);
        Assert.Equal("Button", t.World.Ui.SelectedName);
    }

    [Theory]
    [InlineData("""[ { "at": 0, "jump": "x" } ]""", "unknown step \"jump\"")]
    [InlineData("""[ { "tap": "x" } ]""", "needs \"at\"")]
    [InlineData("""{ "at": 0 }""", "a JSON list of steps")]
    [InlineData("""[ { "at": 0, "tap": "a", "press": "b" } ]""", "one action per step")]
    public void BadScriptsAreRefusedWithTheReason(string json, string reason)
    {
        var e = Assert.Throws<ScriptException>(() => ScriptRunner.FromJson(json));
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void DumpListsObjectsWithTheirState()
    {
        using var t = new TestWorld();
        t.Scene("s", Scene);
        t.World.Scenes.LoadNow("s");
        HeadlessHost.Run(t.World, 3, ScriptRunner.FromJson("""[ { "at": 0, "teleport": [1, 2, 3] } ]"""));
        using var doc = JsonDocument.Parse(Dump.ToJson(t.World));
        var root = doc.RootElement;
        Assert.Equal("s", root.GetProperty("scene").GetString());
        Assert.Equal(3, root.GetProperty("frame").GetInt32());
        var player = root.GetProperty("objects").EnumerateArray().First(o => o.GetProperty("name").GetString() == "FPSController");
        Assert.Equal(new[] { 1.0, 2.0, 3.0 }, player.GetProperty("position").EnumerateArray().Select(x => x.GetDouble()));
        var crate = root.GetProperty("objects").EnumerateArray().First(o => o.GetProperty("name").GetString() == "Crate");
        Assert.Contains("Probe", crate.GetProperty("components").EnumerateArray().Select(x => x.GetString()));
        Assert.True(crate.GetProperty("active").GetBoolean());
    }
}
