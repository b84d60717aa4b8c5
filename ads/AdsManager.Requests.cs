using Revude.Engine;

namespace Revude;

// The requests: which network serves each one, and the adapter call it becomes.
public sealed partial class AdsManager
{
    /// <summary>Stands for "no network": a default or mixed-flow entry that names none switches the request off.</summary>
    public const AdPlateformTypes NoNetwork = (AdPlateformTypes)(-1);

    public int rewardRetryCount, bannerRetryCount, interstitialRetryCount;

    public AdPlateformTypes currentAdPlateformTypes = AdPlateformTypes.Admob;
    public AdPlateformTypes currentInterAd = AdPlateformTypes.Admob;
    public AdPlateformTypes currentRewardAd = AdPlateformTypes.Admob;

    /// <summary>When a rewarded ad was last closed by the player (local clock); null before the first.</summary>
    public DateTime? lastGemsAdTime;
    /// <summary>Seconds between two rewarded ads for <see cref="CanWatchAd"/>.</summary>
    public float nextRunnerBuyWatchAdDuration = 100f;

    /// <summary>The local clock (tests move it).</summary>
    internal Func<DateTime> clock = () => DateTime.Now;

    /// <summary>Initialises the default network's SDK, and the other one when the mixed flow sends banners, interstitials or rewarded ads there.</summary>
    void InitializeAdsSdk()
    {
        currentAdPlateformTypes = currentInterAd = currentRewardAd = DefaultNetwork();
        var d = Document;
        if (currentAdPlateformTypes == AdPlateformTypes.Admob)
        {
            _adMobAdsHandler?.Initialize(d.admobAdsData);
            if (d.app_adSequenceStatus == 1 && FirstMixedNetwork() == AdPlateformTypes.Facebook) _facebookAdsHandler?.Initialize(d.facebookAdsData);
        }
        else
        {
            _facebookAdsHandler?.Initialize(d.facebookAdsData);
            if (d.app_adSequenceStatus == 1 && FirstMixedNetwork() == AdPlateformTypes.Admob) _adMobAdsHandler?.Initialize(d.admobAdsData);
        }
    }

    // The network of the first of banner, interstitial and rewarded that the mixed flow names.
    AdPlateformTypes FirstMixedNetwork()
    {
        var table = Document.mixedAdsFlowDic;
        foreach (var type in new[] { AdTypes.Banner, AdTypes.Interstitial, AdTypes.Rewarded })
            if (table.TryGetValue(type, out var n)) return n;
        return NoNetwork;
    }

    AdPlateformTypes MixedEntry(AdTypes type) => Document.mixedAdsFlowDic.TryGetValue(type, out var n) ? n : NoNetwork;

    /// <summary>
    /// The network a request goes to, or <see cref="NoNetwork"/> when it ends silently: the default
    /// (or the mixed flow's entry) for a first attempt, the other network for a retry, and nothing
    /// when that network is switched off in the document.
    /// </summary>
    AdPlateformTypes ChooseNetwork(AdTypes type, bool isRetry, ref int retryCount)
    {
        retryCount = isRetry ? retryCount + 1 : 0;
        var first = Document.app_adSequenceStatus == 1 ? MixedEntry(type) : currentAdPlateformTypes;
        var chosen = !isRetry ? first : first == AdPlateformTypes.Admob ? AdPlateformTypes.Facebook : AdPlateformTypes.Admob;
        return chosen switch
        {
            AdPlateformTypes.Facebook when IsFacebookAds() => chosen,
            AdPlateformTypes.Admob when IsAdmobAds() => chosen,
            _ => NoNetwork,
        };
    }

    bool CanRequest => IsAdsEnabled() && !IsNetworkOff();

    public void ShowInterstitialAd(bool isRetry)
    {
        if (!CanRequest) return;
        var chosen = ChooseNetwork(AdTypes.Interstitial, isRetry, ref interstitialRetryCount);
        if (chosen == NoNetwork) return;
        currentInterAd = chosen;
        if (chosen == AdPlateformTypes.Admob) _adMobAdsHandler?.ShowInterstitialAd();
        else _facebookAdsHandler?.ShowInterstitial();
    }

    public void LoadInterstitialADS(bool isRetry, bool shouldDisplayAds)
    {
        if (!CanRequest) return;
        var chosen = ChooseNetwork(AdTypes.Interstitial, isRetry, ref interstitialRetryCount);
        if (chosen == NoNetwork) return;
        currentInterAd = chosen;
        if (chosen == AdPlateformTypes.Admob) _adMobAdsHandler?.LoadInterstitialAd(shouldDisplayAds);
        else _facebookAdsHandler?.LoadInterstitial(shouldDisplayAds);
    }

    public void LoadRewardedADS(bool isRetry)
    {
        if (!CanRequest) { ShowAdFailed(); return; }
        var chosen = ChooseNetwork(AdTypes.Rewarded, isRetry, ref rewardRetryCount);
        if (chosen == NoNetwork) return;
        adsLoading?.SetActive(true);
        if (chosen == AdPlateformTypes.Admob) _adMobAdsHandler?.LoadRewardedAd();
        else _facebookAdsHandler?.LoadRewardedVideoAd();
    }

