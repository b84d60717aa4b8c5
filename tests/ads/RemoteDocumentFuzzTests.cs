using System.Text.Json.Nodes;
using Revude.Engine;

namespace Revude.Tests.Ads;

/// <summary>
/// Whatever the remote configuration answers, a player gets from the loading screen through the
/// consent question to the menu, and the ads asked for there fail quietly: documents of
/// the right shape with values no one meant (negative counters, huge numbers, endless or empty
/// texts, odd links, every switch on), broken documents, and broken answers.
/// </summary>
public class RemoteDocumentFuzzTests
{
    const string Endpoint = "https://config.revude.test/parameters";

    static readonly JsonNode?[] OddValues =
    {
        null, true, 0, 1, -1, 2, int.MaxValue, int.MinValue, 1e300, "", " ", "Admob", "Facebook", "Admob,Admob,", ",",
        "javascript:alert(1)", "file:///etc/passwd", "https://", "http://[::1]:0/x", new string('é', 5000), "\u0000\u202e\ud83d\udc80",
        "99999999999999999999.1", new JsonArray(), new JsonObject(),
    };

    static readonly string[] Switches =
    {
        "app_needInternet", "app_updateAppDialogStatus", "app_redirectOtherAppStatus", "app_adShowStatus", "app_adSequenceStatus", "backFill",
    };

    /// <summary>The shipped document with a few values, chosen by the seed, changed to odd ones of any kind.</summary>
    static string OddDocument(int seed)
    {
        var rng = new Random(seed);
        var doc = JsonNode.Parse(File.ReadAllText(ContentStore.PathOf("ads/default-ads.json")))!.AsObject();
        var paths = new List<(JsonObject Owner, string Key)>();
        Collect(doc, paths);
        for (int i = 0, n = rng.Next(1, 5); i < n; i++)
        {
            var (owner, key) = paths[rng.Next(paths.Count)];
            owner[key] = OddValues[rng.Next(OddValues.Length)]?.DeepClone();
        }
        foreach (var s in Switches) if (rng.Next(3) == 0) doc[s] = 1;
        return doc.ToJsonString();
    }

    static void Collect(JsonNode node, List<(JsonObject, string)> into)
    {
        if (node is JsonObject o)
            foreach (var (key, value) in o.ToList()) { into.Add((o, key)); if (value != null) Collect(value, into); }
        else if (node is JsonArray a)
            foreach (var item in a) if (item != null) Collect(item, into);
    }

    /// <summary>The same document of odd values, of the right JSON kind for every member, so it is taken and used.</summary>
    static string OddButWellTypedDocument(int seed)
    {
        var rng = new Random(seed);
        var doc = JsonNode.Parse(File.ReadAllText(ContentStore.PathOf("ads/default-ads.json")))!.AsObject();
        var paths = new List<(JsonObject Owner, string Key)>();
        Collect(doc, paths);
        foreach (var (owner, key) in paths)
        {
            if (rng.Next(2) == 0) continue;
            var kind = owner[key]?.GetValueKind();
            var candidates = OddValues.Where(v => v?.GetValueKind() == kind && kind is System.Text.Json.JsonValueKind.String or System.Text.Json.JsonValueKind.Number)
                .Where(v => kind != System.Text.Json.JsonValueKind.Number || v!.AsValue().TryGetValue<int>(out _)).ToList();
            if (candidates.Count > 0) owner[key] = candidates[rng.Next(candidates.Count)]!.DeepClone();
        }
        foreach (var s in Switches) doc[s] = rng.Next(2);
        return doc.ToJsonString();
    }

    static string Envelope(string? vortel, string zorva = "a") => new JsonObject { ["vortel"] = vortel, ["Zorva"] = zorva }.ToJsonString();

    public static TheoryData<string, int> Cases()
    {
        var data = new TheoryData<string, int>();
        foreach (var kind in new[] { "odd values", "odd well-typed values", "cut short", "bytes flipped", "broken answer" })
            for (int seed = 1; seed <= 4; seed++) data.Add(kind, seed);
        return data;
    }

