/*
 * Runs the opening shots of the three chapters and checks what the player sees and can do during
 * them, after them and when they are cut short. The first class covers chapter 1, whose shot lasts
 * as long as the PromoStart object, and the bars that bring up its title. The second covers the
 * HUD and input in every chapter, and tells whether a shot is running by which camera renders.
 * Tests load a scene, step a few frames so it starts, set input or the clock, then step again,
 * because input takes effect only when a frame runs.
 */
using System.Numerics;
using Revude.Engine;
using Revude.Engine.UI;

namespace Revude.Tests.Story;

/// <summary>The opening shot of chapter 1: its camera, the black bars and the title.</summary>
public class IntroTests
{
    /// <summary>
    /// Adds the live titles in the world's list to those hanging under a CanvasBlack. Callers only
    /// ask for zero or for a rise, so a title reached by both routes would do no harm.
    /// </summary>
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
            // Remembers the title as the shot runs, since it is gone again by the time the checks
            // below are made.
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
        // Puts the walker at the bench at once, while the bars are still on screen.
        t.World.Find("PromoStart")!.GetComponent<Engine.Navigation.NavAgent>()!.Warp(new Vector3(-119.5f, 3f, -96.8f));
        t.Frames(3);
        Assert.Null(t.World.Find("PromoStart"));
        // Eleven seconds outlast the ten after which a bar puts its title up regardless, so a late
        // title would be caught too.
        t.Seconds(11f);
        Assert.Equal(0, Titles(t));
    }

    [Fact]
    public void WalkingOffCutsTheShotShort()
    {
        using var t = new GameTestWorld("game");
        t.Frames(2);
        // Moves the player, not the walker: leaving the starting place is enough to end the shot.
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
        // The top bar is moved before this first frame, so its whole run starts from the far
        // position. At 24 a second it covers only about 240 of the 2000 in ten seconds.
        t.Frames(1);
        Assert.Equal(24f, t.World.Find("BlackTop")!.GetComponent<CanvasBlack>()!.Speed);

        var seen = new List<float>();
        for (int i = 0; i < 60 * 11; i++)
        {
            int before = Titles(t);
            t.Frames(1);
            // A rise in the count marks a new title, so its time is taken in the frame it appears.
            // Two titles in one frame would be noted once, which is why the bars need different
            // finishing times here.
            if (Titles(t) > before) seen.Add(t.World.Time.Elapsed);
        }
        Assert.Equal(2, seen.Count);
        // The bottom bar travels 106 of its 110 at 24 a second; the top one gives up at 10 s.
        Assert.InRange(seen[0], 106f / 24f - 0.05f, 106f / 24f + 0.05f);
        Assert.InRange(seen[1], 9.98f, 10.05f);
        Assert.All(bars.Children.Where(c => c.Name == "Chapter1"), c => Assert.Equal("The House", c.FindDescendant("ChapterName")!.GetComponent<UiText>()!.Text));
    }
}

/// <summary>Every chapter's opening shot: the HUD's controls and the player's input wait for it.</summary>
public class OpeningShotHudTests
{
    static readonly string[] Controls = { "Fixed Joystick", "IcoSkull", "InteractDot", "IcoSetup", "icoDownUp", "TouchField" };

    /// <summary>
    /// Picks the canvas that holds the skull icon, so another object named Canvas is not taken for
    /// the HUD. It is looked up afresh on each call and throws if there is none.
    /// </summary>
    static GameObject Hud(GameTestWorld t) => t.World.Objects.First(o => o.Name == "Canvas" && !o.IsDestroyed && o.FindDescendant("IcoSkull") != null);
    static bool ControlsShown(GameTestWorld t) => Controls.All(n => Hud(t).FindDescendant(n)!.ActiveInHierarchy);
    /// <summary>
    /// Not the opposite of ControlsShown: with five controls on and one off, both are false. Each
    /// test therefore asks for the state it needs in full.
    /// </summary>
    static bool ControlsHidden(GameTestWorld t) => Controls.All(n => !Hud(t).FindDescendant(n)!.ActiveInHierarchy);

    static bool IntroHasView(GameTestWorld t) => t.World.RenderingCamera!.GameObject.Name == "IntroCamera";

