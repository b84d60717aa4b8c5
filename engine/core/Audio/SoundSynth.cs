/*
 * Turns a recipe into samples in two stages. Render validates the settings, makes a LayerPlan of
 * each layer and lets RenderVoice add every audible repeat into one shared mix; ApplyMaster then
 * runs the effects over the whole mix, Normalise sets its peak and FadeEnds softens the ends of a
 * sound that does not loop. Within a voice, blocks pass through oscillator, formants, filter,
 * envelope and colour in that order, with VoiceState carrying phases and filter memory between
 * them. Random values come from seeded Rng streams, so adding or reordering draws changes how
 * existing recipes sound.
 */
using System.Runtime.CompilerServices;
using static Revude.Engine.Audio.SoundRecipe;

namespace Revude.Engine.Audio;

/// <summary>
/// Renders a SoundRecipe into a mono clip. The output depends only on the recipe, so the same
/// recipe always gives the same samples. Bad values are clamped or skipped with a warning that
/// names the sound and the field; rendering never throws.
/// </summary>
public static class SoundSynth
{
    public const float MaxDuration = 30f;
    /// <summary>
    /// Multiplied by the recipe's volume to give the peak: the default volume of 0.8 puts the
    /// loudest sample at 0.784.
    /// </summary>
    const float PeakLevel = 0.98f;
    /// <summary>
    /// The rate also limits pitch and cutoff, which are held to 0.45 of it: 3600 Hz at the lowest
    /// rate, 21600 Hz at the highest.
    /// </summary>
    const int MinRate = 8000, MaxRate = 48000;
    const int MaxLayers = 64, MaxRepeat = 1000, MaxFormants = 8;
    // Caps the summed length of all voices against the clip length, so a recipe with thousands
    // of long overlapping repeats stays a bounded amount of work.
    const int VoiceBudgetPerSample = 48;
    // Filter coefficients need a tan(); recomputing them this often is inaudible and cheap.
    const int ControlBlock = 16;
    const float SilenceSeconds = 0.1f;

    public static AudioClip Render(string name, SoundRecipe recipe) => Render(name, recipe, Log.Warn);

    internal static AudioClip Render(string name, SoundRecipe? recipe, Action<string> warn)
    {
        var check = new Checker(name, warn);
        if (recipe == null)
        {
            check.Warn("there is no recipe; the sound is silent");
            return Silence(name, 22050);
        }
        int rate = (int)check.Float(recipe.SampleRate, MinRate, MaxRate, 22050, "sampleRate");
        // Tested before the range check, which would clamp a negative duration to 0 and replace
        // NaN by one second instead of giving silence.
        float duration = recipe.Duration;
        if (!float.IsFinite(duration) || duration <= 0f)
        {
            check.Warn($"duration {duration} is not a positive number of seconds; the sound is silent");
            return Silence(name, rate);
        }
        duration = check.Float(duration, 0f, MaxDuration, 1f, "duration");
        float volume = check.Float(recipe.Volume, 0f, 1f, 0.8f, "volume");
        // 0.4 s at 22050 Hz gives 8820 samples. At least one sample is kept, so the wrap in
        // RenderVoice and the division by n in ApplyMaster have something to work on.
        int n = Math.Max(1, (int)MathF.Round(duration * rate));
        var mix = new float[n];

        if (recipe.Layers is not { Count: > 0 })
        {
            check.Warn("has no layers; the sound is silent");
            return new AudioClip(name, mix, rate);
        }
        if (recipe.Layers.Count > MaxLayers)
            check.Warn($"has {recipe.Layers.Count} layers; only the first {MaxLayers} are used");

        // A clip of 8820 samples allows 423360 voice samples in total, shared by the layers in
        // their order.
        long budget = (long)VoiceBudgetPerSample * n;
        bool overBudget = false;
        for (int li = 0; li < Math.Min(recipe.Layers.Count, MaxLayers) && !overBudget; li++)
        {
            var plan = LayerPlan.From(recipe.Layers[li], li, recipe.Seed, rate, duration, check);
            if (plan == null) continue;
            // Jitter has a stream of its own, apart from the noise of the voices, so changing a
            // layer's waveform leaves its repeats where they were.
            var jitter = new Rng(plan.Seed);
            float pitchStep = 1f, gainStep = 1f;
            // The factors advance in the loop header, so a rest that continues still counts: with
            // repeatPitch 0.5 the third repeat plays at 0.25 even if the second was a rest.
            for (int r = 0; r < plan.Repeat; r++, pitchStep *= plan.RepeatPitch, gainStep *= plan.RepeatGain)
            {
                // Always draw all three so layers sharing a seed stay in step whatever they use.
                float pj = jitter.NextSigned(), gj = jitter.NextSigned(), tj = jitter.NextSigned();
                // Notes are reused in a circle: [0, null, 7] over four repeats plays 0, a rest, 7
                // and 0. Without notes each repeat is at 0 semitones.
                float? note = plan.Notes == null ? 0f : plan.Notes[r % plan.Notes.Length];
                if (note == null) continue;
                float t = plan.Start + r * plan.Interval + tj * plan.TimeJitter;
                int start = (int)MathF.Round(MathF.Max(0f, t) * rate);
                // Reaching the end finishes the layer, not just this repeat. With interval 0.1 in
                // a 0.4 s sound and no jitter, repeat 4 would start at sample 8820 of 8820, so
                // repeats 0 to 3 play.
                if (start >= n) break;
                // In a loop a voice may run past the end; it carries on from the start.
                int len = recipe.Loop ? plan.Length : Math.Min(plan.Length, n - start);
                if (len <= 0) continue;
                // A voice is rendered whole or not at all. Setting overBudget also stops the outer
                // loop, so a shorter layer further on is not tried.
                if (len > budget)
                {
                    check.Warn($"layers[{li}] and later make more sound than can be rendered; the rest is left out");
                    overBudget = true;
                    break;
                }
                budget -= len;
                // Twelve semitones double the pitch. Pitch jitter is limited to 0.99, so the
                // factor stays above zero and the logarithm in RenderVoice stays defined.
                float pitch = pitchStep * (1f + pj * plan.PitchJitter) * MathF.Pow(2f, note.Value / 12f);
                float gain = plan.Gain * gainStep * MathF.Max(0f, 1f + gj * plan.GainJitter);
                // Hashing the repeat number in gives each repeat different noise, while layers
                // with equal seeds still get the same noise for the same repeat.
                RenderVoice(plan, mix, start, len, pitch, gain, Rng.Hash(plan.Seed, r + 1), rate);
            }
        }

        // The effects change the level, so the peak is measured after them, and the fades come
        // last because they only lower samples. Fading a loop would put a dip at its seam.
        ApplyMaster(recipe, mix, rate, recipe.Loop, check);
        Normalise(mix, PeakLevel * volume);
        if (!recipe.Loop) FadeEnds(mix, rate);
        return new AudioClip(name, mix, rate);
    }

