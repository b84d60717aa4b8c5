/*
 * Checks the way from program start to the menu: the loading bar with its wait for the ads
 * document, the consent screen's answers, and the popup that quits when there is no network.
 * LoadingScreen and Mediation build small stand-alone objects, so a test controls the curve and
 * the moment the document is ready; ConsentScreen loads the real scene. Time passes through
 * simulated frames, and the time checks sit just before and just after the moment something is
 * due. PendingLoad turning non-null marks the end of the bar.
 */
using System.Numerics;
using Revude.Engine;
using Revude.Engine.UI;

namespace Revude.Tests.Frontend;

/// <summary>The loading screen's bar, gates and hand-over, the consent screen's paths and the no-network popup.</summary>
public class StartFlowTests
{
    /// <summary>A loading screen with a bar and label, following the given curve, leading to the menu.</summary>
    static GameStarter LoadingScreen(GameTestWorld t, params Vector2[] curve)
    {
        var o = t.World.Create("Starter");
        var bar = t.World.Create("Bar").AddComponent<UiSlider>();
        var label = t.World.Create("Percent").AddComponent<UiText>();
        var panel = t.World.Create("LoadingObj");
        // Starts hidden, so that seeing it active later proves the starter switched it on.
        panel.SetActive(false);
        var s = o.AddComponent<GameStarter>();
        (s.loadingSlider, s.loadingPercent, s.loadingObj, s.NextSceneName) = (bar, label, panel, "main");
        // Without points the starter keeps its own curve.
        if (curve.Length > 0) s.loadingCurve = new Curve { Keys = curve.ToList() };
        return s;
    }

    static AdsManager Mediation(GameTestWorld t, bool documentReady)
    {
        var ads = t.World.Create("Ads").AddComponent<AdsManager>();
        // Switched off, its own start-up does not run: the test says when the document is ready.
        ads.Enabled = false;
        ads.isFirebaseProcessDone = documentReady;
        return ads;
    }

    [Fact]
    public void TheBarTakesThreeOrFourSecondsAndEndsAtAHundredPercent()
    {
        // Collects the times drawn with twelve seeds. Comparing whole sets at the end asks for two
        // things: both 3 and 4 occur, and no other time does.
        var seen = new HashSet<float>();
        for (int seed = 1; seed <= 12; seed++)
        {
            using var t = new GameTestWorld(seed: seed);
            var s = LoadingScreen(t);
            t.Frames(1);
            seen.Add(s.totalLoadingTime);
            Assert.True(s.loadingObj!.ActiveSelf);
            // Without a mediation object the bar runs one frame per step: done right after its time.
            t.Seconds(s.totalLoadingTime - 0.1f);
            Assert.Null(s.PendingLoad);
            t.Seconds(0.2f);
            Assert.NotNull(s.PendingLoad);
            Assert.Equal("100%", s.loadingPercent!.Text);
            Assert.Equal(1f, s.loadingSlider!.Value);
        }
        Assert.Equal(new HashSet<float> { 3f, 4f }, seen);
    }

    /// <summary>
    /// The halves show the rule: 12.5 goes down to 12 and 37.5 goes up to 38, each to the even
    /// neighbour, while 99.4 rounds down as usual.
    /// </summary>
    [Theory]
    [InlineData(0.125f, "12%")]
    [InlineData(0.375f, "38%")]
    [InlineData(0.5f, "50%")]
    [InlineData(0.994f, "99%")]
    public void PercentagesRoundHalvesToEven(float value, string label) => Assert.Equal(label, GameStarter.Percent(value));

    [Fact]
    public void TheLabelSaysAHundredPercentEvenWhenTheCurveEndsLower()
    {
        using var t = new GameTestWorld();
        // The curve stops at 15 %, below the 20 % where the start-up ad is asked for, so no
        // request may be counted. The 4.3 seconds cover the longest bar of 4.
        var s = LoadingScreen(t, new Vector2(0, 0), new Vector2(1, 0.15f));
        t.Seconds(4.3f);
        Assert.Equal("100%", s.loadingPercent!.Text);
        Assert.Equal(0, s.SplashRequests);
        Assert.True(s.BannerRemoved, "the banner is removed even when no start-up ad was asked for");
    }

    [Fact]
    public void PastTwentyPercentTheBarWaitsForTheAdsDocument()
    {
        using var t = new GameTestWorld();
        var ads = Mediation(t, documentReady: false);
        var s = LoadingScreen(t);
        t.Seconds(3f);
        // The bar may overshoot 20 % by the step that crossed it, hence the small range and not an
        // exact value.
        Assert.InRange(s.Value, 0.2f, 0.22f);
        Assert.Equal(0, s.SplashRequests);
        ads.isFirebaseProcessDone = true;
        // Each step above 20 % now costs two frames for one frame's time: about twice as long.
        t.Seconds(2f * s.totalLoadingTime * 0.8f + 0.2f);
        Assert.NotNull(s.PendingLoad);
        Assert.Equal(1, s.SplashRequests);
        Assert.True(HeadlessHost.RunUntil(t.World, () => t.World.Scenes.ActiveName == "main", 600), "the menu loads in the background");
        Assert.False(ads.isSplashScreenShowing, "the splash flag clears once the next scene is in");
    }

