using Revude.Engine;

namespace Revude;

/// <summary>A component for ad buttons in scenes: both of its actions ask the mediation for an interstitial.</summary>
public sealed class Admanager : Component
{
    public void showInter() => AdsManager.instance?.ShowInterstitialAd(false);

    public void showRewardedVideo() => AdsManager.instance?.ShowInterstitialAd(false);
}
