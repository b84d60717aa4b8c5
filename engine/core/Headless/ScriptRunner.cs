using System.Numerics;
using System.Text.Json;
using Revude.Engine.Physics;
using Revude.Engine.UI;

namespace Revude.Engine;

/// <summary>A script that cannot run: bad JSON or an unknown step, with where it is.</summary>
public sealed class ScriptException(string message) : Exception(message);

/// <summary>What a step handler gets: the world, the runner and the step's own JSON.</summary>
public sealed class ScriptContext
{
    public required World World { get; init; }
    public required ScriptRunner Runner { get; init; }
    public required JsonElement Step { get; init; }
    /// <summary>The frame the step was scheduled at.</summary>
    public required long Frame { get; init; }
}

/// <summary>The player as a script moves it; the game's first-person body implements it so its look state follows.</summary>
public interface IScriptablePlayer
{
    void Teleport(Vector3 position);
    /// <summary>Turns body and view to look at a world point.</summary>
    void Face(Vector3 point);
}

/// <summary>
/// Feeds scripted input into a world, frame by frame: taps on objects, holds, widget presses,
/// joystick axes, look drags, the held cursor's motion and clicks, teleports. Steps are JSON objects with "at" (frame number) and
/// one action; the game and the physics layer add their own actions with <see cref="RegisterStep"/>.
/// </summary>
public sealed class ScriptRunner
{
    static readonly Dictionary<string, Action<ScriptContext, JsonElement>> Custom = new(StringComparer.Ordinal);
    static readonly Dictionary<string, Func<JsonElement, string?>> CustomChecks = new(StringComparer.Ordinal);
    static readonly string[] BuiltIn = { "tap", "hold", "press", "key", "axis", "look", "mouse", "click", "teleport", "face", "approach" };

    /// <summary>Frames a tap is held before it is lifted.</summary>
    public const int TapFrames = 6;
    /// <summary>Frames a look drag takes: longer than the 0.3 s tap window, so a drag never taps what lies behind the look field.</summary>
    public const int LookFrames = 20;

    /// <summary>Name of the player object in runners that are given none; the game installs its own.</summary>
    public static string DefaultPlayerName { get; set; } = "Player";
    /// <summary>Name of the object that teleport, face and approach move.</summary>
    public string PlayerName { get; set; } = DefaultPlayerName;
    /// <summary>Name of the widget that look drags start on (the screen centre if absent).</summary>
    public string LookFieldName { get; set; } = "TouchField";

    readonly List<(long at, string action, JsonElement step)> steps = new();
    readonly List<(long at, Action act)> scheduled = new();
    int next;

    /// <summary>
    /// Adds a step. <paramref name="check"/>, when given, looks at the step's value while the
    /// script is read and returns what is wrong with it (null when it can run).
    /// </summary>
    public static void RegisterStep(string name, Action<ScriptContext, JsonElement> handler, Func<JsonElement, string?>? check = null)
    {
        lock (Custom)
        {
            Custom[name] = handler;
            if (check != null) CustomChecks[name] = check;
            else CustomChecks.Remove(name);
        }
    }

    /// <summary>The longest run a script may ask for when the run itself sets no limit: an hour of frames.</summary>
    public const long MaxFrames = 60L * 60 * 60;
    /// <summary>How far a look drag may go, in pixels: a few screens.</summary>
    public const float MaxLook = 10_000f;

    /// <summary>Frame of the last scheduled input, so a headless run knows when the script has played out.</summary>
    public long LastFrame { get; private set; }

    /// <summary>Reads a script file; <paramref name="frameLimit"/> is the last frame the run reaches.</summary>
    public static ScriptRunner FromFile(string path, long frameLimit = MaxFrames) => FromJson(File.ReadAllText(path), path, frameLimit);

