using System.Collections;
using Revude.Engine;

namespace Revude;

// What the adapters report back: events for listeners, one retry on the other network, and the
// popups around rewarded requests.
public sealed partial class AdsManager
{
    /// <summary>Seconds the no-ads popup stays up.</summary>
    public float noAdsPopupSeconds = 2f;

    public void RaiseOnInterstitialAdsDisplayed()
    {
        adsLoading?.SetActive(false);
        OnInterstitialAdsDisplayed?.Invoke();
    }

    public void RaiseOnInterstitialAdsFailed()
    {
        OnInterstitialAdsFailed?.Invoke();
        adsLoading?.SetActive(false);
        if (!IsNetworkOff() && !isSplashScreenShowing && IsAdsFallback() && interstitialRetryCount == 0) ShowInterstitialAd(true);
    }

    public void RaiseOnBanneradsFailed()
    {
        OnBannerAdsFailed?.Invoke();
        if (!IsNetworkOff() && !isSplashScreenShowing && IsAdsFallback() && bannerRetryCount == 0) LoadBannerADS(true);
    }

    public void RaiseRewardedVideoAdsWatched()
    {
        lastGemsAdTime = clock();
        adsLoading?.SetActive(false);
        OnRewardedAdsWatched?.Invoke();
    }

    public void RaiseRewardedVideoAdsFailed()
    {
        OnRewardedAdsFailed?.Invoke();
        adsLoading?.SetActive(false);
        if (IsNetworkOff()) ShowAdFailed();
        else if (isSplashScreenShowing) return;
        else if (IsAdsFallback() && rewardRetryCount == 0) LoadRewardedADS(true);
        else ShowAdFailed();
    }

    /// <summary>A rewarded ad has loaded: a retry's load is over, so its loading indicator goes.</summary>
    public void RaiseRewardedVideoAdsLoaded() => adsLoading?.SetActive(false);

    public void RaiseOnAppOpenAdsFailed() => OnAppOpenAdsFailed?.Invoke();
    internal void RaiseOnRewardedInterAdUserEarned() => OnRewardedInterAdUserEarned?.Invoke();
    internal void RaiseOnRewardedInterAdClosed() => OnRewardedInterAdClosed?.Invoke();

    /// <summary>The no-ads popup for a couple of seconds; runs may overlap, each hides it at its end.</summary>
    public void ShowAdFailed() => StartRoutine(AdsLoadFailed());

    IEnumerator AdsLoadFailed()
    {
        adsLoading?.SetActive(false);
        noAdsAvailable?.SetActive(true);
        yield return Wait.RealSeconds(noAdsPopupSeconds);
        adsLoading?.SetActive(false);
        noAdsAvailable?.SetActive(false);
    }
}