    /// <summary>
    /// A new array is all zeros, so this is 2205 silent samples at 22050 Hz.
    /// </summary>
    static AudioClip Silence(string name, int rate) =>
        new(name, new float[(int)(SilenceSeconds * rate)], rate);

    /// <summary>A layer's settings after validation, with times in samples where the voice loop wants them.</summary>
    sealed class LayerPlan
    {
        public Waveform Wave;
        public float Start;
        /// <summary>
        /// In samples and at least 1, because the sweeps, the filter and FM divide by it.
        /// </summary>
        public int Length;
        public float F0, F1;
        public bool ExpSweep;
        public float Width;
        public float FmRatio, FmIndex0, FmIndex1;
        public float VibRate, VibDepth;
        public LfoShape VibShape;
        public float TremRate, TremDepth;
        public LfoShape TremShape;
        /// <summary>
        /// Attack, Decay and Release are in samples and add up to no more than Length, apart from
        /// rounding; Start, Interval and TimeJitter stay in seconds.
        /// </summary>
        public float Attack, Decay, Sustain, Release, Curve;
        public bool HasFilter;
        public FilterType FilterType;
        public float Cutoff0, Cutoff1, Q;
        public int Stages;
        public float FilterLfoRate, FilterLfoDepth;
        public LfoShape FilterLfoShape;
        public float[]? FormantFreq, FormantQ, FormantGain;
        public float Gain, Drive;
        public int Bits;
        public float CrushRate;
        public int Repeat;
        public float Interval, RepeatPitch, RepeatGain, PitchJitter, GainJitter, TimeJitter;
        public float?[]? Notes;
        public uint Seed;

