/*
 * Plays the car ending in headless worlds: two tests put a single component in an empty world, and
 * the third loads the whole scene. Each test steps the world by frames or seconds and then reads
 * speeds, angles or the names of objects present, so the limits are in game time. The tests hand
 * nothing to one another, as each builds and disposes its own world.
 */
using System.Numerics;
using Revude.Engine;

namespace Revude.Tests.Story;

/// <summary>The car ending: the car's run, the turning camera's crashes, and the scene played to its buttons.</summary>
public class EndingTests
{
    [Fact]
    public void TheEndingCarGathersSpeedToSixtyInTwentySecondsAndHoldsItThere()
    {
        using var t = new GameTestWorld();
        var car = t.World.Create("Car").AddComponent<bmwx5>();
        t.Frames(1);
        t.Seconds(19.9f);
        // Speed grows by 3 a second, so 19.9 s give about 59.7, and the next 0.3 s are enough to
        // reach the cap.
        Assert.InRange(car.Speed, 59.5f, 60f);
        t.Seconds(0.3f);
        Assert.InRange(car.Speed, 60f, 60.1f);
        t.Seconds(5f);
        Assert.InRange(car.Speed, 60f, 60.1f);
        Assert.Equal(0f, car.GameObject.Position.Z);
        // At the cap a frame that finds the speed over 60 only clips it, so the car moves on every other frame.
        Assert.InRange(car.GameObject.Position.X, 20 * 30f + 5 * 30f - 20f, 20 * 30f + 5 * 30f + 20f);
    }

    [Theory]
    [InlineData(20f, 90f)]
    [InlineData(75f, 180f)]
    public void TheFinishCameraCrashesTwiceOnTimeAndSettlesOnItsLine(float startYaw, float sceneAngle)
    {
        using var t = new GameTestWorld();
        var cam = t.World.Create("Cam");
        cam.Rotation = MathUtil.Euler(0, startYaw, 0);
        cam.AddComponent<CameraFinish>().Angle = sceneAngle;
        var crashes = new List<(string, float)>();
        // A crash is dated by the first frame its object is seen; the set keeps it from being
        // counted again on later frames.
        var seen = new HashSet<string>();
        for (int i = 0; i < 60 * 16; i++)
        {
            t.Frames(1);
            foreach (var o in t.World.Objects)
                if (o.Name.StartsWith("SoundBoxCrash") && seen.Add(o.Name)) crashes.Add((o.Name, t.World.Time.Elapsed));
            // Both crashes are over by two seconds, yet the camera must still face its starting
            // way.
            if (i == 60 * 2) Assert.Equal(startYaw, cam.EulerAngles.Y, 1);
        }
        Assert.Equal(2, crashes.Count);
        Assert.Equal("SoundBoxCrash", crashes[0].Item1);
        Assert.InRange(crashes[0].Item2, 1.1f, 1.12f);
        Assert.InRange(crashes[1].Item2, 1.6f, 1.62f);
        // Under 60° it swings past 95° and comes back to 90°; from 60° on it turns to the scene's angle.
        float want = startYaw < 60f ? 90f : sceneAngle;
        // Measures the short way round the circle: a yaw of 92 against 90 gives 182, then 2.
        Assert.InRange(MathF.Abs(MathUtil.Wrap360(cam.EulerAngles.Y - want + 180f) - 180f), 0f, 3f);
    }

    [Fact]
    public void TheEndingPlaysFromTheDoorCrashToTheButtonsAndLeadsToTheMenu()
    {
        using var t = new GameTestWorld("final");
        var slat = t.World.Find("Slat1")!;
        // A copy of the starting place, to measure the slat's flight against.
        var door = slat.Position;
        t.Seconds(2f);
        Assert.True(slat.Position.X > door.X + 1f, "the roller door was not broken through");
        Assert.True(HeadlessHost.RunUntil(t.World, () => t.World.Find("Panel") != null, 60 * 10), "the win screen did not open");
        Assert.NotNull(t.World.Find("ImageText"));
        Assert.True(HeadlessHost.RunUntil(t.World, () => t.World.Find("Panel2") != null, 60 * 6));
        Assert.Null(t.World.Find("ImageText"));
        t.World.Find("BtnMainMenu")!.GetComponent<Engine.UI.UiButton>()!.Click();
        t.Frames(1);
        Assert.Equal("main", t.World.Scenes.ActiveName);
    }
}
