/*
 * Plays the two bad ends frame by frame and holds what happens against a timetable. The first test
 * reaches the scene through a real catch, while the others load it through BadEnd with number 0
 * for the granny or 1 for the grandpa. PhaseStarts steps the world, notes when the camera enters
 * each phase and lets the test sample other events in the same frame. Sum turns phase lengths into
 * due times, and InFrame compares the two.
 */
using System.Numerics;
using Revude.Engine;

namespace Revude.Tests.Story;

/// <summary>The two bad ends of a Hard-mode catch, played in the real "badend" scene.</summary>
public class BadEndTests
{
    /// <summary>
    /// The globals are set before the load because the scene reads them to decide which end to
    /// play. BadEndDog1 starts at 1 so that the tests, finding 0 a frame later, know the scene has
    /// cleared it. The caller disposes the world.
    /// </summary>
    static GameTestWorld BadEnd(int number)
    {
        var t = new GameTestWorld();
        VariblesGlobal.BadEndNumber = number;
        VariblesGlobal.BadEndDog1 = 1;
        t.World.Scenes.LoadNow("badend");
        Assert.Null(t.World.ContentError);
        return t;
    }

    [Theory]
    [InlineData("enemies/GrandMA", "BadEndCameraGranny", "BadEndCameraGrandpa")]
    [InlineData("enemies/GrandPA", "BadEndCameraGrandpa", "BadEndCameraGranny")]
    public void AHardModeCatchPlaysTheEndOfWhoeverCaughtThePlayer(string enemy, string shown, string gone)
    {
        using var f = new Tests.Enemies.EnemyFixture(enemy, 2, new Vector3(0, 0.9f, 1.5f), w => w.Create("PosGrandPA").Position = Vector3.Zero);
        Assert.True(HeadlessHost.RunUntil(f.World, () => f.World.Scenes.ActiveName == "badend", 60 * 8), "the catch did not end the chapter");
        f.T.Frames(2);
        Assert.Null(f.World.Find(gone));
        // The right camera must be the one that renders, not merely be present in the scene.
        Assert.Equal(shown, f.World.RenderingCamera!.GameObject.Name);
    }

    /// <summary>Runs the scene and notes the time each phase of the camera began.</summary>
    static List<float> PhaseStarts(GameTestWorld t, BadEndCamera cam, float seconds, Action? everyFrame = null)
    {
        // Phase 0 gets no entry, so starts[p - 1] is the time phase p began.
        var starts = new List<float>();
        int last = 0;
        for (int i = 0; i < seconds * 60; i++)
        {
            t.Frames(1);
            // Runs before the check for a destroyed camera, so the events of that last frame are
            // still sampled.
            everyFrame?.Invoke();
            if (cam.IsDestroyed) break;
            // If StateLook jumps by more than one in a frame, each phase passed gets the same
            // time, which keeps the index in step: from 6 to 8 adds two equal entries.
            while (cam.StateLook > last) { last++; starts.Add(t.World.Time.Elapsed); }
        }
        return starts;
    }

    /// <summary>
    /// Allows 1.5 frames of 1/60 s, or 0.025 s, either way, as an event can only be seen at the end
    /// of a frame.
    /// </summary>
    static void InFrame(float want, float got, string what) =>
        Assert.True(MathF.Abs(got - want) <= 1.5f / 60f, $"{what} at {got:0.000} s, wanted {want} s");

    /// <summary>
    /// The lengths of phases 0 to p - 1 add up to the moment phase p is due.
    /// </summary>
    static float Sum(float[] table, int phases) => table.Take(phases).Sum();

