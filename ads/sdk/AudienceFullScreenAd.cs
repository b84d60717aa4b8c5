/*
 * Runs one full-screen ad from request to close; the two sealed classes only pick the format.
 * LoadAd's answer arrives later on the main loop and makes the ad valid, Show spends it on a card
 * from the world's shared presenter, and the card's events feed the callbacks.
 */
namespace Revude;

/// <summary>What the Audience Network's interstitial and rewarded video share: load, show, dispose and their callbacks.</summary>
public abstract class AudienceFullScreenAd
{
    readonly AudienceNetworkSdk sdk;
    readonly AdFormat format;
    HouseAdCard? card;
    bool loaded, shown, disposed;

    protected AudienceFullScreenAd(AudienceNetworkSdk sdk, AdFormat format, string placementId)
    {
        this.sdk = sdk;
        this.format = format;
        PlacementId = placementId;
    }

    public string PlacementId { get; }

    public Action? DidLoad;
    public Action<string>? DidFailWithError;
    public Action? WillLogImpression;
    public Action? DidClick;
    public Action? DidClose;

    public void LoadAd()
    {
        sdk.Record(format, PlacementId, false);
        sdk.Answer(error =>
        {
            if (disposed) return;
            if (error != null) { DidFailWithError?.Invoke(error); return; }
            loaded = true;
            DidLoad?.Invoke();
        });
    }

    /// <summary>Loaded, not shown yet and not disposed.</summary>
    public bool IsValid() => loaded && !shown && !disposed;

    public bool Show()
    {
        if (!IsValid()) return false;
        bool rewarded = format == AdFormat.Rewarded;
        // A rewarded card can be closed after 2 seconds but earns at 5, so the close may come
        // first; 0 means no reward.
        var c = sdk.Presenter.ShowFullScreen(sdk.Name, format, closeDelay: rewarded ? 2f : 3f, rewardSeconds: rewarded ? 5f : 0f);
        // Null, as when another card is on screen, leaves shown false, so the same load can be
        // shown later.
        if (c == null) return false;
        shown = true;
        card = c;
        c.Clicked += () => DidClick?.Invoke();
        c.Closed += _ => DidClose?.Invoke();
        WillLogImpression?.Invoke();
        return true;
    }

    public void Dispose()
    {
        disposed = true;
        // Dismiss raises no Closed event, so DidClose stays silent here.
        card?.Dismiss();
        card = null;
    }
}

public sealed class AudienceInterstitialAd(AudienceNetworkSdk sdk, string placementId) : AudienceFullScreenAd(sdk, AdFormat.Interstitial, placementId);

public sealed class AudienceRewardedVideoAd(AudienceNetworkSdk sdk, string placementId) : AudienceFullScreenAd(sdk, AdFormat.Rewarded, placementId);
