using System.Numerics;
using Revude.Engine;
using Revude.Engine.Physics;
using Revude.Engine.Rendering;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Revude.Tests;

/// <summary>
/// A world with the game installed and the global state at its start values, over the game's
/// real content and a private data folder; objects are placed by hand or by a scene.
/// </summary>
public sealed class GameTestWorld : IDisposable
{
    public const float Frame = 1f / 60f;
    public string Data { get; } = Path.Combine(Path.GetTempPath(), "revude-gametest-" + Guid.NewGuid().ToString("N"));
    public World World { get; }

    public GameTestWorld(string? scene = null, int seed = 3)
    {
        Log.ToStderr = false;
        GameSetup.Install();
        VariblesGlobal.ResetToStartValues();
        World = new World(new WorldOptions { DataFolder = Data, Seed = seed, InternetReachable = false,
            WebHandler = (_, _) => Task.FromResult(new WebResponse(0, "", "offline")) });
        if (scene != null) World.Scenes.LoadNow(scene);
        Assert.Null(World.ContentError);
    }

    /// <summary>
    /// Chapter 1 a few frames in, in a game mode (Ghost by default: the old people walk the house
    /// but never catch the player), and past the opening shot if asked.
    /// </summary>
    public static GameTestWorld Chapter1(int mode = 0, bool skipIntro = false)
    {
        var t = new GameTestWorld("game");
        VariblesGlobal.GameMode = mode;
        t.Frames(5);
        if (skipIntro) t.SkipIntro();
        return t;
    }

    /// <summary>A bare player with a camera at eye height, looking along +z, and an empty HUD canvas.</summary>
    public GameObject AddPlayer(Vector3 at)
    {
        var player = World.Create("FPSController");
        player.Tag = "Player";
        player.Position = at;
        var eye = World.Create("FirstPersonCharacter", player);
        eye.LocalPosition = new Vector3(0, 0.7f, 0);
        eye.AddComponent<Camera>();
        var canvas = World.Create("Canvas");
        canvas.AddComponent<Engine.UI.Canvas>();
        canvas.AddComponent<Engine.UI.UiRect>();
        return player;
    }

    /// <summary>An object with a box collider and the given component, in front of the player.</summary>
    public T AddTouchable<T>(string name, Vector3 at) where T : Component, new()
    {
        var o = World.Create(name);
        o.Position = at;
        o.AddComponent<Collider>().Size = new Vector3(0.4f, 0.4f, 0.4f);
        return o.AddComponent<T>();
    }

    /// <summary>Ends chapter 1's opening shot at once, as a player walking off does, for tests that start in play.</summary>
    public void SkipIntro()
    {
        Component.DestroyObject(World.Find("PromoStart"));
        Component.DestroyObject(World.Find("CanvasBlack"));
        VariblesGlobal.tCanvasBlood = 0;
        Frames(1);
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) World.Step(Frame);
    }

    public void Seconds(float s)
    {
        // Whole frames of 1/60 s, then the remainder, so a press lasts exactly s.
        int n = (int)MathF.Floor(s / Frame + 1e-4f);
        Frames(n);
        float rest = s - n * Frame;
        if (rest > 1e-6f) World.Step(rest);
    }

    /// <summary>Presses on where the camera sees the object, holds for the given time, moves the player if asked, and lifts.</summary>
    public void Tap(GameObject target, float holdSeconds = 0.1f, Vector3? moveTo = null)
    {
        Frames(1);
        Assert.True(ScriptRunner.TryScreenPoint(World, target, out var screen), $"{target.Name} is not in sight");
        World.Input.PointerDown(0, screen);
        World.Step(Frame);
        Seconds(holdSeconds - Frame);
        if (moveTo.HasValue) World.Find("FPSController")!.Position = moveTo.Value;
        World.Input.PointerUp(0, screen);
        World.Step(Frame);
    }

    /// <summary>The shown object of that name; a missing one fails the test with its name.</summary>
    public GameObject Get(string name)
        => World.Find(name) ?? throw new Xunit.Sdk.XunitException($"no shown object \"{name}\"");

    /// <summary>Walks up to the object and taps it, as a player would.</summary>
    public void Use(string name)
    {
        Get(name);
        Play($$"""[ { "at": 0, "approach": "{{name}}" }, { "at": 3, "tap": "{{name}}" } ]""");
    }

    /// <summary>Takes the message box away, as its own timer would.</summary>
    public void CloseInfoBox()
    {
        Component.DestroyObject(World.Find("infobox"));
        Frames(1);
    }

    /// <summary>
    /// Stands the player at a point looking at another, pushes the stick forward for a while and
    /// says where he got to (the origin when the walk ended the scene, off a bridge to its ending).
    /// </summary>
    public Vector3 Walk(Vector3 from, Vector3 toward, float seconds)
    {
        var runner = new ScriptRunner();
        runner.Teleport(World, from);
        runner.Face(World, toward);
        Frames(2);
        Play($$"""[ { "at": 0, "axis": [0, 1], "for": {{(int)(seconds * 60)}} } ]""", settleFrames: 2);
        return World.Find("FPSController")?.Position ?? default;
    }

    /// <summary>
    /// Plays a script whose "at" frames count from now, then a few frames more so the last
    /// release and the hand's next frame have happened.
    /// </summary>
    public void Play(string script, int settleFrames = 10)
    {
        var steps = System.Text.Json.Nodes.JsonNode.Parse(script)!.AsArray();
        long now = World.Time.Frame;
        foreach (var step in steps) step!["at"] = step["at"]!.GetValue<long>() + now;
        var runner = ScriptRunner.FromJson(steps.ToJsonString());
        HeadlessHost.Run(World, runner.LastFrame - now + settleFrames, runner);
    }

    public void Dispose()
    {
        World.Dispose();
        VariblesGlobal.ResetToStartValues();
        try { Directory.Delete(Data, true); } catch (IOException) { }
    }
}
