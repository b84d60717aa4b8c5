using Revude.Engine;

namespace Revude;

/// <summary>
/// Carries the player's desktop settings over to the engine's output: loudness, brightness, the
/// render scale and full screen. Applied when the world starts and whenever the settings panel changes one; a
/// full-screen switch by the host's own key is remembered as the player's choice.
/// </summary>
public static class DesktopSettings
{
    /// <summary>Applies the stored settings and listens for the host's full-screen key.</summary>
    public static void Attach(World world)
    {
        Apply(world);
        world.Output.FullscreenToggled += on => GameSettings.Fullscreen = on;
    }

    public static void Apply(World world)
    {
        world.Output.MasterVolume = GameSettings.MasterVolume / 100f;
        world.Output.Brightness = BrightnessFactor(GameSettings.Brightness);
        world.Output.Fullscreen = GameSettings.Fullscreen;
        world.Output.RenderScale = GameSettings.RenderScale / 100f;
    }

    /// <summary>The picture multiplier of a brightness setting: 50 leaves it alone, 0 halves it, 100 doubles it.</summary>
    public static float BrightnessFactor(int setting) => MathF.Pow(2f, (Math.Clamp(setting, 0, 100) - 50) / 50f);
}
