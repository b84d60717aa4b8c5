/*
 * Tests the path from a sound recipe to samples, first through SoundSynth alone and then through
 * SoundLibrary, which finds recipes by name in a folder. The synth tests build a recipe in code or
 * parse it from JSON, render it with a list collecting the warnings, and measure the samples by
 * peak and RMS. The library tests write JSON files into a temporary folder and check that problems
 * are reported once and play as silence. The shipped recipes are found on disk and run through the
 * same Render helper.
 */
using System.Collections.Concurrent;
using Revude.Engine.Audio;
using static Revude.Engine.Audio.SoundRecipe;

namespace Revude.Engine.Tests.Audio;

public class SoundSynthTests
{
    // Exercises every kind of randomness the synth has: noise, random modulation, jitter, reverb.
    const string Busy = """
        {
          "duration": 0.6, "seed": 7,
          "reverb": { "size": 0.8, "decay": 0.4, "mix": 0.3 },
          "echo": { "delay": 0.1, "feedback": 0.4, "mix": 0.3 },
          "layers": [
            { "wave": "noise", "duration": 0.05, "repeat": 6, "interval": 0.07,
              "pitchJitter": 0.3, "gainJitter": 0.5, "timeJitter": 0.02,
              "envelope": { "attack": 0.001, "decay": 0.04, "curve": 2 },
              "filter": { "type": "bandpass", "cutoff": 900, "resonance": 3 } },
            { "wave": "saw", "freq": 120, "freqEnd": 300,
              "vibrato": { "rate": 20, "depth": 2, "shape": "random" },
              "tremolo": { "rate": 9, "depth": 0.5, "shape": "random" },
              "formants": [ { "freq": 700 }, { "freq": 1800, "gain": 0.5 } ], "drive": 2 },
            { "wave": "crackle", "freq": 300, "crush": { "bits": 6, "rate": 6000 } }
          ]
        }
        """;

    /// <summary>
    /// Passes the list's own Add as the warning callback, so the list holds what was reported by
    /// the time the pair is returned.
    /// </summary>
    static (AudioClip Clip, List<string> Warnings) Render(SoundRecipe recipe, string name = "test")
    {
        var warnings = new List<string>();
        return (SoundSynth.Render(name, recipe, warnings.Add), warnings);
    }

    static Layer Tone(float gain = 1f) => new() { Wave = Waveform.Square, Freq = 220f, Gain = gain };

    static float Peak(AudioClip clip) => clip.Samples.Max(MathF.Abs);

    /// <summary>
    /// Root mean square, used as a measure of loudness over a stretch of samples. An empty span
    /// gives 0, where the division would give NaN.
    /// </summary>
    static double Rms(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (var x in s) sum += x * x;
        return s.Length == 0 ? 0 : Math.Sqrt(sum / s.Length);
    }

    [Fact]
    public void SameRecipeGivesTheSameSamplesAndTheSeedChangesThem()
    {
        var first = Render(SoundRecipe.Parse(Busy)).Clip.Samples;
        var again = Render(SoundRecipe.Parse(Busy)).Clip.Samples;
        // Parsed afresh because Seed is changed in place on the next line. Busy itself says seed
        // 7, so 8 is a real change.
        var reseeded = SoundRecipe.Parse(Busy);
        reseeded.Seed = 8;

        Assert.Equal(first, again);
        Assert.NotEqual(first, Render(reseeded).Clip.Samples);
    }

    /// <summary>
    /// The length is duration times the rate in use: 0.5 s at 22050 gives 11025 samples. The last
    /// three rows go past a limit and must warn: 45 s is cut to 30, a rate of 1000 is raised to
    /// 8000 (0.5 s is then 4000 samples), and 1 000 000 is lowered to 48000 (24000 samples).
    /// </summary>
    [Theory]
    [InlineData(0.5f, 22050, 22050, 11025, false)]
    [InlineData(1.0f, 44100, 44100, 44100, false)]
    [InlineData(0.25f, 8000, 8000, 2000, false)]
    [InlineData(45f, 22050, 22050, 30 * 22050, true)]
    [InlineData(0.5f, 1000, 8000, 4000, true)]
    [InlineData(0.5f, 1_000_000, 48000, 24000, true)]
    public void LengthFollowsDurationAndRateWithinLimits(float duration, int rate, int actualRate, int samples, bool warns)
    {
        var (clip, warnings) = Render(new SoundRecipe { Duration = duration, SampleRate = rate, Layers = [Tone()] });

        Assert.Equal(actualRate, clip.SampleRate);
        Assert.Equal(samples, clip.Samples.Length);
        Assert.Equal(warns, warnings.Count > 0);
    }

