/*
 * Runs the real chapter scene and checks the help given on screen there. Chapter1 builds the world
 * and skips the opening shot, and StandAndLook puts the player on a spot facing a named object.
 * The tests then switch GameSettings or VariblesGlobal fields, run some frames and read the texts
 * and images of the HUD. One test doesn't play at all but searches the content files for captions
 * without a text.
 */
using System.Numerics;
using Revude.Engine;
using Revude.Engine.Rendering;
using Revude.Engine.UI;

namespace Revude.Tests.Player;

/// <summary>
/// What tells a new player what he can use and what happened, in the real chapter-1 house: the
/// centre dot over tappable things, the glint on lying items, captions for meaningful sounds and
/// the words of a catch.
/// </summary>
public class NewPlayerHintsTests
{
    /// <summary>
    /// Language and game mode are set after the world is made but before its first frame. The five
    /// frames come before SkipIntro, so the scene is already running when the intro is skipped.
    /// </summary>
    static GameTestWorld Chapter1(int mode = 0)
    {
        var t = new GameTestWorld("game");
        VariblesGlobalText.Fill("English");
        VariblesGlobal.GameMode = mode;
        t.Frames(5);
        t.SkipIntro();
        return t;
    }

    /// <summary>
    /// The order matters: the direction to the target is worked out from where the player stands,
    /// so he is moved first. The two frames let the hints react to the new view.
    /// </summary>
    static void StandAndLook(GameTestWorld t, Vector3 at, string target)
    {
        var runner = new ScriptRunner();
        runner.Teleport(t.World, at);
        runner.Face(t.World, ScriptRunner.TargetPoint(t.Get(target)));
        t.Frames(2);
    }

    // The green-key door of the hall, seen from the hall at the foot of the stairs.
    static readonly Vector3 NearBasementDoor = new(-113.6f, 0.9f, -91.4f);
    /// <summary>
    /// The same spot 5.8 units further back along Z, with the door still in view but out of reach.
    /// </summary>
    static readonly Vector3 FarFromBasementDoor = new(-113.6f, 0.9f, -97.2f);

    [Fact]
    public void TheDotBrightensOverWhatATapWouldReachAndShowsAKeyWhileAnItemIsMissing()
    {
        using var t = Chapter1();
        var dot = t.Get("InteractDot").GetComponent<InteractDot>()!;
        var dotImage = dot.GetComponent<UiImage>()!;
        var glyph = t.Get("InteractGlyph").GetComponent<UiImage>()!;
        var useKey = t.Get("InteractKey").GetComponent<UiText>()!;

        // With no item chosen the door is a target all the same, but the glyph is a key, to say
        // that something is missing.
        StandAndLook(t, NearBasementDoor, "DoorBasement");
        Assert.Equal("DoorBasement", dot.Target?.Name);
        Assert.True(glyph.Enabled && useKey.Enabled);
        Assert.Equal(InteractDot.KeySprite, glyph.Sprite);
        Assert.Equal(dot.ActiveAlpha, dotImage.Alpha);

        // Only the chosen item changes here, so the change from key to hand must come from it and
        // not from the view.
        VariblesGlobal.SelectObject = "KeyGreen";
        t.Frames(2);
        Assert.Equal(InteractDot.HandSprite, glyph.Sprite);

        StandAndLook(t, FarFromBasementDoor, "DoorBasement");
        Assert.Null(dot.Target);
        Assert.False(glyph.Enabled || useKey.Enabled);
        Assert.Equal(dot.IdleAlpha, dotImage.Alpha);

        // The player goes back within reach first, so that the missing dot is due to the setting
        // and not to the distance.
        StandAndLook(t, NearBasementDoor, "DoorBasement");
        GameSettings.InteractHints = false;
        t.Frames(1);
        Assert.False(dotImage.Enabled);
        Assert.False(glyph.Enabled);
    }

    [Fact]
    public void LyingItemsGlintUntilTheHintsAreSwitchedOff()
    {
        using var t = Chapter1();
        var cell = t.Get("Battery1").FindDescendant("Cell")!.GetComponent<MeshRenderer>()!;
        // Red alone is tested, which is enough to tell a glow from the black that must follow once
        // the hints are off.
        Assert.True(cell.Emission.R > 0.05f, "a lying battery gives off a warm glow");
        GameSettings.InteractHints = false;
        t.Frames(1);
        Assert.Equal(Color.Black, cell.Emission);
    }

    [Fact]
    public void ALockedDoorSaysSoInACaptionWhenTappedAndCaptionsCanBeSwitchedOff()
    {
        using var t = Chapter1();
        var captions = t.Get("Captions").GetComponent<Captions>()!;
        var text = t.Get("CaptionsText").GetComponent<UiText>()!;

        StandAndLook(t, NearBasementDoor, "DoorBasement");
        t.Play("""[ { "at": 1, "tap": "DoorBasement" } ]""");
        Assert.Contains("Caption.DoorLocked", captions.Shown);
        Assert.Contains(GameTexts.Get("Caption.DoorLocked"), text.Text);
        // A caption leaves by itself; after 3.2 seconds it must be gone, which also clears the
        // list for the next checks.
        t.Seconds(3.2f);
        Assert.DoesNotContain("Caption.DoorLocked", captions.Shown);

        // A door opening far across the yard is not heard, so not captioned; one in the hall is.
        t.World.Instantiate("Sound/SoundDoor2", new Vector3(-80, 0, -76), Quaternion.Identity);
        t.Frames(2);
        Assert.DoesNotContain("Caption.DoorOpens", captions.Shown);
        // The same sound as before, now at the player's own spot. The first was about 37 units
        // away, so distance is the only difference between the two.
        t.World.Instantiate("Sound/SoundDoor2", NearBasementDoor, Quaternion.Identity);
        t.Frames(2);
        Assert.Contains("Caption.DoorOpens", captions.Shown);

        GameSettings.Captions = false;
        // The same tap that gave a caption at the start must now give none.
        t.Play("""[ { "at": 1, "tap": "DoorBasement" } ]""");
        Assert.Empty(captions.Shown);
        Assert.False(text.Enabled);
    }

