using Revude.Engine;

namespace Revude;

/// <summary>
/// The one ad mediation object of the run: created with the first scene, kept across scene loads,
/// reached by game code through <see cref="instance"/>. It obtains the ads document at start
/// (AdsManager.Config.cs), sends each ad request to one of the two networks and retries a failure
/// once on the other (AdsManager.Requests.cs, AdsManager.Outcomes.cs), paces interstitials and
/// shows the loading indicator and the no-ads and no-network popups. Game code only asks it for
/// interstitials; every caller tolerates it being absent (a scene started with --scene has none).
/// </summary>
public sealed partial class AdsManager : Component
{
    static AdsManager? latest;

    /// <summary>The latest mediation object created in the running world, or null when there is none.</summary>
    public static AdsManager? instance
    {
        // A mediation object of a world that is gone (an earlier test, a closed window) is no one's.
        get => latest != null && !latest.IsDestroyed && latest.ownWorld == World.Current ? latest : null;
        set => latest = value;
    }

    World? ownWorld;

    public AdmobAdsHandler? _adMobAdsHandler;
    public FacebookAdsHandler? _facebookAdsHandler;

    /// <summary>The shipped default ads document, a text file under content/ ("" when none is given: the document set by whoever made this object stays).</summary>
    public string _defaultAdsData = "";

    /// <summary>The ads document in use (the shipped default until a remote copy replaces it).</summary>
    public FirebaseJsonData? _firebaseJsonData;

    /// <summary>True once the start-up fetch of the ads document has finished, successfully or not.</summary>
    public bool isFirebaseProcessDone;

    /// <summary>True until the loading screen's next scene has loaded; no failed request is retried before.</summary>
    public bool isSplashScreenShowing = true;

    /// <summary>Shown while a rewarded request runs.</summary>
    public GameObject? adsLoading;
    public GameObject? noAdsAvailable;
    /// <summary>The no-network popup; its OK button quits.</summary>
    public GameObject? networkNotAvailable;

    public bool isAdmobInitialized;
    public bool isFacebookInitialized;
    /// <summary>True once the no-network popup was shown in this run; it is shown at most once.</summary>
    public bool isNetworkPopup;

    public event Action? OnRewardedAdsFailed;
    public event Action? OnRewardedAdsWatched;
    public event Action? OnInterstitialAdsFailed;
    public event Action? OnInterstitialAdsDisplayed;
    public event Action? OnAppOpenAdsFailed;
    public event Action? OnBannerAdsFailed;
    public event Action? OnRewardedInterAdUserEarned;
    public event Action? OnRewardedInterAdClosed;

    protected override void Awake()
    {
        ownWorld = World;
        instance = this;
        World.KeepAcrossLoads(GameObject);
        if (_adMobAdsHandler != null) _adMobAdsHandler.mediation = this;
        if (_facebookAdsHandler != null) _facebookAdsHandler.mediation = this;
    }

    protected override void Start() => StartRoutine(StartUp());

    protected override void OnDestroy()
    {
        if (latest == this) latest = null;
    }

    /// <summary>The network watch: a document that demands a connection stops a game that has none, once.</summary>
    protected override void Update()
    {
        if (isNetworkPopup || !isFirebaseProcessDone || Document.app_needInternet != 1 || !IsNetworkOff()) return;
        isNetworkPopup = true;
        networkNotAvailable?.SetActive(true);
    }

    /// <summary>The ads document in use, or an empty one (no ads, nothing demanded) before the first is read.</summary>
    FirebaseJsonData Document => _firebaseJsonData ?? FirebaseJsonData.Empty;

    /// <summary>The device reports no internet reachability at all.</summary>
    public bool IsNetworkOff() => !World.App.InternetReachable;
}
