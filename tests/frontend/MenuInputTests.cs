/*
 * Runs the menu scenes, the consent screen and a chapter without a window: a test builds a
 * GameTestWorld, puts keys, axes or pointer presses into World.Input, steps frames and looks at
 * what the scene's objects became. Input has an effect when frames run, so steps come in the order
 * set, step, release, step; Key1 and HoldArrow wrap that order, and Lit reads which button has the
 * focus. Find returns null for a hidden object, so a null check stands for a closed panel. The
 * selected language and the object in hand live in static fields, which two tests fill before
 * loading the menu.
 */
using System.Numerics;
using Revude.Engine;
using Revude.Engine.UI;

namespace Revude.Tests.Frontend;

/// <summary>Menus by keyboard, the round buttons' hit test, and the character viewer.</summary>
public class MenuInputTests
{
    /// <summary>
    /// Presses a key for one frame and releases it for one more. The second frame lets the game see
    /// the key up, so calling this twice with the same key counts as two presses and moves the
    /// focus two steps.
    /// </summary>
    static void Key1(GameTestWorld t, Key key)
    {
        t.World.Input.SetKey(key, true);
        t.Frames(1);
        t.World.Input.SetKey(key, false);
        t.Frames(1);
    }

    /// <summary>
    /// Looks among hidden objects too, so a button in a closed panel can still be asked about. A
    /// name that does not exist ends the test with a null reference, not with false.
    /// </summary>
    static bool Lit(GameTestWorld t, string name) => t.World.FindIncludingHidden(name)!.GetComponent<UiButton>()!.Highlighted;

    [Fact]
    public void ArrowsEnterAndEscapeWorkTheMenu()
    {
        using var t = new GameTestWorld("main");
        t.Frames(2);
        Key1(t, Key.Down);
        Assert.True(Lit(t, "BtnPlay"), "the first key shows the focus on the first button");
        // The first key only made the focus visible, so movement starts here: two presses lead
        // from BtnPlay past BtnSettings to BtnLanguage, and one press up comes back to
        // BtnSettings.
        Key1(t, Key.Down);
        Key1(t, Key.Down);
        Assert.True(Lit(t, "BtnLanguage"));
        Assert.False(Lit(t, "BtnPlay"));
        Key1(t, Key.Up);
        Assert.True(Lit(t, "BtnSettings"));
        Key1(t, Key.Enter);
        Assert.NotNull(t.World.Find("PanelSetup"));

        // Inside the settings: the focus starts on its first control; right on a slider moves it.
        Key1(t, Key.Down);
        Assert.True(Lit(t, "BtnSensPlus"));
        Key1(t, Key.Down);
        var volume = t.World.Find("SliderVolume")!.GetComponent<UiSlider>()!;
        // The starting value is read, not assumed, because the check below is on the step: one
        // press of left takes 5 off, and the same press must reach GameSettings.
        float before = volume.Value;
        Key1(t, Key.Left);
        Assert.Equal(before - 5f, volume.Value);
        Assert.Equal((int)volume.Value, GameSettings.MasterVolume);
        // Escape has to close the panel and go no further, hence the check that the menu scene is
        // still the active one.
        Key1(t, Key.Escape);
        Assert.Null(t.World.Find("PanelSetup"));
        Assert.Equal("main", t.World.Scenes.ActiveName);
    }

    [Fact]
    public void KeysDoNotPressAPanelThatSomethingElseCovers()
    {
        using var t = new GameTestWorld("consent");
        t.Frames(2);
        var cover = t.World.Create("AdCard");
        // The high sort order lays this canvas over the consent panel, which stays open and active
        // underneath.
        cover.AddComponent<Canvas>().SortOrder = 50;
        cover.AddComponent<UiRect>();
        var card = t.World.Create("AdCardImage", cover);
        // Anchors from zero to one with no extra size stretch the image over its whole parent, so
        // it covers the consent buttons wherever they lie.
        var r = card.AddComponent<UiRect>();
        (r.AnchorMin, r.AnchorMax, r.SizeDelta) = (Vector2.Zero, Vector2.One, Vector2.Zero);
        card.AddComponent<UiImage>();
        t.Frames(1);
        Key1(t, Key.Down);
        Key1(t, Key.Enter);
        Assert.False(Lit(t, "BtnYes"));
        // The policy object is called NewCanvas once yes has been pressed, so its name tells
        // whether Enter got through to the button.
        Assert.NotEqual("NewCanvas", t.World.FindComponent<UI_policy>()!.Name);

        // With the cover gone, the same two keys must press yes. That shows it was the cover that
        // held them back, not a focus that could not be reached.
        t.World.Destroy(cover);
        t.Frames(1);
        Key1(t, Key.Down);
        Key1(t, Key.Enter);
        Assert.Equal("NewCanvas", t.World.FindComponent<UI_policy>()!.Name);
    }