    [Fact]
    public void InHardModeTheRedScreenSaysThereIsNoSecondAttempt()
    {
        using var t = Chapter1(mode: 2);
        var granny = t.World.FindComponent<HumanMa>()!;
        // The granny is put 1.2 units from the player, and 0.9 below the body's position, so that
        // the catch comes soon.
        granny.TeleporteT(t.Get("FPSController").Position + new Vector3(0, -0.9f, 1.2f));
        // RunUntil reports whether the condition came true within its limit, so a catch that never
        // happens fails here and not at the texts below.
        Assert.True(HeadlessHost.RunUntil(t.World, () => VariblesGlobal.tCanvasBlood == 1, 120));
        t.Frames(2);
        Assert.Equal("The granny caught you.", t.Get("CaughtWho").GetComponent<UiText>()!.Text);
        Assert.Equal("Hard mode: there is no second attempt.", t.Get("CaughtCountdown").GetComponent<UiText>()!.Text);
    }

    [Fact]
    public void TheRedScreenOfACatchSaysWhoCaughtThePlayerAndCountsDownToTheRespawn()
    {
        // Mode 1 allows another attempt, so the second line counts down where mode 2 says there is
        // none.
        using var t = Chapter1(mode: 1);
        var granny = t.World.FindComponent<HumanMa>()!;
        var player = t.Get("FPSController");
        granny.TeleporteT(player.Position + new Vector3(0, -0.9f, 1.2f));
        Assert.True(HeadlessHost.RunUntil(t.World, () => VariblesGlobal.tCanvasBlood == 1, 120));
        t.Frames(2);
        Assert.Equal("The granny caught you.", t.Get("CaughtWho").GetComponent<UiText>()!.Text);
        Assert.Equal("You come round at the start in 4…", t.Get("CaughtCountdown").GetComponent<UiText>()!.Text);
        // The joystick must be gone while the red screen is up and back once the flag has returned
        // to 0.
        Assert.Null(t.World.Find("Fixed Joystick"));
        t.Seconds(2f);
        // Two seconds after showing 4 the line must show 2, so it follows real time.
        Assert.Equal("You come round at the start in 2…", t.Get("CaughtCountdown").GetComponent<UiText>()!.Text);
        Assert.True(HeadlessHost.RunUntil(t.World, () => VariblesGlobal.tCanvasBlood == 0, 300));
        t.Frames(1);
        Assert.NotNull(t.World.Find("Fixed Joystick"));
    }

    [Fact]
    public void EveryCaptionOnASoundHasItsText()
    {
        // The files are searched as plain text, so a caption is found at any depth of the JSON.
        // The pattern allows spaces after the colon and takes what stands between the quotes as
        // the key.
        var keys = new[] { "templates", "scenes" }
            .SelectMany(dir => Directory.EnumerateFiles(ContentStore.PathOf(dir), "*.json", SearchOption.AllDirectories))
            .SelectMany(f => System.Text.RegularExpressions.Regex.Matches(File.ReadAllText(f), "\"Caption\":\\s*\"([^\"]+)\"")
                .Select(m => (File: Path.GetFileName(f), Key: m.Groups[1].Value)))
            .ToList();
        // Assert.All passes on an empty list, so one known key must be found first to prove that
        // the search works.
        Assert.Contains(keys, k => k.Key == "Caption.DoorLocked");
        // Get hands back the key itself when it has no text, so a result equal to the key means
        // that the text is missing.
        Assert.All(keys, k => Assert.True(GameTexts.Get(k.Key) != k.Key, $"{k.File} captions its sound with \"{k.Key}\", which has no text"));
    }

    [Fact]
    public void TheControlsLineWaitsForTheOpeningShotAndGoesOnceThePlayerHasWalkedAndLooked()
    {
        using var t = new GameTestWorld("game");
        // Chapter1 can't be used here, because it fills the English texts and skips the opening
        // shot. The language has to be chosen before Fill runs.
        VariblesGlobal.SelectLanguage = "German";
        VariblesGlobalText.Fill();
        t.Frames(5);
        var line = t.Get("ControlsHint").GetComponent<UiText>()!;
        Assert.False(line.Enabled, "the line shows over the opening shot");
        t.SkipIntro();
        t.Frames(2);
        Assert.True(line.Enabled);
        Assert.Contains("Benutzen", line.Text);

        // Walking alone must not remove the line, so it is checked between the two actions. Only
        // after the look that follows may it go.
        t.Play("""[ { "at": 0, "axis": [0, 1], "for": 60 } ]""");
        Assert.NotNull(t.World.Find("ControlsHint"));
        t.World.Input.SetAxis("LookHorizontal", 1f);
        t.Frames(30);
        t.World.Input.SetAxis("LookHorizontal", 0f);
        t.Frames(1);
        Assert.Null(t.World.Find("ControlsHint"));
    }

    [Fact]
    public void TheControlsLineGoesWithTheInteractionHints()
    {
        using var t = Chapter1();
        GameSettings.InteractHints = false;
        t.Frames(2);
        Assert.Null(t.World.Find("ControlsHint"));
    }
}
