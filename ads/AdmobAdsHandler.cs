/*
 * Serves the requests that AdsManager routes to Admob and reports back through its Raise methods,
 * some of which retry a failure on the other network. Initialize comes first: it settles the unit
 * ids, configures the SDK, and starts the first full-screen loads once the SDK answers. Each
 * full-screen load drops the ad it holds, then stores the new one and hooks its events in a
 * callback moved to the main loop. The Show methods use only an ad that is present and says it can
 * be shown. The banner is a view kept between loads.
 */
using Revude.Engine;

namespace Revude;

/// <summary>
/// The Admob adapter: turns the mediation's requests into calls of the Admob SDK and the SDK's
/// outcomes, which arrive on the thread pool, back into the mediation's hooks on the main loop.
/// Holds at most one ad of each format; every closed full-screen ad is replaced by a new load.
/// </summary>
public sealed class AdmobAdsHandler : Component
{
    // The network's public test units, until the ads document names ours.
    public string _bannerAdUnitId = "ca-app-pub-3940256099942544/6300978111";
    public string _interstitialAdUnitId = "ca-app-pub-3940256099942544/1033173712";
    public string _rewardedAdUnitId = "ca-app-pub-3940256099942544/5224354917";
    public string _appOpenAdUnitId = "ca-app-pub-3940256099942544/9257395921";
    public string rewardedInter = "ca-app-pub-3940256099942544/5354046379";

    /// <summary>Devices that get test ads: the simulator marker and our own phones (deployment configuration).</summary>
    public List<string> testDeviceIds = new() { AdmobSdk.SimulatorId };

    /// <summary>
    /// Set when a load succeeds, cleared when the ad is shown or closed. LoadInterstitialAd takes
    /// its shortcut only while this is true.
    /// </summary>
    public bool isInteradLoaded;

    AdmobBannerView? _bannerView;
    AdmobFullScreenAd? _interstitialAd;
    AdmobFullScreenAd? _rewardedAd;
    AdmobFullScreenAd? appOpenAd;
    AdmobFullScreenAd? _rewardedInterstitialAd;

    /// <summary>The mediation this adapter reports to (set by it; the current one otherwise).</summary>
    internal AdsManager? mediation;
    /// <summary>
    /// Looked up at each use, because SDK callbacks can arrive after the mediation object was
    /// destroyed. It can still be null, so callers use a null check.
    /// </summary>
    AdsManager? Mediation => mediation != null && !mediation.IsDestroyed ? mediation : AdsManager.instance;

    AdmobSdk Sdk => AdmobSdk.Of(World);

    internal AdmobBannerView? BannerView => _bannerView;
    internal AdmobFullScreenAd? InterstitialAd => _interstitialAd;

    // Admob reports on the thread pool; nothing here touches the game before this hand-over.
    void OnMain(Action work) => World.MainThread.Post(work);

    /// <summary>
    /// Built anew for each load, so a changed AdmobNPA takes effect from the next load on.
    /// </summary>
    AdRequest NewRequest()
    {
        var request = new AdRequest();
        if (VariblesGlobal.AdmobNPA == 1) request.Extras[AdRequest.NonPersonalizedKey] = "1";
        return request;
    }

    public void Initialize(AdmobAdsData? data)
    {
        if (data != null)
        {
            // A null id keeps the current one. An empty string is not null and would replace it.
            _bannerAdUnitId = data.BannderAdId ?? _bannerAdUnitId;
            _interstitialAdUnitId = data.InterstitialAdId ?? _interstitialAdUnitId;
            _rewardedAdUnitId = data.RewardedAdId ?? _rewardedAdUnitId;
            _appOpenAdUnitId = data.AppOpenAdId ?? _appOpenAdUnitId;
            rewardedInter = data.RewardedInterId ?? rewardedInter;
        }
        // Set before Initialize so that it already holds for the first loads. The SDK gets its own
        // copy of the list, so later edits to testDeviceIds do not reach it.
        Sdk.SetRequestConfiguration(new RequestConfiguration { TestDeviceIds = new List<string>(testDeviceIds) });
        Sdk.Initialize(_ => OnMain(() =>
        {
            if (Mediation is { } m) m.isAdmobInitialized = true;
            LoadInterstitialAd(false);
            LoadRewardedAd();
            LoadRewardedInterstitialAd();
        }));
    }

