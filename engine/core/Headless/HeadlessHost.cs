namespace Revude.Engine;

/// <summary>Runs a world without a window at a fixed 1/60 s per frame, optionally fed by a script.</summary>
public static class HeadlessHost
{
    public const float FrameTime = 1f / 60f;

    /// <summary>Steps <paramref name="frames"/> frames (or until quit); returns the frames run.</summary>
    public static long Run(World world, long frames, ScriptRunner? script = null)
    {
        long n = 0;
        while (n < frames && !world.QuitRequested)
        {
            script?.BeforeStep(world);
            world.Step(FrameTime);
            n++;
        }
        return n;
    }

    /// <summary>Steps frames until a condition holds or a limit passes; true if it held.</summary>
    public static bool RunUntil(World world, Func<bool> condition, long maxFrames, ScriptRunner? script = null)
    {
        for (long i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            script?.BeforeStep(world);
            world.Step(FrameTime);
        }
        return condition();
    }
}
