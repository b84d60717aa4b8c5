/*
 * Checks scripted input from JSON text to its effect on a running world. A test registers the
 * shared scene under a name, loads it, parses a script with ScriptRunner.FromJson and lets
 * HeadlessHost.Run play it for a set number of frames. Results are read from Probe calls, the
 * captured log, the widget or the JSON dump. Scripts with mistakes must fail while parsing, before
 * any world is involved.
 */
using System.Text.Json;

namespace Revude.Engine.Tests.Core;

public class ScriptRunnerTests
{
    /// <summary>
    /// The camera sits at height 1.6, and the crate (z 3) and the object behind it (z 6) share that
    /// height and x 0, so the crate covers the other one. Moving either off that line changes what
    /// the tap test proves.
    /// </summary>
    const string Scene = """
        [
          { "name": "Player", "position": [0, 0, 0],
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
        // The taps lie 19 frames apart, and the run of 40 frames leaves room for both to play out.
        var script = ScriptRunner.FromJson("""[ { "at": 1, "tap": "Crate" }, { "at": 20, "tap": "Behind" } ]""");
        // Capture must start before the run, since the skipped tap is reported only through the
        // log.
        using var log = Log.Capture();
        HeadlessHost.Run(t.World, 40, script);
        var crate = t.World.Find("Crate")!.GetComponent<Probe>()!;
        // Probe records its lifecycle calls in the same list, so those are filtered out before
        // comparing.
        Assert.Equal(new[] { "TouchDown", "TouchUp" }, crate.Calls.Where(c => c.StartsWith("Touch")));
        // Hidden behind the crate: the tap is skipped with a log line.
        Assert.DoesNotContain("TouchDown", t.World.Find("Behind")!.GetComponent<Probe>()!.Calls);
        Assert.Contains(log.Lines, l => l.Contains("\"Behind\" is not visible"));
    }

    [Fact]
    public void PressClicksAWidgetAndSelectsIt()
    {
        using var t = new TestWorld();
        t.Scene("s", Scene);
        t.World.Scenes.LoadNow("s");
        int clicks = 0;
        // Subscribed before the run, because the press happens on frame 1 inside it.
        t.World.Find("Button")!.GetComponent<UI.UiButton>()!.Clicked += () => clicks++;
        HeadlessHost.Run(t.World, 5, ScriptRunner.FromJson("""[ { "at": 1, "press": "Button" } ]"""));
        Assert.Equal(1, clicks);
        Assert.Equal("Button", t.World.Ui.SelectedName);
    }

    /// <summary>
    /// Each row pairs a faulty script with a part of the message it must cause. Values just past a
    /// type matter as well as wrong types: 1e39 is too large for a float, 3e38 fits a float but not
    /// the allowed range, and 9000000000000 does not fit a 32-bit integer yet must be quoted back
    /// unchanged.
    /// </summary>
    [Theory]
    [InlineData("""[ { "at": 0, "jump": "x" } ]""", "unknown step \"jump\"")]
    [InlineData("""[ { "tap": "x" } ]""", "needs \"at\"")]
    [InlineData("""{ "at": 0 }""", "a JSON list of steps")]
    [InlineData("""[ { "at": 0, "tap": "a", "press": "b" } ]""", "one action per step")]
    [InlineData("""[ { "at": 0, "tap": 5 } ]""", "step 0: tap: expects an object name")]
    [InlineData("""[ { "at": 0, "key": "Hyper" } ]""", "step 0: key: expects a key name")]
    [InlineData("""[ { "at": 0, "look": [1e39, 0] } ]""", "step 0: look: expects a list of 2 numbers from -10000 to 10000")]
    [InlineData("""[ { "at": 0, "look": [5, "up"] } ]""", "step 0: look: expects a list of 2 numbers")]
    [InlineData("""[ { "at": 0, "mouse": [5] } ]""", "step 0: mouse: expects a list of 2 numbers")]
    [InlineData("""[ { "at": 0, "click": 1 } ]""", "step 0: click: expects true")]
    [InlineData("""[ { "at": 0, "teleport": [0, 1, 3e38] } ]""", "step 0: teleport: expects a list of 3 numbers from -100000 to 100000")]
    [InlineData("""[ { "at": 0, "axis": [0, 5], "for": 10 } ]""", "step 0: axis: expects a list of 2 numbers from -1 to 1")]
    [InlineData("""[ { "at": 0, "axis": [0, 1], "for": 2.5 } ]""", "step 0: axis: needs \"for\", a whole number of frames from 1")]
    [InlineData("""[ { "at": 0, "axis": [0, 1] } ]""", "step 0: axis: needs \"for\"")]
    [InlineData("""[ { "at": 0, "hold": "a", "for": 0 } ]""", "step 0: hold: needs \"for\"")]
    [InlineData("""[ { "at": 0, "hold": "a", "for": "long" } ]""", "step 0: hold: needs \"for\"")]
    [InlineData("""[ { "at": "soon", "tap": "a" } ]""", "step 0: needs \"at\", a frame number")]
    [InlineData("""[ { "at": 0, "hold": "a", "for": 9000000000000 } ]""", "step 0: hold: \"for\" is 9000000000000, more than the run's 216000 frames")]
    [InlineData("""[ { "at": 0, "tap": "a" }, { "at": 300000, "tap": "a" } ]""", "step 1: \"at\" is 300000, after the run's last frame 216000")]
    public void BadScriptsAreRefusedWithTheReason(string json, string reason)
    {
        var e = Assert.Throws<ScriptException>(() => ScriptRunner.FromJson(json));
        // Only a part is matched, so the rest of a message may change freely; the test of the
        // frame limit compares a whole one.
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void FramesAreBoundedByTheRunsOwnLength()
    {
        // Starts at 50 and lasts 50, so it ends exactly on the limit of 100. Being accepted
        // without an exception is the check.
        ScriptRunner.FromJson("""[ { "at": 50, "axis": [0, 1], "for": 50 } ]""", "s", frameLimit: 100);
        var e = Assert.Throws<ScriptException>(() => ScriptRunner.FromJson("""[ { "at": 0, "axis": [0, 1], "for": 101 } ]""", "s", frameLimit: 100));
        // The second argument of FromJson, "s", comes back as the prefix that tells which script
        // is at fault.
        Assert.Equal("s: step 0: axis: \"for\" is 101, more than the run's 100 frames", e.Message);
    }

    [Fact]
    public void DumpListsObjectsWithTheirState()
    {
        using var t = new TestWorld();
        t.Scene("s", Scene);
        t.World.Scenes.LoadNow("s");
        // Three frames are run, which is the frame number expected in the dump below.
        HeadlessHost.Run(t.World, 3, ScriptRunner.FromJson("""[ { "at": 0, "teleport": [1, 2, 3] } ]"""));
        using var doc = JsonDocument.Parse(Dump.ToJson(t.World));
        var root = doc.RootElement;
        Assert.Equal("s", root.GetProperty("scene").GetString());
        Assert.Equal(3, root.GetProperty("frame").GetInt32());
        // First throws when nothing matches, so an object missing from the dump fails the test
        // here.
        var player = root.GetProperty("objects").EnumerateArray().First(o => o.GetProperty("name").GetString() == "Player");
        // 1, 2 and 3 are exact in both float and double, so no tolerance is needed.
        Assert.Equal(new[] { 1.0, 2.0, 3.0 }, player.GetProperty("position").EnumerateArray().Select(x => x.GetDouble()));
        var crate = root.GetProperty("objects").EnumerateArray().First(o => o.GetProperty("name").GetString() == "Crate");
        Assert.Contains("Probe", crate.GetProperty("components").EnumerateArray().Select(x => x.GetString()));
        Assert.True(crate.GetProperty("active").GetBoolean());
    }
}
