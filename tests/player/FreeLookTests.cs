/*
 * Drives the mouse look in the running game and checks who holds the cursor: Input.CursorCaptured
 * must be true only during free-look play with nothing open over it. The setting is the static
 * GameSettings.FreeMouseLook, while sensitivity and language live in VariblesGlobal. InPlay skips
 * the opening shot and applies the setting, and TurnBy measures the turn caused by one mouse
 * motion. The other tests change focus, panels or scenes and let frames run, because capture is
 * generally taken up again on a later frame.
 */
using System.Numerics;
using Revude.Engine;
using Revude.Engine.UI;

namespace Revude.Tests.Player;

/// <summary>The free mouse look: the held cursor's motion turns the view, its click uses the centre, and it lets go whenever something wants pointing at.</summary>
public class FreeLookTests
{
    static GameTestWorld InPlay(bool free)
    {
        var t = GameTestWorld.Chapter1(skipIntro: true);
        GameSettings.FreeMouseLook = free;
        // The setting changes after the chapter has been loaded, so frames are run for the cursor
        // to follow it.
        t.Frames(2);
        return t;
    }

    /// <summary>The body's heading and the camera's pitch in degrees after one frame of mouse motion has been taken up, no button held.</summary>
    static (float Yaw, float Pitch) TurnBy(GameTestWorld t, Vector2 motion)
    {
        var body = t.Get("FPSController");
        var eye = body.GetComponent<FirstPersonController>()!.m_Camera!.GameObject;
        // Directions are noted before the motion, so the result is the change alone, whatever way
        // the player faced.
        Vector3 forward = body.Forward, look = eye.Forward;
        t.Play($$"""[ { "at": 0, "mouse": [{{motion.X}}, {{motion.Y}}] } ]""", settleFrames: 1);
        // The cross product gives the sign and the dot product the rest, so the turn comes out
        // between -180 and 180 degrees without any wrapping of headings.
        float yaw = MathF.Atan2(Vector3.Cross(forward, body.Forward).Y, Vector3.Dot(forward, body.Forward)) * MathUtil.Rad2Deg;
        // Pitch is the arcsine of the view direction's height. Clamping matters because a rounded
        // 1.0000001 would make Asin return NaN.
        float pitch = (MathF.Asin(Math.Clamp(eye.Forward.Y, -1f, 1f)) - MathF.Asin(Math.Clamp(look.Y, -1f, 1f))) * MathUtil.Rad2Deg;
        return (yaw, pitch);
    }

    [Theory]
    [InlineData(true, false, 1f)]
    [InlineData(true, true, -1f)]
    [InlineData(false, false, 0f)]
    public void MouseMotionTurnsTheViewOnlyInTheFreeLookWithTheSensitivityAndInvert(bool free, bool invert, float pitchSign)
    {
        using var t = InPlay(free);
        GameSettings.InvertLook = invert;
        VariblesGlobal.Sensitivity = 0.4f;
        Assert.Equal(free, t.World.Input.CursorCaptured);

        // Sideways and upright motion are tried one after the other, so neither result can hide in
        // the other.
        var (yaw, _) = TurnBy(t, new Vector2(100f, 0f));
        var (_, pitch) = TurnBy(t, new Vector2(0f, 50f));
        // 100 pixels at 0.4, a quarter of a drag's turn per pixel: 10 degrees.
        Assert.Equal(free ? 10f : 0f, MathF.Abs(yaw), 0.5f);
        // 50 pixels at 0.4 and a quarter per pixel give 5 degrees. The sign is positive normally,
        // negative when inverted, and zero when the free look is off.
        Assert.Equal(pitchSign * 5f, pitch, 0.5f);
        // Rules out that the turn came from a drag.
        Assert.False(t.World.Input.IsPointerHeld(0));

        VariblesGlobal.Sensitivity = 0.8f;
        // Twice the sensitivity gives twice the turn for the same 100 pixels.
        Assert.Equal(free ? 20f : 0f, MathF.Abs(TurnBy(t, new Vector2(100f, 0f)).Yaw), 0.5f);
    }

    [Fact]
    public void AClickOfTheHeldCursorUsesWhatTheDotRestsOn()
    {
        using var t = InPlay(free: true);
        // The approach ends within reach but not necessarily looking at the axe, so a separate
        // step turns the view until the axe is at the centre.
        t.Play("""[ { "at": 0, "approach": "gm_axe" }, { "at": 2, "face": "gm_axe" } ]""");
        Assert.True(t.World.Input.CursorCaptured);
        // The click names no target: what it picks up depends only on the view.
        t.Play("""[ { "at": 0, "click": true } ]""");
        Assert.Equal("Axe", VariblesGlobal.SelectObject);
        Assert.Null(t.World.Find("gm_axe"));
    }

