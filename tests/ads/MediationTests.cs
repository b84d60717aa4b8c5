/*
 * Drives AdsManager against two simulated networks and judges it by the requests each network
 * records, the failure events raised and the popups left active. Most tests start from Ready,
 * which lets start-up and its preloads finish first. Those preloads may already have recorded
 * requests, so many tests take a count beforehand and compare differences. An answer, and the
 * retry that follows a failed one, is looked for only after Settle; what is asserted before Settle
 * has to happen inside the call itself.
 */
using Revude.Engine;
using Revude.Engine.UI;

namespace Revude.Tests.Ads;

/// <summary>Which network a request goes to, the one retry on the other, pacing and the popups.</summary>
public class MediationTests
{
    static int Requests(SimulatedNetwork n, AdFormat f) => n.Requests.Count(r => r.Format == f);

    /// <summary>A mediation over the given document whose start-up and preloads are over.</summary>
    static AdsManager Ready(AdsWorld t, string document, AdFill admob = AdFill.Error, AdFill facebook = AdFill.Error)
    {
        // The fills go in before the manager is placed, because its preloads already draw on them.
        // Both default to Error, so a request fails unless the test says otherwise.
        t.Admob.Fill = admob;
        t.Facebook.Fill = facebook;
        var ads = t.Place(document);
        t.Settle();
        // Cleared by hand, because a failed interstitial is not retried while this flag is set.
        ads.isSplashScreenShowing = false;
        return ads;
    }

    /// <summary>
    /// With backFill 1 the Admob request fails, Facebook is asked once and fails too, giving two
    /// failure events. With backFill 0, or with the loading screen still up, the first failure is
    /// the last, so Facebook sees nothing and one event is raised.
    /// </summary>
    [Theory]
    [InlineData(1, false, 1, 2)]
    [InlineData(0, false, 0, 1)]
    [InlineData(1, true, 0, 1)]
    public void AFailedInterstitialIsRetriedOnceOnTheOtherNetworkAfterTheLoadingScreen(int backFill, bool loadingScreen, int facebookRequests, int failures)
    {
        using var t = new AdsWorld();
        var ads = Ready(t, AdsWorld.Document(("backFill", backFill.ToString())));
        ads.isSplashScreenShowing = loadingScreen;
        int failed = 0;
        ads.OnInterstitialAdsFailed += () => failed++;
        int admobBefore = Requests(t.Admob, AdFormat.Interstitial);

        ads.ShowInterstitialAd(false);
        t.Settle();

        Assert.Equal(admobBefore + 1, Requests(t.Admob, AdFormat.Interstitial));
        // An absolute count works here because the preloads of this document ask Facebook for no
        // interstitial; Admob needs the earlier count.
        Assert.Equal(facebookRequests, Requests(t.Facebook, AdFormat.Interstitial));
        Assert.Equal(failures, failed);
    }

    [Fact]
    public void TheMixedFlowPicksTheFirstNetworkPerTypeAndTheRetryTakesTheOther()
    {
        using var t = new AdsWorld();
        // The table sends interstitials to Facebook although the general network stays Admob, so
        // the test can tell a choice made per ad type from the general one.
        var ads = Ready(t, AdsWorld.Document(("app_adSequenceStatus", "1"), ("app_mixedAdFlow",
            """[{"AdType": "Interstitial", "AdNetwork": "Facebook"}, {"AdType": "Banner", "AdNetwork": "Admob"}]""")));
        Assert.Equal(AdPlateformTypes.Admob, ads.currentAdPlateformTypes);
        var before = (fbInter: Requests(t.Facebook, AdFormat.Interstitial), admobInter: Requests(t.Admob, AdFormat.Interstitial));

        ads.ShowInterstitialAd(false);
        // Asserted before Settle: the request leaves within the call and currentInterAd names the
        // network just asked. Once the failure has been delivered, the retry moves both over to
        // Admob.
        Assert.Equal(before.fbInter + 1, Requests(t.Facebook, AdFormat.Interstitial));
        Assert.Equal(AdPlateformTypes.Facebook, ads.currentInterAd);
        t.Settle();
        Assert.Equal(before.admobInter + 1, Requests(t.Admob, AdFormat.Interstitial));
        Assert.Equal(AdPlateformTypes.Admob, ads.currentInterAd);

        // The same in the other direction: Admob is asked within the call, and Facebook only after
        // the failure has settled.
        ads.LoadBannerADS(false);
        Assert.Equal(1, Requests(t.Admob, AdFormat.Banner));
        Assert.Equal(0, Requests(t.Facebook, AdFormat.Banner));
        t.Settle();
        Assert.Equal(1, Requests(t.Facebook, AdFormat.Banner));
    }

