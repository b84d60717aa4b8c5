using System.Diagnostics;
using Revude.Engine;

namespace Revude.Bench;

/// <summary>The menu with the ad mediation kept from the loading screen, its network watch running, and a house ad on screen.</summary>
public static class AdsBench
{
    public static void Run(TextWriter output, string dataDir)
    {
        GameSetup.Install();
        VariblesGlobal.ResetToStartValues();
        using var world = new World(new WorldOptions { DataFolder = dataDir, Seed = 1, InternetReachable = true });
        AdmobSdk.Of(world).Latency = TimeSpan.Zero;
        world.Scenes.LoadNow("main");
        var ads = world.Instantiate("Ads/AdsManager")!.GetComponent<AdsManager>()!;
        const float dt = 1f / 60f;
        var deadline = DateTime.UtcNow.AddSeconds(5);
        while (!ads.isAdmobInitialized && DateTime.UtcNow < deadline) { world.Step(dt); Thread.Sleep(1); }
        for (int i = 0; i < 60; i++) { world.Step(dt); Thread.Sleep(1); }
        ads.isSplashScreenShowing = false;
        ads.ShowInterstitialAd(false);
        // A card counts its seconds; measure inside its first second so its label does not change.
        for (int i = 0; i < 5; i++) world.Step(dt);
        bool card = HouseAds.Of(world).FullScreen != null;
        long bytes = 0;
        var times = new List<double>(40);
        for (int i = 0; i < 40; i++)
        {
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long s0 = Stopwatch.GetTimestamp();
            world.Step(dt);
            times.Add(Stats.Ms(Stopwatch.GetTimestamp() - s0));
            bytes += GC.GetAllocatedBytesForCurrentThread() - a0;
        }
        output.WriteLine($"ads: frame of 'main' with the mediation and {(card ? "a house interstitial" : "no ad (none loaded)")} (headless): median {Stats.Median(times):F3} ms, bytes allocated per frame: {bytes / 40.0:F1}");
    }
}
