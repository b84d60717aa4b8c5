/*
 * Follows AdsManager's start-up to the document it ends up using: the remote vortel parameter if
 * it reads, otherwise the default one, and advertising switched off if the default itself is
 * broken. Start-up has made that decision when Place returns, so the tests read _firebaseJsonData
 * and isFirebaseProcessDone straight away. Whichever way it goes, isFirebaseProcessDone must
 * become true, since the loading screen waits for it. The later tests cover display cutting,
 * version clean-up and the update check.
 */
using Revude.Engine;

namespace Revude.Tests.Ads;

/// <summary>How the mediation obtains its ads document at start, online and off.</summary>
public class StartUpTests
{
    /// <summary>
    /// Serves as the marker of the default document: remote documents in these tests carry another
    /// link, so the link in use tells which one was taken.
    /// </summary>
    const string ShippedPrivacyLink = "https://revude.example/privacy";

    static AdsManager StartWith(AdsWorld t) => t.Place();

    [Fact]
    public void TheShippedDocumentReadsAndNeverLocksAnOfflinePlayerOut()
    {
        using var t = new AdsWorld(online: false);
        var doc = FirebaseJsonData.Parse(File.ReadAllText(ContentStore.PathOf("ads/default-ads.json")));
        // This must stay 0: with 1, a player who starts offline gets the network popup, whose
        // button quits the game.
        Assert.Equal(0, doc.app_needInternet);
        Assert.Equal(1, doc.app_adShowStatus);
        Assert.False(string.IsNullOrEmpty(doc.admobAdsData?.InterstitialAdId));
        Assert.False(string.IsNullOrEmpty(doc.facebookAdsData?.InterstitialAdId));
        Assert.Equal(ShippedPrivacyLink, doc.app_privacyPolicyLink);
        Assert.StartsWith("https://", doc.app_RateGameLink);
    }

    [Fact]
    public void OnlineTheRemoteDocumentReplacesTheDefault()
    {
        // The upper-case key still sets app_privacyPolicyLink, so names match regardless of case,
        // and a key the document type does not know is passed over.
        var remote = AdsWorld.Document(("app_interAdCounter", "7"), ("APP_PRIVACYPOLICYLINK", "\"https://remote.example/privacy\""), ("unknownKey", "[1]"));
        using var server = LoopbackServer.Json(LoopbackServer.Parameters(("vortel", remote), ("Zorva", "order-b")));
        using var t = new AdsWorld(online: true, endpoint: server.Url);
        var ads = StartWith(t);
        Assert.Equal("https://remote.example/privacy", ads._firebaseJsonData!.app_privacyPolicyLink);
        Assert.Equal(7, ads.interstitialAdShowCounter);
        // Zorva's value is stored under Res. SS becoming 1 is the sign waited for before that
        // value is read.
        t.Until(() => t.World.Prefs.GetInt("SS") == 1);
        Assert.Equal("order-b", t.World.Prefs.GetString("Res"));
    }

    /// <summary>
    /// One unreadable value rejects the whole document; nothing is converted or patched. Enum names
    /// must match in case, a number must belong to a defined member, and quoted numbers, fractions
    /// and lists in place of objects are refused.
    /// </summary>
    public static TheoryData<string, string?> RejectedDocuments() => new()
    {
        { "absent", null },
        { "empty", "" },
        { "malformed", "{\"app_adShowStatus\": 1," },
        { "not an object", "[1, 2]" },
        { "lower-case network", AdsWorld.Document(("app_adSequenceStatus", "1"), ("app_mixedAdFlow", """[{"AdType": "Banner", "AdNetwork": "facebook"}]""")) },
        { "unknown ad type", AdsWorld.Document(("app_adSequenceStatus", "1"), ("app_mixedAdFlow", """[{"AdType": "Video", "AdNetwork": "Admob"}]""")) },
        { "undefined number", AdsWorld.Document(("app_adSequenceStatus", "1"), ("app_mixedAdFlow", """[{"AdType": "7", "AdNetwork": "Admob"}]""")) },
        { "text for a number", AdsWorld.Document(("app_adShowStatus", "\"1\"")) },
        { "fraction for a number", AdsWorld.Document(("backFill", "1.5")) },
        { "number for a text", AdsWorld.Document(("app_privacyPolicyLink", "5")) },
        { "list for an object", AdsWorld.Document(("splashAdsSetting", "[]")) },
    };