    [Fact]
    public void ANetworkSwitchedOffEndsItsRequestsSilently()
    {
        using var t = new AdsWorld();
        // Interstitials are mapped to Facebook, whose own ad_showAdStatus is 0. The request must
        // end there, with no failure event and no retry on Admob.
        var ads = Ready(t, AdsWorld.Document(("app_adSequenceStatus", "1"),
            ("app_mixedAdFlow", """[{"AdType": "Interstitial", "AdNetwork": "Facebook"}]"""),
            ("facebookAdsData", """{"ad_showAdStatus": 0}""")));
        int failed = 0;
        ads.OnInterstitialAdsFailed += () => failed++;
        // The totals cover every format, so a stray request of another kind would be noticed as
        // well.
        var (admob, facebook) = (t.Admob.Requests.Length, t.Facebook.Requests.Length);

        ads.ShowInterstitialAd(false);
        ads.LoadInterstitialADS(false, true);
        ads.LoadBannerADS(false);
        t.Settle();
        Assert.Equal(facebook, t.Facebook.Requests.Length);
        Assert.Equal(admob, t.Admob.Requests.Length);
        Assert.Equal(0, failed);
    }

    [Fact]
    public void WithAdvertisingOffOnlyTheRewardedKindsAnswerWithTheNoAdsPopup()
    {
        using var t = new AdsWorld();
        // Both networks would fill, so the empty request lists can only come from app_adShowStatus
        // being 0. They also show that start-up preloaded nothing.
        var ads = Ready(t, AdsWorld.Document(("app_adShowStatus", "0")), AdFill.Fill, AdFill.Fill);
        ads.ShowInterstitialAd(false);
        ads.LoadBannerADS(false);
        ads.LoadSplashAD();
        ads.LoadAppOpenADS();
        ads.CheckInterAdCounterAndShow();
        t.Settle();
        Assert.Empty(t.Admob.Requests);
        Assert.Empty(t.Facebook.Requests);
        Assert.False(ads.noAdsAvailable!.ActiveSelf);

        bool watched = false;
        // Each ask must raise the popup by itself: it is active one frame later and gone after
        // another 2.05 seconds, so the next ask starts with it hidden. The reward callback must
        // not run.
        foreach (var ask in new Action[] { () => ads.LoadRewardedADS(false), () => ads.ShowRewardedAd(false, () => watched = true), () => ads.ShowRewardedInterAD(null) })
        {
            ask();
            t.Frames(1);
            Assert.True(ads.noAdsAvailable.ActiveSelf);
            Assert.False(ads.adsLoading!.ActiveSelf);
            t.Seconds(2.05f);
            Assert.False(ads.noAdsAvailable.ActiveSelf);
        }
        Assert.False(watched);
        Assert.Empty(t.Admob.Requests);
    }

    /// <summary>
    /// A counter of 2 lets two calls pass and shows on the third, then starts over, hence 3 and 6.
    /// A counter of 0 shows on every call.
    /// </summary>
    [Theory]
    [InlineData(2, new[] { 3, 6 })]
    [InlineData(0, new[] { 1, 2, 3, 4, 5, 6 })]
    public void InterstitialsArePacedByTheCounter(int counter, int[] showingCalls)
    {
        using var t = new AdsWorld();
        var ads = Ready(t, AdsWorld.Document(("app_interAdCounter", counter.ToString()), ("backFill", "0")), AdFill.NoFill);
        var shown = new List<int>();
        for (int call = 1; call <= 6; call++)
        {
            int before = Requests(t.Admob, AdFormat.Interstitial);
            ads.CheckInterAdCounterAndShow();
            // Compared before Settle, so only a request sent by this very call marks it as a
            // showing one.
            if (Requests(t.Admob, AdFormat.Interstitial) > before) shown.Add(call);
            t.Settle();
        }
        Assert.Equal(showingCalls, shown);
    }

