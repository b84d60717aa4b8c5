using System.Diagnostics;
using System.Numerics;
using Revude.Engine;

namespace Revude.Bench;

/// <summary>Chapter 1 running headless with the granny and the grandpa on the player's heels.</summary>
public static class GameBench
{
    public static void Run(TextWriter output, string dataDir)
    {
        using var world = GameWorlds.Create(dataDir);
        // Ghost mode: both walk to the player every frame but never catch him, so the figure is the
        // steady cost of hunting, not of the catch's sounds and respawns.
        VariblesGlobal.GameMode = 0;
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

        int rebakesBefore = world.Navigation.Rebakes;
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
        output.WriteLine($"game: navigation re-bakes during the chase: {world.Navigation.Rebakes - rebakesBefore} (target 0)");
        Rebake(output, world);
    }

    /// <summary>
    /// Walls broken and doors opened while the chapter runs: the frames from the change until
    /// the new map is in place, in a window's timing (the bake runs beside the main loop).
    /// </summary>
    static void Rebake(TextWriter output, World world)
    {
        var nav = world.Navigation;
        // As in the window: a headless world would wait for the bake on the next frame.
        world.Options.Headless = false;
        var worker = new List<double>();
        var start = new List<double>();
        var worst = new List<double>();
        var frames = new List<double>();
        const float dt = 1f / 60f;
        foreach (var name in new[] { "GardenGateBoard", "ArchBarrel1", "ArchBox", "BrickedDoorway", "DoorKitchen", "DoorPantry", "DoorBathroom" })
        {
            var o = world.Find(name);
            if (o == null) continue;
            if (o.GetComponent<Door>() is { } door) door.OpenClose();
            else Component.DestroyObject(o);
            double slowest = 0;
            int n = 0;
            // Like the window: the frame goes on and the map is taken when the worker is done.
            do
            {
                long t0 = Stopwatch.GetTimestamp();
                world.Step(dt);
                slowest = Math.Max(slowest, Stats.Ms(Stopwatch.GetTimestamp() - t0));
                n++;
                if (nav.Rebaking) Thread.Sleep(16);
            } while (nav.Rebaking && n < 600);
            worker.Add(nav.LastBakeMilliseconds);
            start.Add(nav.LastRebakeStartMilliseconds);
            worst.Add(slowest);
            frames.Add(n);
        }
        output.WriteLine($"game: navigation re-bake after a wall or door changes ({worker.Count} changes): worker {Stats.Median(worker):F1} ms, " +
            $"main loop {Stats.Median(start):F2} ms to start it, slowest frame meanwhile {worst.Max():F2} ms, new map in place after {Stats.Median(frames):F0} frames (worst {frames.Max():F0})");
    }
}