    [Fact]
    public void EnterOnTheLanguagePanelKeepsTheLanguageInUse()
    {
        using var t = new GameTestWorld();
        // The language has to be in place before the menu loads, so the world starts without a
        // scene and Fill runs ahead of LoadNow.
        VariblesGlobal.SelectLanguage = "Japanese";
        VariblesGlobalText.Fill();
        t.World.Scenes.LoadNow("main");
        t.Frames(2);
        Assert.Equal("Japanese", VariblesGlobalText.CurrentLanguage);
        t.World.Find("BtnLanguage")!.GetComponent<UiButton>()!.Click();
        t.Frames(2);
        // Enter comes without an arrow before it, so it acts on whatever the panel focused by
        // itself when it opened. A focus that simply began on another language's button would
        // switch away from Japanese here.
        Key1(t, Key.Enter);
        t.Frames(3);
        Assert.Equal("Japanese", VariblesGlobalText.CurrentLanguage);
    }

    [Fact]
    public void TheUpdateNoticeInACornerTakesTheKeysAndGivesThemBack()
    {
        using var t = new GameTestWorld("consent");
        var ads = t.World.Instantiate("Ads/AdsManager")!.GetComponent<AdsManager>()!;
        t.Frames(2);
        ads.updateNotice!.Show("A new version", "1.2", "Open", "https://revude.example/");
        t.Frames(1);
        Key1(t, Key.Down);
        Assert.True(Lit(t, "updateOpen"), "the notice's first button takes the focus, though the middle of the screen is the consent panel's");
        // Escape hides the notice but keeps the object, so the check looks it up among hidden
        // objects and reads ActiveSelf.
        Key1(t, Key.Escape);
        Assert.False(t.World.FindIncludingHidden("updateNotice")!.ActiveSelf);

        // The consent panel gets the keys back from the beginning: down brings the focus to its
        // yes button, then Enter presses it.
        Key1(t, Key.Down);
        Key1(t, Key.Enter);
        Assert.Equal("NewCanvas", t.World.FindComponent<UI_policy>()!.Name);
    }

    /// <summary>Holds an arrow as the desktop does: the key and the axis it feeds (up and down walk, left and right turn).</summary>
    static void HoldArrow(GameTestWorld t, Key key, float value, int frames)
    {
        string axis = key is Key.Up or Key.Down ? "Vertical" : "LookHorizontal";
        t.World.Input.SetKey(key, true);
        t.World.Input.SetAxis(axis, value);
        // The key and axis stay set for all these frames. Both are cleared afterwards and one more
        // frame runs, so neither the walk nor the press carries over into the next step of the
        // test.
        t.Frames(frames);
        t.World.Input.SetKey(key, false);
        t.World.Input.SetAxis(axis, 0f);
        t.Frames(1);
    }