    /// <summary>Shows a rewarded ad; <paramref name="OnAdsWatched"/> runs when the player closes it.</summary>
    public void ShowRewardedAd(bool isRetry, Action? OnAdsWatched)
    {
        if (!CanRequest) { ShowAdFailed(); return; }
        var chosen = ChooseNetwork(AdTypes.Rewarded, isRetry, ref rewardRetryCount);
        if (chosen == NoNetwork) return;
        adsLoading?.SetActive(true);
        currentRewardAd = chosen;
        if (chosen == AdPlateformTypes.Admob) _adMobAdsHandler?.ShowRewardedAd(OnAdsWatched);
        else _facebookAdsHandler?.ShowRewardedAd(OnAdsWatched);
    }

    /// <summary>A rewarded interstitial (Admob) or a rewarded video (Audience Network); no retry, no indicator.</summary>
    public void ShowRewardedInterAD(Action? OnAdsWatched)
    {
        if (!CanRequest) { ShowAdFailed(); return; }
        var network = Document.app_adSequenceStatus == 1 ? MixedEntry(AdTypes.Rewarded) : currentAdPlateformTypes;
        if (network == AdPlateformTypes.Facebook) { if (IsFacebookAds()) _facebookAdsHandler?.ShowRewardedAd(OnAdsWatched); }
        else if (network == AdPlateformTypes.Admob) { if (IsAdmobAds()) _adMobAdsHandler?.ShowRewardedInterstitialAd(); }
        else ShowAdFailed();
    }

    public void LoadBannerADS(bool isRetry)
    {
        if (!CanRequest) return;
        var chosen = ChooseNetwork(AdTypes.Banner, isRetry, ref bannerRetryCount);
        if (chosen == NoNetwork) return;
        if (chosen == AdPlateformTypes.Admob) _adMobAdsHandler?.LoadAd();
        else _facebookAdsHandler?.LoadBanner();
    }

    /// <summary>An app-open ad on the default network, shown once loaded (the Audience Network has none: an interstitial instead).</summary>
    public void LoadAppOpenADS()
    {
        if (!CanRequest) return;
        if (currentAdPlateformTypes == AdPlateformTypes.Facebook) { if (IsFacebookAds()) _facebookAdsHandler?.LoadInterstitial(true); }
        else if (currentAdPlateformTypes == AdPlateformTypes.Admob) { if (IsAdmobAds()) _adMobAdsHandler?.LoadAppOpenAd(); }
    }

    /// <summary>The loading screen's start-up ad: a banner plus an interstitial (1) or an app-open ad (0).</summary>
    public void LoadSplashAD()
    {
        if (!CanRequest) return;
        var s = Document.splashAdsSetting;
        if (s == null || s.ad_showAdStatus == 0) return;
        if (s.app_splashAd == 1)
        {
            LoadBannerADS(false);
            LoadInterstitialADS(false, true);
        }
        else if (s.app_splashAd == 0)
        {
            LoadBannerADS(false);
            LoadAppOpenADS();
        }
    }

    /// <summary>Removes the banners of both networks.</summary>
    public void DestroyBanner()
    {
        _adMobAdsHandler?.DestroyBannerAd();
        _facebookAdsHandler?.DestroyBannerAd();
    }

    /// <summary>An interstitial on every (N+1)-th call, N being app_interAdCounter.</summary>
    public void CheckInterAdCounterAndShow()
    {
        if (interstitialAdShowCounter <= 0)
        {
            interstitialAdShowCounter = Document.app_interAdCounter;
            ShowInterstitialAd(false);
        }
        else interstitialAdShowCounter--;
    }

    public bool IsAdsEnabled() => Document.app_adShowStatus != 0;
    public bool IsAdsFallback() => Document.backFill == 1;
    public bool IsAdmobAds() => (Document.admobAdsData?.ad_showAdStatus ?? 0) != 0;
    public bool IsFacebookAds() => (Document.facebookAdsData?.ad_showAdStatus ?? 0) != 0;

    public bool IsCurrentPlaterformAdsEnabled() => IsAdsEnabled() && DefaultNetwork() switch
    {
        AdPlateformTypes.Admob => IsAdmobAds(),
        AdPlateformTypes.Facebook => IsFacebookAds(),
        _ => false,
    };

    public bool IsInterADAvailable() => currentInterAd == AdPlateformTypes.Facebook
        ? _facebookAdsHandler?.IsInterAdsAvailable() == true
        : _adMobAdsHandler?.IsInterAdsAvailable() == true;

    public bool IsRewardedADAvailable()
    {
        var network = Document.app_adSequenceStatus == 1 ? MixedEntry(AdTypes.Rewarded) : currentAdPlateformTypes;
        return network switch
        {
            AdPlateformTypes.Facebook => _facebookAdsHandler?.IsRewardedAdsAvailable() == true,
            AdPlateformTypes.Admob => _adMobAdsHandler?.IsRewardedAdsAvailable() == true,
            _ => false,
        };
    }

    public bool IsRewardedInterAdAvailabl() => currentAdPlateformTypes == AdPlateformTypes.Admob
        ? _adMobAdsHandler?.IsRewardedInterAdsAvailable() == true
        : _facebookAdsHandler?.IsRewardedAdsAvailable() == true;

    /// <summary>True before the first rewarded ad of the run, then once the gap has passed since the last one was closed.</summary>
    public bool CanWatchAd() => lastGemsAdTime is not { } last || (clock() - last).TotalSeconds >= nextRunnerBuyWatchAdDuration;

    public DateTime? GetLastRunnerAdsWatchedTime() => lastGemsAdTime;
    public float GetNextRunnerAdsTime() => nextRunnerBuyWatchAdDuration;
}
