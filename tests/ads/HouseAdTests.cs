/*
 * Drives the ad mediation against the simulated networks and checks the cards and banner it puts
 * in the world, the events it raises and the requests it sends. Most tests start with Online,
 * which places the mediation and lets its preloads finish, so a show call finds an ad ready and
 * later requests are counted from a settled state. World time moves only when a test steps frames,
 * so close delays and rewards are reached by stepping, and settling adds a few frames of its own.
 */
using System.Numerics;
using Revude.Engine;
using Revude.Engine.UI;

namespace Revude.Tests.Ads;

/// <summary>The ads a player sees: the start-up banner and card, rewarded ones, and what each request asked for.</summary>
public class HouseAdTests
{
    /// <summary>
    /// Each pair is a key of the default document and a JSON snippet for it, so a text value needs
    /// its own quotes inside the string.
    /// </summary>
    static AdsManager Online(AdsWorld t, params (string, string)[] document)
    {
        var ads = t.Place(AdsWorld.Document(document));
        t.Settle();
        return ads;
    }

    static GameObject? Banner(AdsWorld t) => t.World.Find("HouseBanner");

    [Theory]
    [InlineData("Admob", 1)]
    [InlineData("Admob", 0)]
    [InlineData("Facebook", 1)]
    public void TheStartUpAdIsABannerAndAFullScreenCardThePlayerCanClose(string network, int splashKind)
    {
        using var t = new AdsWorld();
        var ads = Online(t, ("app_alernateAdShow", $"\"{network}\""), ("splashAdsSetting", $$"""{"ad_showAdStatus": 1, "app_splashAd": {{splashKind}}}"""));
        int displayed = 0;
        ads.OnInterstitialAdsDisplayed += () => displayed++;
        var sdk = network == "Admob" ? (SimulatedNetwork)t.Admob : t.Facebook;

        ads.LoadSplashAD();
        t.Settle();
        Assert.NotNull(Banner(t));
        var card = HouseAds.Of(t.World).FullScreen;
        Assert.NotNull(card);
        Assert.Equal(GameTexts.Get("Ads.Label"), card.Badge!.Text);
        Assert.Contains(network, card.Footer!.Text);
        Assert.True(t.World.Find("AdsOverlay")!.KeptAcrossLoads);

        // About one second in, the card refuses to close and its label counts 2 more; the 2.1 s
        // stepped below bring the total past 3 s, and the same call then works.
        t.Seconds(1f);
        card.Close();
        Assert.False(card.IsDestroyed, "the close button waits a few seconds");
        Assert.StartsWith(GameTexts.Format("Ads.CloseIn", 2), card.CloseLabel!.Text);
        t.Seconds(2.1f);
        // Counted just before the closing, so that a rise of one can only come from the load that
        // follows it.
        int loads = sdk.Requests.Length;
        card.Close();
        t.Settle();
        Assert.True(card.IsDestroyed);
        Assert.Null(HouseAds.Of(t.World).FullScreen);
        // Only Admob with app_splashAd 0 shows an app-open ad, which raises no interstitial event
        // and asks for no new ad on closing. The other two cases show an interstitial, which does
        // both.
        bool appOpen = network == "Admob" && splashKind == 0;
        Assert.Equal(appOpen ? 0 : 1, displayed);
        Assert.Equal(appOpen ? loads : loads + 1, sdk.Requests.Length);

        ads.DestroyBanner();
        t.Frames(1);
        Assert.Null(Banner(t));
    }

