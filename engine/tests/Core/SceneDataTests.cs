/*
 * Loads scenes and templates from JSON through a TestWorld and checks the objects, the active
 * scene and ContentError. LoadNow has taken effect when it returns, Load waits for the end of the
 * frame, and LoadInBackground returns an operation to watch, so tests run frames between a request
 * and its checks. The Probe component takes fields from the scene text and records its lifecycle
 * calls in Calls. Many tests load Room first, either to see it replaced or to see that a failed
 * load leaves it standing.
 */
using System.Numerics;
using Revude.Engine.UI;

namespace Revude.Engine.Tests.Core;

public class SceneDataTests
{
    /// <summary>
    /// The Probe on Table refers to Lamp, which comes later in the text as Table's own child, so
    /// the reference can only be filled in once the later objects are known. Canvas is there for
    /// the HUD test.
    /// </summary>
    const string Room = """
        { "objects": [
          { "name": "Canvas", "components": { "Canvas": {}, "UiRect": {} } },
          { "name": "Table", "position": [1, 0, 2], "rotation": [0, 90, 0],
            "mesh": { "Shape": "Box", "Color": "#804020" },
            "components": { "Probe": { "Label": "table", "Other": "Lamp" } },
            "children": [ { "name": "Lamp", "position": [0, 1, 0], "light": { "Range": 4 } } ] }
        ] }
        """;

    [Fact]
    public void SceneLoadsObjectsComponentsFieldsAndReferences()
    {
        using var t = new TestWorld();
        t.Scene("room", Room);
        t.World.Scenes.LoadNow("room");
        Assert.Null(t.World.ContentError);
        Assert.Equal("room", t.World.Scenes.ActiveName);
        var table = t.World.Find("Table")!;
        var probe = table.GetComponent<Probe>()!;
        Assert.Equal("table", probe.Label);
        Assert.Same(t.World.Find("Lamp"), probe.Other);
        Assert.Equal(new Color(0x80 / 255f, 0x40 / 255f, 0x20 / 255f), table.GetComponent<Revude.Engine.Rendering.MeshRenderer>()!.Color);
        // Lamp sits at (0, 1, 0) under Table, which is at (1, 0, 2). Turning Table by 90 degrees
        // about Y leaves a point straight above it in place, so Lamp's world Z is 2.
        Assert.Equal(2f, t.World.Find("Lamp")!.Position.Z, 3);
        t.Frames(1);
        Assert.Contains("Start", probe.Calls);
    }

    /// <summary>
    /// Door's Handle comes first in the text, so a plain search by name would find that one. Only
    /// Joystick's own child carries the tag "mine", which tells the two apart.
    /// </summary>
    [Fact]
    public void AReferenceFindsTheNearestObjectOfThatName()
    {
        using var t = new TestWorld();
        t.Scene("s", """
            [ { "name": "Door", "children": [ { "name": "Handle" } ] },
              { "name": "Joystick", "components": { "Probe": { "Other": "Handle" } }, "children": [ { "name": "Handle", "tag": "mine" } ] } ]
            """);
        t.World.Scenes.LoadNow("s");
        Assert.Equal("mine", t.World.Find("Joystick")!.GetComponent<Probe>()!.Other!.Tag);
    }

    [Fact]
    public void SceneLoadReplacesTheSceneButKeepsKeptObjects()
    {
        using var t = new TestWorld();
        t.Scene("room", Room);
        t.Scene("cellar", """[ { "name": "Barrel" } ]""");
        t.World.Scenes.LoadNow("room");
        // Made in code after room was loaded, so it belongs to neither scene file and can only
        // survive the switch through KeepAcrossLoads.
        var kept = t.World.Create("AdsManager");
        t.World.KeepAcrossLoads(kept);
        // Fetched before the switch, because Find no longer reaches Table afterwards. The
        // reference still lets the test read which calls the destroyed component got.
        var probe = t.World.Find("Table")!.GetComponent<Probe>()!;

        t.World.Scenes.Load("cellar");
        Assert.NotNull(t.World.Find("Table")); // replaced at the end of the frame, not at once
        t.Frames(1);
        Assert.Equal("cellar", t.World.Scenes.ActiveName);
        Assert.Null(t.World.Find("Table"));
        Assert.NotNull(t.World.Find("Barrel"));
        Assert.Same(kept, t.World.Find("AdsManager"));
        Assert.Contains("OnDestroy", probe.Calls);
    }

