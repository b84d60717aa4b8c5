using System.Numerics;
using Revude.Engine;
using Revude.Engine.UI;

namespace Revude.Tests.Story;

/// <summary>The opening shot of chapter 1: its camera, the black bars and the title.</summary>
public class IntroTests
{
    static int Titles(GameTestWorld t) => t.World.Objects.Count(o => o.Name == "Chapter1" && !o.IsDestroyed)
        + t.World.Objects.Where(o => o.Name == "CanvasBlack" && !o.IsDestroyed).Sum(o => o.Children.Count(c => c.Name == "Chapter1" && !c.IsDestroyed));

    [Fact]
    public void TheShotHoldsTheViewWithBloodAndBarsUntilTheBenchThenPlayBegins()
    {
        using var t = new GameTestWorld("game");
        VariblesGlobal.GameMode = 0;
        t.Frames(2);
        Assert.Equal("IntroCamera", t.World.RenderingCamera!.GameObject.Name);
        Assert.Equal(1, VariblesGlobal.tCanvasBlood);
        Assert.NotNull(t.World.Find("CanvasBlack"));

        bool titled = false;
        Assert.True(HeadlessHost.RunUntil(t.World, () =>
        {
            titled |= t.World.Find("Chapter1") != null;
            return t.World.Find("PromoStart") == null;
        }, 60 * 14), "the opening shot never ended");
        Assert.True(titled, "the chapter title never came up");
        Assert.InRange(t.World.Time.Elapsed, 5f, 12f);
        t.Frames(1);
        Assert.Equal(0, VariblesGlobal.tCanvasBlood);
        Assert.Null(t.World.Find("CanvasBlack"));
        Assert.Null(t.World.Find("Chapter1"));
        Assert.Equal("FirstPersonCharacter", t.World.RenderingCamera!.GameObject.Name);
    }

    [Fact]
    public void ReachingTheBenchBeforeTheBarsAreGoneShowsNoTitle()
    {
        using var t = new GameTestWorld("game");
        t.Frames(2);
        t.World.Find("PromoStart")!.GetComponent<Engine.Navigation.NavAgent>()!.Warp(new Vector3(-119.5f, 3f, -96.8f));
        t.Frames(3);
        Assert.Null(t.World.Find("PromoStart"));
        t.Seconds(11f);
        Assert.Equal(0, Titles(t));
    }

    [Fact]
    public void WalkingOffCutsTheShotShort()
    {
        using var t = new GameTestWorld("game");
        t.Frames(2);
        new ScriptRunner().Teleport(t.World, new Vector3(-120.4f, 4f, -93.6f));
        t.Frames(2);
        Assert.Null(t.World.Find("PromoStart"));
        Assert.Equal(0, VariblesGlobal.tCanvasBlood);
    }

    [Fact]
    public void EachBarPutsTheTitleUpWhenItIsGoneOrAfterTenSecondsAtTheLatest()
    {
        using var t = new GameTestWorld();
        var canvas = t.World.Create("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<UiRect>();
        var bars = t.World.Instantiate("UI/CanvasBlack", canvas)!;
        bars.Name = "CanvasBlack";
        // The top bar has much further to go than ten seconds take.
        t.World.Find("BlackTop")!.GetComponent<UiRect>()!.AnchoredPosition = new Vector2(0, -2000);
        t.Frames(1);
        Assert.Equal(24f, t.World.Find("BlackTop")!.GetComponent<CanvasBlack>()!.Speed);

        var seen = new List<float>();
        for (int i = 0; i < 60 * 11; i++)
        {
            int before = Titles(t);
            t.Frames(1);
            if (Titles(t) > before) seen.Add(t.World.Time.Elapsed);
        }
        Assert.Equal(2, seen.Count);
        // The bottom bar travels 106 of its 110 at 24 a second; the top one gives up at 10 s.
        Assert.InRange(seen[0], 106f / 24f - 0.05f, 106f / 24f + 0.05f);
        Assert.InRange(seen[1], 9.98f, 10.05f);
        Assert.All(bars.Children.Where(c => c.Name == "Chapter1"), c => Assert.Equal("The House", c.FindDescendant("ChapterName")!.GetComponent<UiText>()!.Text));
    }
}
