using System.Numerics;
using System.Text.Json;

namespace Revude.Engine;

/// <summary>Expands a compact description ("build": {"kind": …}) into ordinary objects: walls from a floor plan, stairs, rooms.</summary>
public delegate void BuilderFunc(ObjectData owner, JsonElement args, List<ObjectData> output);

/// <summary>Turns parsed object data into live objects: templates instanced, builders expanded, components bound, references resolved.</summary>
public static class SceneBuilder
{
    static readonly Dictionary<string, BuilderFunc> Builders = new(StringComparer.Ordinal);

    /// <summary>Makes a builder kind available to scene files.</summary>
    public static void RegisterBuilder(string kind, BuilderFunc builder)
    {
        lock (Builders) Builders[kind] = builder;
    }

    public static IReadOnlyCollection<string> BuilderKinds { get { lock (Builders) return Builders.Keys.ToArray(); } }

    sealed class BuildState
    {
        public readonly List<(FieldBinder.Context ctx, GameObject owner)> Contexts = new();
        public readonly Stack<string> TemplateStack = new();
    }

    /// <summary>Builds the objects of one entry (with its template and children) without adding them to the world.</summary>
    public static GameObject Build(World world, ObjectData data)
    {
        var state = new BuildState();
        var root = BuildObject(world, data, state);
        ResolveReferences(world, root, state);
        return root;
    }

