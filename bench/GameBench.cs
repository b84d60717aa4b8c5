using System.Diagnostics;
using System.Numerics;
using Revude.Engine;

namespace Revude.Bench;

/// <summary>Chapter 1 running headless with the granny and the grandpa on the player's heels.</summary>
public static class GameBench
{
    public static void Run(TextWriter output, string dataDir)
    {
        GameSetup.Install();
        VariblesGlobal.ResetToStartValues();
        // Ghost mode: both walk to the player every frame but never catch him, so the figure is the
        // steady cost of hunting, not of the catch's sounds and respawns.
        VariblesGlobal.GameMode = 0;
        using var world = new World(new WorldOptions { DataFolder = dataDir, Seed = 1, InternetReachable = false,
            WebHandler = (_, _) => Task.FromResult(new WebResponse(0, "", "offline")) });
        long t0 = Stopwatch.GetTimestamp();
        world.Scenes.LoadNow("game");
        output.WriteLine($"game: scene load 'game' ({world.Objects.Count} objects, navigation bake {world.Navigation.LastBakeMilliseconds:F1} ms): {Stats.Ms(Stopwatch.GetTimestamp() - t0):F1} ms");
        var player = world.Find("FPSController")!;
        const float dt = 1f / 60f;
        // Warm up past the first chase, so one-time work (path caches, first sounds) is not counted.
        for (int i = 0; i < 600; i++)
        {
            player.Position = new Vector3(-104f, 0.92f, -104f);
            HumanMa.PositionGo = player.Position;
            HumanPa.PositionGo = player.Position;
            world.Step(dt);
        }

        // Keep both hunting: every frame they are sent to where the player stands, in the yard.
        var times = new List<double>(1200);
        long bytes = 0;
        for (int i = 0; i < 1200; i++)
        {
            player.Position = new Vector3(-104f, 0.92f, -104f);
            HumanMa.PositionGo = player.Position;
            HumanPa.PositionGo = player.Position;
            VariblesGlobal.PlayerHide = 0;
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long s0 = Stopwatch.GetTimestamp();
            world.Step(dt);
            times.Add(Stats.Ms(Stopwatch.GetTimestamp() - s0));
            bytes += GC.GetAllocatedBytesForCurrentThread() - a0;
        }
        var sorted = times.OrderBy(x => x).ToList();
        output.WriteLine($"game: frame of 'game' with both enemies hunting (headless): median {Stats.Median(times):F3} ms, p99 {sorted[(int)(sorted.Count * 0.99)]:F3} ms (target < 0.5)");
        output.WriteLine($"game: bytes allocated per frame: {bytes / 1200.0:F1}");
    }
}
