namespace Revude.Engine;

/// <summary>
/// Where the game's data files live: the "content" folder shipped beside the executable, or,
/// when running from a source tree, the repository's own "content" folder.
/// </summary>
public static class ContentStore
{
    static string? root;

    /// <summary>The content folder. Set it to point the engine elsewhere (tests do).</summary>
    public static string Root
    {
        get => root ??= FindRoot();
        set => root = value;
    }

    public static string PathOf(string relative) => Path.Combine(Root, relative);

    /// <summary>The text of a data file; throws the file system's exception when it cannot be read.</summary>
    public static string ReadText(string relative) => File.ReadAllText(PathOf(relative));

    static string FindRoot()
    {
        var env = Environment.GetEnvironmentVariable("REVUDE_CONTENT");
        if (!string.IsNullOrEmpty(env) && Directory.Exists(env)) return env;
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        for (var d = dir; d != null; d = d.Parent)
        {
            var candidate = Path.Combine(d.FullName, "content");
            if (Directory.Exists(Path.Combine(candidate, "scenes"))) return candidate;
        }
        return Path.Combine(AppContext.BaseDirectory, "content");
    }
}
