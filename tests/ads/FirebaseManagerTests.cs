/*
 * Runs FirebaseManager once in a world of its own and reads back what it left in the preferences
 * after a good fetch, a fetch lacking its parameter, a failed fetch and a run with no endpoint.
 * Each test sets up server and connection first, calls RunOnce, then checks the keys. SS tells the
 * outcome, 1 after a fetch and 0 otherwise, and a failure leaves Res as it was.
 */
using Revude.Engine;

namespace Revude.Tests.Ads;

/// <summary>The remote game setting kept in the preferences: "Res", "SS" and "GameOrderFromFirebase".</summary>
public class FirebaseManagerTests
{
    /// <summary>
    /// The run counts as finished once the world has no routine left; if one keeps going, the 3 s
    /// limit throws.
    /// </summary>
    static PreferenceStore RunOnce(AdsWorld t)
    {
        var o = t.World.Create("FirebaseManager");
        o.AddComponent<FirebaseManager>();
        t.Until(() => t.World.Routines.Count == 0, seconds: 3);
        t.Frames(2);
        return t.World.Prefs;
    }

    [Fact]
    public void AFetchedValueIsKeptAndMarkedStored()
    {
        using var server = LoopbackServer.Json(LoopbackServer.Parameters(("Zorva", "order-b")));
        using var t = new AdsWorld(online: true, endpoint: server.Url);
        var prefs = RunOnce(t);
        Assert.Equal("order-b", prefs.GetString("Res"));
        // The fallback -1 tells a key that was never written from a stored 0.
        Assert.Equal(1, prefs.GetInt("SS", -1));
        Assert.False(prefs.HasKey("GameOrderFromFirebase"));
        AssertPlainText(t);
    }

    [Fact]
    public void AnAbsentParameterStoresWhatTheServiceGivesForIt()
    {
        using var server = LoopbackServer.Json(LoopbackServer.Parameters(("vortel", "{}")));
        using var t = new AdsWorld(online: true, endpoint: server.Url);
        var prefs = RunOnce(t);
        // "unset" would come back if Res had not been written, so this also proves that the key
        // was stored.
        Assert.Equal("", prefs.GetString("Res", "unset"));
        Assert.Equal(1, prefs.GetInt("SS", -1));
    }

    [Theory]
    [InlineData("offline")]
    [InlineData("throttled")]
    public void AFailedFetchStoresNothingAndKeepsTheValueOfAnEarlierRun(string failure)
    {
        var folder = Path.Combine(Path.GetTempPath(), "revude-ads-res-" + Guid.NewGuid().ToString("N"));
        try { Twice(failure, folder); }
        finally { AdsWorld.Delete(folder); }
    }

    static void Twice(string failure, string folder)
    {
        // This world must be disposed before the next one opens the same folder. Because the
        // folder is handed in, Dispose leaves its files for the second run.
        using (var earlier = new AdsWorld(online: true, dataFolder: folder))
        {
            earlier.World.Prefs.SetString("Res", "order-a");
            earlier.World.Prefs.Save();
        }
        using var server = new LoopbackServer(r => { r.StatusCode = 429; r.Headers["Retry-After"] = "60"; return Task.CompletedTask; });
        using var t = new AdsWorld(online: failure != "offline", endpoint: server.Url, dataFolder: folder);
        var prefs = RunOnce(t);
        Assert.Equal("order-a", prefs.GetString("Res"));
        Assert.Equal(0, prefs.GetInt("SS", -1));
        Assert.Equal("Yes", prefs.GetString("GameOrderFromFirebase"));
        if (failure == "throttled") Assert.Contains(t.Lines, l => l.StartsWith("Fetch throttled until ", StringComparison.Ordinal));
        AssertPlainText(t);
    }

    /// <summary>log.txt is read in a text editor: no markup of a rich-text console.</summary>
    static void AssertPlainText(AdsWorld t) => Assert.DoesNotContain(t.Lines, l => l.Contains("<color", StringComparison.OrdinalIgnoreCase) || l.Contains("</", StringComparison.Ordinal));

    [Fact]
    public void WithoutTheServiceNothingIsFetched()
    {
        using var t = new AdsWorld(online: true);
        var prefs = RunOnce(t);
        Assert.Equal(0, prefs.GetInt("SS", -1));
        Assert.False(prefs.HasKey("Res"));
        Assert.False(prefs.HasKey("GameOrderFromFirebase"));
    }
}