    [Theory]
    [MemberData(nameof(RejectedDocuments))]
    public void ARemoteDocumentThatDoesNotReadLeavesTheDefaultInUse(string why, string? remote)
    {
        // Null leaves the parameter out altogether, while an empty text is sent as it is. The link
        // is swapped so that a remote document wrongly taken would show in the assertion on the
        // link.
        var parameters = remote == null ? LoopbackServer.Parameters(("Zorva", "x")) : LoopbackServer.Parameters(("vortel", remote.Replace("https://revude.example/privacy", "https://remote.example/")));
        using var server = LoopbackServer.Json(parameters);
        using var t = new AdsWorld(online: true, endpoint: server.Url);
        int errors = t.Count("Error parsing Remote Config ADS data: ");
        var ads = StartWith(t);
        Assert.True(ads.isFirebaseProcessDone, why);
        Assert.Equal(ShippedPrivacyLink, ads._firebaseJsonData!.app_privacyPolicyLink);
        Assert.Equal(2, ads.interstitialAdShowCounter);
        // Each start logs exactly one parse error, including when the parameter is absent.
        Assert.Equal(errors + 1, t.Count("Error parsing Remote Config ADS data: "));
    }

    [Fact]
    public void TheFirstMixedFlowEntryForATypeWins()
    {
        // Banner is mapped to Facebook by the first entry and must stay so. Numbers in quotes are
        // accepted besides names: network "1" reads as Facebook. A type without an entry, such as
        // Rewarded, gets no key in the table.
        var remote = AdsWorld.Document(("app_adSequenceStatus", "1"), ("app_mixedAdFlow",
            """[{"AdType": "Banner", "AdNetwork": "Facebook"}, {"AdType": "0", "AdNetwork": "Admob"}, {"AdType": "Interstitial", "AdNetwork": "1"}]"""));
        using var server = LoopbackServer.Json(LoopbackServer.Parameters(("vortel", remote)));
        using var t = new AdsWorld(online: true, endpoint: server.Url);
        var ads = StartWith(t);
        var table = ads._firebaseJsonData!.mixedAdsFlowDic;
        Assert.Equal(AdPlateformTypes.Facebook, table[AdTypes.Banner]);
        Assert.Equal(AdPlateformTypes.Facebook, table[AdTypes.Interstitial]);
        Assert.False(table.ContainsKey(AdTypes.Rewarded));
    }

    /// <summary>
    /// The list is split at commas and the names are trimmed, so " Facebook , Admob" yields
    /// Facebook. The result must also parse as the enum member in use.
    /// </summary>
    [Theory]
    [InlineData("Facebook,Admob", "Facebook")]
    [InlineData("Admob", "Admob")]
    [InlineData(" Facebook , Admob", "Facebook")]
    public void TheDefaultNetworkIsTheFirstNamed(string list, string expected)
    {
        using var t = new AdsWorld(online: false);
        var ads = t.Place(AdsWorld.Document(("app_alernateAdShow", $"\"{list}\"")));
        Assert.Equal(expected, ads.GetDefaultAdPlateform());
        Assert.Equal(Enum.Parse<AdPlateformTypes>(expected), ads.currentAdPlateformTypes);
    }

    [Fact]
    public void OfflineTheDefaultDocumentStaysAndTheGateOpens()
    {
        // The address is well formed, so the initialisation error comes from being offline and not
        // from a missing address.
        using var t = new AdsWorld(online: false, endpoint: "http://127.0.0.1:9/config");
        int before = t.Count("Error initializing Firebase: ");
        var ads = StartWith(t);
        Assert.True(ads.isFirebaseProcessDone);
        Assert.Equal(ShippedPrivacyLink, ads._firebaseJsonData!.app_privacyPolicyLink);
        Assert.Equal(before + 1, t.Count("Error initializing Firebase: "));
    }