    [Fact]
    public void TheSafeLoftsPanelTakesTheArrowsAndEscapeWhileItIsOpen()
    {
        using var t = GameTestWorld.Chapter1(skipIntro: true);
        var body = t.World.Find("FPSController")!;
        // Placing the player inside the loft is what opens the panel; the frames after it give the
        // game time to notice.
        new ScriptRunner().Teleport(t.World, new Vector3(-85.4f, 5.2f, -90.25f));
        t.Frames(3);
        Assert.NotNull(t.World.Find("PanelSafeZone"));
        t.Frames(1);
        Assert.False(t.Get("ControlsHint").GetComponent<UiText>()!.Enabled, "the controls line shows through the panel");

        // Position and facing are taken after the panel has opened, so the move into the loft does
        // not count as walking.
        var before = body.Position;
        var facing = body.Rotation;
        HoldArrow(t, Key.Down, -1f, 20);
        Assert.True(Vector3.Distance(before, body.Position) < 0.05f, "the arrow walked the player away under the panel");
        // Twenty frames of holding still count as one press here: the focus shows on the first
        // button and has not run on down the panel.
        Assert.True(Lit(t, "BtnRateSafe"));
        HoldArrow(t, Key.Right, 0.5f, 20);
        Assert.Equal(facing, body.Rotation);
        Assert.True(Lit(t, "BtnRateSafe2"), "right from a button reaches its neighbour in the row, not the one below");
        Key1(t, Key.Down);
        Assert.True(Lit(t, "BtnCloseSafe"));
        Key1(t, Key.Escape);
        Assert.Null(t.World.Find("PanelSafeZone"));
        // The Escape that closed the panel must not open the pause as well, and time has to be
        // running again.
        Assert.Null(t.World.Find("PanelPause"));
        Assert.Equal(1f, t.World.Time.Scale);

        // The same hold is repeated as a counter-check. Moving more than 0.3 now shows that the
        // player had room to walk, so the standstill of under 0.05 before was the panel's doing.
        before = body.Position;
        HoldArrow(t, Key.Down, -1f, 20);
        Assert.True(Vector3.Distance(before, body.Position) > 0.3f, "with the panel closed the arrows walk again");
    }

    [Theory]
    [InlineData("BtnResume")]
    [InlineData("BtnRestart")]
    [InlineData("BtnPauseSettings")]
    [InlineData("BtnHome")]
    public void EveryPauseButtonAnswersEnter(string button)
    {
        using var t = new GameTestWorld("game");
        t.Frames(5);
        // Kept for the restart case: the scene is called game before and after, so only a
        // different GrandMA object proves that it was loaded anew.
        var granny = t.World.Find("GrandMA");
        Key1(t, Key.Escape);
        // Steps down until the wanted button lights, at most six times. If the focus cannot reach
        // it, the loop ends and the next check fails instead of running on.
        for (int i = 0; i < 6 && !Lit(t, button); i++) Key1(t, Key.Down);
        Assert.True(Lit(t, button));
        Key1(t, Key.Enter);
        t.Frames(2);
        switch (button)
        {
            case "BtnResume": Assert.Null(t.World.Find("PanelPause")); Assert.Equal(1f, t.World.Time.Scale); break;
            case "BtnRestart": Assert.Equal("game", t.World.Scenes.ActiveName); Assert.NotSame(granny, t.World.Find("GrandMA")); break;
            case "BtnPauseSettings": Assert.NotNull(t.World.Find("PanelSetup")); break;
            case "BtnHome": Assert.Equal("main", t.World.Scenes.ActiveName); break;
        }
    }

    [Fact]
    public void PressingAMenuButtonClicksAudiblyAndPressingBesideItDoesNot()
    {
        using var t = new GameTestWorld("main");
        t.Frames(2);
        var click = t.World.Find("Canvas")!.GetComponent<Engine.Audio.AudioSource>()!;
        // Four fifths across and half way down the screen lies beside the buttons, so this press
        // must stay silent.
        t.World.Input.PointerDown(0, new Vector2(t.World.Screen.Width * 0.8f, t.World.Screen.Height * 0.5f));
        t.Frames(1);
        Assert.False(click.IsPlaying);
        t.World.Input.PointerUp(0, new Vector2(t.World.Screen.Width * 0.8f, t.World.Screen.Height * 0.5f));
        t.Frames(1);
        var at = t.World.Find("BtnSettings")!.GetComponent<UiRect>()!.ScreenRect.Center;
        t.World.Input.PointerDown(0, at);
        t.Frames(1);
        // Checked between press and release: the sound comes with the press, while the panel is
        // looked for after the release.
        Assert.True(click.IsPlaying);
        t.World.Input.PointerUp(0, at);
        t.Frames(1);
        Assert.NotNull(t.World.Find("PanelSetup"));
    }

