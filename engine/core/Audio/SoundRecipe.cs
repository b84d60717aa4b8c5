using System.Text.Json;
using System.Text.Json.Serialization;

namespace Revude.Engine.Audio;

// A sound is a JSON file content/sounds/NAME.json that SoundSynth turns into samples, so the
// game ships no recorded audio. Keys are case-insensitive; // comments are allowed; unknown
// keys are errors so that a typo is reported instead of silently ignored.
//
//   { "duration": 0.4, "volume": 0.8, "reverb": { "size": 0.6, "decay": 0.5, "mix": 0.2 },
//     "layers": [ { "wave": "sine", "freq": 120, "freqEnd": 50, "sweep": "exp",
//                   "envelope": { "attack": 0.002, "decay": 0.2, "curve": 2 } } ] }
//
// Sound: sampleRate (22050), duration (s, ≤ 30), volume (peak level 0..1; every sound is
// normalised to it), seed, loop (wrap whatever runs past the end back onto the start), and a
// master filter, drive, echo {delay, feedback, mix, damp} and reverb {size, decay, mix, damp}.
// Layer: wave (sine square saw triangle noise pink brown crackle), start, duration (to the end
// of the sound), freq/freqEnd with sweep linear|exp, width (square duty), fm {ratio, index,
// indexEnd}, vibrato {rate, depth in semitones, shape sine|random}, tremolo {rate, depth 0..1},
// envelope {attack, decay, sustain, release, curve}, filter {type lowpass|highpass|bandpass,
// cutoff, cutoffEnd, resonance (Q), stages, lfo in octaves}, formants [{freq, q, gain}],
// gain, drive, crush {bits, rate}, repeat/interval, notes (semitones per repeat, null = rest),
// repeatPitch/repeatGain (multiplied in each repeat), pitchJitter/gainJitter/timeJitter, seed.

/// <summary>The description of one synthesised sound, as read from its JSON recipe.</summary>
public sealed class SoundRecipe
{
    public enum Waveform { Sine, Square, Saw, Triangle, Noise, Pink, Brown, Crackle }
    public enum SweepCurve { Linear, Exp }
    public enum FilterType { Lowpass, Highpass, Bandpass }
    public enum LfoShape { Sine, Random }

    public int SampleRate { get; set; } = 22050;
    public float Duration { get; set; } = 1f;
    public float Volume { get; set; } = 0.8f;
    public int Seed { get; set; } = 1;
    /// <summary>A loop has no fades at its ends; sound running past the end lands on the start instead.</summary>
    public bool Loop { get; set; }
    public FilterSettings? Filter { get; set; }
    public float Drive { get; set; }
    public EchoSettings? Echo { get; set; }
    public ReverbSettings? Reverb { get; set; }
    public List<Layer>? Layers { get; set; }

    public sealed class Layer
    {
        public Waveform Wave { get; set; } = Waveform.Sine;
        public float Start { get; set; }
        public float? Duration { get; set; }
        /// <summary>Pitch in Hz; for crackle, the mean number of pops per second.</summary>
        public float Freq { get; set; } = 440f;
        public float? FreqEnd { get; set; }
        public SweepCurve Sweep { get; set; } = SweepCurve.Exp;
        /// <summary>Duty cycle of the square wave; small values give a thin, buzzy pulse.</summary>
        public float Width { get; set; } = 0.5f;
        public Fm? Fm { get; set; }
        public Lfo? Vibrato { get; set; }
        public Lfo? Tremolo { get; set; }
        public Envelope? Envelope { get; set; }
        public FilterSettings? Filter { get; set; }
        public List<Formant>? Formants { get; set; }
        public float Gain { get; set; } = 1f;
        public float Drive { get; set; }
        public Crush? Crush { get; set; }
        public int Repeat { get; set; } = 1;
        public float Interval { get; set; }
        public List<float?>? Notes { get; set; }
        public float RepeatPitch { get; set; } = 1f;
        public float RepeatGain { get; set; } = 1f;
        public float PitchJitter { get; set; }
        public float GainJitter { get; set; }
        public float TimeJitter { get; set; }
        /// <summary>Layers given the same seed draw the same jitter, so a voice and its breath stay together.</summary>
        public int? Seed { get; set; }
    }

    public sealed class Lfo
    {
        public float Rate { get; set; } = 5f;
        public float Depth { get; set; }
        public LfoShape Shape { get; set; } = LfoShape.Sine;
    }

    /// <summary>Attack to full level, decay to sustain, hold, then release by the end of the layer.</summary>
    public sealed class Envelope
    {
        public float Attack { get; set; }
        public float Decay { get; set; }
        /// <summary>Defaults to 0 when there is a decay (a struck sound), otherwise 1.</summary>
        public float? Sustain { get; set; }
        public float Release { get; set; }
        /// <summary>1 draws straight lines; larger values rise faster and fall sooner, like a struck object.</summary>
        public float Curve { get; set; } = 1f;
    }

    public sealed class FilterSettings
    {
        public FilterType Type { get; set; } = FilterType.Lowpass;
        public float Cutoff { get; set; } = 1000f;
        public float? CutoffEnd { get; set; }
        /// <summary>Filter Q: 0.707 is flat, higher rings; a bandpass is cutoff/Q wide.</summary>
        public float Resonance { get; set; } = 0.707f;
        /// <summary>Identical filters in series, for a steeper slope.</summary>
        public int Stages { get; set; } = 1;
        public Lfo? Lfo { get; set; }
    }

    public sealed class Formant
    {
        public float Freq { get; set; } = 500f;
        public float Q { get; set; } = 8f;
        public float Gain { get; set; } = 1f;
    }

    public sealed class Fm
    {
        public float Ratio { get; set; } = 1f;
        public float Index { get; set; }
        public float? IndexEnd { get; set; }
    }

    public sealed class Crush
    {
        public int Bits { get; set; } = 16;
        /// <summary>Sample-and-hold rate in Hz; 0 keeps the sound's own rate.</summary>
        public float Rate { get; set; }
    }

    public sealed class EchoSettings
    {
        public float Delay { get; set; } = 0.25f;
        public float Feedback { get; set; } = 0.3f;
        public float Mix { get; set; } = 0.3f;
        /// <summary>0..1: how much darker each repeat gets.</summary>
        public float Damp { get; set; } = 0.3f;
    }

    public sealed class ReverbSettings
    {
        /// <summary>Room size: 1 is an ordinary room, 0.3 a cupboard, 2 a hall.</summary>
        public float Size { get; set; } = 1f;
        /// <summary>Seconds for the tail to die away by 60 dB.</summary>
        public float Decay { get; set; } = 1f;
        public float Mix { get; set; } = 0.25f;
        public float Damp { get; set; } = 0.4f;
    }

    static readonly JsonSerializerOptions Options = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        Converters = { new JsonStringEnumConverter(allowIntegerValues: false) },
    };

    /// <summary>Reads a recipe; throws JsonException naming the offending field.</summary>
    public static SoundRecipe Parse(string json) =>
        JsonSerializer.Deserialize<SoundRecipe>(json, Options) ?? throw new JsonException("the recipe is null");
}
