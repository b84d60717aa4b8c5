/*
 * Checks the menu by pressing its buttons in code and comparing labels, static settings, opened
 * links and the active scene. Menu builds the world and Click presses a button by name, without
 * pointer or hit test; frames are stepped where a panel, a load or a key needs them to take
 * effect. Game mode, sensitivity, language and the desktop settings are static, so tests set them
 * to a value that differs from the expected one before they act. Chapter tests at the end check
 * that the pause stops time, gives it back, and is drawn above a message.
 */
using Revude.Engine;
using Revude.Engine.UI;

namespace Revude.Tests.Frontend;

/// <summary>The menu's panels, the mode panel, the chapter choice, settings, languages and the pause panel.</summary>
public class MenuTests
{
    /// <summary>
    /// The two frames let the scene's components start before a button is pressed. The caller owns
    /// the world and disposes of it.
    /// </summary>
    static GameTestWorld Menu()
    {
        var t = new GameTestWorld("main");
        t.Frames(2);
        return t;
    }

    /// <summary>
    /// Calls the button directly, so it works even when the button is covered or its panel is
    /// closed. Where focus, covering or hit areas matter, keys or pointer input are needed instead.
    /// </summary>
    static void Click(GameTestWorld t, string button) => t.World.FindIncludingHidden(button)!.GetComponent<UiButton>()!.Click();

    [Fact]
    public void OnlyTheSecondOpeningOfTheAchievementsAsksForAnAdUntilTheMenuLoadsAgain()
    {
        using var t = Menu();
        var menu = t.World.FindComponent<StartUiMain>()!;
        Click(t, "BtnAchievements");
        Assert.True(t.World.Find("PanelAchievements") != null);
        // The pair is the count of openings and the count at which an ad is due. The first opening
        // gives (1, 2); the second reaches 2 and sets the other number to 0, and further openings,
        // (4, 0), leave it there.
        Assert.Equal((1, 2), (menu._btnClickCounter, menu._adShowClickCounter));
        Click(t, "AchievementsClose");
        Click(t, "BtnAchievements");
        Assert.Equal((2, 0), (menu._btnClickCounter, menu._adShowClickCounter));
        // The panel is still open from before: the count rises with each press of the button,
        // whether or not the panel was closed in between.
        Click(t, "BtnAchievements");
        Click(t, "BtnAchievements");
        Assert.Equal((4, 0), (menu._btnClickCounter, menu._adShowClickCounter));

        t.World.Scenes.LoadNow("main");
        t.Frames(2);
        // The load built a new StartUiMain, so the menu must be fetched again; the old reference
        // would still show (4, 0).
        menu = t.World.FindComponent<StartUiMain>()!;
        Assert.Equal((0, 2), (menu._btnClickCounter, menu._adShowClickCounter));
    }

