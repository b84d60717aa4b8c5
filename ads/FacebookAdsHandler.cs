/*
 * Holds one banner, one interstitial and one rewarded video at a time and passes their outcomes to
 * the mediation. Initialize takes the placement ids, starts the SDK and requests both full-screen
 * formats; the banner waits for LoadBanner or ShowBannerAd. Each load builds a new ad object,
 * attaches its callbacks, stores it in its field and only then calls LoadAd. For the full-screen
 * formats a loaded flag is cleared on load, set by DidLoad and cleared again on show, and closing
 * an ad disposes it and requests the next.
 */
using Revude.Engine;

namespace Revude;

/// <summary>
/// The Audience Network adapter: banner, interstitial and rewarded video over the Audience
/// Network SDK, whose callbacks already arrive on the main loop, reported to the mediation's hooks.
/// </summary>
public sealed class FacebookAdsHandler : Component
{
    public string _bannerId = "YOUR_PLACEMENT_ID";
    public string _interstitialAdId = "YOUR_PLACEMENT_ID";
    public string _rewardedVideoAdId = "YOUR_PLACEMENT_ID";

    /// <summary>The device that gets test ads (deployment configuration).</summary>
    public string testDeviceId = "";

    public bool isFbInitialized;
    public int bannerAdsFailedCount;
    public bool isInterstitialLoaded;
    public bool _isRewardedVideoAdLoaded;

    AudienceAdView? _bannerAdView;
    AudienceInterstitialAd? _interstitialAd;
    AudienceRewardedVideoAd? _rewardedVideoAd;

    internal AdsManager? mediation;
    /// <summary>
    /// Looked up at each use, so a mediation that is destroyed later is replaced by the shared
    /// instance; when that is null too, reports are dropped.
    /// </summary>
    AdsManager? Mediation => mediation != null && !mediation.IsDestroyed ? mediation : AdsManager.instance;

    AudienceNetworkSdk Sdk => AudienceNetworkSdk.Of(World);

    internal AudienceAdView? BannerView => _bannerAdView;
    internal AudienceInterstitialAd? InterstitialAd => _interstitialAd;
    internal AudienceRewardedVideoAd? RewardedVideoAd => _rewardedVideoAd;

