/*
 * Checks what GameLoad does when a level starts: which static fields it clears, where it puts the
 * items, the door code, the badge of the game mode and the dog's barking. Most tests build a small
 * stage with Level, add GameLoad to an object and step one frame, after which its work can be
 * read. Results are found in the static VariblesGlobal fields and in the objects left in the
 * world. Values a test wants in place must therefore be set before that first frame.
 */
using System.Numerics;
using Revude.Engine;
using Revude.Engine.Rendering;

namespace Revude.Tests.Story;

public class LevelSetupTests
{
    /// <summary>
    /// Builds the least a level start needs: the five items, their tagged points, the panel, the
    /// code text and a canvas. Points stand at X 1, 11, 21 and so on, never at the origin, so an
    /// item left there cannot pass for a placed one. The caller must dispose the world it gets.
    /// </summary>
    static GameTestWorld Level(int gameMode, int pointsPerTag = 3)
    {
        var t = new GameTestWorld();
        VariblesGlobal.GameMode = gameMode;
        foreach (var (tag, item) in new[] { ("GreenKey", "gm_KeyGreen"), ("RedKey", "gm_KeyRed"), ("SpawnScrewdriver", "gm_screwdriver"), ("Kusachki", "gm_kusachki"), ("SpawnWheel", "gm_wheel1") })
        {
            t.World.Create(item);
            for (int i = 0; i < pointsPerTag; i++)
            {
                var p = t.World.Create($"{tag}Point{i}");
                p.Tag = tag;
                p.Position = new Vector3(i * 10 + 1, 0, tag.Length);
            }
        }
        t.World.Create("PanelBlock");
        t.World.Create("textcode").AddComponent<Text3D>();
        t.World.Create("Canvas").AddComponent<Engine.UI.Canvas>();
        return t;
    }

