using System.Runtime.CompilerServices;
using Revude.Engine;

namespace Revude;

/// <summary>An Admob ad request; a fresh one per load. The "npa" extra set to "1" asks for non-personalised ads.</summary>
public sealed class AdRequest
{
    public const string NonPersonalizedKey = "npa";
    public readonly Dictionary<string, string> Extras = new(StringComparer.Ordinal);
    public bool IsNonPersonalized => Extras.TryGetValue(NonPersonalizedKey, out var v) && v == "1";
}

public sealed class RequestConfiguration
{
    public List<string> TestDeviceIds = new();
}

public sealed record AdError(int Code, string Message)
{
    public string GetMessage() => Message;
    public override string ToString() => $"{Message} (code {Code})";
}

public sealed record Reward(string Type, double Amount);

public enum AdPosition { Bottom, Top }

/// <summary>
/// Our stand-in for the Admob SDK: initialisation, banners and the full-screen formats, serving
/// house advertisements. Like the real one it reports every outcome on a thread-pool thread;
/// whoever listens hands the report to the main loop. One per world.
/// </summary>
public sealed class AdmobSdk : SimulatedNetwork
{
    /// <summary>The simulator's device id, as the SDK lets a test list name it.</summary>
    public const string SimulatorId = "SIMULATOR";

    static readonly ConditionalWeakTable<World, AdmobSdk> PerWorld = new();

    AdmobSdk(World world) : base(world, "Admob", GameSettings.AdmobServes, GameSettings.AdmobLatencyMs) { }

    public static AdmobSdk Of(World world) => PerWorld.GetValue(world, w => new AdmobSdk(w));

    public RequestConfiguration Configuration { get; private set; } = new();
    public bool IsInitialized { get; private set; }

    public void SetRequestConfiguration(RequestConfiguration configuration) => Configuration = configuration;

    public void Initialize(Action<bool> onDone) => Later(() => { IsInitialized = true; onDone(true); });

    /// <summary>Loads a full-screen ad of a format; the callback gets the ad or the error, on the thread pool.</summary>
    public void Load(AdFormat format, string unitId, AdRequest request, Action<AdmobFullScreenAd?, AdError?> onLoaded)
    {
        Record(format, unitId, request.IsNonPersonalized);
        Later(() =>
        {
            if (Decide() is { } error) onLoaded(null, new AdError(error == "No fill" ? 3 : 0, error));
            else onLoaded(new AdmobFullScreenAd(this, format, unitId), null);
        });
    }
}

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
        var c = sdk.Presenter.ShowFullScreen(sdk.Name, Format, closeDelay: rewarded ? 2f : 3f, rewardSeconds: rewarded ? 5f : 0f);
        if (c == null) { Fail("Another full-screen ad is showing."); return; }
        shown = true;
        card = c;
        if (onReward != null) c.Rewarded += () => sdk.Soon(() => onReward(new Reward("coins", 1)));
        c.Closed += _ => sdk.Soon(() => OnAdFullScreenContentClosed?.Invoke());
    }

    void Fail(string why) => sdk.Soon(() => OnAdFullScreenContentFailed?.Invoke(new AdError(1, why)));

    public void Destroy()
    {
        destroyed = true;
        card?.Dismiss();
        card = null;
    }
}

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
            if (sdk.Decide() is { } error) { OnBannerAdLoadFailed?.Invoke(new AdError(error == "No fill" ? 3 : 0, error)); return; }
            sdk.OnMainLoop(() =>
            {
                if (destroyed || IsShown) return;
                strip = sdk.Presenter.ShowBanner(sdk.Name);
            });
            OnBannerAdLoaded?.Invoke();
        });
    }

    /// <summary>Removes the banner; main loop only.</summary>
    public void Destroy()
    {
        destroyed = true;
        Component.DestroyObject(strip);
        strip = null;
    }
}