    /// <summary>
    /// Reads a script and checks every step's values, so a bad script stops before the run:
    /// frames within <paramref name="frameLimit"/>, finite numbers in the range each step can use.
    /// </summary>
    public static ScriptRunner FromJson(string json, string source = "script", long frameLimit = MaxFrames)
    {
        var r = new ScriptRunner();
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, JsonData.DocumentOptions); }
        catch (JsonException e) { throw new ScriptException($"{source}: not valid JSON: {e.Message}"); }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Array) throw new ScriptException($"{source}: a script is a JSON list of steps");
            int i = 0;
            foreach (var s in doc.RootElement.EnumerateArray())
            {
                if (s.ValueKind != JsonValueKind.Object) throw new ScriptException($"{source}: step {i}: a step is an object");
                if (!s.TryGetProperty("at", out var at) || at.ValueKind != JsonValueKind.Number || !at.TryGetInt64(out var frame) || frame < 0)
                    throw new ScriptException($"{source}: step {i}: needs \"at\", a frame number");
                if (frame > frameLimit)
                    throw new ScriptException($"{source}: step {i}: \"at\" is {frame}, after the run's last frame {frameLimit}");
                string? action = null;
                foreach (var p in s.EnumerateObject())
                {
                    if (p.Name is "at" or "for" or "comment") continue;
                    bool known = Array.IndexOf(BuiltIn, p.Name) >= 0;
                    lock (Custom) known |= Custom.ContainsKey(p.Name);
                    if (!known) throw new ScriptException($"{source}: step {i}: unknown step \"{p.Name}\"");
                    if (action != null) throw new ScriptException($"{source}: step {i}: one action per step (\"{action}\" and \"{p.Name}\")");
                    action = p.Name;
                }
                if (action == null) throw new ScriptException($"{source}: step {i}: no action");
                if (Check(action, s, frameLimit) is { } problem) throw new ScriptException($"{source}: step {i}: {action}: {problem}");
                r.steps.Add((frame, action, s.Clone()));
                r.LastFrame = Math.Max(r.LastFrame, frame + Duration(action, s));
                i++;
            }
        }
        r.steps.Sort((a, b) => a.at.CompareTo(b.at));
        return r;
    }

    /// <summary>What is wrong with a step's values, or null when it can run.</summary>
    static string? Check(string action, JsonElement step, long frameLimit)
    {
        var v = step.GetProperty(action);
        switch (action)
        {
            case "tap" or "press" or "face" or "approach":
                return v.ValueKind == JsonValueKind.String && v.GetString()!.Length > 0 ? null : "expects an object name";
            case "hold":
                return v.ValueKind == JsonValueKind.String && v.GetString()!.Length > 0 ? CheckFor(step, frameLimit) : "expects an object name";
            case "axis":
                return TryNumbers(v, 2, 1f, out _) ? CheckFor(step, frameLimit) : "expects a list of 2 numbers from -1 to 1";
            case "key":
                return v.ValueKind == JsonValueKind.String && Enum.TryParse<Key>(v.GetString(), out var key) && key != Key.None
                    ? null : $"expects a key name ({string.Join(", ", Enum.GetNames<Key>().Skip(1))})";
            case "look" or "mouse":
                return TryNumbers(v, 2, MaxLook, out _) ? null : $"expects a list of 2 numbers from -{MaxLook:0} to {MaxLook:0} (pixels)";
            case "click":
                return v.ValueKind == JsonValueKind.True ? null : "expects true";
            case "teleport":
                return TryNumbers(v, 3, ObjectData.MaxCoordinate, out _) ? null : $"expects a list of 3 numbers from -{ObjectData.MaxCoordinate:0} to {ObjectData.MaxCoordinate:0}";
        }
        Func<JsonElement, string?>? check;
        lock (Custom) CustomChecks.TryGetValue(action, out check);
        return check?.Invoke(v);
    }

    static string? CheckFor(JsonElement step, long frameLimit)
    {
        if (!step.TryGetProperty("for", out var f) || f.ValueKind != JsonValueKind.Number || !f.TryGetInt64(out var n) || n < 1)
            return "needs \"for\", a whole number of frames from 1";
        if (n > frameLimit) return $"\"for\" is {n}, more than the run's {frameLimit} frames";
        // An axis step keeps one input per frame ready: longer runs are several steps.
        return n > MaxFrames ? $"\"for\" is {n}, more than {MaxFrames} frames (an hour)" : null;
    }

    static long Duration(string action, JsonElement s) => action switch
    {
        "tap" or "click" => TapFrames,
        "press" or "key" => 2,
        "look" => LookFrames,
        "hold" or "axis" => s.TryGetProperty("for", out var f) && f.TryGetInt32(out var n) ? n : 1,
        _ => 1,
    };

    /// <summary>Call before each world step: runs the steps due at the world's current frame.</summary>
    public void BeforeStep(World world)
    {
        long frame = world.Time.Frame;
        while (next < steps.Count && steps[next].at <= frame)
        {
            var (at, action, step) = steps[next++];
            try { Run(world, at, action, step); }
            catch (ScriptException e) { Log.Error(e.Message); }
        }
        for (int i = 0; i < scheduled.Count; i++)
        {
            if (scheduled[i].at > frame) continue;
            var act = scheduled[i].act;
            scheduled.RemoveAt(i--);
            act();
        }
    }

    public bool Finished(World world) => next >= steps.Count && scheduled.Count == 0;

    /// <summary>Runs an action later, at an absolute frame (handlers use it for releases).</summary>
    public void At(long frame, Action act) => scheduled.Add((frame, act));

    void Run(World world, long at, string action, JsonElement step)
    {
        var v = step.GetProperty(action);
        switch (action)
        {
            case "tap": Touch(world, at, Text(v, action), TapFrames); break;
            case "hold": Touch(world, at, Text(v, action), Frames(step, action)); break;
            case "press": Press(world, at, Text(v, action)); break;
            case "key":
            {
                if (v.ValueKind != JsonValueKind.String || !Enum.TryParse<Key>(v.GetString(), out var key) || key == Key.None)
                    throw new ScriptException($"key: expects a key name ({string.Join(", ", Enum.GetNames<Key>().Skip(1))})");
                world.Input.SetKey(key, true);
                At(at + 1, () => world.Input.SetKey(key, false));
                break;
            }
            case "axis":
            {
                var a = Vec(v, 2, action);
                int n = Frames(step, action);
                for (int i = 0; i < n; i++)
                    At(at + i, () => { world.Input.SetAxis("Horizontal", a[0]); world.Input.SetAxis("Vertical", a[1]); });
                At(at + n, () => { world.Input.SetAxis("Horizontal", 0); world.Input.SetAxis("Vertical", 0); });
                break;
            }
            case "look": Look(world, at, Vec(v, 2, action)); break;
            case "mouse":
            {
                // The mouse's motion while the cursor is held: one frame's worth, pixels with y up.
                var d = Vec(v, 2, action);
                world.Input.MouseMotion(new Vector2(d[0], d[1]));
                break;
            }
            case "click":
                world.Input.SetMouseButton(true);
                At(at + TapFrames, () => world.Input.SetMouseButton(false));
                break;
            case "teleport":
            {
                var p = Vec(v, 3, action);
                Teleport(world, new Vector3(p[0], p[1], p[2]));
                break;
            }
            case "face":
            {
                var target = world.Find(Text(v, action)) ?? throw new ScriptException($"face: no shown object \"{Text(v, action)}\"");
                Face(world, TargetPoint(target));
                break;
            }
            case "approach":
            {
                var name = Text(v, action);
                var target = world.Find(name) ?? throw new ScriptException($"approach: no shown object \"{name}\"");
                try { ApproachStep.Run(world, Player(world), target); }
                catch (InvalidOperationException e) { throw new ScriptException($"approach: {e.Message}"); }
                // The body's own look keeps its targets: turn it through them so the view stays put.
                Face(world, TargetPoint(target));
                break;
            }
            default:
                Action<ScriptContext, JsonElement>? h;
                lock (Custom) Custom.TryGetValue(action, out h);
                h!(new ScriptContext { World = world, Runner = this, Step = step, Frame = at }, v);
                break;
        }
    }

    static string Text(JsonElement v, string action)
        => v.ValueKind == JsonValueKind.String ? v.GetString()! : throw new ScriptException($"{action}: expects an object name");

    static int Frames(JsonElement step, string action)
        => step.TryGetProperty("for", out var f) && f.TryGetInt32(out var n) && n > 0 ? n : throw new ScriptException($"{action}: needs \"for\", a number of frames");

    static float[] Vec(JsonElement v, int n, string action)
        => TryNumbers(v, n, float.MaxValue, out var a) ? a : throw new ScriptException($"{action}: expects a list of {n} finite numbers");

    /// <summary>A list of exactly <paramref name="n"/> finite numbers, none beyond ±<paramref name="limit"/>.</summary>
    static bool TryNumbers(JsonElement v, int n, float limit, out float[] a)
    {
        a = new float[n];
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != n) return false;
        int i = 0;
        foreach (var x in v.EnumerateArray())
        {
            if (x.ValueKind != JsonValueKind.Number || !x.TryGetDouble(out var d) || !double.IsFinite(d) || Math.Abs(d) > limit) return false;
            a[i++] = (float)d;
        }
        return true;
    }

    /// <summary>Where a tap on an object aims: its collider's centre, else its position.</summary>
    public static Vector3 TargetPoint(GameObject o)
    {
        var c = o.GetComponent<Collider>() ?? o.GetComponentInChildren<Collider>();
        return c != null ? c.WorldCenter : o.Position;
    }

    /// <summary>The screen pixel where the object's collider shows, if the camera sees it unobstructed.</summary>
    public static bool TryScreenPoint(World world, GameObject target, out Vector2 screen)
    {
        screen = default;
        var cam = world.RenderingCamera;
        if (cam == null) return false;
        var p = cam.WorldToScreen(TargetPoint(target), world.Screen.Width, world.Screen.Height);
        if (p.Z <= cam.Near || p.X < 0 || p.Y < 0 || p.X > world.Screen.Width || p.Y > world.Screen.Height) return false;
        screen = new Vector2(p.X, p.Y);
        var hit = world.Ui.PickCollider(screen);
        for (var h = hit; h != null; h = h.Parent) if (h == target) return true;
        return false;
    }

    void Touch(World world, long at, string name, int frames)
    {
        var target = world.Find(name);
        if (target == null) { Log.Warn($"tap: no shown object \"{name}\""); return; }
        if (!TryScreenPoint(world, target, out var screen)) { Log.Warn($"tap: \"{name}\" is not visible from the camera"); return; }
        world.Input.PointerDown(0, screen);
        At(at + frames, () => world.Input.PointerUp(0, screen));
    }

    void Press(World world, long at, string name)
    {
        var target = world.Find(name);
        var rect = target?.GetComponent<UiRect>();
        if (rect == null) { Log.Warn($"press: no shown widget \"{name}\""); return; }
        var c = rect.ScreenRect.Center;
        world.Input.PointerDown(0, c);
        At(at + 1, () => world.Input.PointerUp(0, c));
    }

    void Look(World world, long at, float[] d)
    {
        var field = world.Find(LookFieldName)?.GetComponent<UiRect>();
        var start = field != null ? field.ScreenRect.Center : new Vector2(world.Screen.Width / 2f, world.Screen.Height / 2f);
        const int moves = LookFrames - 2;
        world.Input.PointerDown(0, start);
        for (int i = 1; i <= moves; i++)
        {
            var p = start + new Vector2(d[0], d[1]) * (i / (float)moves);
            At(at + i, () => world.Input.PointerMove(0, p));
        }
        var end = start + new Vector2(d[0], d[1]);
        At(at + LookFrames, () => world.Input.PointerUp(0, end));
    }

    public GameObject Player(World world)
        => world.Find(PlayerName) ?? throw new ScriptException($"no shown player object \"{PlayerName}\"");

    public void Teleport(World world, Vector3 position)
    {
        var player = Player(world);
        foreach (var c in player.Components)
            if (c is IScriptablePlayer sp) { sp.Teleport(position); return; }
        var cc = player.GetComponent<CharacterController>();
        bool was = cc?.Enabled ?? false;
        if (cc != null) cc.Enabled = false;
        player.Position = position;
        if (cc != null) cc.Enabled = was;
    }

    public void Face(World world, Vector3 point)
    {
        var player = Player(world);
        foreach (var c in player.Components)
            if (c is IScriptablePlayer sp) { sp.Face(point); return; }
        FaceDirectly(player, world.RenderingCamera?.GameObject, point);
    }

    /// <summary>Yaw on the body, pitch on the camera below it.</summary>
    public static void FaceDirectly(GameObject body, GameObject? camera, Vector3 point)
    {
        var eye = camera?.Position ?? body.Position;
        var d = point - eye;
        var flat = new Vector2(d.X, d.Z);
        if (flat.LengthSquared() > 1e-8f) body.Rotation = MathUtil.Euler(0f, MathF.Atan2(d.X, d.Z) * MathUtil.Rad2Deg, 0f);
        if (camera != null && camera != body && camera.Parent != null)
        {
            float pitch = -MathF.Atan2(d.Y, flat.Length()) * MathUtil.Rad2Deg;
            camera.LocalRotation = MathUtil.Euler(pitch, 0f, 0f);
        }
    }
}