    [Fact]
    public void ARewardedAdCanBeWatchedAgainAHundredSecondsAfterTheLastWasClosed()
    {
        using var t = new AdsWorld();
        var ads = Ready(t, AdsWorld.Document());
        var now = new DateTime(2026, 12, 23, 18, 0, 0);
        // The lambda reads the local variable afresh at each call, so assigning now moves the
        // manager's time without waiting.
        ads.clock = () => now;
        Assert.True(ads.CanWatchAd());
        ads.RaiseRewardedVideoAdsWatched();
        Assert.Equal(now, ads.GetLastRunnerAdsWatchedTime());
        // The limit is inclusive: 99.5 seconds after closing is refused, and exactly 100 is
        // allowed.
        now = now.AddSeconds(99.5);
        Assert.False(ads.CanWatchAd());
        now = now.AddSeconds(0.5);
        Assert.True(ads.CanWatchAd());
    }

    /// <summary>
    /// When Facebook fails too there are two failures and the popup appears. When it fills, only
    /// the first failure counts and no popup is shown.
    /// </summary>
    [Theory]
    [InlineData(AdFill.Error, 2, true)]
    [InlineData(AdFill.Fill, 1, false)]
    public void ARewardedFailureRetriesAsALoadOnTheOtherNetwork(AdFill facebook, int failures, bool noAdsPopup)
    {
        using var t = new AdsWorld();
        var ads = Ready(t, AdsWorld.Document(), facebook: facebook);
        int failed = 0;
        ads.OnRewardedAdsFailed += () => failed++;
        int admob = Requests(t.Admob, AdFormat.Rewarded);

        ads.ShowRewardedAd(false, null);
        Assert.True(ads.adsLoading!.ActiveSelf);
        t.Settle();
        Assert.Equal(failures, failed);
        // The show call sends Admob no new rewarded request, so the single Facebook request is the
        // retry.
        Assert.Equal(admob, Requests(t.Admob, AdFormat.Rewarded));
        Assert.Equal(1, Requests(t.Facebook, AdFormat.Rewarded));
        Assert.Equal(noAdsPopup, ads.noAdsAvailable!.ActiveSelf);
        Assert.False(ads.adsLoading.ActiveSelf, "the indicator goes whether the retry's load fails or succeeds");
    }

    [Fact]
    public void ADocumentThatNeedsTheInternetStopsAnOfflineGameOnce()
    {
        using var t = new AdsWorld(online: false);
        var ads = t.Place(AdsWorld.Document(("app_needInternet", "1")));
        var popup = ads.networkNotAvailable!;
        Assert.True(popup.ActiveSelf);
        Assert.True(ads.isNetworkPopup);

        // Coming back online leaves the popup up. The test then hides it by hand and goes offline
        // again, to see that a second loss of connection does not raise it.
        t.World.App.InternetOverride = true;
        t.Frames(5);
        Assert.True(popup.ActiveSelf, "going online again does not hide it");

        popup.SetActive(false);
        t.World.App.InternetOverride = false;
        t.Frames(5);
        Assert.False(popup.ActiveSelf, "it is shown once a run");

        // Activated by hand, since the manager will not show it twice; a frame is stepped before
        // the button is clicked.
        popup.SetActive(true);
        t.Frames(1);
        popup.FindDescendant("okBtn")!.GetComponent<UiButton>()!.Click();
        Assert.True(t.World.QuitRequested);
    }

    [Fact]
    public void AnOfflineGameWhoseDocumentAllowsItPlaysOn()
    {
        using var t = new AdsWorld(online: false);
        var ads = t.Place();
        t.Frames(10);
        Assert.False(ads.networkNotAvailable!.ActiveSelf);
        ads.LoadSplashAD();
        ads.ShowInterstitialAd(false);
        t.Settle();
        Assert.Null(HouseAds.Of(t.World).FullScreen);
        // Only banners are ruled out by request. For the splash ad and the interstitial, the check
        // is that nothing covers the screen.
        Assert.DoesNotContain(t.Admob.Requests, r => r.Format == AdFormat.Banner);
    }
}
