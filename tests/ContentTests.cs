/*
 * Builds its test cases from the JSON files on disk, so a new scene or template is covered without
 * touching this class. Each name goes to a theory that makes a fresh GameTestWorld for it.
 */
using Revude.Engine;

namespace Revude.Tests;

/// <summary>Every shipped scene and template loads, and a scene runs a few frames without a component failing.</summary>
public class ContentTests
{
    public static TheoryData<string> Scenes()
    {
        var data = new TheoryData<string>();
        foreach (var f in Directory.GetFiles(Path.Combine(ContentStore.Root, "scenes"), "*.json").OrderBy(f => f))
            data.Add(Path.GetFileNameWithoutExtension(f));
        return data;
    }

    public static TheoryData<string> Templates()
    {
        var root = Path.Combine(ContentStore.Root, "templates");
        var data = new TheoryData<string>();
        // Cuts the five characters of ".json" and turns backslashes round: UI\IcoCamera.json gives
        // UI/IcoCamera, the form World.Instantiate is given.
        foreach (var f in Directory.GetFiles(root, "*.json", SearchOption.AllDirectories).OrderBy(f => f))
            data.Add(Path.GetRelativePath(root, f)[..^5].Replace('\\', '/'));
        return data;
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void SceneLoadsAndRuns(string scene)
    {
        // Capture opens before the world, so errors logged while it is set up count too.
        using var log = Log.Capture();
        using var t = new GameTestWorld();
        t.World.Scenes.LoadNow(scene);
        Assert.Null(t.World.ContentError);
        // Half a second of play at 1/60 s a frame.
        t.Frames(30);
        var failures = log.Errors;
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    [Theory]
    [MemberData(nameof(Templates))]
    public void TemplateBuilds(string template)
    {
        using var t = new GameTestWorld();
        var e = Record.Exception(() => SceneBuilder.Build(t.World, t.World.Templates.Load(template)));
        Assert.Null(e);
    }
}
