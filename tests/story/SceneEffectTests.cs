/*
 * Checks two timed effects, each alone in an empty world, against formulas of elapsed time. The
 * lamp is sampled on every frame, while the camera is checked once at the end. Both read the
 * world's own clock, so the frames stepped beforehand are counted too.
 */
using System.Numerics;
using Revude.Engine;
using Revude.Engine.Rendering;

namespace Revude.Tests.Story;

/// <summary>The dying lamp and the film camera of the opening shot.</summary>
public class SceneEffectTests
{
    [Fact]
    public void TheDyingLampGoesBlackInTheFirstSecondOfEveryEightAndComesBackInTheLast()
    {
        using var t = new GameTestWorld();
        var lamp = t.World.Create("Lamp");
        var light = lamp.AddComponent<Light>();
        lamp.AddComponent<LightChange>();
        var seen = new List<(float At, float Grey)>();
        // Sixteen seconds are two full rounds, so the repeat is tested as well.
        for (int i = 0; i < 60 * 16; i++)
        {
            t.Frames(1);
            seen.Add((t.World.Time.Elapsed, light.Color.R));
        }
        foreach (var (at, grey) in seen)
        {
            float phase = at % 8f;
            // At 8.5 s the phase is 0.5 and the grey 0.25; at 7.25 s it is 0.125.
            float want = phase < 1f ? 0.5f * (1f - phase) : phase > 7f ? 0.5f * (phase - 7f) : 0f;
            Assert.True(MathF.Abs(grey - want) < 0.01f, $"at {at:0.000} s the lamp is {grey:0.000}, not {want:0.000}");
        }
    }

    [Fact]
    public void TheFilmCameraRisesSteadilyAndFollowsItsTargetOnceItStartsToDrift()
    {
        using var t = new GameTestWorld();
        var sphere = t.World.Create("PromoSphere");
        sphere.Position = new Vector3(0, 2, 10);
        var cam = t.World.Create("Cam");
        cam.Position = new Vector3(0, 1, 0);
        // The sphere waits two seconds, then drifts: after about 5 s it is near X 0.3 and Y 2.3,
        // with the camera at Y 1.5.
        cam.AddComponent<CameraFilm>().Timer1 = 2f;
        t.Frames(1);
        t.Seconds(5f);
        float elapsed = t.World.Time.Elapsed;
        Assert.Equal(1f + 0.1f * elapsed, cam.Position.Y, 2);
        Assert.Equal(0.1f * (elapsed - 2f), sphere.Position.X, 2);
        Assert.Equal(2f + 0.1f * (elapsed - 2f), sphere.Position.Y, 2);
        var toward = Vector3.Normalize(sphere.Position - cam.Position);
        // Allows less than one degree between the view and the target.
        Assert.True(Vector3.Dot(cam.Forward, toward) > 0.9999f);
    }
}
