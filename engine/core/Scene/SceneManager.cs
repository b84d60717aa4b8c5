namespace Revude.Engine;

/// <summary>A scene load running in the background; the scene replaces the current one when it is done.</summary>
public sealed class SceneLoad
{
    public string Name { get; }
    internal SceneLoad(string name) => Name = name;
    /// <summary>0..1; 0.9 once the file is read, 1 when the scene is active.</summary>
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    public string? Error { get; internal set; }
    internal Task<SceneData>? parse;
}

/// <summary>
/// Loads scenes by name from content/scenes/NAME.json. A load replaces every object except the
/// kept ones; it happens at the end of the frame that asked for it, or, for a background load,
/// once the file has been read off the main loop.
/// </summary>
public sealed class SceneManager(World world)
{
    string? requested;
    SceneLoad? background;

    /// <summary>Name of the active scene ("" before the first load).</summary>
    public string ActiveName { get; private set; } = "";

    /// <summary>Raised on the main loop right after a scene's objects joined the world (navigation bakes here).</summary>
    public event Action<string>? Loaded;

    /// <summary>More folders searched for scenes after the content's own (test fixtures).</summary>
    public static readonly List<string> ExtraFolders = new();

    public static string FileOf(string name)
    {
        var own = Path.Combine(ContentStore.Root, "scenes", name + ".json");
        if (File.Exists(own)) return own;
        foreach (var folder in ExtraFolders)
        {
            var f = Path.Combine(folder, name + ".json");
            if (File.Exists(f)) return f;
        }
        return own;
    }

    public static bool Exists(string name) => IsSafeName(name) && File.Exists(FileOf(name));

    static bool IsSafeName(string name)
        => !string.IsNullOrEmpty(name) && name.IndexOfAny(new[] { '/', '\\' }) < 0 && !name.Contains("..");

    /// <summary>Replaces the scene at the end of this frame.</summary>
    public void Load(string name) => requested = name;

    (string Name, Task<SceneData> Read)? readAhead;

    /// <summary>
    /// Starts reading and parsing a scene the game is about to load (a chapter while its loading
    /// panel shows), and its templates, on the thread pool; the next <see cref="Load"/> of that
    /// scene takes the result instead of reading it in its frame.
    /// </summary>
    public void Prefetch(string name)
    {
        if (!IsSafeName(name) || !File.Exists(FileOf(name))) return;
        var read = ReadAhead(name);
        var templates = world.Templates;
        read.ContinueWith(t => templates.Prefetch(t.Result.Objects), CancellationToken.None, TaskContinuationOptions.OnlyOnRanToCompletion, TaskScheduler.Default);
        readAhead = (name, read);
    }

    /// <summary>Starts reading a scene in the background; it becomes active when read.</summary>
    public SceneLoad LoadInBackground(string name)
    {
        var op = new SceneLoad(name);
        if (!IsSafeName(name) || !File.Exists(FileOf(name)))
        {
            op.Error = $"no scene '{name}'";
            op.IsDone = true;
            world.ContentError = op.Error;
            Log.Error(op.Error);
            return op;
        }
        op.parse = Task.Run(() => Read(name));
        background = op;
        return op;
    }

    /// <summary>Loads a scene right now, inside the current call (start-up, tests).</summary>
    public void LoadNow(string name) => LoadNow(name, () => Read(name));

    /// <summary>
    /// Starts reading a scene file on the thread pool, before the world that will load it need
    /// exist; <see cref="LoadNow(string, Task{SceneData})"/> takes the result.
    /// </summary>
    public static Task<SceneData> ReadAhead(string name) => Task.Run(() => Read(name));

    /// <summary>Loads a scene read by <see cref="ReadAhead"/>, inside the current call.</summary>
    public void LoadNow(string name, Task<SceneData> read) => LoadNow(name, () => read.GetAwaiter().GetResult());

    void LoadNow(string name, Func<SceneData> read)
    {
        requested = null;
        try
        {
            var data = read();
            StartupPhases.Mark("parsed");
            Activate(name, data);
        }
        catch (ContentException e) { Fail(e.Message); }
        catch (IOException e) { Fail($"scenes/{name}.json: {e.Message}"); }
    }

    static SceneData Read(string name)
    {
        var rel = $"scenes/{name}.json";
        if (!IsSafeName(name)) throw new ContentException(rel, null, null, $"'{name}' is not a scene name");
        var file = FileOf(name);
        if (!File.Exists(file)) throw new ContentException(rel, null, null, $"no scene '{name}'");
        return SceneData.Parse(name, rel, ContentFile.ReadText(file, rel));
    }

    void Fail(string message)
    {
        world.ContentError = message;
        Log.Error(message);
    }

    void Activate(string name, SceneData data)
    {
        // Build first, so a broken file leaves the current scene in place behind the error.
        List<GameObject> roots = SceneBuilder.BuildScene(world, data);
        StartupPhases.Mark("built");
        world.ClearScene();
        world.Routines.ClearOrphans();
        ActiveName = name;
        world.ContentError = null;
        foreach (var r in roots) world.Add(r);
        StartupPhases.Mark("awake");
        world.Physics.SceneLoaded();
        StartupPhases.Mark("physics");
        Loaded?.Invoke(name);
        StartupPhases.Mark("navigation");
        Log.Info($"scene '{name}' loaded: {world.Objects.Count} objects");
    }

    /// <summary>
    /// Whether the message of a scene that could not load can be left: there is a scene behind
    /// it to go back to.
    /// </summary>
    /// <summary>The last message the player left: the file is still broken, and the run's exit code says so.</summary>
    public string? LeftError { get; private set; }

    public bool CanLeaveError => world.ContentError != null && ActiveName.Length > 0;

    /// <summary>
    /// Leaves the message of a scene that could not load for the scene behind it, started again
    /// from its beginning: it may have been halfway into the change, under a loading panel.
    /// </summary>
    public void LeaveError()
    {
        if (!CanLeaveError) return;
        LeftError = world.ContentError;
        world.ContentError = null;
        Load(ActiveName);
    }

    // Escape or Enter (a gamepad's B or A) on the message goes back, so a missing or broken
    // scene never strands the player; the key is spent on it, not on the scene behind.
    internal void LeaveErrorOnKey()
    {
        if (!CanLeaveError) return;
        var input = world.Input;
        if (!input.GetKeyDown(Key.Escape) && !input.GetKeyDown(Key.Enter)) return;
        input.Spend(Key.Escape);
        input.Spend(Key.Enter);
        LeaveError();
    }

    internal void PumpRequested()
    {
        if (requested == null) return;
        var name = requested;
        requested = null;
        var ahead = readAhead;
        readAhead = null;
        if (ahead is { } a && a.Name == name) LoadNow(name, a.Read);
        else LoadNow(name);
    }

    internal void PumpBackground()
    {
        var op = background;
        if (op?.parse == null) return;
        // Headless runs wait for the read, so the scene comes in on the frame after it was asked
        // for whatever the machine's load: a scripted run repeats frame for frame.
        if (!op.parse.IsCompleted && !world.Options.Headless) { op.Progress = 0.5f; return; }
        background = null;
        try
        {
            var data = op.parse.GetAwaiter().GetResult();
            op.Progress = 0.9f;
            Activate(op.Name, data);
        }
        catch (ContentException e) { op.Error = e.Message; Fail(e.Message); }
        catch (IOException e) { op.Error = e.Message; Fail(e.Message); }
        op.Progress = 1f;
        op.IsDone = true;
    }
}
