/*
 * Gives engine tests a World over throwaway folders and a component that records its lifecycle
 * calls. A test writes its scenes and templates, steps frames by hand, and disposes the TestWorld
 * to put the shared state back. ContentStore.Root and Log.ToStderr are static, so worlds running
 * side by side would disturb each other; test collections therefore don't run in parallel.
 */
using Revude.Engine;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Revude.Engine.Tests;

/// <summary>A world over a private content folder and data folder, removed afterwards.</summary>
public sealed class TestWorld : IDisposable
{
    public string Root { get; } = Path.Combine(Path.GetTempPath(), "revude-test-" + Guid.NewGuid().ToString("N"));
    public string Content => Path.Combine(Root, "content");
    public string Data => Path.Combine(Root, "data");
    public World World { get; private set; }
    readonly string previousContent;

    public TestWorld()
    {
        Directory.CreateDirectory(Path.Combine(Content, "scenes"));
        Directory.CreateDirectory(Path.Combine(Content, "templates"));
        Directory.CreateDirectory(Path.Combine(Content, "sounds"));
        // The old root is remembered before it is replaced, and the new one must be set before the
        // world is built.
        previousContent = ContentStore.Root;
        ContentStore.Root = Content;
        Log.ToStderr = false;
        // Registers this assembly's component types, Probe among them, with the engine.
        ComponentTypes.Register(typeof(Probe).Assembly);
        World = NewWorld();
    }

    public World NewWorld()
    {
        // The old world is closed before the next opens the same data folder, so a second call
        // acts like a restart that finds the earlier saves. In the constructor World is still
        // null, hence the "?.".
        World?.Dispose();
        World = new World(new WorldOptions { DataFolder = Data, Seed = 7, Sounds = new Revude.Engine.Audio.SoundLibrary(Path.Combine(Content, "sounds")) });
        return World;
    }

    public void Scene(string name, string json) => File.WriteAllText(Path.Combine(Content, "scenes", name + ".json"), json);

    public void Template(string path, string json)
    {
        var file = Path.Combine(Content, "templates", path + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, json);
    }

    public void Frames(int n)
    {
        // Each step is a fixed 1/60 second, so 60 frames make one second of game time whatever the
        // real clock says.
        for (int i = 0; i < n; i++) World.Step(1f / 60f);
    }

    public void Dispose()
    {
        World.Dispose();
        ContentStore.Root = previousContent;
        // A file still held open may block the delete; a leftover temporary folder shouldn't fail
        // the test.
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}

/// <summary>Counts the steps the engine calls, for tests of the component lifecycle.</summary>
public sealed class Probe : Component
{
    /// <summary>
    /// Names are added in the order the engine calls, so a test can compare the whole sequence.
    /// Update and FixedUpdate are only counted, as they would flood the list.
    /// </summary>
    public readonly List<string> Calls = new();
    public int Updates, FixedUpdates;
    public string Label = "";
    public GameObject? Other;
    protected internal override void Awake() => Calls.Add("Awake");
    protected internal override void OnEnable() => Calls.Add("OnEnable");
    protected internal override void Start() => Calls.Add("Start");
    protected internal override void Update() => Updates++;
    protected internal override void FixedUpdate() => FixedUpdates++;
    protected internal override void OnDisable() => Calls.Add("OnDisable");
    protected internal override void OnDestroy() => Calls.Add("OnDestroy");
    protected internal override void OnTouchDown(in TouchEvent touch) => Calls.Add("TouchDown");
    protected internal override void OnTouchUp(in TouchEvent touch) => Calls.Add("TouchUp");
}
