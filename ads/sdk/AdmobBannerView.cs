/*
 * LoadAd records the request and decides its outcome later, away from the main loop; only the
 * creation of the strip is handed back to it.
 */
using Revude.Engine;

namespace Revude;

/// <summary>An Admob banner view (320 × 50) at the bottom of the screen; it shows itself once loaded.</summary>
public sealed class AdmobBannerView
{
    public const int Width = 320, Height = 50;

    readonly AdmobSdk sdk;
    GameObject? strip;
    volatile bool destroyed;

    public AdmobBannerView(AdmobSdk sdk, string unitId, AdPosition position)
    {
        this.sdk = sdk;
        UnitId = unitId;
        Position = position;
    }

    public string UnitId { get; }
    public AdPosition Position { get; }
    public bool IsShown => strip != null && !strip.IsDestroyed;

    public event Action? OnBannerAdLoaded;
    public event Action<AdError>? OnBannerAdLoadFailed;

    public void LoadAd(AdRequest request)
    {
        sdk.Record(AdFormat.Banner, UnitId, request.IsNonPersonalized);
        sdk.Later(() =>
        {
            // "No fill" becomes code 3, any other error code 0.
            if (sdk.Decide() is { } error) { OnBannerAdLoadFailed?.Invoke(new AdError(error == "No fill" ? 3 : 0, error)); return; }
            sdk.OnMainLoop(() =>
            {
                // Destroy may have run since the load was decided, and a repeated load must not
                // add a second strip.
                if (destroyed || IsShown) return;
                strip = sdk.Presenter.ShowBanner(sdk.Name);
            });
            OnBannerAdLoaded?.Invoke();
        });
    }

    /// <summary>Removes the banner; main loop only.</summary>
    public void Destroy()
    {
        // Never cleared, so later loads on this view create no strip, though they still raise
        // their events.
        destroyed = true;
        Component.DestroyObject(strip);
        strip = null;
    }
}
