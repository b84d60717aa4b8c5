using System.Numerics;
using System.Reflection;
using Revude.Engine.Audio;
using Revude.Engine.Physics;
using Revude.Engine.Navigation;
using Revude.Engine.UI;

namespace Revude.Engine;

/// <summary>
/// Everything the game runs in: the objects of the active scene and of the kept objects, time,
/// input, routines, UI, physics, navigation, sound and the platform services. One main loop
/// calls <see cref="Step"/> once per frame; a host (the desktop window or the headless runner)
/// feeds it input and draws what it holds.
/// </summary>
public sealed partial class World : IDisposable
{
    /// <summary>The world the game's static code reaches (the one most recently created and not yet disposed).</summary>
    public static World? Current { get; private set; }

    public Time Time { get; } = new();
    public Input Input { get; } = new();
    public Routines Routines { get; }
    public MainThreadQueue MainThread { get; } = new();
    public SceneManager Scenes { get; }
    public TemplateLibrary Templates { get; }
    public UiSystem Ui { get; }
    public PhysicsWorld Physics { get; }
    public NavigationWorld Navigation { get; }
    public GameRandom Random { get; }
    public AppServices App { get; }
    public PreferenceStore Prefs { get; }
    public SaveStore Saves { get; }
    public SoundLibrary Sounds { get; }
    public Tweens Tweens { get; }
    public ScreenInfo Screen { get; } = new();
    /// <summary>The meshes and labels a renderer draws from.</summary>
    public Rendering.RenderList Drawables { get; } = new();
    public OutputSettings Output { get; } = new();
    public WorldOptions Options { get; }

    /// <summary>The last content error (a broken scene or template); hosts show it instead of the scene.</summary>
    public string? ContentError { get; internal set; }

    readonly List<GameObject> objects = new(1024);
    readonly Dictionary<string, List<GameObject>> byName = new(StringComparer.Ordinal);
    readonly Dictionary<string, List<GameObject>> byTag = new(StringComparer.Ordinal);
    readonly List<Component?> updaters = new(512), fixedUpdaters = new(128), lateUpdaters = new(64);
    readonly List<Component> pendingStart = new(256);
    readonly List<Component> startBuffer = new(256);
    readonly List<(GameObject obj, float left)> delayedDestroy = new();
    readonly List<GameObject> destroyQueue = new();
    readonly List<Component> componentDestroyQueue = new();
    internal readonly List<GameObject> activeChangeBuffer = new();
    int tombstones;

    static World() => LevelBuilders.RegisterDefaults();

    public World(WorldOptions? options = null)
    {
        Options = options ?? new WorldOptions();
        Routines = new Routines(this);
        Scenes = new SceneManager(this);
        Templates = new TemplateLibrary(this);
        Ui = new UiSystem(this);
        Physics = new PhysicsWorld(this);
        Navigation = new NavigationWorld(this);
        Random = new GameRandom(Options.Seed);
        App = new AppServices(this);
        var dataDir = Options.DataFolder;
        Directory.CreateDirectory(dataDir);
        Prefs = new PreferenceStore(Path.Combine(dataDir, "prefs.json"));
        Saves = new SaveStore(dataDir);
        Sounds = Options.Sounds ?? SoundLibrary.Default;
        Tweens = new Tweens();
        Screen.Width = Options.ScreenWidth;
        Screen.Height = Options.ScreenHeight;
        Current = this;
    }

    /// <summary>Every object of the world, hidden ones included (do not change it while iterating).</summary>
    public IReadOnlyList<GameObject> Objects => objects;

    // ---- creating and finding objects ----

    /// <summary>Creates an empty object as a root or under <paramref name="parent"/>.</summary>
    public GameObject Create(string name, GameObject? parent = null)
    {
        var o = new GameObject(name);
        if (parent != null) o.SetParent(parent, false);
        Add(o);
        return o;
    }

