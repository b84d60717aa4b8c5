/*
 * Plays parts of chapter 1 in its real scene by placing the player, tapping objects by name and
 * reading the results from the static game state, the save and the world's objects. Each test
 * opens a chapter world of its own with the intro skipped. StandIn puts the player somewhere and
 * runs a few frames so that the volumes there can react; Shown reads the message on screen and
 * removes it, so the next call sees only a newer one. Where the story would take too long, the
 * tests write the static fields themselves.
 */
using System.Numerics;
using Revude.Engine;
using Revude.Engine.Audio;

namespace Revude.Tests.Story;

/// <summary>The car, the hint volumes, the camera zones, the duct and the radio in the real chapter-1 scene.</summary>
public class Chapter1StoryTests
{
    /// <summary>Picks an item up and clears the message it brings.</summary>
    static void Take(GameTestWorld t, string name)
    {
        t.Use(name);
        Shown(t);
    }

    /// <summary>
    /// Gives null when no box is up. That check matters because infoboxText keeps its last text
    /// after the box has gone, so an old message could pass for a new one. The frame after the
    /// destroy lets the box disappear before the next tap.
    /// </summary>
    static string? Shown(GameTestWorld t)
    {
        var box = t.World.Find("infobox");
        if (box == null) return null;
        Component.DestroyObject(box);
        t.Frames(1);
        return VariblesGlobal.infoboxText;
    }

    static void StandIn(GameTestWorld t, Vector3 at)
    {
        new ScriptRunner().Teleport(t.World, at);
        // The volumes notice the player only while the world runs, so a check straight after the
        // teleport would come too early.
        t.Frames(3);
    }

    /// <summary>
    /// Escaping raises the saved level to 1 but does not lower a higher one: 0 becomes 1 and 2
    /// stays 2.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(2, 2)]
    public void TheCarTellsWhatIsMissingInOrderAndDrivesAwayWithTheKey(int levelBefore, int levelAfter)
    {
        using var t = GameTestWorld.Chapter1(skipIntro: true);
        VariblesGlobal.Level = levelBefore;
        // The wheels on the car start inactive, hence the search that includes hidden objects.
        var left = t.World.FindIncludingHidden("NormalCar1_FrontLeftWheel")!;
        var right = t.World.FindIncludingHidden("NormalCar1_FrontRightWheel")!;
        Assert.False(left.ActiveSelf || right.ActiveSelf);

        // Empty-handed, the player is told about the wheels. Text5 comes again after the first
        // wheel, since the car needs two.
        t.Use("BMWX54");
        Assert.Equal(VariblesGlobalText.Text5, Shown(t));

        Take(t, "gm_wheel1");
        t.Use("BMWX54");
        Assert.Equal(VariblesGlobalText.Text5, Shown(t));
        Assert.True(left.ActiveSelf);

        // The second wheel before any petrol: the same tap already asks for petrol.
        Take(t, "gm_wheel2");
        t.Use("BMWX54");
        Assert.Equal(VariblesGlobalText.Text6, Shown(t));
        Assert.True(right.ActiveSelf);

        Take(t, "gm_jerrycan");
        t.Use("BMWX54");
        Assert.Equal(VariblesGlobalText.Text7, Shown(t));
        // Two wheels and the petrol are counted on the car, and the hand is empty again.
        Assert.Equal((2, 1, ""), (VariblesGlobal.carKoleso, VariblesGlobal.carBenzin, VariblesGlobal.SelectObject));

        // What went onto the car never lies on the floor again.
        t.Frames(30);
        foreach (var part in new[] { "gm_wheel1", "gm_wheel2", "gm_jerrycan" }) Assert.Null(t.World.Find(part));

        // The key is put straight into the hand, which skips the search for it.
        VariblesGlobal.SelectObject = "keycar";
        t.Frames(2);
        t.Use("BMWX54");
        Assert.Equal("final", t.World.Scenes.ActiveName);
        // Read back from the save and not from the globals, to show that the escape was written;
        // both values are stored as text.
        var save = t.World.Saves.OpenRead(SaveLoadG.Root);
        Assert.Equal(("1", levelAfter.ToString()), (save.GetText("Achievement1"), save.GetText("Level")));
    }