    [Fact]
    public void ARoundButtonIgnoresPressesOnItsCorners()
    {
        using var t = new GameTestWorld("main");
        t.Frames(2);
        t.World.FindComponent<StartUiMain>()!.ShowSettingPanel();
        t.Frames(2);
        var close = t.World.Find("BtnSetupClose")!;
        var r = close.GetComponent<UiRect>()!.ScreenRect;
        Assert.Equal(close, t.World.Ui.HitTest(r.Center));
        // Two pixels in from the corner is inside the square but outside the circle. On a button
        // 60 pixels wide, the point is about 28 × 1.41 = 39.6 pixels from the centre, beyond the
        // radius of 30.
        var corner = new Vector2(r.X + 2, r.Y + 2);
        Assert.True(r.Contains(corner));
        Assert.NotEqual(close, t.World.Ui.HitTest(corner));
    }

    [Fact]
    public void TheViewerShowsOneFigureAtATimeTurningInItsWalk()
    {
        using var t = new GameTestWorld("infocharacter");
        t.Frames(2);
        Assert.Null(t.World.Find("CameraGrandMA"));
        Assert.NotNull(t.World.Find("Granny"));
        Assert.Null(t.World.Find("Grandpa"));
        Assert.Null(t.World.Find("Dog"));
        var granny = t.World.Find("Granny")!.GetComponent<ChInfoMa>()!;
        Assert.True(t.World.Find("Granny")!.GetComponent<Animator>()!.GetBool("walk"));
        Assert.Equal(0f, granny.StepSound!.Volume);
        float yaw = granny.Yaw;
        t.Seconds(1f);
        // The figure turns 40 degrees a second. Comparing to one decimal absorbs the rounding
        // gathered over the frames.
        Assert.Equal(yaw + 40f, granny.Yaw, 1);

        var viewer = t.World.FindComponent<ChInfoMain>()!;
        viewer.SelectDog();
        t.Frames(1);
        Assert.Equal((false, false, true), (t.World.Find("Granny") != null, t.World.Find("Grandpa") != null, t.World.Find("Dog") != null));
        var dog = t.World.Find("Dog")!;
        Assert.True(dog.GetComponent<Animator>()!.GetBool("isWalking2"));
        Assert.True(dog.GetComponent<ChInfoDog>()!.StepSound!.Volume > 0f);
        Assert.Equal("Dog", t.World.Find("CharacterName")!.GetComponent<UiText>()!.Text);

        // Shown again, a figure starts its walk afresh even if its flags were changed meanwhile.
        viewer.SelectMa();
        // The animator is fetched while Granny is on show, because Find returns nothing once
        // another figure has taken her place. The reference stays usable while she is hidden.
        var animator = t.World.Find("Granny")!.GetComponent<Animator>()!;
        animator.SetBool("walk", false);
        viewer.SelectSon();
        Assert.Null(t.World.Find("Granny"));
        viewer.SelectMa();
        Assert.True(animator.GetBool("walk"));

        viewer.BackMenu();
        t.Frames(1);
        Assert.Equal("main", t.World.Scenes.ActiveName);
    }

    [Fact]
    public void TheMenuHidesADeathPanelAndEmptiesTheHand()
    {
        using var t = new GameTestWorld();
        VariblesGlobal.SelectObject = "Crowbar";
        VariblesGlobal.SelectObjectOld = "Axe";
        var dead = t.World.Create("mPanelDead");
        // Without this, loading the menu would clear the panel away with the old scene, and there
        // would be nothing left for the menu to hide.
        t.World.KeepAcrossLoads(dead);
        t.World.Scenes.LoadNow("main");
        t.Frames(2);
        Assert.Equal(("", ""), (VariblesGlobal.SelectObject, VariblesGlobal.SelectObjectOld));
        // Read through the kept reference, since Find passes over hidden objects.
        Assert.False(dead.ActiveSelf);
        Assert.Null(t.World.Find("PanelLanguage"));
        Assert.Null(t.World.Find("LoadingPanel"));
    }
}