    /// <summary>Brings an object tree built outside the world into it: indexed, awoken, started next frame.</summary>
    public void Add(GameObject root)
    {
        if (root.world == this) return;
        if (root.world != null) throw new InvalidOperationException($"'{root.Name}' belongs to another world");
        Register(root);
        root.RefreshActiveSilently();
        Awaken(root);
    }

    void Register(GameObject o)
    {
        o.world = this;
        objects.Add(o);
        Index(byName, o.Name, o);
        if (o.Tag.Length > 0) Index(byTag, o.Tag, o);
        foreach (var c in o.components) Track(c);
        foreach (var child in o.children) Register(child);
    }

    void Awaken(GameObject o)
    {
        if (!o.activeInHierarchy) return;
        // Awake every component of the subtree before any OnEnable, as a freshly loaded tree expects.
        AwakeDeep(o);
        EnableDeep(o);
    }

    void AwakeDeep(GameObject o)
    {
        if (!o.activeInHierarchy || o.destroyed) return;
        for (int i = 0; i < o.components.Count; i++) CallAwake(o.components[i]);
        for (int i = 0; i < o.children.Count; i++) AwakeDeep(o.children[i]);
    }

    void EnableDeep(GameObject o)
    {
        if (!o.activeInHierarchy || o.destroyed) return;
        for (int i = 0; i < o.components.Count; i++) CallEnable(o.components[i]);
        for (int i = 0; i < o.children.Count; i++) EnableDeep(o.children[i]);
    }

    void CallAwake(Component c)
    {
        if (c.awoken || c.destroyed) return;
        c.awoken = true;
        Guard(c, "Awake", static c => c.Awake());
    }

    void CallEnable(Component c)
    {
        if (c.destroyed || !c.enabledFlag || c.enabledCalled || c.gameObject == null || !c.gameObject.ActiveInHierarchy) return;
        c.enabledCalled = true;
        Guard(c, "OnEnable", static c => c.OnEnable());
        if (!c.started && !c.queuedStart) { c.queuedStart = true; pendingStart.Add(c); }
    }

    void CallDisable(Component c)
    {
        if (!c.enabledCalled) return;
        c.enabledCalled = false;
        Guard(c, "OnDisable", static c => c.OnDisable());
    }

    static void Index(Dictionary<string, List<GameObject>> map, string key, GameObject o)
    {
        if (!map.TryGetValue(key, out var list)) map[key] = list = new List<GameObject>(1);
        list.Add(o);
    }

    static void Unindex(Dictionary<string, List<GameObject>> map, string key, GameObject o)
    {
        if (map.TryGetValue(key, out var list))
        {
            list.Remove(o);
            if (list.Count == 0) map.Remove(key);
        }
    }

    internal void OnRenamed(GameObject o, string old) { Unindex(byName, old, o); Index(byName, o.Name, o); }

    internal void OnRetagged(GameObject o, string old)
    {
        if (old.Length > 0) Unindex(byTag, old, o);
        if (o.Tag.Length > 0) Index(byTag, o.Tag, o);
    }

    internal void OnParentChanged(GameObject o)
    {
        if (o.Parent != null && o.Parent.world == null) return;
        Ui.MarkLayoutDirty();
    }

    internal void OnActiveChanged(List<GameObject> changed)
    {
        // Copy: the handlers may switch other objects and reuse the buffer.
        var list = changed.ToArray();
        foreach (var o in list) if (o.activeInHierarchy) foreach (var c in o.components.ToArray()) CallAwake(c);
        foreach (var o in list)
        {
            if (o.activeInHierarchy) foreach (var c in o.components.ToArray()) CallEnable(c);
            else foreach (var c in o.components.ToArray()) CallDisable(c);
        }
        Ui.MarkLayoutDirty();
    }

