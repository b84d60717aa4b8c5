using Revude.Desktop;
using Revude.Engine;

namespace Revude.Bench;

/// <summary>Renderer figures beside a bare Raylib loop; needs a display (run under xvfb-run).</summary>
public static class RenderBenchHook
{
    public static void Run(TextWriter output, string dataDir)
    {
        using var world = new World(new WorldOptions { DataFolder = dataDir, Seed = 1, Headless = false });
        world.Scenes.LoadNow("demo");
        RenderBench.Run(output, world, 300);
    }
}