    // ---- banner ----

    public void LoadAd()
    {
        // An existing view is reused with the unit id it was created with; a changed id needs
        // DestroyBannerAd or CreateBannerView first.
        if (_bannerView == null) CreateBannerView();
        _bannerView!.LoadAd(NewRequest());
    }

    public void CreateBannerView()
    {
        DestroyBannerAd();
        var view = new AdmobBannerView(Sdk, _bannerAdUnitId, AdPosition.Bottom);
        // One handler per view: a view loaded twice reports each failure once.
        view.OnBannerAdLoadFailed += _ => OnMain(() => Mediation?.RaiseOnBanneradsFailed());
        _bannerView = view;
    }

    public void DestroyBannerAd()
    {
        if (_bannerView == null) return;
        _bannerView.Destroy();
        _bannerView = null;
    }

    // ---- interstitial ----

    public void LoadInterstitialAd(bool shouldDisplayAds)
    {
        // With a ready ad no load starts: the ad is shown, and its closed handler fetches the
        // replacement.
        if (isInteradLoaded && _interstitialAd != null && _interstitialAd.CanShowAd())
        {
            ShowInterstitialAd();
            return;
        }
        _interstitialAd?.Destroy();
        _interstitialAd = null;
        Sdk.Load(AdFormat.Interstitial, _interstitialAdUnitId, NewRequest(), (ad, error) => OnMain(() =>
        {
            if (ad == null || error != null)
            {
                Log.Info("interstitial ad failed to load an ad with error : " + (error?.GetMessage() ?? ""));
                Mediation?.RaiseOnInterstitialAdsFailed();
                return;
            }
            _interstitialAd = ad;
            isInteradLoaded = true;
            ad.OnAdFullScreenContentClosed += () => OnMain(() =>
            {
                // Cleared before the reload, so that LoadInterstitialAd goes on to a real load
                // instead of its shortcut.
                isInteradLoaded = false;
                LoadInterstitialAd(false);
                Mediation?.RaiseOnInterstitialAdsDisplayed();
            });
            ad.OnAdFullScreenContentFailed += _ => OnMain(() => Mediation?.RaiseOnInterstitialAdsFailed());
            if (shouldDisplayAds) ShowInterstitialAd();
        }));
    }

    /// <summary>
    /// With no ad ready this call shows nothing and only starts a load for a later request. If that
    /// load fails, the mediation hears of it and may try the other network.
    /// </summary>
    public void ShowInterstitialAd()
    {
        if (_interstitialAd != null && _interstitialAd.CanShowAd())
        {
            _interstitialAd.Show();
            isInteradLoaded = false;
        }
        else LoadInterstitialAd(false);
    }

    public bool IsInterAdsAvailable() => _interstitialAd != null && _interstitialAd.CanShowAd();

    // ---- rewarded ----

    public void LoadRewardedAd()
    {
        _rewardedAd?.Destroy();
        _rewardedAd = null;
        Sdk.Load(AdFormat.Rewarded, _rewardedAdUnitId, NewRequest(), (ad, error) => OnMain(() =>
        {
            if (ad == null || error != null) { Mediation?.RaiseRewardedVideoAdsFailed(); return; }
            _rewardedAd = ad;
            // Hides the loading indicator that LoadRewardedADS put up.
            Mediation?.RaiseRewardedVideoAdsLoaded();
            ad.OnAdFullScreenContentClosed += () => OnMain(() =>
            {
                // Destroys the captured ad, not the field, so the closed ad is released even if
                // the field has changed since.
                ad.Destroy();
                LoadRewardedAd();
                RewadedAdsWatched();
            });
            ad.OnAdFullScreenContentFailed += _ => OnMain(() => Mediation?.RaiseRewardedVideoAdsFailed());
        }));
    }