    [Fact]
    public void BackgroundLoadReportsDoneThenSwitches()
    {
        using var t = new TestWorld();
        t.Scene("room", Room);
        t.Scene("cellar", """[ { "name": "Barrel" } ]""");
        t.World.Scenes.LoadNow("room");
        var op = t.World.Scenes.LoadInBackground("cellar");
        // The limit of 600 makes a load that never finishes fail here instead of running on. Once
        // IsDone is true the switch has already happened, as the two Find checks below show.
        Assert.True(HeadlessHost.RunUntil(t.World, () => op.IsDone, 600));
        Assert.Null(op.Error);
        Assert.Equal(1f, op.Progress);
        Assert.NotNull(t.World.Find("Barrel"));
        Assert.Null(t.World.Find("Table"));
    }

    [Fact]
    public void AHeadlessBackgroundLoadComesInOnTheNextFrameEvenWithTheThreadPoolBusy()
    {
        using var t = new TestWorld();
        t.Scene("room", Room);
        t.Scene("cellar", """[ { "name": "Barrel" } ]""");
        t.World.Scenes.LoadNow("room");
        // Every pool thread is held for a while, as under a loaded test run: the read waits its turn.
        using var busy = new BusyThreadPool(releaseAfter: TimeSpan.FromMilliseconds(300));
        // The pool is held for 300 ms, far longer than a frame should take, so the load must not
        // depend on pool work finishing by chance. One frame has to be enough whatever the load on
        // the machine. At the end busy is disposed before t, the reverse of their declaration, so
        // the pool is free again before the world goes.
        var op = t.World.Scenes.LoadInBackground("cellar");
        t.Frames(1);
        Assert.True(op.IsDone, "a scripted run would see a different frame depending on the machine's load");
        Assert.NotNull(t.World.Find("Barrel"));
    }