    /// <summary>
    /// Straight distance over the ground from the given point. Height is left out, so a player
    /// settling onto the floor does not count as walking.
    /// </summary>
    static float Walked(GameTestWorld t, Vector3 from)
    {
        var d = t.World.Find("FPSController")!.Position - from;
        return new Vector2(d.X, d.Z).Length();
    }

    [Theory]
    [InlineData("game2")]
    [InlineData("game3")]
    public void TheShotHidesTheControlsAndHoldsThePlayerUntilItHandsOver(string scene)
    {
        using var t = new GameTestWorld(scene);
        VariblesGlobal.GameMode = 0;
        t.Frames(2);
        Assert.True(IntroHasView(t));
        var start = t.World.Find("FPSController")!.Position;

        // Frame by frame: hidden while the shot draws, shown in the very frame it hands over.
        int frames = 0;
        // The checks come before the step, so the loop ends on the very frame the view changes and
        // ControlsShown is tested with no frame between. After 1200 frames the loop gives up and
        // the assertion below it fails.
        while (IntroHasView(t) && frames++ < 60 * 20)
        {
            Assert.True(ControlsHidden(t), $"a control showed at {t.World.Time.Elapsed:0.00} s of the shot");
            Assert.True(Walked(t, start) < 0.01f);
            t.Frames(1);
        }
        Assert.False(IntroHasView(t), "the opening shot never ended");
        Assert.True(ControlsShown(t), "the controls did not come back when the shot handed over");
        t.World.Input.SetAxis("Vertical", 1f);
        t.Seconds(0.5f);
        Assert.True(Walked(t, start) > 0.5f, "the player cannot walk after the shot");
    }

    [Theory]
    [InlineData("game")]
    [InlineData("game2")]
    [InlineData("game3")]
    public void ACornerLineSaysTheShotCanBeCutShortWhileItRuns(string scene)
    {
        using var t = new GameTestWorld(scene);
        VariblesGlobal.GameMode = 0;
        t.Frames(2);
        var hint = Hud(t).FindDescendant("SkipHint")!;
        Assert.False(hint.ActiveInHierarchy, "the line waits a moment");
        t.Seconds(1.2f);
        Assert.True(hint.ActiveInHierarchy);
        Assert.Equal("Any key or click: skip", hint.GetComponent<UiText>()!.Text);

        // Enter is not a walking key, so this shows that other keys skip as well. It is released
        // after one frame, and the line must be gone along with the shot.
        t.World.Input.SetKey(Key.Enter, true);
        t.Frames(1);
        t.World.Input.SetKey(Key.Enter, false);
        t.Frames(2);
        Assert.False(IntroHasView(t));
        Assert.False(hint.ActiveInHierarchy);
    }

    [Theory]
    [InlineData("game")]
    [InlineData("game2")]
    [InlineData("game3")]
    public void APauseInTheShotLiesOverItsBarsAndTitleAndPromisesNoSkip(string scene)
    {
        using var t = new GameTestWorld(scene);
        VariblesGlobal.GameMode = 0;
        t.Seconds(2f);
        var hint = Hud(t).FindDescendant("SkipHint")!;
        Assert.True(IntroHasView(t) && hint.ActiveInHierarchy);
        var pause = t.World.FindComponent<PausePanel>()!;
        pause.Open();
        t.Frames(2);
        var drawn = t.World.Ui.DrawList.Select(r => r.GameObject).ToList();
        // The draw list runs from back to front, so a smaller index lies underneath. A missing box
        // gives -1, which no piece can be below, so the test cannot pass without it.
        int box = drawn.FindIndex(o => o.Name == "PanelPauseBox");
        string[] shot = { "BarTop", "BarBottom", "BlackTop", "BlackBottom", "ChapterName", "ChapterNumber" };
        var pieces = drawn.Select((o, i) => (o.Name, i)).Where(p => shot.Contains(p.Name)).ToList();
        // Needed because the check on all pieces would pass on an empty list. The names cover more
        // than one kind of shot, so a scene need only have some of them.
        Assert.NotEmpty(pieces);
        Assert.All(pieces, p => Assert.True(p.i < box, $"{p.Name} is drawn over the pause"));
        // Keys do not cut the shot while paused, so the corner line goes and comes back with play.
        Assert.False(hint.ActiveInHierarchy);
        pause.Resume();
        t.Frames(2);
        Assert.True(IntroHasView(t) && hint.ActiveInHierarchy);
    }