    internal void OnComponentAdded(Component c)
    {
        Track(c);
        var o = c.gameObject!;
        if (o.activeInHierarchy && !o.destroyed)
        {
            CallAwake(c);
            CallEnable(c);
        }
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        if (c is Rendering.MeshRenderer { ListSlot: >= 0 } m) Drawables.Changed(m.ListSlot);
        if (c.gameObject == null || !c.gameObject.activeInHierarchy) return;
        if (c.enabledFlag) { CallAwake(c); CallEnable(c); }
        else CallDisable(c);
    }

    void Track(Component c)
    {
        var steps = ComponentSteps.Of(c.GetType());
        if (steps.HasUpdate && c.updateIndex < 0) { c.updateIndex = updaters.Count; updaters.Add(c); }
        if (steps.HasFixedUpdate && c.fixedIndex < 0) { c.fixedIndex = fixedUpdaters.Count; fixedUpdaters.Add(c); }
        if (steps.HasLateUpdate && c.lateIndex < 0) { c.lateIndex = lateUpdaters.Count; lateUpdaters.Add(c); }
        if (c is IWorldAware aware) aware.Attached(this);
        if (c is Rendering.MeshRenderer or Rendering.Text3D) Drawables.Add(c);
    }

    void Untrack(Component c)
    {
        if (c.updateIndex >= 0) { updaters[c.updateIndex] = null; c.updateIndex = -1; tombstones++; }
        if (c.fixedIndex >= 0) { fixedUpdaters[c.fixedIndex] = null; c.fixedIndex = -1; tombstones++; }
        if (c.lateIndex >= 0) { lateUpdaters[c.lateIndex] = null; c.lateIndex = -1; tombstones++; }
        if (c is IWorldAware aware) aware.Detached(this);
        if (c is Rendering.MeshRenderer or Rendering.Text3D) Drawables.Remove(c);
    }

    /// <summary>The first object with this exact name that is active in the hierarchy, or null.</summary>
    public GameObject? Find(string name)
    {
        if (name == null || !byName.TryGetValue(name, out var list)) return null;
        for (int i = 0; i < list.Count; i++)
            if (list[i].ActiveInHierarchy) return list[i];
        return null;
    }

    /// <summary>The first object with this name, shown or hidden.</summary>
    public GameObject? FindIncludingHidden(string name)
    {
        if (name == null || !byName.TryGetValue(name, out var list)) return null;
        foreach (var o in list) if (!o.destroyed) return o;
        return null;
    }

    public GameObject? FindWithTag(string tag)
    {
        if (tag == null || !byTag.TryGetValue(tag, out var list)) return null;
        foreach (var o in list) if (o.ActiveInHierarchy) return o;
        return null;
    }

    /// <summary>Every shown object with the tag, into <paramref name="into"/> (cleared first).</summary>
    public List<GameObject> FindAllWithTag(string tag, List<GameObject>? into = null)
    {
        into ??= new List<GameObject>();
        into.Clear();
        if (tag != null && byTag.TryGetValue(tag, out var list))
            foreach (var o in list) if (o.ActiveInHierarchy) into.Add(o);
        return into;
    }

    /// <summary>The first active component of type T anywhere in the world.</summary>
    public T? FindComponent<T>() where T : class
    {
        foreach (var o in objects)
            if (o.ActiveInHierarchy && o.GetComponent<T>() is T t) return t;
        return null;
    }

    public void FindComponents<T>(List<T> into, bool includeHidden = false) where T : class
    {
        foreach (var o in objects)
            if (includeHidden || o.ActiveInHierarchy)
                foreach (var c in o.components)
                    if (c is T t && !c.destroyed) into.Add(t);
    }

    // ---- templates ----

    /// <summary>Places a template as stored (its own position and rotation).</summary>
    public GameObject? Instantiate(string templatePath) => Templates.Instantiate(templatePath, null, null, null, true);

    public GameObject? Instantiate(string templatePath, Vector3 position, Quaternion rotation)
        => Templates.Instantiate(templatePath, position, rotation, null, true);