    /// <summary>Builds every root of a scene and resolves references across all of them.</summary>
    public static List<GameObject> BuildScene(World world, SceneData scene)
    {
        world.Templates.Prefetch(scene.Objects);
        // The roots are built side by side, each with a state of its own (building touches only
        // the new objects); the first failure in file order is the one reported, as a build one
        // root after another would report it, and references are resolved once all are built.
        int n = scene.Objects.Count;
        var built = new GameObject[n];
        var states = new BuildState[n];
        var failures = new Exception?[n];
        Parallel.For(0, n, i =>
        {
            states[i] = new BuildState();
            try { built[i] = BuildObject(world, scene.Objects[i], states[i]); }
            catch (Exception e) { failures[i] = e; }
        });
        foreach (var failure in failures)
            if (failure != null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(failure).Throw();
        var state = new BuildState();
        foreach (var s in states) state.Contexts.AddRange(s.Contexts);
        var roots = new List<GameObject>(built);
        var holder = new GameObject("__scene");
        foreach (var r in roots) r.SetParent(holder, false);
        ResolveReferences(world, holder, state);
        foreach (var r in roots) r.SetParent(null, false);
        return roots;
    }

    /// <summary>
    /// The objects the builders make for an entry and its children, as data (templates are not
    /// opened, nothing is built): what a level's compact source expands to.
    /// </summary>
    public static void Expand(ObjectData d, List<ObjectData> into)
    {
        if (d.Builder != null)
        {
            BuilderFunc? b;
            lock (Builders) Builders.TryGetValue(d.Builder, out b);
            if (b == null) throw new ContentException(d.File, d.Path, "build", $"unknown builder kind '{d.Builder}'");
            var generated = new List<ObjectData>();
            b(d, d.BuilderArgs, generated);
            foreach (var g in generated) Generated(g, into);
        }
        foreach (var c in d.Children) Expand(c, into);
    }

    static void Generated(ObjectData g, List<ObjectData> into)
    {
        into.Add(g);
        foreach (var c in g.Children) Generated(c, into);
    }

    static GameObject BuildObject(World world, ObjectData d, BuildState state)
    {
        GameObject go;
        if (d.Template != null)
        {
            if (state.TemplateStack.Contains(d.Template))
                throw new ContentException(d.File, d.Path, "template", $"template '{d.Template}' includes itself");
            var t = world.Templates.Load(d.Template, d.File, d.Path);
            state.TemplateStack.Push(d.Template);
            go = BuildObject(world, t, state);
            state.TemplateStack.Pop();
            if (d.Name != "GameObject" || t.Name == "GameObject") go.Name = d.Name;
        }
        else go = new GameObject(d.Name);

        if (d.Tag != null) go.Tag = d.Tag;
        if (d.Active.HasValue) go.activeSelf = d.Active.Value;
        if (d.Position.HasValue) go.LocalPosition = d.Position.Value;
        if (d.Rotation.HasValue) go.LocalEulerAngles = d.Rotation.Value;
        if (d.Scale.HasValue) go.LocalScale = d.Scale.Value;

        var ctx = new FieldBinder.Context { File = d.File, ObjectPath = d.Path };
        state.Contexts.Add((ctx, go));
        foreach (var (typeName, fields) in d.Components)
        {
            var type = ComponentTypes.Find(typeName)
                ?? throw new ContentException(d.File, d.Path, null, $"unknown component '{typeName}'");
            // An instance of a template changes the fields of the template's own component of that class.
            Component? comp = d.Template != null ? go.GetComponent(type) : null;
            bool isNew = comp == null;
            comp ??= (Component)Activator.CreateInstance(type)!;
            var cctx = new FieldBinder.Context { File = d.File, ObjectPath = d.Path };
            FieldBinder.Apply(comp, fields, cctx, typeName + ".");
            state.Contexts.Add((cctx, go));
            if (isNew) { comp.gameObject = go; go.components.Add(comp); }
        }

        if (d.Builder != null)
        {
            BuilderFunc? b;
            lock (Builders) Builders.TryGetValue(d.Builder, out b);
            if (b == null) throw new ContentException(d.File, d.Path, "build", $"unknown builder kind '{d.Builder}' (known: {string.Join(", ", BuilderKinds)})");
            var generated = new List<ObjectData>();
            try { b(d, d.BuilderArgs, generated); }
            catch (ContentException) { throw; }
            catch (Exception e) when (e is InvalidOperationException or KeyNotFoundException or FormatException or ArgumentException)
            {
                throw new ContentException(d.File, d.Path, "build", e.Message);
            }
            foreach (var g in generated) BuildObject(world, g, state).SetParent(go, false);
        }

        foreach (var c in d.Children) BuildObject(world, c, state).SetParent(go, false);
        return go;
    }

    /// <summary>
    /// The object a name refers to, seen from the referring object: its own subtree first, then
    /// each ancestor's, so a joystick's "Handle" is its own knob and not a door handle elsewhere.
    /// </summary>
    static GameObject? Nearest(GameObject from, string name)
    {
        for (var scope = from; scope != null; scope = scope.Parent)
        {
            var found = scope.FindDescendantOrSelf(name);
            if (found != null) return found;
        }
        return null;
    }

    static void ResolveReferences(World world, GameObject root, BuildState state)
    {
        foreach (var (ctx, owner) in state.Contexts)
        {
            foreach (var r in ctx.References)
            {
                var target = (r.ObjectName == "." ? owner : null) ?? Nearest(owner, r.ObjectName) ?? world.FindIncludingHidden(r.ObjectName)
                    ?? throw new ContentException(ctx.File, ctx.ObjectPath, r.Field, $"no object named '{r.ObjectName}'");
                if (r.Type == typeof(GameObject)) r.Assign(target);
                else
                {
                    var c = target.GetComponent(r.Type)
                        ?? throw new ContentException(ctx.File, ctx.ObjectPath, r.Field, $"object '{r.ObjectName}' has no {ComponentTypes.NameOf(r.Type)}");
                    r.Assign(c);
                }
            }
        }
    }
}

/// <summary>Loads template files (content/templates/PATH.json) once and instantiates them.</summary>
public sealed class TemplateLibrary(World world)
{
    // A template being read by one thread is waited for by the others, not read twice.
    readonly Dictionary<string, Lazy<ObjectData>> cache = new(StringComparer.Ordinal);

    public static string FileOf(string path) => System.IO.Path.Combine(ContentStore.Root, "templates", path + ".json");