    [Fact]
    public void WithoutAnAddressTheServiceIsMissingAndTheDefaultIsUsed()
    {
        using var t = new AdsWorld(online: true);
        var ads = StartWith(t);
        Assert.True(ads.isFirebaseProcessDone);
        Assert.Equal(ShippedPrivacyLink, ads._firebaseJsonData!.app_privacyPolicyLink);
        // The mediation and the game setting both ask; the player's log says it once.
        Assert.Equal(1, t.Count("Could not resolve all Firebase dependencies"));
        Assert.Equal(1, t.Count("UnavailableMissing (no remote-configuration address is set)"));
    }

    [Fact]
    public void ABrokenShippedDocumentTurnsAdvertisingOffInsteadOfStallingTheLoadingScreen()
    {
        using var t = new AdsWorld(online: true);
        // The broken text takes the place of the default document, and with no address set no
        // remote one can replace it. Ads go off and app_needInternet reads 0, so the player is
        // neither held up nor told to go online.
        var ads = t.Place("{ not json");
        Assert.True(ads.isFirebaseProcessDone);
        Assert.False(ads.IsAdsEnabled());
        Assert.Equal(0, ads._firebaseJsonData!.app_needInternet);
    }

    /// <summary>
    /// The limit counts the ellipsis: ten letters at 6 become five and the mark. The emoji takes
    /// two UTF-16 units, and a cut after five would split it, so it is dropped whole and four
    /// letters remain. Line breaks turn into spaces.
    /// </summary>
    [Theory]
    [InlineData("com.revude.horror", 48, "com.revude.horror")]
    [InlineData("line one\nline two", 48, "line one line two")]
    [InlineData("abcdefghij", 6, "abcde…")]
    [InlineData("abcd😀efgh", 6, "abcd…")]
    public void LongTextsOfTheDocumentAreCutWhereTheyAreShown(string text, int max, string shown) =>
        Assert.Equal(shown, FirebaseJsonData.ForDisplay(text, max));

    /// <summary>
    /// Everything but digits and dots is dropped and the rest closes up, so "1.2-b3" becomes 1.23
    /// and not 1.2. Null gives an empty text.
    /// </summary>
    [Theory]
    [InlineData("1.2-b3", "1.23")]
    [InlineData("v2.0.1 (beta)", "2.0.1")]
    [InlineData(null, "")]
    public void VersionsAreComparedByTheirDigitsAndDots(string? version, string sanitized) =>
        Assert.Equal(sanitized, AdsManager.SanitizeVersion(version));

    [Fact]
    public void TheUpdateCheckSeesANewerVersionBeforeARedirect()
    {
        using var t = new AdsWorld(online: false);
        // Both notices are asked for at once, so the first check shows which wins: the update
        // does, and redirectPackage stays empty.
        var ads = t.Place(AdsWorld.Document(("app_updateAppDialogStatus", "1"), ("app_versionCode", "\"99.0\""),
            ("app_redirectOtherAppStatus", "1"), ("app_newPackageName", "\"com.revude.horror2\"")));
        ads.CheckUpdateStatus();
        Assert.True(ads.updateAvailable);
        Assert.Equal("", ads.redirectPackage);
        var notice = ads.updateNotice!;
        Assert.True(notice.GameObject.ActiveSelf);
        Assert.Contains("99.0", notice.Body!.Text);
        // Opening goes to the store page of the game's own package and closes the notice.
        notice.Open();
        Assert.Equal(new[] { "https://play.google.com/store/apps/details?id=com.revude.horror" }, t.World.App.OpenedLinks);
        Assert.False(notice.GameObject.ActiveSelf);

        // Once the running version equals the document's, no update is pending, and the same check
        // goes on to the redirect and points the notice at the new package.
        t.World.App.Version = "99.0";
        ads.CheckUpdateStatus();
        Assert.False(ads.updateAvailable);
        Assert.Equal("com.revude.horror2", ads.redirectPackage);
        Assert.EndsWith("id=com.revude.horror2", notice.Link);
        notice.Later();
        // Still the one link from Open above: Later opens nothing.
        Assert.Single(t.World.App.OpenedLinks);
    }
}