    [Theory]
    [InlineData(1f, 1)]
    [InlineData(1f, 12)]
    [InlineData(0.3f, 12)]
    public void OutputPeaksAtTheVolumeAndNeverClips(float volume, int stackedLayers)
    {
        // A gain of 40 pushes even one square wave far past full scale, so the peak measured below
        // is set by the synth's limiting and not by the layers. At volume 0.3 it must come to 0.98
        // × 0.3 = 0.294, with one layer or twelve.
        var layers = Enumerable.Range(0, stackedLayers).Select(_ => Tone(gain: 40f)).ToList();
        var (clip, _) = Render(new SoundRecipe { Duration = 0.3f, Volume = volume, Layers = layers });

        Assert.Equal(0.98f * volume, Peak(clip), 3);
    }

    [Fact]
    public void ASoundStartsAndEndsAtSilence()
    {
        var (clip, _) = Render(new SoundRecipe
        {
            Duration = 0.2f,
            Volume = 1f,
            // A triangle starts at its trough: without fades the first sample would be full scale.
            Layers = [new Layer { Wave = Waveform.Triangle, Freq = 440f, Envelope = new Envelope { Attack = 0f, Release = 0f } }],
        });
        var s = clip.Samples;

        Assert.True(MathF.Abs(s[0]) < 0.01f);
        Assert.True(MathF.Abs(s[^1]) < 0.01f);
        // Looks at the middle half only, from a quarter to three quarters of the clip, away from
        // the fades. A full-scale triangle has an RMS of 1/√3, about 0.58, so 0.5 leaves little
        // room for a fade that reaches this far.
        Assert.True(Rms(s.AsSpan(s.Length / 4, s.Length / 2)) > 0.5, "the tone itself is not faded");
    }

    /// <summary>
    /// The noise runs from 0.9 s to 1.1 s in a loop of 1 s, so its last 0.1 s has to land on the
    /// first tenth of the clip.
    /// </summary>
    [Fact]
    public void ALoopCarriesSoundPastItsEndOntoItsStart()
    {
        var (clip, _) = Render(new SoundRecipe
        {
            Duration = 1f,
            Loop = true,
            Layers = [new Layer { Wave = Waveform.Noise, Start = 0.9f, Duration = 0.2f }],
        });
        int tenth = clip.SampleRate / 10;
        var s = clip.Samples.AsSpan();

        // Three stretches are measured: the wrapped tail, the gap from 0.1 to 0.8 s, and the noise
        // before the loop point. The 10 samples left out at the borders keep a slightly shifted or
        // faded edge from deciding the result.
        Assert.True(Rms(s[..(tenth - 10)]) > 0.1);
        Assert.True(Rms(s[(tenth + 10)..(8 * tenth)]) < 0.01);
        Assert.True(Rms(s[(9 * tenth + 10)..]) > 0.1);
    }

    /// <summary>
    /// Hands the theory only the names, and the test looks the recipe up again by name. Being a
    /// property, it is evaluated on access, after the dictionary declared below it has been filled.
    /// </summary>
    public static TheoryData<string> BrokenCases => new(BrokenRecipes.Keys);