        /// <summary>
        /// Returns null for a layer that cannot sound, and Render goes on to the next. Default
        /// seeds use the layer's index, so a skipped layer does not change the seeds of those after
        /// it.
        /// </summary>
        public static LayerPlan? From(Layer? l, int index, int recipeSeed, int rate, float total, Checker check)
        {
            var at = $"layers[{index}]";
            if (l == null) { check.Warn($"{at} is empty; skipped"); return null; }
            var p = new LayerPlan { Wave = l.Wave };
            p.Start = check.Float(l.Start, 0f, MaxDuration, 0f, at + ".start");
            // Without a duration of its own a layer lasts to the end of the sound: start 0.1 in
            // 0.4 s leaves 0.3 s. A start of 0.5 gives -0.1, which is reported as starting after
            // the end.
            float dur = l.Duration ?? total - p.Start;
            if (!float.IsFinite(dur) || dur <= 0f)
            {
                check.Warn(l.Duration == null
                    ? $"{at} starts at {p.Start} s, after the sound ends; skipped"
                    : $"{at}.duration {dur} is not a positive number of seconds; skipped");
                return null;
            }
            dur = check.Float(dur, 0f, MaxDuration, 1f, at + ".duration");
            p.Length = Math.Max(1, (int)MathF.Round(dur * rate));

            // Kept a little under half the sample rate, the highest frequency samples can carry;
            // 9922.5 Hz at 22050. Values above it are lowered without a warning.
            float nyquistSafe = 0.45f * rate;
            // The three plain noises leave F0 and F1 at zero, which RenderVoice accepts. Crackle
            // counts as pitched because its frequency sets how often it pops.
            bool pitched = l.Wave is not (Waveform.Noise or Waveform.Pink or Waveform.Brown);
            if (pitched)
            {
                p.F0 = MathF.Min(check.Float(l.Freq, 0.1f, 20000f, 440f, at + ".freq"), nyquistSafe);
                p.F1 = MathF.Min(check.Float(l.FreqEnd ?? p.F0, 0.1f, 20000f, p.F0, at + ".freqEnd"), nyquistSafe);
            }
            p.ExpSweep = l.Sweep == SweepCurve.Exp;
            p.Width = check.Float(l.Width, 0.01f, 0.99f, 0.5f, at + ".width");
            if (l.Fm != null)
            {
                p.FmRatio = check.Float(l.Fm.Ratio, 0f, 32f, 1f, at + ".fm.ratio");
                p.FmIndex0 = check.Float(l.Fm.Index, 0f, 50f, 0f, at + ".fm.index");
                p.FmIndex1 = check.Float(l.Fm.IndexEnd ?? p.FmIndex0, 0f, 50f, p.FmIndex0, at + ".fm.indexEnd");
            }
            if (l.Vibrato != null)
            {
                p.VibRate = check.Float(l.Vibrato.Rate, 0f, 1000f, 5f, at + ".vibrato.rate");
                p.VibDepth = check.Float(l.Vibrato.Depth, 0f, 48f, 0f, at + ".vibrato.depth");
                p.VibShape = l.Vibrato.Shape;
            }
            if (l.Tremolo != null)
            {
                p.TremRate = check.Float(l.Tremolo.Rate, 0f, 1000f, 5f, at + ".tremolo.rate");
                p.TremDepth = check.Float(l.Tremolo.Depth, 0f, 1f, 0f, at + ".tremolo.depth");
                p.TremShape = l.Tremolo.Shape;
            }

            // A layer without an envelope gets zero times and full sustain, so only the minimum
            // ramps below shape it.
            var env = l.Envelope ?? new Envelope();
            p.Attack = check.Float(env.Attack, 0f, MaxDuration, 0f, at + ".envelope.attack") * rate;
            p.Decay = check.Float(env.Decay, 0f, MaxDuration, 0f, at + ".envelope.decay") * rate;
            // A decay without a sustain falls to silence, which lets RenderVoice stop the voice
            // once the decay is over.
            p.Sustain = check.Float(env.Sustain ?? (env.Decay > 0f ? 0f : 1f), 0f, 1f, 1f, at + ".envelope.sustain");
            p.Release = check.Float(env.Release, 0f, MaxDuration, 0f, at + ".envelope.release") * rate;
            p.Curve = check.Float(env.Curve, 0.1f, 10f, 1f, at + ".envelope.curve");
            // A hard edge at either end of a voice is a click; keep a few samples of ramp.
            p.Attack = MathF.Max(p.Attack, 0.0005f * rate);
            // At 22050 Hz the two minimums come to about 11 samples of attack and 44 of release.
            p.Release = MathF.Max(p.Release, 0.002f * rate);
            float segments = p.Attack + p.Decay + p.Release;
            if (segments > p.Length)
            {
                // Segments too long for the layer shrink in proportion: 50, 100 and 50 samples in
                // a layer of 100 become 25, 50 and 25. This keeps the end of the decay from
                // falling after the start of the release.
                float k = p.Length / segments;
                p.Attack *= k; p.Decay *= k; p.Release *= k;
            }

            if (l.Filter is { } f)
            {
                p.HasFilter = true;
                p.FilterType = f.Type;
                ReadFilter(f, at + ".filter", rate, check, out p.Cutoff0, out p.Cutoff1, out p.Q, out p.Stages,
                    out p.FilterLfoRate, out p.FilterLfoDepth, out p.FilterLfoShape);
            }
            if (l.Formants is { Count: > 0 } fs)
            {
                if (fs.Count > MaxFormants) check.Warn($"{at}.formants has {fs.Count} entries; only {MaxFormants} are used");
                int count = Math.Min(fs.Count, MaxFormants);
                p.FormantFreq = new float[count];
                p.FormantQ = new float[count];
                p.FormantGain = new float[count];
                for (int i = 0; i < count; i++)
                {
                    // An empty entry becomes a formant of zero gain, so it adds nothing and the
                    // other entries keep their index in warnings.
                    var fo = fs[i] ?? new Formant { Gain = 0f };
                    p.FormantFreq[i] = MathF.Min(check.Float(fo.Freq, 20f, 20000f, 500f, $"{at}.formants[{i}].freq"), nyquistSafe);
                    p.FormantQ[i] = check.Float(fo.Q, 0.1f, 50f, 8f, $"{at}.formants[{i}].q");
                    p.FormantGain[i] = check.Float(fo.Gain, 0f, 10f, 1f, $"{at}.formants[{i}].gain");
                }
            }

            p.Gain = check.Float(l.Gain, 0f, 100f, 1f, at + ".gain");
            p.Drive = check.Float(l.Drive, 0f, 100f, 0f, at + ".drive");
            // 16 is the value at which Colour skips bit reduction.
            p.Bits = 16;
            if (l.Crush != null)
            {
                p.Bits = (int)check.Float(l.Crush.Bits, 1f, 16f, 16f, at + ".crush.bits");
                // Held to the sound's own rate, so the accumulator in Colour passes 1 at most once
                // per sample.
                p.CrushRate = check.Float(l.Crush.Rate, 0f, rate, 0f, at + ".crush.rate");
            }

            p.Repeat = (int)check.Float(l.Repeat, 1f, MaxRepeat, 1f, at + ".repeat");
            p.Interval = check.Float(l.Interval, 0f, MaxDuration, 0f, at + ".interval");
            p.RepeatPitch = check.Float(l.RepeatPitch, 0.01f, 100f, 1f, at + ".repeatPitch");
            p.RepeatGain = check.Float(l.RepeatGain, 0f, 10f, 1f, at + ".repeatGain");
            p.PitchJitter = check.Float(l.PitchJitter, 0f, 0.99f, 0f, at + ".pitchJitter");
            p.GainJitter = check.Float(l.GainJitter, 0f, 1f, 0f, at + ".gainJitter");
            p.TimeJitter = check.Float(l.TimeJitter, 0f, MaxDuration, 0f, at + ".timeJitter");
            if (l.Notes is { Count: > 0 } notes)
            {
                p.Notes = new float?[notes.Count];
                // A null note is kept as null, since 0 would sound at the layer's own pitch
                // instead of resting.
                for (int i = 0; i < notes.Count; i++)
                    p.Notes[i] = notes[i] is { } s ? check.Float(s, -96f, 96f, 0f, $"{at}.notes[{i}]") : null;
            }
            // An explicit seed is hashed without the layer's index, so two layers with seed 5 get
            // identical streams. Otherwise the index goes in and keeps layers apart.
            p.Seed = l.Seed is { } seed ? Rng.Hash((uint)seed, 0x51ED) : Rng.Hash((uint)recipeSeed, index + 1);
            return p;
        }
    }

    /// <summary>
    /// Shared by the layers and the master chain. Both cutoffs come out positive, at least 10 Hz
    /// going in, so the callers can take the logarithm of their ratio.
    /// </summary>
    static void ReadFilter(FilterSettings f, string at, int rate, Checker check, out float c0, out float c1, out float q,
        out int stages, out float lfoRate, out float lfoDepth, out LfoShape lfoShape)
    {
        float top = 0.45f * rate;
        c0 = MathF.Min(check.Float(f.Cutoff, 10f, 20000f, 1000f, at + ".cutoff"), top);
        // Without an end cutoff the start is used, which makes the ratio 1 and the sweep flat.
        c1 = MathF.Min(check.Float(f.CutoffEnd ?? c0, 10f, 20000f, c0, at + ".cutoffEnd"), top);
        q = check.Float(f.Resonance, 0.1f, 40f, 0.707f, at + ".resonance");
        stages = (int)check.Float(f.Stages, 1f, 4f, 1f, at + ".stages");
        lfoRate = lfoDepth = 0f;
        lfoShape = LfoShape.Sine;
        if (f.Lfo != null)
        {
            lfoRate = check.Float(f.Lfo.Rate, 0f, 1000f, 1f, at + ".lfo.rate");
            lfoDepth = check.Float(f.Lfo.Depth, 0f, 8f, 0f, at + ".lfo.depth");
            lfoShape = f.Lfo.Shape;
        }
    }

    // Each stage of a voice runs over a block of samples at a time: the loops stay small enough
    // for their state to live in registers.
    const int Block = 256;

