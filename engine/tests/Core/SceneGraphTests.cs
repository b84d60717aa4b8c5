/*
 * Exercises the object tree and the frame loop through a fresh TestWorld per test, which is
 * disposed when the test ends. A test builds objects, steps the world with Frames, and reads back
 * what a Probe recorded or what the world reports. Lifecycle calls, delayed destruction, routines
 * and posted work advance with frames, so the number of frames stepped between two checks is part
 * of what each test proves.
 */
using System.Collections;
using System.Numerics;
using Revude.Engine.UI;

namespace Revude.Engine.Tests.Core;

public class SceneGraphTests
{
    [Fact]
    public void FindByNameSeesOnlyShownObjects()
    {
        using var t = new TestWorld();
        var w = t.World;
        var parent = w.Create("Parent");
        var child = w.Create("Key", parent);
        var twin = w.Create("Key");
        // Three states follow: the child is the only shown "Key", then none is shown, then only
        // the twin is. Two shown matches never compete, so the order of matches is left open.
        twin.SetActive(false);

        Assert.Same(child, w.Find("Key"));
        parent.SetActive(false);
        Assert.Null(w.Find("Key"));
        Assert.NotNull(w.FindIncludingHidden("Key"));
        twin.SetActive(true);
        Assert.Same(twin, w.Find("Key"));

        // Renamed while its parent hides it, so the name lookup must pick up the new name although
        // the object cannot be found until the parent is shown again.
        child.Name = "Renamed";
        Assert.Null(w.Find("Renamed"));
        Assert.Same(child, w.FindIncludingHidden("Renamed"));
        parent.SetActive(true);
        Assert.Same(child, w.Find("Renamed"));
        Assert.Same(twin, w.Find("Key"));
    }

