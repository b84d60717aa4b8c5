using System.Numerics;
using Revude.Engine;
using Revude.Engine.Physics;
using Revude.Engine.UI;

namespace Revude.Tests;

/// <summary>
/// A restless player thrown at every scene: taps and drags anywhere on the screen, buttons
/// pressed at random, keys, the stick pushed every way, the window resized, and walks up to
/// random things to tap them, under several seeds. No component may fail, and no scene may end on a content error.
/// </summary>
public class RandomInputTests
{
    /// <summary>Each scene with how long the player fools about in it (menus lead on to other scenes).</summary>
    static readonly (string Scene, float Seconds)[] Scenes =
    {
        ("loading", 2), ("consent", 2), ("main", 2), ("chapters", 2), ("infocharacter", 2),
        ("game", 2), ("final", 2), ("game2", 2), ("final2", 2), ("game3", 2),
        ("badend", 2), ("demo", 1), ("testhouse", 1), ("characters", 1),
    };

    static readonly int[] Seeds = { 1, 7, 42 };

    public static TheoryData<string, float, int> Cases()
    {
        var data = new TheoryData<string, float, int>();
        foreach (var (scene, seconds) in Scenes)
            foreach (int seed in Seeds) data.Add(scene, seconds, seed);
        return data;
    }

    [Fact]
    public void EveryShippedSceneIsInTheTable()
    {
        var shipped = Directory.GetFiles(Path.Combine(ContentStore.Root, "scenes"), "*.json").Select(Path.GetFileNameWithoutExtension);
        Assert.Empty(shipped.Except(Scenes.Select(s => s.Scene)));
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void NoFailureUnderRandomInput(string scene, float seconds, int seed)
    {
        using var log = Log.Capture();
        using var t = new GameTestWorld(scene, seed);
        // The seeds pick Classic, Easy and Hard, so the old people hunt and catch.
        VariblesGlobal.GameMode = seed % 4;
        var monkey = new Monkey(t.World, seed);
        for (int frame = 0; frame < seconds * 60 && !t.World.QuitRequested; frame++)
        {
            monkey.Act();
            t.World.Step(GameTestWorld.Frame);
            Assert.True(t.World.ContentError == null, $"{scene}, seed {seed}, frame {frame} in {t.World.Scenes.ActiveName}: {t.World.ContentError}");
        }
        var failures = log.Errors;
        Assert.True(failures.Count == 0, $"{scene}, seed {seed}:\n" + string.Join("\n", failures.Distinct()));
    }

    sealed class Monkey(World world, int seed)
    {
        readonly Random rng = new(seed);
        readonly ScriptRunner runner = new();
        static readonly Key[] Keys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
        readonly List<UiButton> buttons = new();
        readonly List<Collider> colliders = new();
        readonly List<Key> held = new();
        int pointerFrames = -1;
        Vector2 pointer;

        public void Act()
        {
            var input = world.Input;
            foreach (var k in held) input.SetKey(k, false);
            held.Clear();

            if (pointerFrames > 0)
            {
                pointerFrames--;
                pointer += new Vector2(rng.Next(-40, 41), rng.Next(-40, 41));
                input.PointerMove(0, pointer);
            }
            else if (pointerFrames == 0)
            {
                input.PointerUp(0, pointer);
                pointerFrames = -1;
            }

            double roll = rng.NextDouble();
            if (roll < 0.06 && pointerFrames < 0) TouchUnlessQuit(RandomPoint(), rng.Next(10) < 7 ? rng.Next(1, 8) : rng.Next(10, 50));
            else if (roll < 0.09 && pointerFrames < 0) PressRandomButton();
            else if (roll < 0.12) Press(Keys[rng.Next(Keys.Length)]);
            else if (roll < 0.14) Press(rng.Next(3) switch { 0 => Key.Escape, 1 => Key.Enter, _ => Key.Down });
            else if (roll < 0.19)
            {
                input.SetAxis("Horizontal", rng.Next(3) == 0 ? 0f : (float)(rng.NextDouble() * 2 - 1));
                input.SetAxis("Vertical", rng.Next(3) == 0 ? 0f : (float)(rng.NextDouble() * 2 - 1));
            }
            else if (roll < 0.21 && pointerFrames < 0) TapSomethingNearby();
            else if (roll < 0.215 && pointerFrames < 0) input.PointerDown(1, RandomPoint());
            else if (roll < 0.22) input.PointerUp(1, RandomPoint());
            else if (roll < 0.223) (world.Screen.Width, world.Screen.Height) = WindowSizes[rng.Next(WindowSizes.Length)];
        }

        /// <summary>The window dragged to odd shapes: nearly shut, small, upright, very wide.</summary>
        static readonly (int, int)[] WindowSizes = { (1, 1), (320, 240), (720, 1280), (3440, 1440), (1280, 720) };

        Vector2 RandomPoint() => new(rng.Next(world.Screen.Width), rng.Next(world.Screen.Height));

        void Touch(Vector2 at, int frames)
        {
            pointer = at;
            pointerFrames = frames;
            world.Input.PointerDown(0, at);
        }

        /// <summary>Leaves the quit buttons alone, so a run goes on to the end of its time.</summary>
        void TouchUnlessQuit(Vector2 at, int frames)
        {
            buttons.Clear();
            world.FindComponents(buttons);
            foreach (var b in buttons)
                if (Quits(b) && b.GetComponent<UiRect>() is { } r && r.ScreenRect.Contains(at)) return;
            Touch(at, frames);
        }

        static bool Quits(UiButton b) => b.OnClick.Any(c => c.Method is "Quit" or "OnQuit" or "ExitApp");

        void Press(Key k)
        {
            world.Input.SetKey(k, true);
            held.Add(k);
        }

        void PressRandomButton()
        {
            buttons.Clear();
            world.FindComponents(buttons);
            buttons.RemoveAll(Quits);
            if (buttons.Count == 0) return;
            var rect = buttons[rng.Next(buttons.Count)].GetComponent<UiRect>();
            if (rect != null) Touch(rect.ScreenRect.Center, 1);
        }

        /// <summary>Walks up to a random thing the game handles taps on and taps it.</summary>
        void TapSomethingNearby()
        {
            var player = world.FindWithTag(runner.PlayerName);
            if (player == null) return;
            colliders.Clear();
            world.FindComponents(colliders);
            var gameAssembly = typeof(VariblesGlobal).Assembly;
            colliders.RemoveAll(c => !c.GameObject.Components.Any(x => x.GetType().Assembly == gameAssembly));
            if (colliders.Count == 0) return;
            var target = colliders[rng.Next(colliders.Count)].GameObject;
            ApproachStep.Run(world, player, target);
            if (ScriptRunner.TryScreenPoint(world, target, out var screen)) Touch(screen, rng.Next(1, 10));
        }
    }
}