    [Fact]
    public void AHintShowsOnceAndIsLostForGoodUnderAnotherMessage()
    {
        using var t = GameTestWorld.Chapter1(skipIntro: true);
        StandIn(t, new Vector3(-112.8f, 4f, -92.4f));
        Assert.Equal(VariblesGlobalText.Text22, Shown(t));
        Assert.Null(t.World.Find("HelpDiraPol"));

        // With another message already up, walking into the volume uses the hint up without
        // replacing the text.
        InfoBox.Show(t.World, "something else");
        StandIn(t, new Vector3(-119.8f, 4f, -85.8f));
        Assert.Null(t.World.Find("HelpShkaff"));
        Assert.Equal("something else", Shown(t));
        // Steps out and in again, so the volume is entered anew; no box may appear, because the
        // hint is spent.
        StandIn(t, new Vector3(-119.8f, 4f, -88f));
        StandIn(t, new Vector3(-119.8f, 4f, -85.8f));
        Assert.Null(t.World.Find("infobox"));
    }

    [Fact]
    public void TheCameraZonesCallTheGrandpaUntilTheCableIsCutWhichSilencesOnlyTheGaragesCamera()
    {
        using var t = GameTestWorld.Chapter1(skipIntro: true);
        // Without the grandpa nobody answers the alarm, so it stays raised to be seen.
        Component.DestroyObject(t.World.Find("GrandPA"));
        t.Frames(1);
        // With the grandpa removed, the test itself says that he is at his post. State2 is the
        // alarm: a zone raises it to 1, and the test lowers it by hand before each new entry.
        HumanPa.CameraPosition = true;
        HumanPa.State2 = 0;
        var outside = new Vector3(-96f, 0.95f, -100.5f);
        var zone1 = new Vector3(-96f, 0.95f, -93.9f);
        var zone2 = new Vector3(-102.5f, 0.95f, -116.75f);

        StandIn(t, zone1);
        Assert.Equal(1, HumanPa.State2);
        Assert.Single(t.World.Objects, o => o.Name == "IcoCamera" && !o.IsDestroyed);
        HumanPa.State2 = 0;
        // He has to leave first, because the alarm is tested on entering. The second entry must
        // raise it again without adding a second icon.
        StandIn(t, outside);
        StandIn(t, zone1);
        Assert.Equal(1, HumanPa.State2);
        Assert.Single(t.World.Objects, o => o.Name == "IcoCamera" && !o.IsDestroyed);
        // The warning stays while he is watched, and goes soon after he walks out of sight.
        t.Seconds(IcoCamera.Linger + 1f);
        Assert.NotNull(t.World.Find("IcoCamera"));
        StandIn(t, outside);
        t.Seconds(IcoCamera.Linger);
        Assert.Null(t.World.Find("IcoCamera"));

        // The cable is cut with the Kusachki in hand. Camera01 then silences zone 1, while zone 2
        // still raises the alarm.
        VariblesGlobal.SelectObject = "Kusachki";
        t.Use("RedCable");
        Assert.Equal(1, VariblesGlobal.Camera01);
        HumanPa.State2 = 0;
        StandIn(t, outside);
        StandIn(t, zone1);
        Assert.Equal(0, HumanPa.State2);
        StandIn(t, zone2);
        Assert.Equal(1, HumanPa.State2);

        // Away from his post he is not watching.
        HumanPa.State2 = 0;
        HumanPa.CameraPosition = false;
        StandIn(t, outside);
        StandIn(t, zone2);
        Assert.Equal(0, HumanPa.State2);
        // The field is static and outlives this world, so it is set back to true.
        HumanPa.CameraPosition = true;
    }

    [Fact]
    public void InTheDuctTheCrouchButtonGoesAndComesBackOutside()
    {
        using var t = GameTestWorld.Chapter1(skipIntro: true);
        // Fetched once, including hidden objects, because the button is switched off in the duct
        // and the same reference is checked throughout.
        var button = t.World.FindIncludingHidden("icoDownUp")!;
        StandIn(t, new Vector3(-107.2f, -1.9f, -86f));
        Assert.True(button.ActiveSelf, "the crouch button must be there in front of the grate");
        StandIn(t, new Vector3(-98.3f, 0.6f, -86f));
        Assert.Equal(1, VariblesGlobal.tCanvasUpDown);
        Assert.False(button.ActiveSelf);
        StandIn(t, new Vector3(-96.5f, 0.95f, -86f));
        Assert.Equal(0, VariblesGlobal.tCanvasUpDown);
        Assert.True(button.ActiveSelf);
    }