    [Theory]
    [InlineData("game2", "Chapter2")]
    [InlineData("game3", "Chapter3")]
    public void AKeyCutsTheShotShortAndTheTitleStillShows(string scene, string title)
    {
        using var t = new GameTestWorld(scene);
        VariblesGlobal.GameMode = 0;
        t.Frames(2);
        var start = t.World.Find("FPSController")!.Position;
        t.Seconds(1f);
        Assert.True(IntroHasView(t) && ControlsHidden(t));

        // The key that cuts the shot is also the one that walks. It stays down, so the half second
        // below shows the same press carrying on into movement.
        t.World.Input.SetKey(Key.W, true);
        t.World.Input.SetAxis("Vertical", 1f);
        t.Frames(1);
        Assert.False(IntroHasView(t));
        Assert.True(ControlsShown(t));
        Assert.False(VariblesGlobal.PauseGame);
        Assert.NotNull(t.World.Find(title));
        t.Seconds(0.5f);
        Assert.True(Walked(t, start) > 0.5f, "the player cannot walk after skipping the shot");

        // The pause does not have the title across its buttons.
        var pause = t.World.FindComponent<PausePanel>()!;
        pause.Open();
        t.Frames(2);
        // The title is hidden, not destroyed: it is still found by name during the pause, and its
        // text must be active again after Resume.
        Assert.False(t.World.Find(title)!.FindDescendant("ChapterName")!.ActiveInHierarchy);
        pause.Resume();
        t.Frames(2);
        Assert.True(t.World.Find(title)!.FindDescendant("ChapterName")!.ActiveInHierarchy);

        // The title then stands out at once and goes a few seconds into play, not over its panels.
        t.Seconds(1.2f);
        // Full opacity is due within about 1.8 s of the cut, and the title must be gone some four
        // seconds later.
        Assert.Equal(1f, t.World.Find(title)!.FindDescendant("ChapterName")!.GetComponent<UiText>()!.Color.A);
        t.Seconds(4f);
        Assert.Null(t.World.Find(title));
    }

    [Fact]
    public void ChapterOnesShotHidesTheControlsAndAKeyCutsItShort()
    {
        using var t = new GameTestWorld("game");
        t.Frames(2);
        Assert.True(IntroHasView(t));
        Assert.True(ControlsHidden(t));
        Assert.Equal(1, VariblesGlobal.tCanvasBlood);
        t.World.Input.SetKey(Key.Space, true);
        t.Frames(1);
        // The walker must be gone in the same frame that reads the key, together with the change
        // of camera and the return of the controls.
        Assert.Null(t.World.Find("PromoStart"));
        Assert.False(IntroHasView(t));
        Assert.True(ControlsShown(t));
        t.World.Input.SetKey(Key.Space, false);

        var start = t.World.Find("FPSController")!.Position;
        t.World.Input.SetAxis("Vertical", 1f);
        t.Seconds(0.5f);
        Assert.True(Walked(t, start) > 0.5f, "the player cannot walk after skipping the shot");
    }

    /// <summary>
    /// Three worlds, one after another, because a shot that has been cut cannot be cut again. The
    /// last one stops the clock: frames still run and the tap still arrives, but PromoStart must
    /// stay.
    /// </summary>
    [Fact]
    public void ATapOrTheWalkKeysCutChapterOnesShotShortButNotWhilePaused()
    {
        using (var t = new GameTestWorld("game"))
        {
            t.Frames(2);
            t.World.Input.PointerDown(0, new Vector2(640, 360));
            t.Frames(1);
            Assert.Null(t.World.Find("PromoStart"));
        }
        using (var t = new GameTestWorld("game"))
        {
            t.Frames(2);
            t.World.Input.SetAxis("Horizontal", -1f);
            t.Frames(1);
            Assert.Null(t.World.Find("PromoStart"));
        }
        using (var t = new GameTestWorld("game"))
        {
            t.Frames(2);
            t.World.Time.Scale = 0f;
            t.World.Input.PointerDown(0, new Vector2(640, 360));
            t.Frames(2);
            Assert.NotNull(t.World.Find("PromoStart"));
        }
    }
}