    [Fact]
    public void TheStartUpAdSurvivesTheLoadingScreensSceneChange()
    {
        using var t = new AdsWorld();
        // The loading scene brings its own mediation, so Place is not called here and the instance
        // is taken from the static field.
        t.World.Scenes.LoadNow("loading");
        t.Settle();
        var ads = AdsManager.instance!;
        ads.LoadSplashAD();
        t.Settle();
        t.World.Scenes.Load("main");
        t.Frames(2);
        Assert.Equal("main", t.World.Scenes.ActiveName);
        Assert.Same(ads, AdsManager.instance);
        Assert.NotNull(HouseAds.Of(t.World).FullScreen);
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.Enter)]
    public void TheEndScreensInterstitialClosesByKeyOnceItsDelayIsOver(Key key)
    {
        using var t = new AdsWorld();
        var ads = Online(t);
        ads.isSplashScreenShowing = false;
        t.World.Scenes.Load("final");
        // Stepped only until the card shows: waiting for the networks to settle could let a slow
        // machine step through the whole close delay before the first key.
        t.Until(() => HouseAds.Of(t.World).FullScreen != null, seconds: 5);
        Assert.Equal("final", t.World.Scenes.ActiveName);
        var card = HouseAds.Of(t.World).FullScreen!;
        Assert.False(card.CanClose);

        // Pressed and released while the delay still runs, which must leave the card open. The
        // release matters: the press after the 3 s is then a new one and not a key still held.
        t.World.Input.SetKey(key, true);
        t.Frames(1);
        t.World.Input.SetKey(key, false);
        t.Frames(1);
        Assert.False(card.IsDestroyed);
        t.Seconds(3f);
        t.World.Input.SetKey(key, true);
        t.Frames(1);
        t.World.Input.SetKey(key, false);
        t.Settle();
        Assert.True(card.IsDestroyed);
    }

    [Fact]
    public void ARewardedAdClosedBeforeItsRewardStillCountsAsWatched()
    {
        using var t = new AdsWorld();
        var ads = Online(t);
        bool watched = false;
        int rewardedLoads = t.Admob.Requests.Count(r => r.Format == AdFormat.Rewarded);

        ads.ShowRewardedAd(false, () => watched = true);
        Assert.True(ads.adsLoading!.ActiveSelf);
        var card = HouseAds.Of(t.World).FullScreen!;
        // Long enough for the card to accept Close, too short for the reward, so the callback
        // below can only come from the closing.
        t.Seconds(2.1f);
        Assert.False(card.RewardEarned);
        card.Close();
        t.Settle();

        Assert.True(watched);
        Assert.NotNull(ads.GetLastRunnerAdsWatchedTime());
        Assert.False(ads.CanWatchAd());
        Assert.False(ads.adsLoading.ActiveSelf);
        Assert.Equal(rewardedLoads + 1, t.Admob.Requests.Count(r => r.Format == AdFormat.Rewarded));
    }

    [Fact]
    public void ARewardedInterstitialWatchedToTheEndEarnsItsReward()
    {
        using var t = new AdsWorld();
        var ads = Online(t);
        var (earned, closed) = (0, 0);
        ads.OnRewardedInterAdUserEarned += () => earned++;
        ads.OnRewardedInterAdClosed += () => closed++;
        // Starting from half speed makes the last assertion tell a scale set to 1 by the ad from
        // one that was never touched.
        t.World.Time.Scale = 0.5f;

        ads.ShowRewardedInterAD(null);
        var card = HouseAds.Of(t.World).FullScreen!;
        t.Seconds(5.1f);
        t.Settle();
        Assert.Equal(1, earned);
        card.Close();
        t.Settle();
        Assert.Equal(1, closed);
        Assert.Equal(1f, t.World.Time.Scale);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void EveryAdmobRequestCarriesTheConsentAnswer(int admobNpa, bool nonPersonalized)
    {
        using var t = new AdsWorld();
        // Must come after the world is built, whose constructor resets the game variables, and
        // before Online, whose preloads already carry the answer.
        VariblesGlobal.AdmobNPA = admobNpa;
        var ads = Online(t, ("splashAdsSetting", """{"ad_showAdStatus": 1, "app_splashAd": 0}"""));
        ads.LoadSplashAD();
        t.Settle();
        var requests = t.Admob.Requests;
        // Guards the check below, which would also pass if some format had never been requested.
        // The app-open format is why the document sets app_splashAd to 0.
        Assert.Equal(Enum.GetValues<AdFormat>().ToHashSet(), requests.Select(r => r.Format).ToHashSet());
        Assert.All(requests, r => Assert.Equal(nonPersonalized, r.NonPersonalized));
    }

    [Fact]
    public void AnInterstitialAskedForDuringThePreloadStartsASecondLoadAndShowsNothing()
    {
        using var t = new AdsWorld();
        // Set before Place, so the preload is still waiting for its answer when the show call
        // comes; with the usual zero latency it could already be loaded.
        t.Admob.Latency = TimeSpan.FromMilliseconds(150);
        var ads = t.Place(AdsWorld.Document());
        t.Until(() => ads.isAdmobInitialized);
        Assert.Equal(1, t.Admob.Requests.Count(r => r.Format == AdFormat.Interstitial));

        ads.ShowInterstitialAd(false);
        Assert.Equal(2, t.Admob.Requests.Count(r => r.Format == AdFormat.Interstitial));
        t.Settle();
        Assert.Null(HouseAds.Of(t.World).FullScreen);
        Assert.True(ads.IsInterADAvailable());
    }

    [Fact]
    public void PopupChildrenGrowBackOneAfterAnother()
    {
        using var t = new AdsWorld();
        var ads = t.Place(AdsWorld.Document());
        var popup = ads.networkNotAvailable!;
        var animator = popup.GetComponent<PopupAnimator>()!;
        var children = animator.childContents;
        popup.SetActive(true);
        // Checked before any frame is stepped: activating the popup must shrink the children at
        // once, or they would flash at full size. The second child starts growing between 0.3 s
        // and 0.5 s, and all are at full size by 1.2 s.
        Assert.All(children, c => Assert.Equal(Vector3.Zero, c.LocalScale));
        t.Seconds(0.3f);
        Assert.True(children[0].LocalScale.X > 0f);
        Assert.Equal(Vector3.Zero, children[1].LocalScale);
        t.Seconds(0.2f);
        Assert.True(children[1].LocalScale.X > 0f);
        t.Seconds(0.7f);
        Assert.All(children, c => Assert.Equal(Vector3.One, c.LocalScale));
    }
}