    [Fact]
    public void LifecycleRunsAwakeEnableStartOnceAndDisableDestroy()
    {
        using var t = new TestWorld();
        var o = t.World.Create("A");
        var p = o.AddComponent<Probe>();
        t.Frames(2);
        o.SetActive(false);
        o.SetActive(true);
        t.Frames(1);
        Component.DestroyObject(o);
        t.Frames(1);
        // Start appears once although the object is enabled twice. Destroying a shown object
        // disables it first, so OnDisable comes before OnDestroy.
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "OnDisable", "OnEnable", "OnDisable", "OnDestroy" }, p.Calls);
        Assert.True(o.IsDestroyed);
        Assert.Null(t.World.Find("A"));
    }

    [Fact]
    public void ObjectHiddenFromTheStartAwakesWhenShown()
    {
        using var t = new TestWorld();
        // Built outside the world and hidden before Add, so no callback has a chance to run early.
        // The three frames then show that time alone does not wake it.
        var o = new GameObject("Later");
        var p = o.AddComponent(new Probe());
        o.SetActive(false);
        t.World.Add(o);
        t.Frames(3);
        Assert.Empty(((Probe)p).Calls);
        o.SetActive(true);
        t.Frames(1);
        Assert.Equal(new[] { "Awake", "OnEnable", "Start" }, ((Probe)p).Calls);
    }

    [Fact]
    public void DelayedDestroyWaitsItsTime()
    {
        using var t = new TestWorld();
        var o = t.World.Create("Lid");
        Component.DestroyObject(o, 2f);
        t.Frames(119); // 1.98 s
        Assert.False(o.IsDestroyed);
        // 121 frames in all, about 2.02 s, just past the 2 s delay.
        t.Frames(2);
        Assert.True(o.IsDestroyed);
    }

    [Fact]
    public void WorldPoseFollowsParentAndEulerRoundTrips()
    {
        using var t = new TestWorld();
        var parent = t.World.Create("P");
        parent.Position = new Vector3(10, 0, 0);
        parent.EulerAngles = new Vector3(0, 90, 0);
        var child = t.World.Create("C", parent);
        child.LocalPosition = new Vector3(0, 0, 1);
        // Facing +x after a quarter turn: one unit forward lands one unit further along x.
        Assert.Equal(11f, child.Position.X, 3);
        Assert.Equal(0f, child.Position.Z, 3);
        Assert.Equal(1f, parent.Forward.X, 3);
        Assert.Equal(-1f, parent.Right.Z, 3);

        // The rotations are compared, not the angles, because different angle triples can describe
        // the same rotation.
        foreach (var e in new[] { new Vector3(10, 20, 30), new Vector3(350, 181, 5), new Vector3(0, 270, 0), new Vector3(45, 0, 0) })
        {
            var back = MathUtil.ToEuler(MathUtil.Euler(e));
            var q1 = MathUtil.Euler(e);
            var q2 = MathUtil.Euler(back);
            Assert.True(MathUtil.Angle(q1, q2) < 0.01f, $"{e} came back as {back}");
        }

        // The child's local X is 0, so an X of 11 after leaving the parent shows that the world
        // position was kept.
        child.SetParent(null, keepWorld: true);
        Assert.Equal(11f, child.Position.X, 3);
    }

    [Fact]
    public void RoutinesResumeOnTheMainLoopAfterTheirWaits()
    {
        using var t = new TestWorld();
        var owner = t.World.Create("Owner").AddComponent<Probe>();
        var log = new List<string>();
        int mainThread = Environment.CurrentManagedThreadId;
        var work = Task.Run(() => 42);

        IEnumerator Body()
        {
            log.Add("start");
            yield return null;
            log.Add("frame");
            yield return Wait.Seconds(0.5f);
            log.Add("seconds");
            yield return Wait.Until(() => work.IsCompleted);
            log.Add($"result {work.Result} on main {Environment.CurrentManagedThreadId == mainThread}");
        }

        owner.StartRoutine(Body());
        // The body runs up to its first yield inside StartRoutine, before any frame is stepped.
        Assert.Equal(new[] { "start" }, log);
        t.Frames(1);
        Assert.Equal(2, log.Count);
        // Half a second is 30 frames: 25 frames are too few, and the 10 after them carry the
        // routine past the wait.
        t.Frames(25);
        Assert.Equal(2, log.Count);
        t.Frames(10);
        // The pool thread may finish at any moment, so the test blocks until it has, then gives
        // the routine one more frame to see the condition.
        SpinWait.SpinUntil(() => work.IsCompleted);
        t.Frames(1);
        Assert.Equal(new[] { "start", "frame", "seconds", "result 42 on main True" }, log);

        // Work posted from another thread runs on the next frame, on the main loop.
        int? ranOn = null;
        var other = new Thread(() => t.World.MainThread.Post(() => ranOn = Environment.CurrentManagedThreadId));
        other.Start();
        // Join makes sure the post has happened, so the null below means the action is queued and
        // not merely late.
        other.Join();
        Assert.Null(ranOn);
        t.Frames(1);
        Assert.Equal(mainThread, ranOn);
    }

    [Fact]
    public void RoutineEndsWithItsOwner()
    {
        using var t = new TestWorld();
        var owner = t.World.Create("Owner").AddComponent<Probe>();
        int ticks = 0;
        IEnumerator Body() { while (true) { ticks++; yield return null; } }
        owner.StartRoutine(Body());
        t.Frames(3);
        Component.DestroyObject(owner.GameObject);
        t.Frames(3);
        // Counted only after the destruction has had frames to take effect; from here the number
        // must stand still.
        int after = ticks;
        t.Frames(3);
        Assert.Equal(after, ticks);
        Assert.Equal(0, t.World.Routines.Count);
    }

    [Fact]
    public void FrameTimeScalesAndFixedStepsKeepPace()
    {
        using var t = new TestWorld();
        var p = t.World.Create("A").AddComponent<Probe>();
        t.Frames(60);
        // Sixty frames are one second, which gives about 50 fixed steps, with one either way for
        // rounding.
        Assert.InRange(p.FixedUpdates, 49, 51);
        t.World.Time.Scale = 0f;
        int before = p.FixedUpdates;
        float elapsed = t.World.Time.Elapsed;
        t.Frames(30);
        Assert.Equal(before, p.FixedUpdates);
        Assert.Equal(elapsed, t.World.Time.Elapsed);
        // 60 + 30: Update still runs on each frame at scale 0, while fixed steps and elapsed time
        // stop.
        Assert.Equal(90, p.Updates);
    }
}