    static WebResponse Answer(string kind, int seed)
    {
        var rng = new Random(seed * 31 + kind.Length);
        var good = Envelope(OddButWellTypedDocument(seed));
        switch (kind)
        {
            case "odd values": return new WebResponse(200, Envelope(OddDocument(seed)), null);
            case "odd well-typed values": return new WebResponse(200, good, null);
            case "cut short": return new WebResponse(200, good[..rng.Next(good.Length)], null);
            case "bytes flipped":
            {
                var chars = good.ToCharArray();
                for (int i = 0; i < 8; i++) chars[rng.Next(chars.Length)] = (char)rng.Next(0, 128);
                return new WebResponse(200, new string(chars), null);
            }
            default:
                return (seed % 4) switch
                {
                    0 => new WebResponse(429, "", null) { RetryAfter = TimeSpan.MaxValue },
                    1 => new WebResponse(200, Envelope(null) + new string(' ', 100) + "]]]", null),
                    2 => new WebResponse(200, """{"vortel": {"app_adShowStatus": 1, "app_interAdCounter": -5}, "Zorva": [1]}""", null),
                    _ => new WebResponse(503, "<html>down</html>", null) { RetryAfter = TimeSpan.FromDays(-1) },
                };
        }
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void ThePlayerReachesTheMenu(string kind, int seed)
    {
        Log.ToStderr = false;
        GameSetup.Install();
        VariblesGlobal.ResetToStartValues();
        var data = Path.Combine(Path.GetTempPath(), "revude-fuzz-" + Guid.NewGuid().ToString("N"));
        var answer = Answer(kind, seed);
        var options = new WorldOptions { DataFolder = data, Seed = seed, InternetReachable = true, WebHandler = (_, _) => Task.FromResult(answer) };
        options.Settings[GameSettings.RemoteConfigUrlKey] = Endpoint;
        using var world = new World(options);
        AdmobSdk.Of(world).Latency = TimeSpan.Zero;
        AudienceNetworkSdk.Of(world).Latency = TimeSpan.Zero;
        using var log = Log.Capture();
        try
        {
            world.Scenes.LoadNow("loading");
            Assert.True(RunUntil(world, () => world.Scenes.ActiveName == "consent", 10), $"{kind} {seed}: the loading screen never ended");
            // Through the consent question and whatever notice the document asks for, to the menu.
            Assert.True(RunUntil(world, () => world.Scenes.ActiveName == "main", 6, pressEnter: true), $"{kind} {seed}: the menu never came");
            var ads = AdsManager.instance;
            ads?.ShowInterstitialAd(false);
            ads?.LoadBannerADS(false);
            ads?.ShowRewardedAd(false, null);
            ads?.CheckInterAdCounterAndShow();
            RunUntil(world, () => false, 2);
            Assert.Null(world.ContentError);
            var errors = log.Errors;
            Assert.True(errors.Count == 0, $"{kind} {seed}:\n" + string.Join("\n", errors));
        }
        finally
        {
            VariblesGlobal.ResetToStartValues();
            AdsWorld.Delete(data);
        }
    }

    static bool RunUntil(World world, Func<bool> done, float seconds, bool pressEnter = false)
    {
        SimulatedNetwork[] networks = [AdmobSdk.Of(world), AudienceNetworkSdk.Of(world)];
        for (int frame = 0; frame < seconds * 60; frame++)
        {
            if (done()) return true;
            if (pressEnter) world.Input.SetKey(Key.Enter, frame % 20 == 0);
            // The networks answer without latency, so every answer is in by the next frame however
            // busy the machine is: an ad card comes up at the same moment of every run, and the
            // menu's arrival does not hang on when a thread-pool thread got round to the answer.
            Assert.True(SpinWait.SpinUntil(() => networks.All(n => n.InFlight == 0), TimeSpan.FromSeconds(30)), "the ad networks never answered");
            world.Step(1f / 60f);
        }
        return done();
    }
}
