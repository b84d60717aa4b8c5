using Revude.Engine;

namespace Revude;

/// <summary>
/// The one ad mediation object of the run: created with the first scene, kept across scene loads,
/// reached by game code through <see cref="instance"/>. Game code only asks it for interstitials;
/// every caller tolerates it being absent (a scene started directly with --scene has none).
/// </summary>
public sealed partial class AdsManager : Component
{
    static AdsManager? latest;

    /// <summary>The latest mediation object created in the running world, or null when there is none.</summary>
    public static AdsManager? instance
    {
        // A mediation object of a world that is gone (an earlier test, a closed window) is no one's.
        get => latest != null && !latest.IsDestroyed && latest.gameObjectWorld == World.Current ? latest : null;
        set => latest = value;
    }

    World? gameObjectWorld;

    /// <summary>The ads document in use (the shipped default until a remote copy replaces it).</summary>
    public FirebaseJsonData? _firebaseJsonData;

    /// <summary>True once the start-up fetch of the ads document has finished, successfully or not.</summary>
    public bool isFirebaseProcessDone;

    /// <summary>True until the loading screen's next scene has loaded; no failed request is retried before.</summary>
    public bool isSplashScreenShowing = true;

    protected override void Awake()
    {
        gameObjectWorld = World;
        instance = this;
        World.KeepAcrossLoads(GameObject);
    }

    protected override void OnDestroy()
    {
        if (latest == this) latest = null;
    }

    public void ShowInterstitialAd(bool isRetry) { }
    public void LoadSplashAD() { }
    public void DestroyBanner() { }
    public void CheckInterAdCounterAndShow() { }
    public void CheckUpdateStatus() { }
}