    /// <summary>
    /// Make builds a fresh recipe on each call, Field is text the warning must contain, and Silent
    /// says whether the clip must be all zeros. Silence is expected where no layer or no usable
    /// length is left, such as a negative duration. Where one setting is bad but something can
    /// still sound, as with a NaN volume, the clip must be audible.
    /// </summary>
    static readonly Dictionary<string, (Func<SoundRecipe> Make, string Field, bool Silent)> BrokenRecipes = new()
    {
        ["no layers"] = (() => new SoundRecipe { Layers = [] }, "no layers", true),
        ["missing layer list"] = (() => new SoundRecipe { Layers = null }, "no layers", true),
        ["negative duration"] = (() => new SoundRecipe { Duration = -2f, Layers = [Tone()] }, "duration", true),
        ["NaN duration"] = (() => new SoundRecipe { Duration = float.NaN, Layers = [Tone()] }, "duration", true),
        ["NaN volume"] = (() => new SoundRecipe { Volume = float.NaN, Layers = [Tone()] }, "volume", false),
        ["negative layer duration"] = (() => new SoundRecipe { Layers = [new Layer { Duration = -1f }] }, "layers[0].duration", true),
        ["layer starting after the end"] = (() => new SoundRecipe { Duration = 0.5f, Layers = [new Layer { Start = 3f }] }, "layers[0]", true),
        ["empty layer entry"] = (() => new SoundRecipe { Layers = [null!, Tone()] }, "layers[0]", false),
        ["absurd frequency"] = (() => new SoundRecipe { Layers = [new Layer { Freq = 1e9f }] }, "layers[0].freq", false),
        ["negative frequency"] = (() => new SoundRecipe { Layers = [new Layer { Freq = -50f }] }, "layers[0].freq", false),
        ["NaN gain"] = (() => new SoundRecipe { Layers = [new Layer { Gain = float.NaN }, Tone()] }, "layers[0].gain", false),
        ["infinite cutoff"] = (() => new SoundRecipe
        {
            Layers = [new Layer { Wave = Waveform.Noise, Filter = new FilterSettings { Cutoff = float.PositiveInfinity } }],
        }, "layers[0].filter.cutoff", false),
        ["zero resonance"] = (() => new SoundRecipe
        {
            Layers = [new Layer { Wave = Waveform.Noise, Filter = new FilterSettings { Resonance = 0f } }],
        }, "layers[0].filter.resonance", false),
        ["echo feeding back forever"] = (() => new SoundRecipe
        {
            Echo = new EchoSettings { Delay = 0.05f, Feedback = 3f },
            Layers = [Tone()],
        }, "echo.feedback", false),
        ["a million long repeats"] = (() => new SoundRecipe
        {
            Duration = 5f,
            Layers = [new Layer { Wave = Waveform.Noise, Repeat = 1_000_000, Interval = 0f, Duration = 5f }],
        }, "repeat", false),
    };

    [Theory]
    [MemberData(nameof(BrokenCases))]
    public void ABadValueIsReportedByNameAndStillGivesAPlayableClip(string @case)
    {
        var (make, field, silent) = BrokenRecipes[@case];

        var (clip, warnings) = Render(make(), "broken");

        // One and the same warning has to hold both the sound's name and the field, so that an
        // author can find the place to mend.
        Assert.Contains(warnings, w => w.Contains("'broken'") && w.Contains(field));
        Assert.NotEmpty(clip.Samples);
        Assert.All(clip.Samples, s => Assert.True(float.IsFinite(s) && MathF.Abs(s) <= 0.98f));
        // Works both ways: a case marked false fails if the clip is all zeros, so falling silent
        // does not pass for recovering.
        Assert.Equal(silent, clip.Samples.All(s => s == 0f));
    }

    /// <summary>
    /// Takes the folder named by REVUDE_CONTENT if it has a sounds folder inside. Otherwise it
    /// climbs from the test binaries towards the root until some parent holds content/sounds.
    /// Finding none throws, so the shipped recipes cannot go untested unnoticed.
    /// </summary>
    static string ShippedSounds()
    {
        var env = Environment.GetEnvironmentVariable("REVUDE_CONTENT");
        if (!string.IsNullOrEmpty(env) && Directory.Exists(Path.Combine(env, "sounds"))) return Path.Combine(env, "sounds");
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            var sounds = Path.Combine(d.FullName, "content", "sounds");
            if (Directory.Exists(sounds)) return sounds;
        }
        throw new DirectoryNotFoundException("content/sounds not found above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// Makes one case per JSON file, so a new recipe is covered without touching the tests. Ordinal
    /// sorting keeps the order the same whatever the file system or culture.
    /// </summary>
    public static TheoryData<string> ShippedNames =>
        new(Directory.GetFiles(ShippedSounds(), "*.json").Select(f => Path.GetFileNameWithoutExtension(f)!).Order(StringComparer.Ordinal));

    [Theory]
    [MemberData(nameof(ShippedNames))]
    public void EveryShippedRecipeRendersCleanly(string name)
    {
        var recipe = SoundRecipe.Parse(File.ReadAllText(Path.Combine(ShippedSounds(), name + ".json")));

        var (clip, warnings) = Render(recipe, name);

        Assert.Empty(warnings);
        Assert.Equal(name, clip.Name);
        // The floors here and on the peak below catch a recipe that renders without a warning but
        // can hardly be heard.
        Assert.True(Rms(clip.Samples) > 0.005, "the sound is (nearly) silent");
        Assert.InRange(Peak(clip), 0.01f, 0.98f);
        Assert.All(clip.Samples, s => Assert.True(float.IsFinite(s)));
    }
}

/// <summary>
/// xunit makes a new instance for each case, so each has its own folder, with a knock recipe in it,
/// and its own warning queue. Dispose deletes the folder with whatever the test wrote.
/// </summary>
public class SoundLibraryTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "revude-sounds-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Concurrent because the library may report from several threads at once in the parallel test.
    /// </summary>
    readonly ConcurrentQueue<string> warnings = new();

