/*
 * Checks the real "game2" scene through its start, the dog's barking cycle, and the cutting and
 * taking of the meat. Game2 loads the scene and runs it for either two frames or past the intro,
 * then each test steps frames or plays a script of taps. Results are read from the static
 * VariblesGlobal as well as from the scene objects.
 */
using System.Numerics;
using Revude.Engine;

namespace Revude.Tests.Story;

/// <summary>What the level start and the chapter-wide rules do in the real "game2".</summary>
public class Chapter2LevelTests
{
    /// <summary>
    /// Frames are counted at 60 a second, so past the intro means 17 * 60 + 10 = 1030 frames, ten
    /// more than the 17 s hand-over.
    /// </summary>
    static GameTestWorld Game2(bool pastTheIntro = false)
    {
        var t = new GameTestWorld("game2");
        t.Frames(pastTheIntro ? 17 * 60 + 10 : 2);
        return t;
    }

    [Fact]
    public void LevelStartKeepsTheBlockPanelAndRemembersTheMeat()
    {
        using var t = Game2();
        Assert.NotNull(t.World.Find("PanelBlock"));
        Assert.Equal(t.World.Find("gm_meat")!.Position, VariblesGlobal.game2_meatCoor);
        Assert.Equal(new Vector3(-132.2f, 0.76f, -74.2f), VariblesGlobal.game2_meatCoor);
    }

    [Fact]
    public void TheDogBarksAtItsPlace15And38SecondsIntoEveryCycle()
    {
        using var t = Game2();
        var barks = new List<float>();
        bool was = false;
        // 52 s reaches past both barks and leaves about 14 s in which a third would break the
        // count.
        for (int i = 0; i < 60 * 52; i++)
        {
            t.Frames(1);
            bool now = t.World.Objects.Any(o => o.Name == "soundDogVoice" && !o.IsDestroyed);
            // A sound object that lives for several frames counts as one bark, since only the
            // frame in which it first appears is recorded.
            if (now && !was) barks.Add(t.World.Time.Elapsed);
            was = now;
        }
        Assert.Equal(2, barks.Count);
        Assert.InRange(barks[0], 15f, 15.2f);
        Assert.InRange(barks[1], 38f, 38.2f);
    }

    [Fact]
    public void TheKnifeCutsTheBigMeatAndTheSmallPieceCanBeTaken()
    {
        using var t = Game2(pastTheIntro: true);
        VariblesGlobal.GameMode = 0;
        t.Play("""[ { "at": 0, "approach": "meatbig" }, { "at": 3, "tap": "meatbig" } ]""");
        Assert.Equal(VariblesGlobalText.Text49, VariblesGlobal.infoboxText);
        Component.DestroyObject(t.World.Find("infobox"));
        t.Play("""[ { "at": 0, "approach": "gm_knife" }, { "at": 3, "tap": "gm_knife" }, { "at": 15, "approach": "meatbig" }, { "at": 18, "tap": "meatbig" } ]""");
        Assert.Equal("Knife", VariblesGlobal.SelectObject);
        var meat = t.World.Find("gm_meat")!;
        Assert.Equal(t.World.Find("meatbig")!.Position - Vector3.UnitY, meat.Position);

        t.Play("""[ { "at": 0, "approach": "gm_meat" }, { "at": 3, "tap": "gm_meat" } ]""");
        Assert.Equal("meat", VariblesGlobal.SelectObject);
        // In the hand, the lying piece waits hidden where the chapter began with it.
        Assert.Null(t.World.Find("gm_meat"));
        Assert.Equal(VariblesGlobal.game2_meatCoor, t.World.FindIncludingHidden("gm_meat")!.Position);
    }
}
