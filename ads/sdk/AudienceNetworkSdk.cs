using System.Runtime.CompilerServices;
using Revude.Engine;

namespace Revude;

/// <summary>
/// Our stand-in for the Audience Network SDK: test devices, initialisation, a banner view and
/// the interstitial and rewarded-video formats, serving house advertisements. The answers are
/// worked out on the thread pool; like the real SDK's layer for games, it delivers its callbacks
/// on the main loop. One per world.
/// </summary>
public sealed class AudienceNetworkSdk : SimulatedNetwork
{
    static readonly ConditionalWeakTable<World, AudienceNetworkSdk> PerWorld = new();
    readonly List<string> testDevices = new();

    AudienceNetworkSdk(World world) : base(world, "Facebook", GameSettings.FacebookServes, GameSettings.FacebookLatencyMs) { }

    public static AudienceNetworkSdk Of(World world) => PerWorld.GetValue(world, w => new AudienceNetworkSdk(w));

    public IReadOnlyList<string> TestDevices => testDevices;
    bool initialized;

    /// <summary>When set, <see cref="Initialize"/> throws this message (an SDK that cannot start).</summary>
    public string? InitializationFailure { get; set; }

    public void AddTestDevice(string deviceId) => testDevices.Add(deviceId);

    public void Initialize()
    {
        if (InitializationFailure != null) throw new InvalidOperationException(InitializationFailure);
        initialized = true;
    }

    public bool IsInitialized() => initialized;

    /// <summary>Works out a load on the thread pool and delivers the answer (null: loaded) on the main loop.</summary>
    internal void Answer(Action<string?> onMainLoop) => Later(() =>
    {
        var error = Decide();
        OnMainLoop(() => onMainLoop(error));
    });
}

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
            if (disposed) return;
            if (error != null) { AdViewDidFailWithError?.Invoke(error); return; }
            loaded = true;
            AdViewDidLoad?.Invoke();
        });
    }

    public bool Show(AdPosition position)
    {
        if (!loaded || disposed) return false;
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
        var c = sdk.Presenter.ShowFullScreen(sdk.Name, format, closeDelay: rewarded ? 2f : 3f, rewardSeconds: rewarded ? 5f : 0f);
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
        card?.Dismiss();
        card = null;
    }
}

public sealed class AudienceInterstitialAd(AudienceNetworkSdk sdk, string placementId) : AudienceFullScreenAd(sdk, AdFormat.Interstitial, placementId);

public sealed class AudienceRewardedVideoAd(AudienceNetworkSdk sdk, string placementId) : AudienceFullScreenAd(sdk, AdFormat.Rewarded, placementId);
