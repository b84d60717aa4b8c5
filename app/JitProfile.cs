using System.Runtime;

namespace Revude.App;

/// <summary>
/// Remembers which methods the start compiled, under the data folder (cache/jit), so the next
/// start of the same build compiles them on other cores ahead of the main thread's need.
/// </summary>
public static class JitProfile
{
    public static void Start(string dataFolder)
    {
        // One profile per build: another build's methods are not this one's.
        var build = typeof(JitProfile).Assembly.ManifestModule.ModuleVersionId.ToString("N")[..12];
        var folder = Path.Combine(dataFolder, "cache", "jit");
        try
        {
            Directory.CreateDirectory(folder);
            foreach (var old in Directory.EnumerateFiles(folder, "start-*.profile"))
                if (Path.GetFileName(old) != $"start-{build}.profile") File.Delete(old);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return; }
        ProfileOptimization.SetProfileRoot(folder);
        ProfileOptimization.StartProfile($"start-{build}.profile");
    }
}
