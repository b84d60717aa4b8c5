/*
 * Pairs a world of fixed seed 1 with a uniquely named folder under the temp path, so worlds made
 * one after another share no files; Dispose ends the world first, then deletes the folder if it
 * exists.
 */
using Revude.Engine;

namespace Revude.Tests.State;

/// <summary>A headless world with a data folder of its own, removed afterwards.</summary>
sealed class TestWorld : IDisposable
{
    public readonly string DataFolder = Path.Combine(Path.GetTempPath(), "revude-state-" + Guid.NewGuid().ToString("N"));
    public readonly World World;

    public TestWorld(string systemLanguage = "English")
    {
        World = new World(new WorldOptions { DataFolder = DataFolder, SystemLanguage = systemLanguage, Headless = true, Seed = 1 });
    }

    public void Dispose()
    {
        World.Dispose();
        if (Directory.Exists(DataFolder)) Directory.Delete(DataFolder, recursive: true);
    }
}