    /// <summary>Places a template under <paramref name="parent"/>, keeping the template's local layout.</summary>
    public GameObject? Instantiate(string templatePath, GameObject parent) => Templates.Instantiate(templatePath, null, null, parent, false);

    // ---- destroying ----

    /// <summary>Removes an object and its subtree at the end of this frame, or after <paramref name="delay"/> seconds.</summary>
    public void Destroy(GameObject obj, float delay = 0f)
    {
        if (obj == null || obj.destroyed || obj.world != this) return;
        if (delay > 0f && float.IsFinite(delay)) { delayedDestroy.Add((obj, delay)); return; }
        if (!destroyQueue.Contains(obj)) destroyQueue.Add(obj);
    }

    /// <summary>
    /// Whether the object (or one of its parents) is gone or goes at the end of this frame, so a
    /// component deciding what the frame shows can already act on it.
    /// </summary>
    public bool IsLeaving(GameObject obj)
    {
        for (var o = obj; o != null; o = o.Parent)
        {
            if (o.destroyed || destroyQueue.Contains(o)) return true;
            foreach (var (d, left) in delayedDestroy)
                if (d == o && left - Time.Delta <= 0f) return true;
        }
        return false;
    }

    /// <summary>Removes an object at once, inside the current step.</summary>
    public void DestroyImmediate(GameObject obj)
    {
        if (obj == null || obj.destroyed) return;
        obj.Parent?.children.Remove(obj);
        // Detach without reparenting callbacks: the subtree is going away.
        obj.DetachFromParentForDestroy();
        DestroyDeep(obj);
        Ui.MarkLayoutDirty();
    }

    public void DestroyComponent(Component c)
    {
        if (c == null || c.destroyed) return;
        if (!componentDestroyQueue.Contains(c)) componentDestroyQueue.Add(c);
    }

    void DestroyDeep(GameObject o)
    {
        foreach (var child in o.children.ToArray()) DestroyDeep(child);
        bool wasActive = o.activeInHierarchy;
        foreach (var c in o.components.ToArray())
        {
            if (wasActive) CallDisable(c);
            KillComponent(c);
        }
        o.destroyed = true;
        o.activeInHierarchy = false;
        objects.Remove(o);
        Unindex(byName, o.Name, o);
        if (o.Tag.Length > 0) Unindex(byTag, o.Tag, o);
    }

    void KillComponent(Component c)
    {
        if (c.destroyed) return;
        c.destroyed = true;
        if (c.awoken) Guard(c, "OnDestroy", static c => c.OnDestroy());
        Untrack(c);
    }

    void FlushDestroys()
    {
        if (delayedDestroy.Count > 0)
        {
            for (int i = delayedDestroy.Count - 1; i >= 0; i--)
            {
                var (o, left) = delayedDestroy[i];
                left -= Time.Delta;
                if (o.destroyed) { delayedDestroy.RemoveAt(i); continue; }
                if (left <= 0f) { delayedDestroy.RemoveAt(i); if (!destroyQueue.Contains(o)) destroyQueue.Add(o); }
                else delayedDestroy[i] = (o, left);
            }
        }
        while (componentDestroyQueue.Count > 0)
        {
            var c = componentDestroyQueue[^1];
            componentDestroyQueue.RemoveAt(componentDestroyQueue.Count - 1);
            if (c.destroyed) continue;
            if (c.gameObject != null && c.gameObject.activeInHierarchy) CallDisable(c);
            KillComponent(c);
            c.gameObject?.components.Remove(c);
        }
        while (destroyQueue.Count > 0)
        {
            var o = destroyQueue[^1];
            destroyQueue.RemoveAt(destroyQueue.Count - 1);
            DestroyImmediate(o);
        }
    }