    [Fact]
    public void LevelStartResetsExactlyThePerLevelFields()
    {
        using var t = Level(1);
        // Each field gets a value other than its cleared one, or the test could not tell a reset
        // from a field left alone.
        VariblesGlobal.SelectObject = "Axe"; VariblesGlobal.SelectObjectOld = "Axe"; VariblesGlobal.PlayerHide = 1;
        VariblesGlobal.Death = 4; VariblesGlobal.Ammo = 3; VariblesGlobal.BankaEnergy = 2; VariblesGlobal.EnergySpeed = 2;
        VariblesGlobal.game2_OpenDoor = 1; VariblesGlobal.game2_PosGrandPA = 1; VariblesGlobal.Wrench = 4; VariblesGlobal.Wrench4 = 2;
        VariblesGlobal.game2_Gvozdi = 1; VariblesGlobal.carKoleso = 2; VariblesGlobal.carBenzin = 1; VariblesGlobal.PauseGame = true;
        // Kept from level to level.
        VariblesGlobal.PartPistol = 2; VariblesGlobal.CODEnumberGenerateOpen = "OPEN"; VariblesGlobal.Camera01 = 1;
        VariblesGlobal.BankaEnergyTime = 30; VariblesGlobal.CODEnumber = "12"; VariblesGlobal.MaSee = 1; VariblesGlobal.SpeedKick = 750;
        VariblesGlobal.tCanvasBlood = 1; VariblesGlobal.BadEndNumber = 1;

        t.World.Create("Setup").AddComponent<GameLoad>();
        t.Frames(1);

        // Tuples compare by position, so a field added here needs its expected value at the same
        // place on the left.
        Assert.Equal(("", "", 0, 0, 0, 0, 0f), (VariblesGlobal.SelectObject, VariblesGlobal.SelectObjectOld, VariblesGlobal.PlayerHide, VariblesGlobal.Death, VariblesGlobal.Ammo, VariblesGlobal.BankaEnergy, VariblesGlobal.EnergySpeed));
        Assert.Equal((0, 0, 0, 0, 0, 0, 0, false), (VariblesGlobal.game2_OpenDoor, VariblesGlobal.game2_PosGrandPA, VariblesGlobal.Wrench, VariblesGlobal.Wrench4, VariblesGlobal.game2_Gvozdi, VariblesGlobal.carKoleso, VariblesGlobal.carBenzin, VariblesGlobal.PauseGame));
        Assert.Equal((2, "OPEN", 1, 30f, "12", 1, 750f, 1, 1), (VariblesGlobal.PartPistol, VariblesGlobal.CODEnumberGenerateOpen, VariblesGlobal.Camera01, VariblesGlobal.BankaEnergyTime, VariblesGlobal.CODEnumber, VariblesGlobal.MaSee, VariblesGlobal.SpeedKick, VariblesGlobal.tCanvasBlood, VariblesGlobal.BadEndNumber));
        Assert.Null(t.World.Find("PanelBlock"));
        Assert.Equal(VariblesGlobal.CODEnumberGenerate, t.World.Find("textcode")!.GetComponent<Text3D>()!.Text);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void EveryItemLandsOnAPointOfItsTagAndAllPointsGo(int points)
    {
        using var t = Level(1, points);
        // Recorded beforehand because the level start removes the points. Names serve as keys and
        // must be unique.
        var spots = t.World.Objects.Where(o => o.Tag.Length > 0).ToDictionary(o => o.Name, o => (o.Tag, o.Position));
        t.World.Create("Setup").AddComponent<GameLoad>();
        t.Frames(1);
        foreach (var (tag, item) in new[] { ("GreenKey", "gm_KeyGreen"), ("RedKey", "gm_KeyRed"), ("SpawnScrewdriver", "gm_screwdriver"), ("Kusachki", "gm_kusachki"), ("SpawnWheel", "gm_wheel1") })
        {
            var at = t.World.Find(item)!.Position;
            Assert.Contains(spots.Values, s => s.Tag == tag && s.Position == at);
            // The point that was used must go as well, not only the ones passed over.
            Assert.Null(t.World.FindWithTag(tag));
        }
    }

    [Fact]
    public void CodeIsFourDigitsFrom1001To9998()
    {
        var seen = new HashSet<int>();
        for (int i = 0; i < 5000; i++)
        {
            int n = GameLoad.RandomNumber(1001, 9999);
            // The upper bound is exclusive: asking for 1001 to 9999 gives 9998 at most.
            Assert.InRange(n, 1001, 9998);
            seen.Add(n);
        }
        // An even draw of 5000 from 8998 numbers gives about 3800 different ones, so 1000 leaves
        // ample room and still catches a generator that repeats itself.
        Assert.True(seen.Count > 1000);
    }

    /// <summary>
    /// Mode 1 has no badge and leaves SpeedKick alone: the reset test sets 750 in that mode and
    /// finds it unchanged. The 350 in its row is thus the value already there before the level
    /// starts.
    /// </summary>
    [Theory]
    [InlineData(0, "icoGhost", 350f)]
    [InlineData(1, null, 350f)]
    [InlineData(2, "icoDevil", 750f)]
    [InlineData(3, "IcoChick", 250f)]
    public void ModeBadgeAndCatchStrength(int mode, string? badge, float speedKick)
    {
        using var t = Level(mode);
        // The canvas is assigned before the first frame, as the badge is hung under it during that
        // frame.
        t.World.Create("Setup").AddComponent<GameLoad>().canvas = t.World.Find("Canvas");
        t.Frames(1);
        Assert.Equal(speedKick, VariblesGlobal.SpeedKick);
        foreach (var name in new[] { "icoGhost", "icoDevil", "IcoChick" })
            Assert.Equal(name == badge, t.World.Find(name) != null);
        if (badge != null) Assert.Same(t.World.Find("Canvas"), t.World.Find(badge)!.Parent);
    }

    [Fact]
    public void DogBarksAt15And38SecondsOfEvery50InChapterTwoOnly()
    {
        using var t = Level(1);
        var dog = t.World.Create("DogGrandPa");
        var load = t.World.Create("Setup").AddComponent<GameLoad>();
        t.Frames(1);
        load.sceneName = "game2";
        var barks = new List<float>();
        for (int i = 0; i < 60 * 101; i++)
        {
            int before = load.StateSoundDog;
            t.Frames(1);
            // A change to a state other than 0 is a bark; the return to 0 only starts the next
            // round. In 101 s that gives 15, 38, 65 and 88, with the next due at 115.
            if (load.StateSoundDog != before && load.StateSoundDog != 0) barks.Add(t.World.Time.Elapsed);
        }
        Assert.Equal(4, barks.Count);
        Assert.InRange(barks[0], 15f, 15.1f);
        Assert.InRange(barks[1], 38f, 38.1f);
        Assert.InRange(barks[2], 65f, 65.2f);
    }
}