    [Fact]
    public void TheCursorIsLetGoForThePauseAPanelAndAnotherWindowAndHeldAgainAfter()
    {
        using var t = new GameTestWorld("game");
        t.Frames(5);
        var input = t.World.Input;
        Assert.False(input.CursorCaptured, "the cursor is held during the opening shot");
        t.SkipIntro();
        t.Frames(1);
        Assert.True(input.CursorCaptured);

        input.SetKey(Key.Escape, true);
        t.Frames(1);
        // The key is let go before going on, so that it isn't still held when the pause is closed.
        input.SetKey(Key.Escape, false);
        Assert.True(t.World.FindComponent<PausePanel>()!.IsPaused, "Escape pauses at once");
        Assert.False(input.CursorCaptured);
        Assert.False(input.CursorLocked);
        t.World.FindComponent<PausePanel>()!.Resume();
        t.Frames(2);
        Assert.True(input.CursorCaptured);

        // Standing at this point brings up PanelSafeZone, which needs a free cursor for its
        // buttons.
        new ScriptRunner().Teleport(t.World, new Vector3(-85.4f, 5.2f, -90.25f));
        t.Frames(3);
        Assert.NotNull(t.World.Find("PanelSafeZone"));
        Assert.False(input.CursorCaptured);
        Assert.False(input.CursorLocked, "the cursor shows over the panel");
        // Liking the game closes the panel for the store page; with no browser its address shows instead.
        t.World.App.OpenLinksInBrowser = true;
        t.World.App.Browser = _ => Task.FromResult(false);
        t.World.Find("BtnRateSafe")!.GetComponent<UiButton>()!.Click();
        t.Frames(2);
        Assert.Null(t.World.Find("PanelSafeZone"));
        // One panel has closed but the link notice has taken its place, so the cursor must stay
        // free until that is closed too.
        Assert.False(input.CursorCaptured);
        t.Get("LinkNoticeClose").GetComponent<UiButton>()!.Click();
        t.Frames(2);
        Assert.True(input.CursorCaptured);

        // Losing focus frees the cursor at once, with no frame in between; getting it back takes a
        // frame.
        input.WindowFocused = false;
        Assert.False(input.CursorCaptured);
        input.WindowFocused = true;
        t.Frames(1);
        Assert.True(input.CursorCaptured);

        t.World.Scenes.LoadNow("main");
        t.Frames(2);
        Assert.False(input.CursorCaptured, "a menu holds no cursor");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TurningToAnotherWindowInPlayPausesTheGameButNotDuringTheOpeningShot(bool free)
    {
        using var t = new GameTestWorld("game");
        GameSettings.FreeMouseLook = free;
        var input = t.World.Input;
        var pause = t.World.FindComponent<PausePanel>()!;
        t.Frames(5);
        // Focus is lost and regained within the opening shot, and neither may leave a pause
        // behind.
        input.WindowFocused = false;
        t.Frames(2);
        input.WindowFocused = true;
        t.Frames(1);
        Assert.False(pause.IsPaused, "the opening shot plays on");

        t.SkipIntro();
        t.Frames(2);
        // The same loss of focus during play does pause, with the free look on or off.
        input.WindowFocused = false;
        t.Frames(2);
        Assert.True(pause.IsPaused);
        input.WindowFocused = true;
        t.Frames(2);
        Assert.True(pause.IsPaused, "coming back leaves the pause for the player to close");
        pause.Resume();
        t.Frames(2);
        Assert.False(pause.IsPaused);
        // The pause works alike in both modes; only here does the setting matter, as dragging
        // never captures the cursor.
        Assert.Equal(free, input.CursorCaptured);
    }

    [Fact]
    public void AnOpeningShotThatEndsWhileThePlayerIsInAnotherWindowEndsInThePause()
    {
        using var t = new GameTestWorld("game");
        var input = t.World.Input;
        var pause = t.World.FindComponent<PausePanel>()!;
        t.Frames(5);
        // Focus stays lost for the rest of this test. The pause has to come when the opening shot
        // ends, although the window was left long before.
        input.WindowFocused = false;
        t.Frames(30);
        Assert.False(pause.IsPaused, "the opening shot plays on");
        t.SkipIntro();
        t.Frames(2);
        Assert.True(pause.IsPaused);
        pause.Resume();
        // Five frames pass still without focus: the lost focus must not pause again what the
        // player has resumed.
        t.Frames(5);
        Assert.False(pause.IsPaused, "a resume from another window is the player's own choice");
    }

    [Fact]
    public void TheFreeLookIsTheDefaultAndTheSettingsPanelSwitchesToDraggingAndTheControlsLineFollows()
    {
        using var t = new GameTestWorld("game");
        VariblesGlobal.SelectLanguage = "Spanish";
        // The language is chosen first and the texts filled from it, both before the first frames
        // put them on screen.
        VariblesGlobalText.Fill();
        t.Frames(5);
        t.SkipIntro();
        t.Frames(1);
        // The same text component is read again at the end, which shows that the line already on
        // screen changes its wording.
        var line = t.Get("ControlsHint").GetComponent<UiText>()!;
        Assert.Contains("Mueve el ratón", line.Text);
        Assert.True(t.World.Input.CursorCaptured);

        var pause = t.World.FindComponent<PausePanel>()!;
        pause.Open();
        t.Frames(1);
        // The panel is hidden at this point, so a lookup that includes hidden objects is needed to
        // switch it on.
        var panel = t.World.FindIncludingHidden("PanelSetup")!;
        panel.SetActive(true);
        t.Frames(1);
        var button = t.Get("BtnMouseLook");
        Assert.Equal("Libre", button.GetComponent<UiText>()!.Text);
        button.GetComponent<UiButton>()!.Click();
        t.Frames(1);
        // The click must change the stored setting and, a frame later, the button's own label.
        Assert.False(GameSettings.FreeMouseLook);
        Assert.Equal("Arrastrar", button.GetComponent<UiText>()!.Text);

        panel.SetActive(false);
        pause.Resume();
        t.Frames(2);
        // Play has resumed with nothing open, so the free cursor now comes from the setting alone.
        Assert.False(t.World.Input.CursorCaptured);
        Assert.Contains("Arrastra con el ratón", line.Text);
    }
}
