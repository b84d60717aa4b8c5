/*
 * Builds a repeatable world from a fixed seed and a web handler that answers every request as
 * offline. Create also resets VariblesGlobal, which is static and so shared with any world still
 * alive.
 */
using Revude.Engine;

namespace Revude.Bench;

/// <summary>A world with the game installed, offline, for the bench.</summary>
public static class GameWorlds
{
    public static World Create(string dataDir, bool headless = false)
    {
        GameSetup.Install();
        VariblesGlobal.ResetToStartValues();
        return new World(new WorldOptions
        {
            DataFolder = dataDir, Seed = 1, Headless = headless, InternetReachable = false,
            WebHandler = (_, _) => Task.FromResult(new WebResponse(0, "", "offline")),
        });
    }
}
