/*
 * Checks when a playing sound gets its clip, in a world that lets sounds start late and in one
 * that does not. Source builds the world and adds a radio set to the hum clip, and BusyThreadPool
 * then holds up work queued on the thread pool while the test steps frames. The world is disposed
 * before the TestWorld whose folders it was given.
 */
using Revude.Engine.Audio;

namespace Revude.Engine.Tests.Audio;

public sealed class AudioSourceTests : IDisposable
{
    readonly TestWorld t = new();
    World? world;

    public AudioSourceTests() =>
        File.WriteAllText(Path.Combine(t.Content, "sounds", "hum.json"), """{ "duration": 2, "layers": [ { "wave": "saw", "freq": 80 } ] }""");

    public void Dispose()
    {
        world?.Dispose();
        t.Dispose();
    }

    AudioSource Source(bool mayStartLate)
    {
        world = new World(new WorldOptions { DataFolder = t.Data, Seed = 7, SoundsMayStartLate = mayStartLate, Sounds = new SoundLibrary(Path.Combine(t.Content, "sounds")) });
        var go = new GameObject("Radio");
        var source = go.AddComponent<AudioSource>();
        source.Clip = "hum";
        world.Add(go);
        return source;
    }

    [Fact]
    public void InAWindowASoundWaitsForItsClipWithoutHoldingUpTheFrameAndThenPlaysFromItsStart()
    {
        var source = Source(mayStartLate: true);
        using (new BusyThreadPool())
        {
            source.Play();
            for (int i = 0; i < 3; i++) source.World.Step(1f / 60f);
            Assert.True(source.IsPlaying);
            Assert.Null(source.ReadyClip);
            Assert.Equal(0f, source.PlaybackTime);
        }
        // The pool is free again from here, so the clip can arrive. The ten-second limit turns a
        // clip that never comes into a failed assertion, not a hang.
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (source.ReadyClip == null && waited.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(5);
        Assert.NotNull(source.ReadyClip);
        source.World.Step(1f / 60f);
        Assert.True(source.IsPlaying);
        // One step is 1/60 s, about 0.0167, so the three frames spent waiting were not counted.
        Assert.InRange(source.PlaybackTime, 0.01f, 0.02f);
    }

    [Fact]
    public void AHeadlessRunRendersTheClipWhenItIsPlayedSoEveryRunCountsTheSameFrames()
    {
        var source = Source(mayStartLate: false);
        using (new BusyThreadPool())
        {
            source.Play();
            Assert.NotNull(source.ReadyClip);
            source.World.Step(1f / 60f);
            Assert.InRange(source.PlaybackTime, 0.01f, 0.02f);
        }
    }
}
