/*
 * Requests a banner from the network object and puts its strip on screen. LoadAd logs the request
 * and gets its answer later on the main loop; a success sets the flag that Show depends on, and
 * Dispose ends both.
 */
using Revude.Engine;

namespace Revude;

public enum AudienceAdSize { BannerHeight50 }

/// <summary>An Audience Network banner view; it shows once asked to, after it has loaded.</summary>
public sealed class AudienceAdView
{
    readonly AudienceNetworkSdk sdk;
    GameObject? strip;
    bool loaded, disposed;

    public AudienceAdView(AudienceNetworkSdk sdk, string placementId, AudienceAdSize size)
    {
        this.sdk = sdk;
        PlacementId = placementId;
        Size = size;
    }

    public string PlacementId { get; }
    public AudienceAdSize Size { get; }
    public bool IsShown => strip != null && !strip.IsDestroyed;
    public bool IsDisposed => disposed;

    public Action? AdViewDidLoad;
    public Action<string>? AdViewDidFailWithError;

    public void LoadAd()
    {
        sdk.Record(AdFormat.Banner, PlacementId, false);
        sdk.Answer(error =>
        {
            // The view may be disposed during the latency; a late answer then raises no callback.
            if (disposed) return;
            if (error != null) { AdViewDidFailWithError?.Invoke(error); return; }
            loaded = true;
            AdViewDidLoad?.Invoke();
        });
    }

    public bool Show(AdPosition position)
    {
        if (!loaded || disposed) return false;
        // A repeated call keeps the live strip; one destroyed elsewhere is replaced.
        if (!IsShown) strip = sdk.Presenter.ShowBanner(sdk.Name);
        return true;
    }

    public void Dispose()
    {
        disposed = true;
        Component.DestroyObject(strip);
        strip = null;
    }
}
