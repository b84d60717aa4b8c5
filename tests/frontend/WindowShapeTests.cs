/*
 * Opens a scene at a given window size, runs a few frames and compares the screen rectangles of
 * the enabled buttons in the UI's draw list with the window's edges. Both theories take their
 * sizes from Windows, build the world through In, go from panel to panel with Click and measure
 * with AssertButtonsInside. Clicks change what is drawn, so two frames run after them before the
 * next measurement.
 */
using Revude.Engine;
using Revude.Engine.UI;

namespace Revude.Tests.Frontend;

/// <summary>
/// A window of another shape than 16:9 (an ultrawide screen in full screen, an old 4:3 or 5:4
/// monitor, a window dragged narrow or small) still shows every button of the menus, the panels
/// and the HUD whole, inside the window.
/// </summary>
public class WindowShapeTests
{
    /// <summary>
    /// From an upright 720x1280 (about 0.56 wide to 1 high) to 5120x1440 (about 3.56); 1280x720 and
    /// 320x180 share 16:9 but differ fourfold in scale.
    /// </summary>
    public static TheoryData<int, int> Windows() => new()
    {
        { 1280, 720 }, { 2560, 1080 }, { 5120, 1440 }, { 1024, 768 }, { 1280, 1024 }, { 720, 1280 }, { 320, 180 },
    };

    static void AssertButtonsInside(GameTestWorld t, string where)
    {
        t.World.Ui.Layout();
        int w = t.World.Screen.Width, h = t.World.Screen.Height;
        var shown = t.World.Ui.DrawList.Where(r => r.GameObject.GetComponent<UiButton>() is { Enabled: true }).ToList();
        // Without this, a scene that draws no button at all would pass the loop below.
        Assert.NotEmpty(shown);
        foreach (var r in shown)
        {
            var s = r.ScreenRect;
            // Half a pixel is allowed for rounding: in a 1280 wide window a right edge at 1280.4
            // passes and one at 1280.6 fails.
            Assert.True(s.X >= -0.5f && s.Y >= -0.5f && s.X + s.Width <= w + 0.5f && s.Y + s.Height <= h + 0.5f,
                $"{where} in a {w}x{h} window: {r.GameObject.Name} lies at {s.X:0},{s.Y:0} {s.Width:0}x{s.Height:0}, over the window's edge");
        }
    }

    static GameTestWorld In(string scene, int w, int h)
    {
        var t = new GameTestWorld(scene);
        t.World.Screen.Width = w;
        t.World.Screen.Height = h;
        t.Frames(3);
        return t;
    }

    /// <summary>
    /// Calls the button's own Click, so no pointer has to hit it.
    /// </summary>
    static void Click(GameTestWorld t, string button) => t.World.FindIncludingHidden(button)!.GetComponent<UiButton>()!.Click();

    [Theory]
    [MemberData(nameof(Windows))]
    public void TheMenuItsPanelsAndTheChapterChoiceFit(int w, int h)
    {
        using (var t = In("main", w, h))
        {
            AssertButtonsInside(t, "the menu");
            foreach (var (open, close) in new[] { ("BtnSettings", "BtnSetupClose"), ("BtnPlay", "BtnPlayClose"), ("BtnLanguage", "BtnLanguageClose") })
            {
                Click(t, open);
                t.Frames(2);
                AssertButtonsInside(t, open);
                Click(t, close);
                t.Frames(2);
            }
            Click(t, "BtnPlay");
            Click(t, "BtnNewGame");
            t.Frames(2);
            AssertButtonsInside(t, "the mode panel");
        }
        using (var t = In("chapters", w, h))
            AssertButtonsInside(t, "the chapter choice");
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void TheHudAndThePauseFit(int w, int h)
    {
        using var t = In("game", w, h);
        t.SkipIntro();
        AssertButtonsInside(t, "the HUD");
        t.World.FindComponent<PausePanel>()!.Open();
        t.Frames(2);
        AssertButtonsInside(t, "the pause");
        Click(t, "BtnPauseSettings");
        t.Frames(2);
        AssertButtonsInside(t, "the pause's settings");
    }
}
