using Revude.Engine;

namespace Revude;

/// <summary>
/// The one ad mediation object of the run: created with the first scene, kept across scene loads,
/// reached by game code through <see cref="instance"/>. Game code only asks it for interstitials;
/// every caller tolerates it being absent (a scene started directly with --scene has none).
/// </summary>
public sealed partial class AdsManager : Component
{
    /// <summary>The latest mediation object created, or null before the first one.</summary>
    public static AdsManager? instance;

    /// <summary>The ads document in use (the shipped default until a remote copy replaces it).</summary>
    public FirebaseJsonData? _firebaseJsonData;

    /// <summary>True once the start-up fetch of the ads document has finished, successfully or not.</summary>
    public bool isFirebaseProcessDone;

    /// <summary>True until the loading screen's next scene has loaded; no failed request is retried before.</summary>
    public bool isSplashScreenShowing = true;

    protected override void Awake() => instance = this;

    public void ShowInterstitialAd(bool isRetry) { }
    public void LoadSplashAD() { }
    public void DestroyBanner() { }
    public void CheckInterAdCounterAndShow() { }
    public void CheckUpdateStatus() { }
}
