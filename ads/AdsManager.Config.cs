using System.Collections;
using Revude.Engine;

namespace Revude;

// Obtaining the ads document: the shipped default first, then the remote copy if it can be
// fetched and read; the mixed-flow table; the update check.
public sealed partial class AdsManager
{
    /// <summary>Name of the remote parameter that holds the ads document.</summary>
    public const string AdsParameter = "vortel";

    /// <summary>Pacing counter of <see cref="CheckInterAdCounterAndShow"/>.</summary>
    public int interstitialAdShowCounter;

    /// <summary>The result of the last <see cref="CheckUpdateStatus"/>: a newer version exists / the game moved to another package.</summary>
    public bool updateAvailable;
    public string redirectPackage = "";

    IEnumerator StartUp()
    {
        FetchDefaultData();
        yield return InitializeFirebaseAndFetchRemoteConfig();
        isFirebaseProcessDone = true;
        yield return null;
        if (Document.app_adShowStatus == 1) InitializeAdsSdk();
    }

    /// <summary>Where the game's own copy of the ads document ships, in the content folder.</summary>
    public const string ShippedDocument = "ads/default-ads.json";

    /// <summary>The privacy-policy link of the shipped document; null when it cannot be read.</summary>
    public static string? ShippedPrivacyLink()
    {
        try { return FirebaseJsonData.Parse(ContentStore.ReadText(ShippedDocument)).app_privacyPolicyLink; }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException) { return null; }
    }

    /// <summary>Takes the shipped default document.</summary>
    public void FetchDefaultData()
    {
        if (_defaultAdsData.Length == 0)
        {
            _firebaseJsonData ??= new FirebaseJsonData();
            return;
        }
        try { ParseAdsData(ContentStore.ReadText(_defaultAdsData)); }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
        {
            // Our own file is broken: play on without advertising rather than hang the loading screen.
            Log.Error($"the shipped ads document {_defaultAdsData} cannot be used ({e.Message}); advertising stays off");
            _firebaseJsonData = new FirebaseJsonData();
            interstitialAdShowCounter = 0;
        }
    }

    /// <summary>Reads a document and makes it the one in use; throws <see cref="FormatException"/> when it cannot be read.</summary>
    void ParseAdsData(string json)
    {
        var doc = FirebaseJsonData.Parse(json);
        _firebaseJsonData = doc;
        interstitialAdShowCounter = doc.app_interAdCounter;
        if (doc.app_adSequenceStatus == 1) SetMixedFlowDictionary(doc.app_mixedAdFlow);
    }

    /// <summary>
    /// Builds the network-per-ad-type table; the first entry for a type wins. A name that is not
    /// one of the ad types or networks fails the whole document.
    /// </summary>
    public void SetMixedFlowDictionary(List<MixedAdsFlow>? flow)
    {
        var table = new Dictionary<AdTypes, AdPlateformTypes>();
        for (int i = 0; i < (flow?.Count ?? 0); i++)
        {
            var entry = flow![i] ?? throw new FormatException($"app_mixedAdFlow[{i}] is null");
            if (!FirebaseJsonData.TryParseName<AdTypes>(entry.AdType, out var type))
                throw new FormatException($"app_mixedAdFlow[{i}].AdType: '{entry.AdType}' is not an ad type");
            if (!FirebaseJsonData.TryParseName<AdPlateformTypes>(entry.AdNetwork, out var network))
                throw new FormatException($"app_mixedAdFlow[{i}].AdNetwork: '{entry.AdNetwork}' is not an ad network");
            table.TryAdd(type, network);
        }
        if (_firebaseJsonData != null) _firebaseJsonData.mixedAdsFlowDic = table;
    }

    IEnumerator InitializeFirebaseAndFetchRemoteConfig()
    {
        var service = RemoteConfigService.Of(World);
        var check = service.CheckDependenciesAsync();
        yield return Wait.Until(() => check.IsCompleted);
        if (check.Result != DependencyStatus.Available)
        {
            FetchDefaultData();
            yield break;
        }
        service.SetAnalyticsCollectionEnabled(true);
        yield return FetchRemoteConfig(service);
    }

    IEnumerator FetchRemoteConfig(RemoteConfigService service)
    {
        var fetch = service.FetchAsync(TimeSpan.Zero);
        yield return Wait.Until(() => fetch.IsCompleted);
        if (!fetch.IsCompletedSuccessfully)
        {
            Log.Warn("Error initializing Firebase: " + FailureOf(fetch));
            yield break;
        }
        var activate = service.ActivateAsync();
        yield return Wait.Until(() => activate.IsCompleted);
        if (!activate.IsCompletedSuccessfully)
        {
            Log.Warn("Error initializing Firebase: " + FailureOf(activate));
            yield break;
        }
        FetchRemoteConfigValues(service);
    }

    static string FailureOf(Task t) => t.IsCanceled ? "the request was cancelled" : t.Exception?.InnerException?.Message ?? "unknown failure";

    /// <summary>Takes the remote document if it reads; the default one otherwise.</summary>
    public void FetchRemoteConfigValues(RemoteConfigService service)
    {
        try
        {
            var value = service.GetString(AdsParameter);
            Log.Info("FirebaseDataValue: " + value);
            if (string.IsNullOrEmpty(value)) throw new FormatException($"the parameter {AdsParameter} is empty");
            ParseAdsData(value);
        }
        catch (FormatException e)
        {
            FetchDefaultData();
            Log.Warn("Error parsing Remote Config ADS data: " + e.Message);
        }
    }

    /// <summary>The default network's name: the first comma-separated item of app_alernateAdShow.</summary>
    public string GetDefaultAdPlateform() => (Document.app_alernateAdShow ?? "").Split(',')[0].Trim();

    /// <summary>The default network, or <see cref="NoNetwork"/> when its name is not one.</summary>
    AdPlateformTypes DefaultNetwork() =>
        FirebaseJsonData.TryParseName<AdPlateformTypes>(GetDefaultAdPlateform(), out var n) ? n : NoNetwork;

    /// <summary>
    /// The update check, once the loading screen's next scene has loaded: a newer version when
    /// the versions differ, then a package the game moved to. The menu may show either.
    /// </summary>
    public void CheckUpdateStatus()
    {
        var d = Document;
        updateAvailable = false;
        redirectPackage = "";
        if (d.app_updateAppDialogStatus == 1 && !isVersionMatched())
        {
            updateAvailable = true;
            var version = FirebaseJsonData.ForDisplay(d.app_versionCode, 24);
            Log.Info($"a newer version of the game is out: {version} (this is {World.App.Version})");
            updateNotice?.Show(GameTexts.Get("Ads.Update.Title"), GameTexts.Format("Ads.Update.Body", version), GameTexts.Get("Ads.Update.Open"), StoreLinks.RateLink());
            return;
        }
        if (d.app_redirectOtherAppStatus == 1 && !string.IsNullOrEmpty(d.app_newPackageName))
        {
            redirectPackage = d.app_newPackageName;
            Log.Info("the game has moved to the package " + FirebaseJsonData.ForDisplay(redirectPackage));
            updateNotice?.Show(GameTexts.Get("Ads.Moved.Title"), GameTexts.Format("Ads.Moved.Body", FirebaseJsonData.ForDisplay(redirectPackage, 40)),
                GameTexts.Get("Ads.Update.Open"), GameSettings.StorePage(redirectPackage));
        }
    }

    /// <summary>Where the update check tells the player about a newer version or a new package.</summary>
    public UpdateNotice? updateNotice;

    public bool isVersionMatched() => SanitizeVersion(World.App.Version) == SanitizeVersion(Document.app_versionCode);

    /// <summary>Keeps only digits and dots: "1.2-b3" becomes "1.23".</summary>
    public static string SanitizeVersion(string? version) =>
        string.Concat((version ?? "").Where(c => char.IsAsciiDigit(c) || c == '.'));
}