    public void Initialize(FacebookAdsData? data)
    {
        if (data != null)
        {
            // Only a null id keeps the current one: data carrying just InterstitialAdId changes
            // that id and leaves the other two, while an empty text would replace the id.
            _bannerId = data.BannderAdId ?? _bannerId;
            _interstitialAdId = data.InterstitialAdId ?? _interstitialAdId;
            _rewardedVideoAdId = data.RewardedAdId ?? _rewardedVideoAdId;
        }
        if (testDeviceId.Length > 0) Sdk.AddTestDevice(testDeviceId);
        // These two exception types are logged and swallowed; any other leaves Initialize. Either
        // way the SDK's own answer below decides whether loading starts.
        try { Sdk.Initialize(); }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException) { Log.Error("FB: initialisation failed: " + e.Message); }
        Log.Info("FB: Initializing ");
        isFbInitialized = Sdk.IsInitialized();
        if (!isFbInitialized) return;
        Log.Info("FB: initialized");
        if (Mediation is { } m) m.isFacebookInitialized = true;
        LoadInterstitial(false);
        LoadRewardedVideoAd();
    }

    // ---- banner ----

    public void LoadBanner()
    {
        // The old view is disposed here because its only reference in this class is overwritten
        // below.
        _bannerAdView?.Dispose();
        var view = new AudienceAdView(Sdk, _bannerId, AudienceAdSize.BannerHeight50);
        view.AdViewDidLoad = () =>
        {
            Log.Info("Fb: Banner ads loaded ");
            ShowBannerAd();
        };
        view.AdViewDidFailWithError = _ =>
        {
            // Nothing in this class resets this count, and a failed view stays in _bannerAdView.
            bannerAdsFailedCount++;
            Mediation?.RaiseOnBanneradsFailed();
        };
        // Stored before LoadAd, because AdViewDidLoad calls ShowBannerAd, which shows whatever
        // view the field holds.
        _bannerAdView = view;
        view.LoadAd();
    }

    public void ShowBannerAd()
    {
        // The field is null only until the first LoadBanner. A first call therefore requests a
        // banner, which shows itself on loading; later calls show the view already held.
        if (_bannerAdView != null) _bannerAdView.Show(AdPosition.Bottom);
        else if (bannerAdsFailedCount < 5) LoadBanner();
    }

    /// <summary>Disposes the banner; the reference stays, so a later <see cref="ShowBannerAd"/> does not load a new one.</summary>
    public void DestroyBannerAd() => _bannerAdView?.Dispose();

    // ---- interstitial ----

    public void LoadInterstitial(bool shouldDisplayAds)
    {
        var ad = new AudienceInterstitialAd(Sdk, _interstitialAdId);
        ad.DidLoad = () =>
        {
            Log.Info("Interstitial ad loaded.");
            isInterstitialLoaded = true;
            // The flag belongs to this one request: true shows the ad as soon as it arrives, false
            // keeps it ready for ShowInterstitial.
            if (shouldDisplayAds) ShowInterstitial();
        };
        ad.DidFailWithError = error =>
        {
            Log.Info("Interstitial ad failed to load with error: " + error);
            Mediation?.RaiseOnInterstitialAdsFailed();
        };
        ad.WillLogImpression = () => Log.Info("Interstitial ad logged impression.");
        ad.DidClick = () => Log.Info("Interstitial ad clicked.");
        ad.DidClose = () =>
        {
            Log.Info("Interstitial ad did close.");
            if (_interstitialAd == null) return;
            // The mediation hears of the display when the ad closes, not when it opens, and before
            // the next ad is requested.
            Mediation?.RaiseOnInterstitialAdsDisplayed();
            _interstitialAd.Dispose();
            LoadInterstitial(false);
        };
        _interstitialAd = ad;
        // Cleared before LoadAd, so that the value DidLoad sets for the new ad is not overwritten.
        isInterstitialLoaded = false;
        ad.LoadAd();
    }

    public void ShowInterstitial()
    {
        if (!isInterstitialLoaded || _interstitialAd == null)
        {
            Log.Info("Interstitial Ad not loaded!");
            // The ad requested here does not appear by itself when it loads; the caller has to ask
            // again.
            LoadInterstitial(false);
            return;
        }
        _interstitialAd.Show();
        isInterstitialLoaded = false;
    }

    public bool IsInterAdsAvailable() => _interstitialAd != null && isInterstitialLoaded;

    // ---- rewarded video ----

    public void LoadRewardedVideoAd()
    {
        var ad = new AudienceRewardedVideoAd(Sdk, _rewardedVideoAdId);
        ad.DidLoad = () =>
        {
            Log.Info("RewardedVideo ad loaded.");
            _isRewardedVideoAdLoaded = true;
            Mediation?.RaiseRewardedVideoAdsLoaded();
        };
        ad.DidFailWithError = error =>
        {
            Log.Info("RewardedVideo ad failed to load with error: " + error);
            Mediation?.RaiseRewardedVideoAdsFailed();
        };
        ad.WillLogImpression = () => Log.Info("RewardedVideo ad logged impression.");
        ad.DidClick = () => Log.Info("RewardedVideo ad clicked.");
        ad.DidClose = () =>
        {
            Log.Info("Rewarded video ad did close.");
            if (_rewardedVideoAd == null) return;
            _rewardedVideoAd.Dispose();
            // Reported after the closed video is disposed and before the next request replaces the
            // field.
            OnRewardedAdsWatched();
            LoadRewardedVideoAd();
        };
        _rewardedVideoAd = ad;
        _isRewardedVideoAdLoaded = false;
        ad.LoadAd();
    }

    /// <summary>
    /// Shows the rewarded video; <paramref name="OnAdsWatched"/> runs when the player closes it.
    /// A missing or unloaded video is reported as a failure, so the mediation's loading indicator goes away.
    /// </summary>
    public void ShowRewardedAd(Action? OnAdsWatched)
    {
        if (_rewardedVideoAd == null)
        {
            Log.Info("Rewarded video ad is null. Did you call LoadRewardedVideo?");
            Mediation?.RaiseRewardedVideoAdsFailed();
            return;
        }
        if (!_isRewardedVideoAdLoaded)
        {
            Log.Info("Ad not loaded. Click load to request an ad.");
            Mediation?.RaiseRewardedVideoAdsFailed();
            return;
        }
        // The load-time handler is kept and run first, so on closing the order is dispose, report
        // to the mediation, request the next video, then the caller's callback. The wrapper sits
        // on this ad object alone; the next video starts with a plain handler, so a callback is
        // not carried over.
        var close = _rewardedVideoAd.DidClose;
        _rewardedVideoAd.DidClose = () =>
        {
            close?.Invoke();
            OnAdsWatched?.Invoke();
        };
        _rewardedVideoAd.Show();
        _isRewardedVideoAdLoaded = false;
    }

    public void OnRewardedAdsWatched() => Mediation?.RaiseRewardedVideoAdsWatched();

    /// <summary>
    /// Goes by the ad's own IsValid, not by the loaded flag that ShowRewardedAd checks.
    /// </summary>
    public bool IsRewardedAdsAvailable() => _rewardedVideoAd != null && _rewardedVideoAd.IsValid();
}
