namespace Revude.Engine.Tests.Navigation;

/// <summary>The shared two-storey test house, loaded into a fresh world.</summary>
public static class HouseKit
{
    public static string ContentRoot()
    {
        var env = Environment.GetEnvironmentVariable("REVUDE_CONTENT");
        if (!string.IsNullOrEmpty(env) && File.Exists(Path.Combine(env, "scenes", "testhouse.json"))) return env;
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            var content = Path.Combine(d.FullName, "content");
            if (File.Exists(Path.Combine(content, "scenes", "testhouse.json"))) return content;
        }
        throw new DirectoryNotFoundException("no content/scenes/testhouse.json above " + AppContext.BaseDirectory);
    }

    /// <summary>Loads the house; the content folder is put back afterwards, so other tests keep theirs.</summary>
    public static void Load(World world)
    {
        var previous = ContentStore.Root;
        ContentStore.Root = ContentRoot();
        try { world.Scenes.LoadNow("testhouse"); }
        finally { ContentStore.Root = previous; }
        if (world.ContentError != null) throw new InvalidOperationException(world.ContentError);
    }
}