    /// <summary>Everything a voice carries from one block to the next.</summary>
    struct VoiceState
    {
        /// <summary>
        /// The generator, the oscillators and the filters are structs that change as they run. The
        /// state therefore travels by ref; a copy would make each block repeat the same noise and
        /// lose the filter's memory.
        /// </summary>
        public Rng Rng;
        /// <summary>
        /// Both phases are counted in cycles and kept in [0, 1), not in radians.
        /// </summary>
        public float Phase, ModPhase, Pop, Brown;
        public float B0, B1, B2, B3, B4, B5, B6;
        public double Freq, FreqStep;
        public float VibK;
        public Oscillator Vib, Trem, FilterLfo;
        public FilterChain Filter;
        public float CutoffBase, CutoffLog;
        public float CrushAcc, CrushHeld;
    }

    // A voice's pitch moves its filters and formants with it, as if the whole sound were played
    // faster or slower, so jittered repeats of filtered noise vary too.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void RenderVoice(LayerPlan p, float[] mix, int start, int len, float pitch, float gain, uint seed, int rate)
    {
        float invRate = 1f / rate;
        float top = 0.45f * rate;
        // Starting the crush accumulator at 1 makes it take the very first sample instead of
        // holding zero until the first period is over.
        var v = new VoiceState { Rng = new Rng(seed), CrushAcc = 1f };
        float f0 = MathF.Min(p.F0 * pitch, top), f1 = MathF.Min(p.F1 * pitch, top);
        // The sweep advances by a constant step (linear) or ratio (exp) per sample; double keeps
        // a long sweep from drifting off its end point.
        v.Freq = f0;
        // The step is spread over p.Length, not len, so a voice cut off by the end of the clip
        // sweeps at the same speed as a whole one. From 120 to 50 Hz the ratio is the Length-th
        // root of 50/120. A start of zero, as plain noise has, uses ratio 1 to avoid its
        // logarithm.
        v.FreqStep = p.ExpSweep
            ? (f0 > 0f ? Math.Exp(Math.Log(f1 / (double)f0) / p.Length) : 1.0)
            : (f1 - f0) / (double)p.Length;
        // Turns semitones into an exponent, so exp(VibK * lfo) equals 2^(depth * lfo / 12): a
        // depth of 12 swings between half and double the pitch.
        v.VibK = p.VibDepth * (MathF.Log(2f) / 12f);
        v.Vib = new Oscillator(p.VibRate * invRate, p.VibShape, Rng.Hash(seed, 1));
        v.Trem = new Oscillator(p.TremRate * invRate, p.TremShape, Rng.Hash(seed, 2));
        // This one is advanced once per control block rather than per sample, so its step is
        // multiplied by the block's length to keep the rate in Hz right. The hash numbers 1 to 3
        // give the three modulators separate random streams.
        v.FilterLfo = new Oscillator(p.FilterLfoRate * ControlBlock * invRate, p.FilterLfoShape, Rng.Hash(seed, 3));
        v.Filter = new FilterChain(p.FilterType, p.Q, p.Stages);
        v.CutoffBase = p.Cutoff0 * pitch;
        // Without a filter both cutoffs are zero, and their ratio would be NaN.
        v.CutoffLog = p.HasFilter ? MathF.Log(p.Cutoff1 / p.Cutoff0) : 0f;

        int formants = p.FormantFreq?.Length ?? 0;
        Span<Svf> bank = stackalloc Svf[MaxFormants];
        for (int k = 0; k < formants; k++) bank[k] = Svf.Make(p.FormantFreq![k] * pitch, p.FormantQ![k], rate);

        // A struck sound that has decayed to nothing has nothing left to add.
        if (p.Sustain == 0f) len = Math.Min(len, (int)MathF.Ceiling(p.Attack + p.Decay));

        // Allocated once outside the loop, because stack memory is released only when the method
        // returns.
        Span<float> x = stackalloc float[Block];
        Span<float> sum = stackalloc float[Block];
        int n = mix.Length;
        int j = start;
        for (int done = 0; done < len; done += Block)
        {
            int m = Math.Min(Block, len - done);
            var block = x[..m];
            Oscillate(p, ref v, block, done, invRate, top);
            // The formants all hear the same block and their weighted outputs are summed. The sum
            // replaces the block, so none of the unfiltered sound remains. The ref keeps each
            // filter's memory in the bank rather than in a copy.
            if (formants > 0)
            {
                var acc = sum[..m];
                acc.Clear();
                for (int k = 0; k < formants; k++)
                {
                    float g = p.FormantGain![k];
                    ref var f = ref bank[k];
                    for (int i = 0; i < block.Length; i++) acc[i] += f.Band(block[i]) * g;
                }
                acc.CopyTo(block);
            }
            // Filtering before the envelope means that the filter's ringing is faded along with
            // the sound.
            if (p.HasFilter) Filter(p, ref v, block, done, rate);
            Envelope(p, block, done);
            Colour(p, ref v, block, invRate);

            for (int i = 0; i < block.Length; i++)
            {
                // Voices add to what is already there. In a loop of 100 samples, a voice of 30
                // starting at 90 fills 90 to 99 and then 0 to 19. Outside a loop len ends at the
                // buffer's end, so nothing is written after the wrap.
                mix[j] += block[i] * gain;
                if (++j == n) j = 0;
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void Oscillate(LayerPlan p, ref VoiceState v, Span<float> x, int offset, float invRate, float top)
    {
        // Worked on as a local copy and stored back at the end. Tone draws nothing from this
        // generator; its vibrato has its own.
        var rng = v.Rng;
        switch (p.Wave)
        {
            case Waveform.Noise:
                for (int i = 0; i < x.Length; i++) x[i] = rng.NextSigned();
                break;
            case Waveform.Pink:
            {
                // Paul Kellet's filter bank: a close, cheap approximation of -3 dB per octave.
                float b0 = v.B0, b1 = v.B1, b2 = v.B2, b3 = v.B3, b4 = v.B4, b5 = v.B5, b6 = v.B6;
                for (int i = 0; i < x.Length; i++)
                {
                    float w = rng.NextSigned();
                    b0 = 0.99886f * b0 + w * 0.0555179f;
                    b1 = 0.99332f * b1 + w * 0.0750759f;
                    b2 = 0.96900f * b2 + w * 0.1538520f;
                    b3 = 0.86650f * b3 + w * 0.3104856f;
                    b4 = 0.55000f * b4 + w * 0.5329522f;
                    b5 = -0.7616f * b5 - w * 0.0168980f;
                    // b6 is added before it is refreshed below, so it contributes the previous
                    // sample's noise. Swapping the two lines would change the spectrum.
                    x[i] = (b0 + b1 + b2 + b3 + b4 + b5 + b6 + w * 0.5362f) * 0.11f;
                    b6 = w * 0.115926f;
                }
                v.B0 = b0; v.B1 = b1; v.B2 = b2; v.B3 = b3; v.B4 = b4; v.B5 = b5; v.B6 = b6;
                break;
            }
            case Waveform.Brown:
            {
                float brown = v.Brown;
                for (int i = 0; i < x.Length; i++)
                {
                    // A running sum of noise with a slight leak. The leak bounds it: at 1 with
                    // full positive noise, (1 + 0.02) / 1.02 is 1 again, so it cannot wander
                    // beyond -1 to 1.
                    brown = (brown + 0.02f * rng.NextSigned()) * (1f / 1.02f);
                    x[i] = brown * 3.5f;
                }
                v.Brown = brown;
                break;
            }
            case Waveform.Crackle:
            {
                float pop = v.Pop;
                double freq = v.Freq, step = v.FreqStep;
                bool exp = p.ExpSweep;
                for (int i = 0; i < x.Length; i++)
                {
                    // Pops per second become a chance per sample: 100 at 22050 Hz is about 0.0045.
                    float chance = (float)freq * invRate;
                    freq = exp ? freq * step : freq + step;
                    if (rng.NextUnit() < chance) pop = rng.NextSigned();
                    // Each pop starts at a random level and dies within a few samples: 1, 0.55,
                    // 0.30 and so on. A new pop replaces the rest of the old one.
                    x[i] = pop;
                    pop *= 0.55f;
                }
                v.Pop = pop;
                v.Freq = freq;
                break;
            }
            default:
                Tone(p, ref v, x, offset, invRate, top);
                break;
        }
        v.Rng = rng;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void Tone(LayerPlan p, ref VoiceState v, Span<float> x, int offset, float invRate, float top)
    {
        var wave = p.Wave;
        float width = p.Width;
        float phase = v.Phase, modPhase = v.ModPhase;
        double freq = v.Freq, step = v.FreqStep;
        bool exp = p.ExpSweep;
        float vibK = v.VibK;
        // Either end of the index sweep is enough to need the modulator, as the index may rise
        // from zero or fall to it.
        bool fm = p.FmIndex0 > 0f || p.FmIndex1 > 0f;
        float fmRatio = p.FmRatio, fmIndex0 = p.FmIndex0, fmSpan = p.FmIndex1 - p.FmIndex0;
        float invLength = 1f / p.Length;
        for (int i = 0; i < x.Length; i++)
        {
            float f = (float)freq;
            freq = exp ? freq * step : freq + step;
            // Vibrato bends only this sample's frequency; the sweep in freq goes on undisturbed.
            if (vibK != 0f) f *= MathF.Exp(vibK * v.Vib.Next());
            // The cap keeps dt at 0.45 cycles or less. One subtraction is then enough to wrap the
            // phase, and the two regions that Blep smooths do not overlap.
            float dt = (f < top ? f : top) * invRate;
            phase += dt;
            if (phase >= 1f) phase -= 1f;
            float ph = phase;
            if (fm)
            {
                // With a ratio of up to 32 the modulator can pass several cycles in one sample, so
                // it wraps with Floor and not by a single subtraction.
                modPhase += dt * fmRatio;
                modPhase -= MathF.Floor(modPhase);
                float index = fmIndex0 + fmSpan * ((offset + i) * invLength);
                // The index is a peak shift in radians, turned into cycles here: 2 moves the phase
                // by up to 0.32 of a cycle either way. Floor also brings a negative result back
                // into [0, 1).
                ph += index * (1f / (2f * MathF.PI)) * MathF.Sin(2f * MathF.PI * modPhase);
                ph -= MathF.Floor(ph);
            }
            x[i] = Wave(wave, ph, dt, width);
        }
        v.Phase = phase;
        v.ModPhase = modPhase;
        v.Freq = freq;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void Filter(LayerPlan p, ref VoiceState v, Span<float> x, int offset, int rate)
    {
        float invLength = 1f / p.Length;
        for (int i = 0; i < x.Length; i++)
        {
            // Offsets are multiples of Block, itself a multiple of ControlBlock, so retuning stays
            // evenly spaced across blocks. It also happens on the voice's first sample, before the
            // filter has any coefficients.
            if (((offset + i) & (ControlBlock - 1)) == 0)
            {
                // The cutoff moves by equal ratios: from 1000 to 4000 Hz it stands at 2000
                // halfway.
                float fc = v.CutoffBase * MathF.Exp(v.CutoffLog * ((offset + i) * invLength));
                if (p.FilterLfoDepth > 0f) fc *= MathF.Pow(2f, p.FilterLfoDepth * v.FilterLfo.Next());
                v.Filter.Tune(fc, rate);
            }
            x[i] = v.Filter.Run(x[i]);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void Envelope(LayerPlan p, Span<float> x, int offset)
    {
        // Positions in samples from the start of the voice, hence the offset. The release is
        // placed by the layer's full length, so a voice cut short by the clip's end may never
        // reach it.
        float attackEnd = p.Attack, decayEnd = p.Attack + p.Decay, releaseStart = p.Length - p.Release;
        // Most blocks sit wholly in the sustain and need no shaping at all.
        if (offset >= decayEnd && offset + x.Length <= releaseStart)
        {
            if (p.Sustain != 1f)
                for (int i = 0; i < x.Length; i++) x[i] *= p.Sustain;
            return;
        }
        // The floor of 1 avoids dividing by zero; a decay of zero length is not evaluated, because
        // its interval is empty.
        float invAttack = 1f / MathF.Max(p.Attack, 1f), invDecay = 1f / MathF.Max(p.Decay, 1f), invRelease = 1f / MathF.Max(p.Release, 1f);
        float sustain = p.Sustain, curve = p.Curve;
        bool linear = curve == 1f;
        for (int i = 0; i < x.Length; i++)
        {
            float t = offset + i;
            float env;
            // The attack is the falling shape turned upside down. With curve 2 it has reached 0.75
            // halfway, while a decay to zero is at 0.25 halfway. The release starts from the
            // sustain level, so there is no jump into it.
            if (t < attackEnd) env = 1f - Shape(1f - t * invAttack, curve, linear);
            else if (t < decayEnd) env = sustain + (1f - sustain) * Shape(1f - (t - attackEnd) * invDecay, curve, linear);
            else if (t < releaseStart) env = sustain;
            else env = sustain * Shape(1f - (t - releaseStart) * invRelease, curve, linear);
            x[i] *= env;
        }
    }

    /// <summary>Drive, bit crushing and tremolo, after the envelope so they follow the sound's loudness.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void Colour(LayerPlan p, ref VoiceState v, Span<float> x, float invRate)
    {
        if (p.Drive > 0f)
        {
            // The norm maps an input of 1 back to 1, so drive lifts the quieter parts: with drive
            // 1, an input of 0.5 comes out near 0.79.
            float k = 1f + p.Drive, norm = 1f / MathF.Tanh(k);
            for (int i = 0; i < x.Length; i++) x[i] = MathF.Tanh(x[i] * k) * norm;
        }
        if (p.Bits < 16)
        {
            // Four bits give steps of 1/8: 0.3 becomes 2.4, rounds to 2 and comes out as 0.25.
            float q = MathF.Pow(2f, p.Bits - 1), invQ = 1f / q;
            for (int i = 0; i < x.Length; i++) x[i] = MathF.Round(x[i] * q) * invQ;
        }
        if (p.CrushRate > 0f)
        {
            // Sample and hold: at half the sound's rate inc is 0.5, so a new value is taken every
            // second sample. The accumulator and held value go back to the state so that the
            // pattern continues in the next block.
            float inc = p.CrushRate * invRate, acc = v.CrushAcc, held = v.CrushHeld;
            for (int i = 0; i < x.Length; i++)
            {
                acc += inc;
                if (acc >= 1f) { acc -= 1f; held = x[i]; }
                x[i] = held;
            }
            v.CrushAcc = acc;
            v.CrushHeld = held;
        }
        if (p.TremDepth > 0f)
        {
            // Tremolo only lowers the level: the modulator's 1 leaves the sample alone and its -1
            // multiplies it by 1 - depth.
            float half = p.TremDepth * 0.5f;
            for (int i = 0; i < x.Length; i++) x[i] *= 1f - half * (1f - v.Trem.Next());
        }
    }

    /// <summary>s^curve for s in [0, 1]: the falling shape of decays and releases.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static float Shape(float s, float curve, bool linear) => linear ? s : MathF.Pow(s > 0f ? s : 0f, curve);

    /// <summary>
    /// Takes a phase in [0, 1) and the cycles per sample. Sine and triangle have no jumps, so only
    /// saw and square need the Blep correction.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static float Wave(Waveform wave, float ph, float dt, float width)
    {
        switch (wave)
        {
            case Waveform.Sine: return MathF.Sin(2f * MathF.PI * ph);
            case Waveform.Triangle: return 1f - 4f * MathF.Abs(ph - 0.5f);
            case Waveform.Saw: return 2f * ph - 1f - Blep(ph, dt);
            default:
            {
                float v = ph < width ? 1f : -1f;
                // Phase since the falling edge, wrapped into [0, 1), so that Blep can treat this
                // edge like the one at phase zero.
                float fall = ph - width;
                if (fall < 0f) fall += 1f;
                // The last term removes the average of an uneven pulse: width 0.25 averages -0.5,
                // and taking that away gives levels of 1.5 and -0.5.
                return v + Blep(ph, dt) - Blep(fall, dt) - (2f * width - 1f);
            }
        }
    }

    /// <summary>Polynomial band-limited step: rounds off the jumps of saw and square so they do not alias.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static float Blep(float t, float dt)
    {
        // A standing phase has no edge to smooth, and the lines below divide by dt.
        if (dt <= 0f) return 0f;
        // The first sample after a jump gets a correction from -1 towards 0, the last one before
        // it from 0 towards 1. A saw at phase 0 thus gives -1 + 1 = 0, the middle of its jump.
        if (t < dt) { t /= dt; return t + t - t * t - 1f; }
        if (t > 1f - dt) { t = (t - 1f) / dt; return t * t + t + t + 1f; }
        return 0f;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void ApplyMaster(SoundRecipe recipe, float[] buf, int rate, bool loop, Checker check)
    {
        int n = buf.Length;
        float invRate = 1f / rate;

        bool hasFilter = recipe.Filter != null;
        var filter = new FilterChain(recipe.Filter?.Type ?? FilterType.Lowpass, 0.707f, 1);
        float c0 = 0, c1 = 0, lfoRate = 0, lfoDepth = 0;
        var lfoShape = LfoShape.Sine;
        if (recipe.Filter != null)
        {
            ReadFilter(recipe.Filter, "filter", rate, check, out c0, out c1, out float q, out int stages,
                out lfoRate, out lfoDepth, out lfoShape);
            filter = new FilterChain(recipe.Filter.Type, q, stages);
        }
        float cutoffLog = hasFilter ? MathF.Log(c1 / c0) : 0f;
        float drive = check.Float(recipe.Drive, 0f, 100f, 0f, "drive");
        float driveK = 1f + drive, driveNorm = 1f / MathF.Tanh(driveK);

        float[]? echoLine = null;
        float echoFeedback = 0, echoMix = 0, echoDamp = 0;
        if (recipe.Echo is { } e)
        {
            float delay = check.Float(e.Delay, 0.001f, 5f, 0.25f, "echo.delay");
            // Held below 1 so that each repeat is weaker than the one before and the line cannot
            // build up.
            echoFeedback = check.Float(e.Feedback, 0f, 0.95f, 0.3f, "echo.feedback");
            echoMix = check.Float(e.Mix, 0f, 1f, 0.3f, "echo.mix");
            echoDamp = check.Float(e.Damp, 0f, 1f, 0.3f, "echo.damp");
            echoLine = new float[Math.Max(1, (int)(delay * rate))];
        }

        RoomTail? reverb = null;
        if (recipe.Reverb is { } r)
        {
            float size = check.Float(r.Size, 0.1f, 4f, 1f, "reverb.size");
            float decay = check.Float(r.Decay, 0.05f, MaxDuration, 1f, "reverb.decay");
            float rmix = check.Float(r.Mix, 0f, 1f, 0.25f, "reverb.mix");
            float damp = check.Float(r.Damp, 0f, 1f, 0.4f, "reverb.damp");
            reverb = new RoomTail(size, decay, rmix, damp, rate);
        }

        // A loop's effects must already be ringing at its start, as they are when it comes round
        // again: run the chain once to warm it up, then again for real.
        int passes = loop ? 2 : 1;
        // The pole puts the offset-removing high-pass near 15 Hz; at 22050 Hz it is about 0.9957.
        // These variables stand outside the pass loop so that a loop's second pass carries on with
        // the state left by the first.
        float dcIn = 0f, dcOut = 0f, dcPole = 1f - 2f * MathF.PI * 15f * invRate;
        float echoLow = 0f;
        int echoPos = 0;
        var lfo = new Oscillator(lfoRate * ControlBlock * invRate, lfoShape, 0xF11);
        for (int pass = 0; pass < passes; pass++)
        {
            // Only the last pass writes, so a loop's warm-up pass leaves the dry mix intact for
            // the real one.
            bool write = pass == passes - 1;
            for (int i = 0; i < n; i++)
            {
                float x = buf[i];
                // Brown noise and asymmetric distortion leave a DC offset that would waste headroom.
                float y = x - dcIn + dcPole * dcOut;
                dcIn = x;
                // Tiny values become zero so that a fading tail does not shrink into subnormal
                // numbers, which many processors handle slowly.
                dcOut = MathF.Abs(y) < 1e-15f ? 0f : y;
                // Distortion first, so the filter can take the edge off the harmonics it adds.
                if (drive > 0f) y = MathF.Tanh(y * driveK) * driveNorm;
                if (hasFilter)
                {
                    if ((i & (ControlBlock - 1)) == 0)
                    {
                        // The multiplication by a float comes first, so i / n is never an integer
                        // division.
                        float fc = c0 * MathF.Exp(cutoffLog * i / n);
                        if (lfoDepth > 0f) fc *= MathF.Pow(2f, lfoDepth * lfo.Next());
                        filter.Tune(fc, rate);
                    }
                    y = filter.Run(y);
                }
                if (echoLine != null)
                {
                    // The slot is read before it is overwritten, which makes the delay the full
                    // length of the line. Damping sits in the feedback path: 0 returns each repeat
                    // unchanged, while 1 keeps echoLow at zero, leaving a single echo.
                    float w = echoLine[echoPos];
                    echoLow += (w - echoLow) * (1f - echoDamp);
                    echoLine[echoPos] = y + echoFeedback * echoLow;
                    if (++echoPos == echoLine.Length) echoPos = 0;
                    y = y * (1f - echoMix) + w * echoMix;
                }
                if (reverb != null) y = reverb.Run(y);
                if (write) buf[i] = y;
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void Normalise(float[] buf, float target)
    {
        float peak = 0f;
        bool finite = true;
        foreach (var s in buf)
        {
            float a = MathF.Abs(s);
            // NaN fails both comparisons and so clears the finite flag; an infinite sample becomes
            // the peak and is caught below.
            if (a > peak) peak = a;
            else if (!(a <= peak)) finite = false;
        }
        // A buffer with broken values or practically no signal becomes pure silence, as scaling
        // would spread NaN or blow up rounding noise.
        if (!finite || peak < 1e-9f || !float.IsFinite(peak)) { Array.Clear(buf); return; }
        // Works in both directions: a peak of 0.2 is raised to the target just as a peak of 5 is
        // lowered to it.
        float k = target / peak;
        for (int i = 0; i < buf.Length; i++) buf[i] *= k;
    }

    static void FadeEnds(float[] buf, int rate)
    {
        // 22 samples in and 220 out at 22050 Hz, each at most a quarter of the clip so that they
        // cannot meet. Below four samples both are 0 and the loops, with their divisions, do not
        // run.
        int fadeIn = Math.Min((int)(0.001f * rate), buf.Length / 4);
        int fadeOut = Math.Min((int)(0.01f * rate), buf.Length / 4);
        for (int i = 0; i < fadeIn; i++) buf[i] *= (float)i / fadeIn;
        for (int i = 0; i < fadeOut; i++) buf[buf.Length - 1 - i] *= (float)i / fadeOut;
    }

    /// <summary>Validates fields, warning once per bad value with the sound's name and the field's path.</summary>
    internal sealed class Checker(string name, Action<string> warn)
    {
        public void Warn(string problem) => warn($"sound '{name}': {problem}");

        public float Float(float value, float min, float max, float fallback, string field)
        {
            // Must come before the range test, since comparisons with NaN are false and would let
            // it through. Only non-finite input gets the fallback; a volume of 1.5 is clamped to
            // 1.
            if (!float.IsFinite(value))
            {
                Warn($"{field} is {value}, not a number; using {fallback}");
                return fallback;
            }
            if (value < min || value > max)
            {
                float clamped = Math.Clamp(value, min, max);
                Warn($"{field} {value} is outside {min}..{max}; using {clamped}");
                return clamped;
            }
            return value;
        }
    }

    /// <summary>A small fast generator; the synth needs repeatable noise, not good randomness.</summary>
    struct Rng(uint seed)
    {
        /// <summary>
        /// Zero is replaced because the shifts and XORs in Next would return zero for ever.
        /// </summary>
        uint state = seed == 0 ? 0x9E3779B9u : seed;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public uint Next()
        {
            // Changes the state in place, so a copy of the struct repeats the same numbers until
            // it is stored back.
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return state;
        }

        /// <summary>Uniform in [-1, 1).</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public float NextSigned() => (int)Next() * (1f / 2147483648f);
        /// <summary>Uniform in [0, 1).</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public float NextUnit() => (Next() >> 8) * (1f / 16777216f);

        public static uint Hash(uint a, int b)
        {
            // Both inputs fill one 64-bit word before mixing, so neighbouring seeds or repeat
            // numbers lead to unrelated streams.
            ulong z = ((ulong)a << 32) ^ (uint)b;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
            z ^= z >> 31;
            // Setting the lowest bit makes the result odd and so never zero, which the generator
            // could not use as it stands.
            return (uint)z | 1u;
        }
    }

    /// <summary>A low-frequency modulator in [-1, 1]: a sine, or a smooth random wander.</summary>
    struct Oscillator(float step, LfoShape shape, uint seed)
    {
        float phase;
        Rng rng = new(seed);
        float from, to;
        bool primed;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public float Next()
        {
            phase += step;
            if (shape == LfoShape.Sine)
            {
                phase -= MathF.Floor(phase);
                return MathF.Sin(2f * MathF.PI * phase);
            }
            // The first two targets are drawn on first use, so a sine oscillator draws nothing.
            if (!primed) { from = rng.NextSigned(); to = rng.NextSigned(); primed = true; }
            if (phase >= 1f)
            {
                phase -= MathF.Floor(phase);
                // The old target becomes the new starting point, so the curve has no jump where
                // segments meet.
                from = to;
                to = rng.NextSigned();
            }
            // Eases in and out, with zero slope at both ends, so the wander has no corners: phase
            // 0.25 gives 0.156 and 0.5 gives 0.5.
            float t = phase * phase * (3f - 2f * phase);
            return from + (to - from) * t;
        }
    }

    /// <summary>Topology-preserving state-variable filter: stays stable at any cutoff and while swept.</summary>
    struct Svf
    {
        /// <summary>
        /// Tune writes a1 to a3 and k, Run writes ic1 and ic2. Retuning leaves the memory alone,
        /// which is what allows a sweep in the middle of a sound.
        /// </summary>
        float a1, a2, a3, k, ic1, ic2;

        public static Svf Make(float cutoff, float q, int rate)
        {
            var s = new Svf();
            s.Tune(cutoff, q, rate);
            return s;
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public void Tune(float cutoff, float q, int rate)
        {
            // The tangent grows without limit towards half the sample rate, so the cutoff is
            // capped here too; pitch and LFO may have pushed it past the earlier limit.
            float g = MathF.Tan(MathF.PI * MathF.Min(cutoff, 0.45f * rate) / rate);
            k = 1f / q;
            a1 = 1f / (1f + g * (g + k));
            a2 = g * a1;
            a3 = g * a2;
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public float Run(float x, FilterType type)
        {
            // One step yields all three outputs: v1 is the band, v2 the low-pass, and the
            // high-pass is what remains of the input. The memory is updated whichever one is
            // returned.
            float v3 = x - ic2;
            float v1 = a1 * ic1 + a2 * v3;
            float v2 = ic2 + a2 * ic1 + a3 * v3;
            ic1 = 2f * v1 - ic1;
            ic2 = 2f * v2 - ic2;
            return type switch
            {
                FilterType.Lowpass => v2,
                FilterType.Highpass => x - k * v1 - v2,
                _ => k * v1,
            };
        }

        /// <summary>Band output scaled to unity gain at the centre, so a narrow formant is not louder than a wide one.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public float Band(float x) => Run(x, FilterType.Bandpass);
    }

    /// <summary>
    /// The size matches the limit of 4 stages in ReadFilter; raising one requires raising the
    /// other.
    /// </summary>
    [InlineArray(4)]
    struct FourSvf { Svf first; }

    struct FilterChain(FilterType type, float q, int stages)
    {
        FourSvf stage;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public void Tune(float cutoff, int rate)
        {
            for (int s = 0; s < stages; s++) stage[s].Tune(cutoff, q, rate);
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public float Run(float x)
        {
            // Each stage filters the output of the one before, so slope and resonance add up. Tune
            // must have run first, as fresh stages have zero coefficients.
            for (int s = 0; s < stages; s++) x = stage[s].Run(x, type);
            return x;
        }
    }

    /// <summary>Parallel damped combs into series all-passes: a cheap, dense room tail.</summary>
    sealed class RoomTail
    {
        /// <summary>
        /// Unequal lengths keep the echoes of the combs from falling together, which would be heard
        /// as a pitch.
        /// </summary>
        static readonly float[] CombSeconds = [0.0253f, 0.0269f, 0.0290f, 0.0307f, 0.0322f, 0.0338f, 0.0353f, 0.0367f];
        static readonly float[] AllpassSeconds = [0.0126f, 0.0100f, 0.0077f, 0.0051f];
        readonly float[][] combs, allpasses;
        readonly int[] combPos, allpassPos;
        readonly float[] feedback, low;
        readonly float mix, damp;

        public RoomTail(float size, float decay, float mix, float damp, int rate)
        {
            this.mix = mix;
            this.damp = damp;
            combs = new float[CombSeconds.Length][];
            feedback = new float[CombSeconds.Length];
            low = new float[CombSeconds.Length];
            combPos = new int[CombSeconds.Length];
            for (int i = 0; i < combs.Length; i++)
            {
                // Size stretches only the combs, not the all-passes. At size 1 and decay 1 the
                // first comb lasts 557 samples at 22050 Hz and has a feedback of about 0.84.
                float seconds = CombSeconds[i] * size;
                combs[i] = new float[Math.Max(1, (int)(seconds * rate))];
                // Each pass round the comb loses its share of 60 dB over the decay time.
                feedback[i] = MathF.Min(0.98f, MathF.Pow(10f, -3f * seconds / decay));
            }
            allpasses = new float[AllpassSeconds.Length][];
            allpassPos = new int[AllpassSeconds.Length];
            for (int i = 0; i < allpasses.Length; i++)
                allpasses[i] = new float[Math.Max(1, (int)(AllpassSeconds[i] * rate))];
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public float Run(float x)
        {
            float wet = 0f;
            for (int i = 0; i < combs.Length; i++)
            {
                var line = combs[i];
                int pos = combPos[i];
                float y = line[pos];
                // A low-pass inside the loop makes the tail lose its highs first. Damp 0 feeds the
                // delayed sample straight back; damp 1 holds low at zero, so each comb echoes
                // once.
                low[i] = y + (low[i] - y) * damp;
                line[pos] = x + low[i] * feedback[i];
                combPos[i] = pos + 1 == line.Length ? 0 : pos + 1;
                wet += y;
            }
            // The average of the combs, so their number does not set the loudness.
            wet *= 1f / combs.Length;
            for (int i = 0; i < allpasses.Length; i++)
            {
                var line = allpasses[i];
                int pos = allpassPos[i];
                float b = line[pos];
                // Each all-pass smears the tail in time: it stores the input plus half of the
                // delayed sample and passes on the delayed sample minus the input.
                line[pos] = wet + b * 0.5f;
                allpassPos[i] = pos + 1 == line.Length ? 0 : pos + 1;
                wet = b - wet;
            }
            return x * (1f - mix) + wet * mix;
        }
    }
}