    /// <summary>Shows the rewarded ad; <paramref name="OnAdsWatched"/> runs when the player closes it, reward or not.</summary>
    public void ShowRewardedAd(Action? OnAdsWatched)
    {
        if (_rewardedAd == null || !_rewardedAd.CanShowAd())
        {
            // OnAdsWatched is dropped here. The mediation either loads from the other network or
            // shows the no-ads popup, except during the splash screen.
            Mediation?.RaiseRewardedVideoAdsFailed();
            return;
        }
        // Subscribed at show time because the callback belongs to this one showing.
        if (OnAdsWatched != null) _rewardedAd.OnAdFullScreenContentClosed += () => OnMain(OnAdsWatched);
        _rewardedAd.Show(_ => { });
    }

    public void RewadedAdsWatched() => Mediation?.RaiseRewardedVideoAdsWatched();

    public bool IsRewardedAdsAvailable() => _rewardedAd != null && _rewardedAd.CanShowAd();

    // ---- app open ----

    public void LoadAppOpenAd()
    {
        appOpenAd?.Destroy();
        appOpenAd = null;
        Sdk.Load(AdFormat.AppOpen, _appOpenAdUnitId, NewRequest(), (ad, error) => OnMain(() =>
        {
            // A failed load ends silently; only a failure to display reaches the mediation.
            if (ad == null || error != null) return;
            appOpenAd = ad;
            ShowAppOpenAd();
            // Unlike the other full-screen formats, a closed app-open ad is not replaced; the next
            // one needs another LoadAppOpenAd call.
            ad.OnAdFullScreenContentClosed += () => OnMain(ad.Destroy);
            ad.OnAdFullScreenContentFailed += _ => OnMain(() => Mediation?.RaiseOnAppOpenAdsFailed());
        }));
    }

    public void ShowAppOpenAd()
    {
        if (appOpenAd != null && appOpenAd.CanShowAd()) appOpenAd.Show();
    }

    // ---- rewarded interstitial ----

    public void LoadRewardedInterstitialAd()
    {
        _rewardedInterstitialAd?.Destroy();
        _rewardedInterstitialAd = null;
        Sdk.Load(AdFormat.RewardedInterstitial, rewardedInter, NewRequest(), (ad, error) => OnMain(() =>
        {
            if (ad == null || error != null) return;
            _rewardedInterstitialAd = ad;
            ad.OnAdFullScreenContentClosed += () => OnMain(() =>
            {
                // Game time returns to normal speed on closing, whatever the scale was before.
                World.Time.Scale = 1f;
                LoadRewardedInterstitialAd();
                Mediation?.RaiseOnRewardedInterAdClosed();
            });
            // A display failure fetches a new ad without telling the mediation. A failed load is
            // not repeated, so the two cannot loop while loading keeps failing.
            ad.OnAdFullScreenContentFailed += _ => OnMain(LoadRewardedInterstitialAd);
        }));
    }

    /// <summary>
    /// Returns without a report when no ad is ready. Earning the reward and closing the ad raise
    /// separate mediation events, so listeners must not take closing as proof of a reward.
    /// </summary>
    public void ShowRewardedInterstitialAd()
    {
        if (_rewardedInterstitialAd == null || !_rewardedInterstitialAd.CanShowAd()) return;
        _rewardedInterstitialAd.Show(_ => OnMain(() => Mediation?.RaiseOnRewardedInterAdUserEarned()));
    }

    public bool IsRewardedInterAdsAvailable() => _rewardedInterstitialAd != null && _rewardedInterstitialAd.CanShowAd();
}
