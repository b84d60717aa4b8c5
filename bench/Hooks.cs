namespace Revude.Bench;

/// <summary>Physics and navigation figures.</summary>
public static class PhysicsBenchHook
{
    public static void Run(TextWriter output) => output.WriteLine("physics: not built yet");
}

/// <summary>Renderer figures; needs a display (run under xvfb-run).</summary>
public static class RenderBenchHook
{
    public static void Run(TextWriter output, string dataDir) => output.WriteLine("render: not built yet");
}