    [Fact]
    public void TheGrannysEndKeepsItsTimetableAndTheDogsStayPut()
    {
        using var t = BadEnd(0);
        t.Frames(1);
        Assert.Null(t.World.Find("BadEndCameraGrandpa"));
        Assert.Null(t.World.Find("BadEndGrandpa"));
        Assert.Equal(0, VariblesGlobal.BadEndDog1);
        var cam = t.World.Find("BadEndCameraGranny")!.GetComponent<chapter1revude1>()!;
        var dogs = new[] { "BadEndDog1", "BadEndDog2", "BadEndDog3" }.Select(n => t.World.Find(n)!).ToArray();
        var dogsAt = dogs.Select(d => d.Position).ToArray();
        // -1 means not seen yet. An event that never happens keeps it and fails in InFrame, and
        // the tests for < 0 below keep the first sighting only.
        float kick = -1, panel = -1, attack = -1;
        var starts = PhaseStarts(t, cam, 23f, () =>
        {
            if (kick < 0 && t.World.Find("kickSound") != null) kick = t.World.Time.Elapsed;
            if (panel < 0 && t.World.Find("mPanelDead") != null) panel = t.World.Time.Elapsed;
            if (attack < 0 && chapter1revude1revude.Action == 1) attack = t.World.Time.Elapsed;
        });

        // Seconds per phase, from phase 0. The first nine add up to 19.14, so the attack falls on
        // the start of phase 9, the kick on phase 10 at 20.14 and the panel on phase 12 at 22.34.
        // A changed length moves all later times.
        float[] table = { 3, 3, 3, 3, 4, 1, 1, 1.1f, 0.04f, 1, 1, 1.2f, 1 };
        // Exactly twelve, since phase 13 is due at 23.34 s and the run stops after 23.
        Assert.Equal(12, starts.Count);
        for (int p = 1; p <= 12; p++) InFrame(Sum(table, p), starts[p - 1], $"phase {p}");
        InFrame(19.14f, attack, "the granny's attack");
        InFrame(20.14f, kick, "the kick");
        InFrame(22.34f, panel, "the death panel");
        Assert.Equal("attack", t.World.Find("BadEndGranny")!.GetComponent<chapter1revude1revude>()!.AnimT2);
        Assert.Equal(0f, cam.Drag!.Volume);
        // Dragged 2 a second for 17.5 s, then knocked aside.
        Assert.True(cam.CamPos.X > -30f + 34.5f, $"dragged only to {cam.CamPos.X}");
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal("isWalking2", dogs[i].GetComponent<BadEndDog>()!.AnimT2);
            Assert.True(Vector3.Distance(dogs[i].Position, dogsAt[i]) < 0.05f, $"{dogs[i].Name} moved");
        }
        Assert.Equal("main", PressMainMenuAfterItsDelay(t));
    }

    static string PressMainMenuAfterItsDelay(GameTestWorld t)
    {
        // The button is looked up only after the wait, and the frame after the click lets the
        // scene change happen before the name is read.
        t.Seconds(5.1f);
        t.World.Find("MainMenu")!.GetComponent<Engine.UI.UiButton>()!.Click();
        t.Frames(1);
        return t.World.Scenes.ActiveName;
    }

    [Fact]
    public void TheGrandpasEndThrowsThePlayerWhistlesAndTheSecondDogBitesOnTime()
    {
        using var t = BadEnd(1);
        t.Frames(1);
        Assert.Null(t.World.Find("BadEndCameraGranny"));
        Assert.Null(t.World.Find("BadEndGranny"));
        Assert.Equal(0, VariblesGlobal.BadEndDog1);
        var cam = t.World.Find("BadEndCameraGrandpa")!.GetComponent<chapter1grandpa1>()!;
        var grandpa = t.World.Find("BadEndGrandpa")!.GetComponent<chapter1grandpa1grandpa>()!;
        var dog2 = t.World.Find("BadEndDog2")!.GetComponent<chapter1dog2>()!;
        // Positions are copied before the run, since the checks afterwards need the places as they
        // were at the start.
        var goal = t.World.Find("GrandPa1")!.Position;
        float whistle = -1, charge = -1, panel = -1, backAt = -1, searchAt = -1;
        float startZ = grandpa.GameObject.Position.Z;
        var starts = PhaseStarts(t, cam, 21.5f, () =>
        {
            float now = t.World.Time.Elapsed;
            // Depends on the check above that the scene cleared the flag; left at 1, it would date
            // the whistle to the first frame.
            if (whistle < 0 && VariblesGlobal.BadEndDog1 == 1) whistle = now;
            if (charge < 0 && dog2.Action == 3) charge = now;
            if (panel < 0 && t.World.Find("mPanelDead") != null) panel = now;
            if (backAt < 0 && chapter1grandpa1grandpa.Action == 1) backAt = now;
            if (searchAt < 0 && chapter1grandpa1grandpa.Action == 2) searchAt = now;
        });

        // The sums put phase 6 at 12 s, phase 7 at 13, phase 8 at 15, phase 11 at 19 and phase 12
        // at 20.2. So he steps back with phase 6 and whistles with phase 8, while the search, the
        // charge and the panel fall inside phases 7, 11 and 12.
        float[] table = { 1, 1, 1, 3, 2, 4, 1, 2, 2, 1, 1, 1.2f, 1 };
        // Phase 13 is due at 21.2 s, within the 21.5 s run, so a thirteenth entry may follow.
        Assert.True(starts.Count >= 12);
        for (int p = 1; p <= 12; p++) InFrame(Sum(table, p), starts[p - 1], $"phase {p}");
        InFrame(12f, backAt, "the grandpa stepping back");
        InFrame(14f, searchAt, "the grandpa looking about");
        // Compared to one decimal place: he must end two units back along Z.
        Assert.Equal(startZ - 2f, grandpa.GameObject.Position.Z, 1);
        Assert.Equal("idle", grandpa.AnimT2);
        InFrame(15f, whistle, "the whistle");
        InFrame(20f, charge, "the charge");
        InFrame(20.7f, panel, "the death panel");
        Assert.Null(cam.GetComponent<Engine.Physics.Rigidbody>());
        // Every dog set off for the grandpa's mark; the second one all but reached it.
        Assert.All(new[] { "BadEndDog1", "BadEndDog3" }, n => Assert.Equal(2, t.World.Find(n)!.GetComponent<BadEndDog>()!.Action));
        // Past the 3 that marked the charge, so the dog has gone on to its next action.
        Assert.Equal(4, dog2.Action);
        Assert.True(Vector3.Distance(dog2.GameObject.Position, goal) < 3f, $"the dog is at {dog2.GameObject.Position}");
    }
}