    [Fact]
    public void PrivacyAndRateOpenTheAdsDocumentsLinksAndFallBackToTheShippedPolicyAndTheStorePage()
    {
        const string shipped = "https://revude.example/privacy";
        using var t = Menu();
        Click(t, "BtnRate");
        Click(t, "BtnPrivacy");
        // No AdsManager exists yet, so both links come from the game itself, in the order of the
        // clicks.
        Assert.Equal(new[] { GameSettings.StorePageUrl, shipped }, t.World.App.OpenedLinks);

        var ads = t.World.Create("Ads").AddComponent<AdsManager>();
        // Switched off, the manager does not run its own start-up, and the document set by hand on
        // the next line is the one the buttons read.
        ads.Enabled = false;
        ads._firebaseJsonData = new FirebaseJsonData { app_privacyPolicyLink = "https://example.org/privacy", app_RateGameLink = "javascript:alert(1)" };
        Click(t, "BtnPrivacy");
        Click(t, "BtnRate");
        // A remote copy that blanks the policy or gives something other than a web address.
        foreach (var blank in new[] { "", "javascript:alert(1)" })
        {
            // Neither an empty policy link nor one with a script scheme may be opened, so each
            // round adds the shipped policy to the list.
            ads._firebaseJsonData = new FirebaseJsonData { app_privacyPolicyLink = blank };
            Click(t, "BtnPrivacy");
        }
        // A rate link that is not a web address falls back to the store page, as on the end screens.
        Assert.Equal(new[] { GameSettings.StorePageUrl, shipped, "https://example.org/privacy", GameSettings.StorePageUrl, shipped, shipped }, t.World.App.OpenedLinks);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ALinkNoBrowserTookShowsItsAddressInANoticeThatEscapeCloses(bool failsLater)
    {
        using var t = Menu();
        // The menu's language is switched to German so that the title check below proves the
        // notice takes its words from the language in use.
        VariblesGlobalText.Fill("German");
        // Lets the test decide when the browser answers, for the case where the failure is known
        // only some time after the click.
        var late = new TaskCompletionSource<bool>();
        t.World.App.OpenLinksInBrowser = true;
        // A result of false means no browser took the link. The two cases differ in timing: one
        // answers at once, the other stays open until SetResult.
        t.World.App.Browser = _ => failsLater ? late.Task : Task.FromResult(false);
        Click(t, "BtnRate");
        t.Frames(1);
        if (failsLater)
        {
            // As long as the answer is open there is nothing to report, so no notice may show.
            Assert.Null(t.World.Find("LinkNotice"));
            late.SetResult(false);
            // The answer can arrive on another thread, so the notice is waited for: up to 100
            // rounds of 5 ms with one frame each, about half a second, ending as soon as it
            // appears.
            for (int i = 0; i < 100 && t.World.Find("LinkNotice") == null; i++) { Thread.Sleep(5); t.Frames(1); }
        }
        Assert.Equal(GameSettings.StorePageUrl, t.Get("LinkNoticeAddress").GetComponent<UiText>()!.Text);
        Assert.Contains("Webbrowser", t.Get("LinkNoticeTitle").GetComponent<UiText>()!.Text);

        t.World.Input.SetKey(Key.Escape, true);
        t.Frames(1);
        t.World.Input.SetKey(Key.Escape, false);
        t.Frames(1);
        Assert.Null(t.World.Find("LinkNotice"));
        // Escape was used up by the notice; the menu under it stays.
        Assert.Equal("main", t.World.Scenes.ActiveName);

        // A browser that takes the link shows nothing.
        t.World.App.Browser = _ => Task.FromResult(true);
        Click(t, "BtnRate");
        t.Frames(2);
        Assert.Null(t.World.Find("LinkNotice"));
    }

    /// <summary>
    /// Steps are 0.05 from the floor of 0.05 up to 2, and from 2 the next step up is 3, the
    /// ceiling. The way down does not mirror that jump: from 3 it goes to 2.95. At either end
    /// another press changes nothing.
    /// </summary>
    [Theory]
    [InlineData(0.4f, "SensPlus", 0.45f)]
    [InlineData(1.95f, "SensPlus", 2.0f)]
    [InlineData(2.0f, "SensPlus", 3.0f)]
    [InlineData(3.0f, "SensPlus", 3.0f)]
    [InlineData(3.0f, "SensMinus", 2.95f)]
    [InlineData(0.1f, "SensMinus", 0.05f)]
    [InlineData(0.05f, "SensMinus", 0.05f)]
    public void SensitivityStepsAreShownAndSaved(float from, string button, float to)
    {
        using var t = Menu();
        Click(t, "BtnSettings");
        t.Frames(1);
        // Set after the panel has opened: the button steps from the current value, not from the
        // one the label was showing.
        VariblesGlobal.Sensitivity = from;
        Click(t, button == "SensPlus" ? "BtnSensPlus" : "BtnSensMinus");
        Assert.Equal(to, VariblesGlobal.Sensitivity);
        Assert.Equal(PanelSetup.Format(to), t.World.Find("TextSensitivity")!.GetComponent<UiText>()!.Text);
        // Overwrites the value in memory, so that the check after LoadData can only succeed with
        // what the button saved.
        VariblesGlobal.Sensitivity = 1f;
        SaveLoadG.LoadData();
        Assert.Equal(to, VariblesGlobal.Sensitivity);
    }

    [Fact]
    public void SensitivityWalksEveryStepUpAndDownWithoutDrift()
    {
        using var t = Menu();
        Click(t, "BtnSettings");
        t.Frames(1);
        VariblesGlobal.Sensitivity = 0.05f;
        // i is the step the click should land on: 2 gives 0.10 and 40 gives 2.00. The comparison
        // is exact, so adding 0.05 again and again without rounding would fail once the float
        // error showed.
        for (int i = 2; i <= 40; i++)
        {
            Click(t, "BtnSensPlus");
            Assert.Equal(MathF.Round(i * 0.05f, 2), VariblesGlobal.Sensitivity);
        }
        Click(t, "BtnSensMinus");
        Assert.Equal(1.95f, VariblesGlobal.Sensitivity);
        Assert.Equal("Version: " + t.World.App.Version, t.World.Find("TextVersion")!.GetComponent<UiText>()!.Text);
    }

    [Fact]
    public void TheModePanelStartsInClassicAndTicksOneMode()
    {
        using var t = Menu();
        // Set to another mode first, so that the 1 found below must come from opening the mode
        // panel.
        VariblesGlobal.GameMode = 2;
        Click(t, "BtnPlay");
        Click(t, "BtnNewGame");
        t.Frames(2);
        Assert.Equal(1, VariblesGlobal.GameMode);
        Assert.Equal(VariblesGlobalText.Text41, t.World.Find("TextDesc")!.GetComponent<UiText>()!.Text);
        Assert.Equal(VariblesGlobalText.Text39, t.World.Find("TextHard")!.GetComponent<UiText>()!.Text);
        Click(t, "ModeHard");
        Assert.Equal(2, VariblesGlobal.GameMode);
        // Reads the sprite beside a mode: a check mark for the chosen one, a ring for the others,
        // so exactly one tick is proved by comparing all four.
        string Tick(string name) => t.World.Find(name)!.GetComponent<UiImage>()!.Sprite;
        Assert.Equal(("ring", "ring", "ring", "icon:check"), (Tick("Ghost"), Tick("Easy"), Tick("Classic"), Tick("Hard")));
        Assert.Equal(VariblesGlobalText.Text42, t.World.Find("TextDesc")!.GetComponent<UiText>()!.Text);
        Click(t, "BtnModeStart");
        t.Frames(1);
        Assert.Equal("chapters", t.World.Scenes.ActiveName);
        Assert.Equal(2, VariblesGlobal.GameMode);
    }

    [Fact]
    public void QuickPlayCoversTheMenuWithTheLoadingPanelAndStartsChapterOne()
    {
        using var t = Menu();
        // Unlike the mode panel, quick play must leave the mode alone, so the 3 has to be there
        // still after the load.
        VariblesGlobal.GameMode = 3;
        Click(t, "BtnPlay");
        Click(t, "BtnQuickPlay");
        // Looked up before a frame has run: the panel must appear within the click itself, because
        // the next frame already brings the chapter.
        var panel = t.World.Find("PanelLoad");
        Assert.NotNull(panel);
        Assert.Equal("Canvas", panel!.Parent!.Name);
        t.Frames(1);
        Assert.Equal("game", t.World.Scenes.ActiveName);
        Assert.Equal(3, VariblesGlobal.GameMode);
    }

    [Fact]
    public void TheLastOfTwoChapterButtonsWinsAndTheLoadIsAskedOnce()
    {
        using var t = new GameTestWorld("chapters");
        t.Frames(2);
        var choice = t.World.FindComponent<selectchapter>()!;
        Assert.False(t.World.Find("LoadingPanel") != null);
        // Time is stopped beforehand to show that choosing a chapter starts it again.
        t.World.Time.Scale = 0f;
        Click(t, "BtnChapter2");
        Assert.Equal(1f, t.World.Time.Scale);
        Assert.True(t.World.Find("LoadingPanel") != null);
        t.Seconds(0.5f);
        Click(t, "BtnChapter3");
        // The wait runs from the first button. 0.5 + 0.45 = 0.95 seconds is just short of the
        // load; the 0.2 seconds further down pass it, though only 0.65 have gone by since the
        // second button. That button changes the chapter, not the moment.
        t.Seconds(0.45f);
        Assert.Equal("chapters", t.World.Scenes.ActiveName);
        // No chapter 3 in this build's test content: the load fails once, readably, and is not repeated.
        Log.ToStderr = false;
        t.Seconds(0.2f);
        Assert.Equal(2, choice.state);
        Assert.Equal("game3", choice.NameChapter);
        // Where the chapter's content is present the load succeeds, so the error text is asked for
        // only when it is missing.
        if (!SceneManager.Exists("game3")) Assert.Contains("game3", t.World.ContentError);
    }

    [Fact]
    public void ALanguageButtonRelabelsTheMenuInThatLanguage()
    {
        using var t = Menu();
        Assert.Equal("Settings", t.World.Find("BtnSettings")!.GetComponent<UiText>()!.Text);
        Click(t, "BtnLanguage");
        Click(t, "BtnaGerman");
        t.Frames(3);
        Assert.Equal("main", t.World.Scenes.ActiveName);
        // The button is looked up anew after each change of language, so the check does not depend
        // on the old menu objects surviving it.
        Assert.Equal("Einstellungen", t.World.Find("BtnSettings")!.GetComponent<UiText>()!.Text);
        Click(t, "BtnLanguage");
        Click(t, "BtnaJapanese");
        t.Frames(3);
        Assert.Equal("設定", t.World.Find("BtnSettings")!.GetComponent<UiText>()!.Text);
        // The language is static and outlives this world, so English is put back for the tests
        // that follow.
        VariblesGlobal.SelectLanguage = "";
        VariblesGlobalText.Fill("English");
    }

    [Fact]
    public void TheAutomaticRenderScaleSaysWhatTheWindowChose()
    {
        using var t = Menu();
        DesktopSettings.Attach(t.World);
        // The window's own pick appears in brackets behind Auto: 0.5 becomes 50 %.
        t.World.Output.ChosenRenderScale = 0.5f;
        Click(t, "BtnSettings");
        t.Frames(1);
        var label = t.World.Find("BtnRenderScale")!.GetComponent<UiText>()!;
        Assert.Equal("Auto (50 %)", label.Text);
        // Four clicks go once round the choices and end at the automatic one, whose label must
        // again carry the window's pick.
        foreach (var shown in new[] { "100 %", "75 %", "50 %", "Auto (50 %)" })
        {
            Click(t, "BtnRenderScale");
            Assert.Equal(shown, label.Text);
        }
    }

    [Fact]
    public void DesktopSettingsApplyAtOnceAndSurviveARestart()
    {
        using var t = Menu();
        DesktopSettings.Attach(t.World);
        Click(t, "BtnSettings");
        t.Frames(1);
        t.World.Find("SliderVolume")!.GetComponent<UiSlider>()!.Value = 30;
        t.World.Find("SliderBrightness")!.GetComponent<UiSlider>()!.Value = 100;
        Click(t, "BtnFullscreen");
        Click(t, "BtnInvertLook");
        Click(t, "BtnCaptions");
        Click(t, "BtnMultisampling");
        // The window has made no pick in this test, so Auto stands alone. The two clicks after it
        // go to 100 % and then 75 %.
        Assert.Equal("Auto", t.World.Find("BtnRenderScale")!.GetComponent<UiText>()!.Text);
        Click(t, "BtnRenderScale");
        Click(t, "BtnRenderScale");
        // The sliders' numbers reach the output as factors: volume 30 becomes 0.3 and brightness
        // 100 becomes 2.
        Assert.Equal((0.3f, 2f, true, 0.75f), (t.World.Output.MasterVolume, t.World.Output.Brightness, t.World.Output.Fullscreen, t.World.Output.RenderScale));
        Assert.Equal("75 %", t.World.Find("BtnRenderScale")!.GetComponent<UiText>()!.Text);
        Assert.Equal("Off", t.World.Find("BtnCaptions")!.GetComponent<UiText>()!.Text);
        // The host's own full-screen key is remembered too.
        t.World.Output.ToggleFullscreenByPlayer();
        // The button had switched full screen on and the key switches it off. The frames let the
        // settings pick up a change that did not come through the panel.
        t.Frames(2);
        Assert.Equal("Off", t.World.Find("BtnFullscreen")!.GetComponent<UiText>()!.Text);

        // A second world on the same data folder plays the part of the restart: what it shows
        // after Attach was read from the saved settings.
        var again = new World(new WorldOptions { DataFolder = t.Data, Seed = 1 });
        try
        {
            DesktopSettings.Attach(again);
            Assert.Equal((30, 100, false, true, false, 1), (GameSettings.MasterVolume, GameSettings.Brightness, GameSettings.Fullscreen,
                GameSettings.InvertLook, GameSettings.Captions, GameSettings.Multisampling));
            Assert.Equal((0.3f, 0.75f), (again.Output.MasterVolume, again.Output.RenderScale));
        }
        finally { again.Dispose(); }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void InvertedLookTurnsTheViewTheOtherWayUpAndDown(bool inverted)
    {
        using var t = new GameTestWorld();
        GameSettings.InvertLook = inverted;
        var body = t.World.Create("Body");
        var eye = t.World.Create("Eye", body);
        var look = new MouseLook { lockCursor = false };
        look.Init(body, eye);
        look.LookAxis = new System.Numerics.Vector2(0f, 20f);
        look.LookRotation(body, eye, 1f / 60f, t.World.Input);
        float pitch = eye.LocalEulerAngles.X;
        // Euler angles run from 0 to 360, so a turn of -8 degrees reads as 352. Taking 360 off
        // brings back the sign, which is what the two cases differ in.
        if (pitch > 180f) pitch -= 360f;
        Assert.Equal(inverted ? 8f : -8f, pitch, 2);
    }

    [Fact]
    public void ThePauseIsDrawnOverAMessageThatCameBeforeIt()
    {
        using var t = GameTestWorld.Chapter1(skipIntro: true);
        Assert.True(InfoBox.Show(t.World, VariblesGlobalText.Text13));
        t.Frames(1);
        t.World.FindComponent<PausePanel>()!.Open();
        t.Frames(2);
        // Gives the place in the drawing order, where a higher number is painted later and so lies
        // on top; -1 means not drawn at all.
        int Drawn(string name) => t.World.Ui.DrawList.ToList().FindIndex(r => r.GameObject.Name == name);
        Assert.True(Drawn("PanelPause") > Drawn(InfoBox.ObjectName), "the message lies over the pause");
        var title = t.World.Find("PauseTitle")!.GetComponent<UiRect>()!.ScreenRect.Center;
        // The title, its box and the panel behind them all belong to the pause, so a hit on
        // whichever of them is topmost will do.
        Assert.True(t.World.Ui.HitTest(title) is { } top && top.Name is "PanelPause" or "PanelPauseBox" or "PauseTitle");
    }

    [Fact]
    public void EscapeInAChapterPausesTimeFreesTheCursorAndTheHomeButtonLeads()
    {
        using var t = new GameTestWorld("game");
        t.Frames(5);
        var granny = t.World.Find("GrandMA")!;
        t.World.Input.SetKey(Key.Escape, true);
        t.Frames(1);
        t.World.Input.SetKey(Key.Escape, false);
        t.Frames(1);
        Assert.True(t.World.Find("PanelPause") != null);
        Assert.Equal(0f, t.World.Time.Scale);
        Assert.False(t.World.Input.CursorLocked);
        var at = granny.Position;
        float clock = t.World.Time.Elapsed;
        t.Frames(30);
        // Thirty frames have run with the scale at 0, so position and clock must match exactly,
        // without a tolerance.
        Assert.Equal((at, clock), (granny.Position, t.World.Time.Elapsed));

        // Escape again leaves the pause through its resume button.
        t.World.Input.SetKey(Key.Escape, true);
        t.Frames(1);
        t.World.Input.SetKey(Key.Escape, false);
        t.Frames(1);
        Assert.Null(t.World.Find("PanelPause"));
        Assert.Equal(1f, t.World.Time.Scale);

        // The on-screen icon must pause just as Escape does, and the home button then has to set
        // time running again, or the menu would load with its clock stopped.
        Click(t, "IcoSetup");
        t.Frames(1);
        Assert.Equal(0f, t.World.Time.Scale);
        Click(t, "BtnHome");
        t.Frames(1);
        Assert.Equal("main", t.World.Scenes.ActiveName);
        Assert.Equal(1f, t.World.Time.Scale);
    }
}
