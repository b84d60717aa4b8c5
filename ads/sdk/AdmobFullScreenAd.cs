/*
 * Show puts the ad on a card from the shared presenter and forwards the card's events through the
 * SDK's Soon. An ad object is good for one showing; Destroy ends it earlier.
 */
namespace Revude;

/// <summary>A loaded Admob interstitial, rewarded, app-open or rewarded-interstitial ad.</summary>
public sealed class AdmobFullScreenAd
{
    readonly AdmobSdk sdk;
    volatile bool shown, destroyed;
    HouseAdCard? card;

    internal AdmobFullScreenAd(AdmobSdk sdk, AdFormat format, string unitId)
    {
        this.sdk = sdk;
        Format = format;
        UnitId = unitId;
    }

    public AdFormat Format { get; }
    public string UnitId { get; }

    public event Action? OnAdFullScreenContentClosed;
    public event Action<AdError>? OnAdFullScreenContentFailed;

    public bool CanShowAd() => !shown && !destroyed;

    /// <summary>Shows the ad; main loop only. Rewarded kinds call <paramref name="onReward"/> once the reward is earned.</summary>
    public void Show(Action<Reward>? onReward = null)
    {
        if (!CanShowAd()) { Fail("The ad has already been shown or destroyed."); return; }
        bool rewarded = Format is AdFormat.Rewarded or AdFormat.RewardedInterstitial;
        // Rewarded kinds pass a close delay of 2 and a reward time of 5; the others pass 3 and 0.
        var c = sdk.Presenter.ShowFullScreen(sdk.Name, Format, closeDelay: rewarded ? 2f : 3f, rewardSeconds: rewarded ? 5f : 0f);
        if (c == null) { Fail("Another full-screen ad is showing."); return; }
        // Set only once a card was obtained, so an ad refused because another is showing can be
        // tried again.
        shown = true;
        card = c;
        if (onReward != null) c.Rewarded += () => sdk.Soon(() => onReward(new Reward("coins", 1)));
        c.Closed += _ => sdk.Soon(() => OnAdFullScreenContentClosed?.Invoke());
    }

    void Fail(string why) => sdk.Soon(() => OnAdFullScreenContentFailed?.Invoke(new AdError(1, why)));

    public void Destroy()
    {
        // Blocks any later Show, even if the ad never had a card.
        destroyed = true;
        card?.Dismiss();
        card = null;
    }
}