    /// <summary>
    /// Each message names the file, the path of the object and the field. In the third row both A/C
    /// and B are broken, and A/C must be the one reported: children are read before the next
    /// sibling. The numeric rows cover two limits: 1e39 does not fit a float at all (its largest
    /// value is about 3.4e38), while 3e38 and a scale of 1e20 do fit and are still refused as out
    /// of range.
    /// </summary>
    [Theory]
    [InlineData("""[ { "name": "A", "components": { "NoSuchThing": {} } } ]""", "scenes/bad.json: object 'A': unknown component 'NoSuchThing'")]
    [InlineData("""[ { "name": "A", "components": { "Probe": { "Lable": "x" } } } ]""", "scenes/bad.json: object 'A': field 'Probe.Lable': Probe has no field 'Lable'")]
    [InlineData("""[ { "name": "A", "children": [ { "name": "C", "components": { "Probe": { "Lable": "x" } } } ] }, { "name": "B", "components": { "NoSuchThing": {} } } ]""", "scenes/bad.json: object 'A/C': field 'Probe.Lable'")]
    [InlineData("""[ { "name": "A", "children": [ { "name": "B", "light": { "Range": "far" } } ] } ]""", "scenes/bad.json: object 'A/B': field 'Light.Range': expected a number, found the text \"far\"")]
    [InlineData("""[ { "name": "A", "components": { "Probe": { "Other": "Nobody" } } } ]""", "scenes/bad.json: object 'A': field 'Probe.Other': no object named 'Nobody'")]
    [InlineData("""[ { "name": "A", "position": [1, 2] } ]""", "scenes/bad.json: object 'A': field 'position': expected a list of 3 numbers")]
    [InlineData("""[ { "name": "A", "colour": "#fff" } ]""", "scenes/bad.json: object 'A': field 'colour': unknown key")]
    [InlineData("""[ { "name": "A", "template": "Missing/Thing" } ]""", "scenes/bad.json: object 'A': field 'template': no template 'Missing/Thing'")]
    [InlineData("""[ { "name": "A", """, "scenes/bad.json: not valid JSON")]
    [InlineData("""[ { "name": "A", "position": [0, 1e39, 0] } ]""", "scenes/bad.json: object 'A': field 'position': 1e39 is out of range")]
    [InlineData("""[ { "name": "A", "children": [ { "name": "B", "position": [3e38, 0, 0], "body": {}, "collider": {} } ] } ]""", "scenes/bad.json: object 'A/B': field 'position': 3e38 is out of range")]
    [InlineData("""[ { "name": "A", "rotation": [0, -1e300, 0] } ]""", "scenes/bad.json: object 'A': field 'rotation': -1e300 is out of range")]
    [InlineData("""[ { "name": "A", "scale": 1e20, "collider": {} } ]""", "scenes/bad.json: object 'A': field 'scale': 1e20 is out of range")]
    [InlineData("""[ { "name": "A", "collider": { "Size": [1e39, 1, 1] } } ]""", "scenes/bad.json: object 'A': field 'Collider.Size': expected a finite number")]
    [InlineData("""[ { "name": "A", "light": { "Range": -1e39 } } ]""", "scenes/bad.json: object 'A': field 'Light.Range': expected a finite number")]
    [InlineData("""[ { "name": "A", "build": { "kind": "walls", "points": [[0, 0], [3e38, 0]] } } ]""", "scenes/bad.json: object 'A': field 'build': 3e38 is out of range")]
    [InlineData("""[ { "name": "A", "light": { "Color": [1e39, 0, 0] } } ]""", "scenes/bad.json: object 'A': field 'Light.Color': expected a finite number")]
    public void BrokenSceneNamesFileObjectAndFieldAndKeepsTheOldScene(string json, string expected)
    {
        using var t = new TestWorld();
        t.Scene("room", Room);
        t.Scene("bad", json);
        t.World.Scenes.LoadNow("room");
        // Load rather than LoadNow, so the failure happens inside a running frame. The second
        // frame shows that the old scene is still in place after the error has been raised.
        t.World.Scenes.Load("bad");
        t.Frames(2);
        Assert.NotNull(t.World.ContentError);
        // Compares only the beginning, since several of the expected texts stop before the
        // reader's own details, such as where the JSON broke off.
        Assert.StartsWith(expected, t.World.ContentError);
        Assert.Equal("room", t.World.Scenes.ActiveName);
        Assert.NotNull(t.World.Find("Table"));
    }

    /// <summary>
    /// Prefetching may find the fault early but must not report it early or change its wording: the
    /// error appears only when the scene is really loaded.
    /// </summary>
    [Theory]
    [InlineData("""[ { "name": "A", "template": "Missing/Thing" } ]""", "scenes/bad.json: object 'A': field 'template': no template 'Missing/Thing'")]
    [InlineData("""[ { "name": "A", """, "scenes/bad.json: not valid JSON")]
    public void AScenePrefetchedWhileAPanelShowsLoadsOrFailsAsItWouldHaveWithout(string json, string expected)
    {
        using var t = new TestWorld();
        t.Scene("room", Room);
        t.Scene("bad", json);
        // One scene that does not exist and one that is broken. Neither may throw here or disturb
        // the load of room that follows.
        t.World.Scenes.Prefetch("nosuchscene");
        t.World.Scenes.Prefetch("bad");
        t.World.Scenes.Load("room");
        t.Frames(1);
        Assert.Equal("room", t.World.Scenes.ActiveName);
        Assert.NotNull(t.World.Find("Table"));

        // Prefetched a second time, after another scene has come in between, and then loaded. The
        // message must be the one an ordinary load gives.
        t.World.Scenes.Prefetch("bad");
        t.World.Scenes.Load("bad");
        t.Frames(1);
        Assert.StartsWith(expected, t.World.ContentError);
        Assert.Equal("room", t.World.Scenes.ActiveName);
    }