    [Fact]
    public void CrouchedThePlayerCrawlsUpTheDuctIntoTheYardAndBackDownToTheGrate()
    {
        using var t = GameTestWorld.Chapter1(skipIntro: true);
        StandIn(t, new Vector3(-107.2f, -1.9f, -86f));
        // He must crouch before the first walk. HumanDown is not called again, so the way back
        // relies on him still being down.
        t.Get("FPSController").GetComponent<IcoDown>()!.HumanDown();
        // Walk returns where he ended up. The goal at X -90 lies well beyond the mark of -97.2, so
        // he need not reach it, only get clear of the duct.
        var mouth = t.Walk(new Vector3(-105.6f, -2.6f, -86f), new Vector3(-90f, 0.4f, -86f), 10f);
        Assert.True(mouth.X > -97.2f, $"the crawl up the duct ended at {mouth}");
        // Starts again from the upper end. Both X and Y are checked, so he must have come down as
        // well as along.
        var grate = t.Walk(new Vector3(-97.8f, 0.2f, -86f), new Vector3(-115f, -2.6f, -86f), 10f);
        Assert.True(grate.X < -105.4f && grate.Y < -2f, $"the crawl down the duct ended at {grate}");
    }

    [Fact]
    public void TheRadioPlaysSilentlyUntilTheFirstTapWhichEarnsTheAchievementAndSaves()
    {
        using var t = GameTestWorld.Chapter1(skipIntro: true);
        var radio = t.World.Find("Radio")!.GetComponent<AudioSource>()!;
        Assert.True(radio.IsPlaying);
        // The radio already plays at volume 0, so a tap changes the volume and does not start the
        // sound.
        Assert.Equal(0f, radio.Volume);
        // The save already holds 0 before the tap, so the 1 read later comes from the tap.
        Assert.Equal("0", t.World.Saves.OpenRead(SaveLoadG.Root).GetText("Achievement4"));

        t.Use("Radio");
        Assert.Equal((1, 1f), (VariblesGlobal.Achievement4, radio.Volume));
        Assert.Equal("1", t.World.Saves.OpenRead(SaveLoadG.Root).GetText("Achievement4"));

        // The second tap silences it and writes nothing.
        var file = Directory.GetFiles(t.Data, "save.txt*", SearchOption.AllDirectories).Single();
        var written = File.GetLastWriteTimeUtc(file);
        // Dating the file back five minutes makes any new write visible, even one that falls
        // within the clock resolution of the file system.
        File.SetLastWriteTimeUtc(file, written.AddMinutes(-5));
        t.Use("Radio");
        Assert.Equal(0f, radio.Volume);
        Assert.True(radio.IsPlaying);
        Assert.Equal(written.AddMinutes(-5), File.GetLastWriteTimeUtc(file));
    }

    [Fact]
    public void TheLoftIsOutOfTheOldPeoplesReachAndItsPanelOpensOnce()
    {
        using var t = GameTestWorld.Chapter1(skipIntro: true);
        var corners = new List<Vector3>();
        var loft = new Vector3(-85.4f, 4.2f, -90.25f);
        foreach (var from in new[] { new Vector3(-119f, 0, -86.5f), new Vector3(-108.5f, 0, -102.5f), new Vector3(-90.5f, 0, -92f) })
        {
            var status = t.World.Navigation.CalculatePath(from, loft, corners);
            // A path counts as reaching the loft only if it is complete and its last corner lies
            // within 2 units of it. The count is tested before corners[^1], which would throw on
            // an empty list.
            Assert.True(status != Engine.Navigation.NavPathStatus.Complete || corners.Count == 0 || Vector3.Distance(corners[^1], loft) > 2f,
                $"a path leads from {from} into the loft");
        }

        StandIn(t, new Vector3(-85.4f, 5.2f, -90.25f));
        Assert.NotNull(t.World.Find("PanelSafeZone"));
        // The volume is gone as soon as the panel shows, so a later visit has nothing left to open
        // it.
        Assert.Null(t.World.Find("HelpSafeZona2"));
        t.World.Find("BtnCloseSafe")!.GetComponent<Engine.UI.UiButton>()!.Click();
        t.Frames(1);
        Assert.Null(t.World.Find("PanelSafeZone"));
        // Leaves the spot and returns, which would open the panel again if it could open twice.
        StandIn(t, new Vector3(-84f, 5.2f, -93f));
        StandIn(t, new Vector3(-85.4f, 5.2f, -90.25f));
        Assert.Null(t.World.Find("PanelSafeZone"));
    }
}