    public SoundLibraryTests()
    {
        Directory.CreateDirectory(folder);
        Write("knock", """{ "duration": 0.2, "layers": [ { "wave": "noise", "envelope": { "decay": 0.1 } } ] }""");
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    void Write(string name, string json) => File.WriteAllText(Path.Combine(folder, name + ".json"), json);

    SoundLibrary Library() => new(folder, warnings.Enqueue);

    /// <summary>
    /// The rows are a text that breaks off, an unknown key, an unknown wave, a value of the wrong
    /// type, and a bare null. The second string is the place the warning must point to.
    /// </summary>
    [Theory]
    [InlineData("""{ "duration": 0.2, "layers": [ """, "$.layers")]
    [InlineData("""{ "duration": 0.2, "layers": [ { "frequency": 300 } ] }""", "$.layers[0].frequency")]
    [InlineData("""{ "duration": 0.2, "layers": [ { "wave": "sawtooth" } ] }""", "$.layers[0].wave")]
    [InlineData("""{ "duration": "long", "layers": [] }""", "$.duration")]
    [InlineData("null", "null")]
    public void ABrokenRecipeIsReportedOnceAndPlaysAsSilence(string json, string problem)
    {
        Write("bad", json);
        var library = Library();

        var clip = library.Get("bad");
        // Asked for again only to show that the second request adds no warning; Assert.Single
        // below would fail on two.
        library.Get("bad");

        Assert.Equal("bad", clip.Name);
        Assert.True(clip.Length > 0f);
        Assert.All(clip.Samples, s => Assert.Equal(0f, s));
        var warning = Assert.Single(warnings);
        Assert.Contains("bad.json", warning);
        Assert.Contains(problem, warning);
    }

    /// <summary>
    /// Names must match exactly: "Knock" differs from the stored "knock" only in case and must stay
    /// unknown even where the file system ignores case.
    /// </summary>
    [Theory]
    [InlineData("missing")]
    [InlineData("Knock")]
    [InlineData("../knock")]
    [InlineData("")]
    public void AnUnknownNameIsReportedOnceAndPlaysAsSilence(string name)
    {
        var library = Library();

        var clip = library.Get(name);
        library.Get(name);

        Assert.False(library.Has(name));
        Assert.Equal(name, clip.Name);
        Assert.All(clip.Samples, s => Assert.Equal(0f, s));
        Assert.Contains($"'{name}'", Assert.Single(warnings));
    }

    [Fact]
    public void ConcurrentUseRendersEachSoundOnce()
    {
        Write("creak", """{ "duration": 0.3, "layers": [ { "wave": "saw", "freq": 60 } ] }""");
        var library = Library();
        var seen = new ConcurrentBag<AudioClip>();

        // Preloading races with 64 requests, 32 for each name, so both sounds are likely to be
        // wanted while they are still being rendered.
        Parallel.Invoke(
            library.PreloadAll,
            () => Parallel.For(0, 64, i => seen.Add(library.Get(i % 2 == 0 ? "knock" : "creak"))));

        Assert.Equal(new[] { "creak", "knock" }, library.Names);
        Assert.True(library.Has("knock"));
        // Two distinct clips among 64 results means one per name; a second render would show up as
        // a third. The next check asks that a later Get returns that same instance.
        Assert.Equal(2, seen.Distinct().Count());
        Assert.Same(library.Get("knock"), seen.First(c => c.Name == "knock"));
        Assert.Empty(warnings);
    }
}
