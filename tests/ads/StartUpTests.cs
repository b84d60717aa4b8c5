using Revude.Engine;

namespace Revude.Tests.Ads;

/// <summary>How the mediation obtains its ads document at start, online and off.</summary>
public class StartUpTests
{
    [Fact]
    public void OnlineTheRemoteDocumentReplacesTheDefault()
    {
        var remote = AdsWorld.Document(("app_interAdCounter", "7"), ("app_privacyPolicyLink", "\"https://remote.example/privacy\""));
        using var server = LoopbackServer.Json(LoopbackServer.Parameters(("vortel", remote), ("Zorva", "order-b")));
        using var t = new AdsWorld(online: true, endpoint: server.Url);
        var ads = t.Place();
        Assert.Equal("https://remote.example/privacy", ads._firebaseJsonData!.app_privacyPolicyLink);
        Assert.Equal(7, ads.interstitialAdShowCounter);
    }

    [Fact]
    public void OfflineTheDefaultDocumentStaysAndTheGateOpens()
    {
        using var t = new AdsWorld(online: false, endpoint: "http://127.0.0.1:9/config");
        int before = AdsWorld.Count("Error initializing Firebase: ");
        var ads = t.Place();
        Assert.True(ads.isFirebaseProcessDone);
        Assert.Equal("https://revude.example/privacy", ads._firebaseJsonData!.app_privacyPolicyLink);
        Assert.Equal(0, ads._firebaseJsonData.app_needInternet);
        Assert.Equal(before + 1, AdsWorld.Count("Error initializing Firebase: "));
    }
}