    /// <summary>
    /// Either key leaves the error screen. The scene behind it then starts over instead of carrying
    /// on from where it was.
    /// </summary>
    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.Enter)]
    public void TheMessageOfASceneThatCannotLoadIsLeftForTheSceneBehindItFromItsStart(Key key)
    {
        using var t = new TestWorld();
        t.Scene("room", Room);
        t.World.Scenes.LoadNow("room");
        // Kept from before the failed load, to show later that this component was destroyed and
        // that a new one stands in its place.
        var before = t.World.Find("Table")!.GetComponent<Probe>()!;
        t.World.Scenes.Load("missing");
        t.Frames(2);
        Assert.True(t.World.Scenes.CanLeaveError);

        // Held down for one frame and released for the next, as a real key press would be. By the
        // end the message has moved from ContentError to LeftError, where it can still be read.
        t.World.Input.SetKey(key, true);
        t.Frames(1);
        t.World.Input.SetKey(key, false);
        t.Frames(1);

        Assert.Null(t.World.ContentError);
        Assert.Contains("missing", t.World.Scenes.LeftError);
        Assert.Equal("room", t.World.Scenes.ActiveName);
        Assert.Contains("OnDestroy", before.Calls);
        // The same scene name and a Table of the same name would also be there if nothing had been
        // reloaded; a different Probe proves that room was built again.
        Assert.NotSame(before, t.World.Find("Table")!.GetComponent<Probe>());
    }

    [Fact]
    public void ABrokenFirstSceneHasNothingBehindItToGoBackTo()
    {
        using var t = new TestWorld();
        t.Scene("bad", """[ { "name": "A", """);
        t.World.Scenes.LoadNow("bad");
        Assert.NotNull(t.World.ContentError);
        // No scene was loaded before the broken one, so there is nothing to return to, and the
        // Escape below must leave the error showing.
        Assert.False(t.World.Scenes.CanLeaveError);
        t.World.Input.SetKey(Key.Escape, true);
        t.Frames(1);
        Assert.NotNull(t.World.ContentError);
    }

    [Fact]
    public void ATemplateTooBigForItsFieldsOrUnreadableIsAContentError()
    {
        using var t = new TestWorld();
        t.Scene("room", Room);
        t.Template("Props/Crate", """{ "name": "Crate", "position": [0, 0, 1e39] }""");
        t.Scene("crates", """[ { "name": "C1", "template": "Props/Crate" } ]""");
        t.World.Scenes.LoadNow("room");

        // The scene text itself is fine and the fault lies in the template it uses. The error must
        // therefore name the template's file and its object Crate, not the scene crates or its
        // object C1, and room stays active.
        t.World.Scenes.LoadNow("crates");
        Assert.StartsWith("templates/Props/Crate.json: object 'Crate': field 'position': 1e39 is out of range", t.World.ContentError);
        Assert.Equal("room", t.World.Scenes.ActiveName);

        // Mended, it is read again: a template that failed is not remembered.
        t.Template("Props/Crate", """{ "name": "Crate", "position": [0, 0, 1] }""");
        t.World.Scenes.LoadNow("crates");
        Assert.Null(t.World.ContentError);
        // The scene gives C1 no position, so the Z of 1 can only come from the mended template.
        Assert.Equal(1f, t.World.Find("C1")!.Position.Z);

        // A folder where the file should be cannot be opened, like a file without read permission.
        var e = Assert.Throws<ContentException>(() => ContentFile.ReadText(t.Content, "scenes/locked.json"));
        Assert.Equal("scenes/locked.json: cannot be read: permission denied", e.Message);
    }

    [Fact]
    public void ASizeThatOverflowsWithItsScaleNeverThrowsInsideThePhysics()
    {
        using var t = new TestWorld();
        // Each number is accepted by itself, but 3e38 × 9000 is 2.7e42, beyond what a float can
        // hold, so the scaled size becomes infinite. The three frames then let the physics work
        // with that body, and its position must stay finite.
        t.Scene("huge", """[ { "name": "Slab", "scale": 9000, "body": {}, "collider": { "Size": [3e38, 1, 1] } } ]""");

        t.World.Scenes.LoadNow("huge");
        t.Frames(3);

        Assert.Null(t.World.ContentError);
        Assert.True(float.IsFinite(t.World.Find("Slab")!.Position.Y));
    }

    [Fact]
    public void HudTemplateUnderCanvasKeepsItsLocalLayout()
    {
        using var t = new TestWorld();
        t.Scene("room", Room);
        t.Template("UI/infobox", """
            { "name": "infoboxRoot", "position": [500, 500, 0],
              "rect": { "AnchorMin": [0.5, 1], "AnchorMax": [0.5, 1], "Pivot": [0.5, 1], "AnchoredPosition": [0, -40], "SizeDelta": [600, 120] },
              "image": { "Color": [0, 0, 0, 0.7] },
              "children": [ { "name": "infoboxText", "rect": { "AnchorMin": [0, 0], "AnchorMax": [1, 1], "SizeDelta": [-20, -20] }, "text": { "Text": "hi" } } ] }
            """);
        t.World.Scenes.LoadNow("room");
        var canvas = t.World.Find("Canvas")!;
        // The template has both a position and a rect. The position must be kept as the local
        // position, while the place on the canvas follows from the rect alone.
        var box = t.World.Instantiate("UI/infobox", canvas)!;
        // Renamed from infoboxRoot; the lookup at the end of this part must go by the new name.
        box.Name = "infobox";
        t.Frames(1);
        Assert.Same(canvas, box.Parent);
        Assert.Equal(new Vector3(500, 500, 0), box.LocalPosition);
        // With the anchor at the top centre (640, 720) and 40 below it, the pivot is at (640,
        // 680). A pivot of (0.5, 1) puts the box's top middle there, so x is 640 - 300 = 340 and y
        // is 680 - 120 = 560, with y counted upwards.
        var r = box.GetComponent<UiRect>()!;
        // At the reference size the canvas is 1280 x 720: top centre, 40 below the edge.
        Assert.Equal(new RectF(340, 560, 600, 120), r.CanvasRect);
        // The text stretches over its parent and is 20 smaller each way: 600 - 20 = 580 wide and
        // 100 high. Centred, that leaves 10 on each side, hence 350 and 570.
        Assert.Equal(new RectF(350, 570, 580, 100), t.World.Find("infoboxText")!.GetComponent<UiRect>()!.CanvasRect);
        Assert.Same(box, t.World.Find("infobox"));

        // At twice the size everything scales with the window.
        t.World.Screen.Width = 2560; t.World.Screen.Height = 1440;
        t.Frames(1);
        // The window is now 2560 × 1440, a scale of 2, so each number of the canvas rectangle
        // doubles: 340 to 680, 560 to 1120, 600 to 1200 and 120 to 240.
        Assert.Equal(new RectF(680, 1120, 1200, 240), r.ScreenRect);
    }

    [Fact]
    public void TemplatePlacedAtAPositionOrAsStored()
    {
        using var t = new TestWorld();
        t.Scene("room", Room);
        t.Template("Sound/SoundPut", """{ "name": "SoundPut", "position": [3, 4, 5] }""");
        t.World.Scenes.LoadNow("room");
        var stored = t.World.Instantiate("Sound/SoundPut")!;
        Assert.Equal(new Vector3(3, 4, 5), stored.Position);
        // A position passed in replaces the stored one outright; the two are not added, which
        // would give (4, 5, 6).
        var placed = t.World.Instantiate("Sound/SoundPut", new Vector3(1, 1, 1), Quaternion.Identity)!;
        Assert.Equal(new Vector3(1, 1, 1), placed.Position);
        // An unknown template asked for from code gives null, so callers have to check, whereas a
        // scene file naming one fails to load.
        Assert.Null(t.World.Instantiate("Sound/Nothing"));
    }
}