    [Fact]
    public void TheStartUpAdIsAskedForOnceEvenIfTheCurveDipsAndRisesAgain()
    {
        using var t = new GameTestWorld();
        Mediation(t, documentReady: true);
        // Rises through 20 %, falls back to 10 % and rises through it again, so a request tied to
        // the crossing alone would be made twice.
        var s = LoadingScreen(t, new Vector2(0, 0), new Vector2(0.3f, 0.6f), new Vector2(0.5f, 0.1f), new Vector2(0.8f, 0.9f), new Vector2(1, 1));
        t.Seconds(2f * s.totalLoadingTime + 0.5f);
        Assert.NotNull(s.PendingLoad);
        Assert.Equal(1, s.SplashRequests);
    }

    /// <summary>
    /// The world is handed over undisposed, so callers wrap it in a using block.
    /// </summary>
    static (GameTestWorld t, UI_policy policy) ConsentScreen()
    {
        var t = new GameTestWorld("consent");
        t.Frames(2);
        return (t, t.World.FindComponent<UI_policy>()!);
    }

    static bool Shown(GameTestWorld t, string name) => t.World.Find(name) != null;

    [Fact]
    public void YesWaitsTwoOrThreeSecondsThenOpensTheMenu()
    {
        var (t, policy) = ConsentScreen();
        using (t)
        {
            // Set to the opposite of what yes should leave, so the 0 below must come from the
            // button.
            VariblesGlobal.AdmobNPA = 1;
            VariblesGlobal.Sensitivity = 0.75f;
            policy.btnYes();
            Assert.Equal(0, VariblesGlobal.AdmobNPA);
            Assert.Equal("NewCanvas", policy.Name);
            Assert.True(t.World.Saves.Exists(SaveLoadG.Root), "the answer saves the save document");
            // The wait is two or three seconds: 1.9 falls short of the shorter one, and 1.9 + 1.2
            // = 3.1 passes the longer.
            t.Seconds(1.9f);
            Assert.Equal("consent", t.World.Scenes.ActiveName);
            // Pressing no meanwhile changes the flag, not the way to the menu.
            policy.btnNo();
            Assert.Equal(1, VariblesGlobal.AdmobNPA);
            t.Seconds(1.2f);
            Assert.Equal("main", t.World.Scenes.ActiveName);
        }
    }

    [Fact]
    public void NoStaysOnTheDeclinedPageUntilAgreeOrBack()
    {
        var (t, policy) = ConsentScreen();
        using (t)
        {
            Assert.True(Shown(t, "Panel1"));
            policy.btnShowParntners();
            Assert.Equal((false, true, false), (Shown(t, "Panel1"), Shown(t, "Panel2"), Shown(t, "Panel3")));
            Assert.Contains(t.World.Objects, o => o.ActiveInHierarchy && o.GetComponent<UiText>()?.Text == "Meta Audience Network");
            policy.btnPanel2Back();
            policy.btnNo();
            Assert.Equal(1, VariblesGlobal.AdmobNPA);
            // Longer than the longest wait after yes, which shows that no on its own starts no
            // countdown to the menu.
            t.Seconds(5f);
            Assert.Equal((false, false, true), (Shown(t, "Panel1"), Shown(t, "Panel2"), Shown(t, "Panel3")));
            policy.btnPanel3Back();
            Assert.Equal((true, false, false), (Shown(t, "Panel1"), Shown(t, "Panel2"), Shown(t, "Panel3")));
            policy.btnNo();
            policy.btnPanel3Agree();
            t.Frames(1);
            Assert.Equal("main", t.World.Scenes.ActiveName);
            // Agreeing on the declined page opens the menu at once but leaves the flag as no had
            // set it.
            Assert.Equal(1, VariblesGlobal.AdmobNPA);
        }
    }

    [Fact]
    public void TheConsentScreenReadsTheSaveWhenItStarts()
    {
        using var t = new GameTestWorld();
        VariblesGlobal.Sensitivity = 1.25f;
        SaveLoadG.SaveData();
        // Changed in memory after saving, so finding 1.25 again means the consent screen loaded
        // the save.
        VariblesGlobal.Sensitivity = 0.4f;
        t.World.Scenes.LoadNow("consent");
        t.Frames(2);
        Assert.Equal(1.25f, VariblesGlobal.Sensitivity);
    }

    [Fact]
    public void OkOnTheNoNetworkPopupQuits()
    {
        using var t = new GameTestWorld();
        var popup = t.World.Create("NetworkNotAvailable");
        var ok = t.World.Create("OK", popup).AddComponent<UiButton>();
        popup.SetActive(false);
        // The popup is inactive while the component is added, so the button is assigned before the
        // component is first enabled.
        popup.AddComponent<NetworkNotAvailablePanel>().okBtn = ok;
        popup.SetActive(true);
        // Hiding and showing it once more checks that the button still works after a second
        // opening, and that opening alone does not quit.
        popup.SetActive(false);
        popup.SetActive(true);
        Assert.False(t.World.QuitRequested);
        ok.Click();
        Assert.True(t.World.QuitRequested);
    }
}