    /// <summary>Removes every object that is not kept across scene loads (used by scene loading).</summary>
    internal void ClearScene()
    {
        foreach (var o in objects.ToArray())
            if (o.Parent == null && !o.keptAcrossLoads && !o.destroyed) DestroyImmediate(o);
        destroyQueue.Clear();
        delayedDestroy.RemoveAll(d => d.obj.destroyed);
        pendingStart.RemoveAll(c => c.destroyed);
        Ui.ClearPointers();
        Tweens.Clear();
    }

    /// <summary>Keeps a root object (and its subtree) alive across scene loads.</summary>
    public void KeepAcrossLoads(GameObject o)
    {
        var root = o;
        while (root.Parent != null) root = root.Parent;
        root.keptAcrossLoads = true;
    }

    // ---- the frame ----

    /// <summary>Runs one frame of <paramref name="deltaSeconds"/> real seconds.</summary>
    public void Step(float deltaSeconds)
    {
        Current = this;
        if (!float.IsFinite(deltaSeconds) || deltaSeconds < 0f) deltaSeconds = 0f;
        deltaSeconds = MathF.Min(deltaSeconds, Time.MaxDelta);
        Time.UnscaledDelta = deltaSeconds;
        Time.UnscaledElapsed += deltaSeconds;
        float scaled = deltaSeconds * Time.Scale;
        Time.Delta = scaled;
        Time.Elapsed += scaled;

        MainThread.Drain();
        Scenes.PumpBackground();
        Scenes.LeaveErrorOnKey();
        RunPendingStarts();

        // Physics steps catch up with scaled time.
        Time.fixedAccumulator += scaled;
        int steps = 0;
        while (Time.fixedAccumulator >= Time.FixedStep - 1e-6f && steps < 8)
        {
            Time.fixedAccumulator -= Time.FixedStep;
            steps++;
            Time.Delta = Time.FixedStep;
            for (int i = 0, n = fixedUpdaters.Count; i < n; i++)
            {
                var c = fixedUpdaters[i];
                if (c != null && c.started && c.IsActiveAndEnabled) Guard(c, "FixedUpdate", static c => c.FixedUpdate());
            }
            Physics.Step(Time.FixedStep);
            Time.Delta = scaled;
        }
        if (steps == 8) Time.fixedAccumulator = 0f;
        Time.Delta = scaled;

        Ui.Layout();
        Ui.ProcessPointers();
        RunPendingStarts();

        for (int i = 0, n = updaters.Count; i < n; i++)
        {
            var c = updaters[i];
            if (c != null && c.started && c.IsActiveAndEnabled) Guard(c, "Update", static c => c.Update());
        }
        Routines.Step();
        Tweens.Step(Time.UnscaledDelta);
        for (int i = 0, n = lateUpdaters.Count; i < n; i++)
        {
            var c = lateUpdaters[i];
            if (c != null && c.started && c.IsActiveAndEnabled) Guard(c, "LateUpdate", static c => c.LateUpdate());
        }
        Navigation.Step(Time.Delta);

        FlushDestroys();
        Scenes.PumpRequested();
        Ui.Layout();
        Compact();
        Input.EndFrame();
        if (Prefs.NeedsSave) Prefs.Save();
        Time.Frame++;
    }

    void RunPendingStarts()
    {
        if (pendingStart.Count == 0) return;
        startBuffer.Clear();
        startBuffer.AddRange(pendingStart);
        pendingStart.Clear();
        foreach (var c in startBuffer)
        {
            c.queuedStart = false;
            if (c.started || c.destroyed) continue;
            if (!c.IsActiveAndEnabled) continue; // started when it is switched on
            c.started = true;
            Guard(c, "Start", static c => c.Start());
        }
        startBuffer.Clear();
    }

    void Compact()
    {
        if (tombstones < 64) return;
        CompactList(updaters, static (c, i) => c.updateIndex = i);
        CompactList(fixedUpdaters, static (c, i) => c.fixedIndex = i);
        CompactList(lateUpdaters, static (c, i) => c.lateIndex = i);
        tombstones = 0;
    }