    /// <summary>Whether a template file exists for the path.</summary>
    public bool Exists(string path) => IsSafePath(path) && File.Exists(FileOf(path));

    static bool IsSafePath(string path)
        => !string.IsNullOrEmpty(path) && !path.Contains("..") && !System.IO.Path.IsPathRooted(path) && path.IndexOf('\\') < 0;

    /// <summary>The parsed template; throws a <see cref="ContentException"/> naming the file that asked for it when missing or broken.</summary>
    public ObjectData Load(string path, string askedByFile = "", string askedByObject = "")
    {
        Lazy<ObjectData>? entry;
        lock (cache)
        {
            if (cache.TryGetValue(path, out entry) && entry.IsValueCreated) return entry.Value;
        }
        if (!IsSafePath(path)) throw new ContentException(askedByFile, askedByObject, "template", $"'{path}' is not a template path");
        var file = FileOf(path);
        if (!File.Exists(file)) throw new ContentException(askedByFile.Length > 0 ? askedByFile : "templates/" + path + ".json", askedByObject, "template", $"no template '{path}'");
        bool mine = false;
        lock (cache)
        {
            if (!cache.TryGetValue(path, out entry))
            {
                cache[path] = entry = new Lazy<ObjectData>(() => Parse(path, file));
                mine = true;
            }
        }
        try { return entry.Value; }
        catch (ContentException)
        {
            // A broken file is read again next time: it may have been mended. A read another
            // caller started (a prefetch, perhaps of the file half written) is not trusted:
            // this caller reads the file itself.
            lock (cache) if (cache.TryGetValue(path, out var e) && e == entry) cache.Remove(path);
            if (mine) throw;
            return Load(path, askedByFile, askedByObject);
        }
    }

    static ObjectData Parse(string path, string file)
    {
        var rel = "templates/" + path + ".json";
        string json = ContentFile.ReadText(file, rel);
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, JsonData.DocumentOptions); }
        catch (JsonException e) { throw new ContentException(rel, null, null, $"not valid JSON: {e.Message}"); }
        using (doc) return ObjectData.Parse(doc.RootElement, rel, "");
    }

    /// <summary>
    /// Starts reading, on the thread pool, every template the objects name and the templates those
    /// name, so a scene's build finds them parsed; problems are left for the build to report.
    /// </summary>
    public void Prefetch(IEnumerable<ObjectData> objects)
    {
        var paths = new HashSet<string>(StringComparer.Ordinal);
        foreach (var o in objects) Named(o, paths);
        if (paths.Count > 0) Task.Run(() => Parallel.ForEach(paths, Fetch));
    }

    void Fetch(string path)
    {
        ObjectData data;
        try { data = Load(path); }
        catch (Exception e) when (e is ContentException or IOException or UnauthorizedAccessException) { return; }
        var inner = new HashSet<string>(StringComparer.Ordinal);
        Named(data, inner);
        foreach (var p in inner)
        {
            lock (cache) if (cache.ContainsKey(p)) continue;
            Fetch(p);
        }
    }

    static void Named(ObjectData d, HashSet<string> into)
    {
        if (d.Template != null) into.Add(d.Template);
        foreach (var c in d.Children) Named(c, into);
    }

    /// <summary>Forgets parsed templates (after content files changed).</summary>
    public void Clear() { lock (cache) cache.Clear(); }

    /// <summary>
    /// Instantiates a template into the world. Returns null (and logs) if it cannot be built, so
    /// a missing sound or effect never stops the game.
    /// </summary>
    internal GameObject? Instantiate(string path, Vector3? position, Quaternion? rotation, GameObject? parent, bool keepWorld)
    {
        GameObject go;
        try { go = SceneBuilder.Build(world, Load(path)); }
        catch (ContentException e)
        {
            Log.Error(e.Message);
            return null;
        }
        if (parent != null) go.SetParent(parent, keepWorld);
        if (position.HasValue) go.Position = position.Value;
        if (rotation.HasValue) go.Rotation = rotation.Value;
        world.Add(go);
        return go;
    }
}