    static void CompactList(List<Component?> list, Action<Component, int> reindex)
    {
        int w = 0;
        for (int r = 0; r < list.Count; r++)
        {
            var c = list[r];
            if (c == null) continue;
            list[w] = c;
            reindex(c, w);
            w++;
        }
        list.RemoveRange(w, list.Count - w);
    }

    /// <summary>Runs a component step, logging what it throws instead of tearing down the frame.</summary>
    internal static void Guard(Component c, string step, Action<Component> call)
    {
        try { call(c); }
        catch (Exception e)
        {
            Log.Error($"{c.GetType().Name} on '{c.gameObject?.Name}' failed in {step}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
        }
    }

    /// <summary>The enabled camera with the highest depth on an active object: the one that renders.</summary>
    public Rendering.Camera? RenderingCamera
    {
        get
        {
            Rendering.Camera? best = null;
            foreach (var cam in Rendering.Camera.All)
                if (cam.World == this && cam.IsActiveAndEnabled && (best == null || cam.Depth >= best.Depth)) best = cam;
            return best;
        }
    }

    public bool QuitRequested { get; internal set; }

    public void Dispose()
    {
        if (Prefs.Dirty) Prefs.Save();
        Physics.Dispose();
        if (Current == this) Current = null;
    }
}

/// <summary>Settings a host gives a new world.</summary>
public sealed class WorldOptions
{
    /// <summary>Saves, preferences and the log; the per-user data folder unless a host sets one.</summary>
    public string DataFolder { get => dataFolder ??= Revude.Engine.DataFolder.Default(); set => dataFolder = value; }
    string? dataFolder;
    public int Seed { get; set; } = Environment.TickCount;
    public string SystemLanguage { get; set; } = AppServices.DetectSystemLanguage();
    public bool Headless { get; set; } = true;
    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;
    public SoundLibrary? Sounds { get; set; }
    /// <summary>
    /// A sound asked to play before its clip is synthesised starts a few frames late instead of
    /// holding up the frame (a window); off, the frame waits, so runs repeat frame for frame.
    /// </summary>
    public bool SoundsMayStartLate { get; set; }
    /// <summary>Answers the connectivity question of <see cref="AppServices.InternetReachable"/> (null: probe the network).</summary>
    public bool? InternetReachable { get; set; }
    /// <summary>Replaces real web requests (tests, offline runs).</summary>
    public Func<string, CancellationToken, Task<WebResponse>>? WebHandler { get; set; }
    /// <summary>Settings given for this run only (the command line): they win over the preference of the same key and are never saved.</summary>
    public Dictionary<string, string> Settings { get; } = new(StringComparer.Ordinal);
}

/// <summary>The window's size in pixels (headless: the size the runner pretends).</summary>
public sealed class ScreenInfo
{
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
}

/// <summary>A component that wants to know when it joins or leaves a world (renderers, colliders, lights).</summary>
public interface IWorldAware
{
    void Attached(World world);
    void Detached(World world);
}

/// <summary>Which engine steps a component class overrides, found once per class.</summary>
internal sealed class ComponentSteps
{
    static readonly Dictionary<Type, ComponentSteps> Cache = new();
    public bool HasUpdate, HasFixedUpdate, HasLateUpdate, HandlesPointer;

    public static ComponentSteps Of(Type t)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(t, out var s)) return s;
            s = new ComponentSteps
            {
                HasUpdate = Overrides(t, "Update"),
                HasFixedUpdate = Overrides(t, "FixedUpdate"),
                HasLateUpdate = Overrides(t, "LateUpdate"),
                HandlesPointer = Overrides(t, "OnPointerDown") || Overrides(t, "OnPointerUp") || Overrides(t, "OnPointerClick") || Overrides(t, "OnDrag"),
            };
            Cache[t] = s;
            return s;
        }
    }

    static bool Overrides(Type t, string method)
    {
        var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        return m != null && m.DeclaringType != typeof(Component);
    }
}
