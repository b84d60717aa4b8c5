// Plays the world's sound sources through raylib: one sound per clip, one alias voice per
// source, volume by distance and pan by the listener's right each frame. Silent without a device.
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Revude.Engine;
using Revude.Engine.Audio;

namespace Revude.Desktop;

/// <summary>
/// Each frame the host's call to Sync walks the shared AudioSource list, gives a Voice to a source
/// playing a ready, non-empty clip, lets Mix set its volume, pitch and pan, and starts it when its
/// play generation has moved on. A voice is stamped with the current frame number when its source
/// is handled, and the sweep at the end releases those left with an older stamp. SoundOf uploads a
/// clip's samples once, and voices are aliases onto that sound, so aliases must go before the
/// sounds they share. When no device opened, Sync and Dispose return at once.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput
{
    sealed class Voice
    {
        public AudioClip? Clip;
        public Sound Sound;
        /// <summary>
        /// The PlayGeneration last acted on. Sync starts the sound when the source's number
        /// differs, so -1 makes a fresh voice start as long as the source's own number is not -1.
        /// </summary>
        public int Generation = -1;
        /// <summary>
        /// The frame in which Sync last handled the source; an older value marks the voice for
        /// release.
        /// </summary>
        public long Seen;
        public bool Started;
    }

    /// <summary>
    /// Keyed by reference, so two clips with equal contents still get a sound each. Entries stay
    /// until Dispose.
    /// </summary>
    readonly Dictionary<AudioClip, Sound> sounds = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<AudioSource, Voice> voices = new(ReferenceEqualityComparer.Instance);
    readonly List<AudioSource> gone = new();
    long frame;
    /// <summary>
    /// Starts outside the usual volume range so that the first Sync sends the master volume to
    /// raylib; after that only a change is sent.
    /// </summary>
    float appliedVolume = -1f;

    public bool Available { get; }

    /// <summary>Voices the device is playing right now (diagnostics).</summary>
    public int PlayingVoices
    {
        get
        {
            // A Release clears Clip, so the null check keeps an unloaded alias from being queried.
            int n = 0;
            foreach (var v in voices.Values) if (v.Clip != null && Raylib.IsSoundPlaying(v.Sound)) n++;
            return n;
        }
    }

    public RaylibAudioOutput()
    {
        // Without a device the audio library and ALSA print dozens of lines of their own: look first.
        if (HasSoundDevice())
        {
            try
            {
                Raylib.SetTraceLogLevel(TraceLogLevel.None);
                // The handler has to be in place before InitAudioDevice, which is when ALSA tries
                // its devices.
                SilenceAlsa();
                Raylib.InitAudioDevice();
                Available = Raylib.IsAudioDeviceReady();
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                Available = false;
            }
            finally
            {
                Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            }
        }
        if (!Available) Log.Warn("no audio device: the game runs silently");
    }

    // ALSA prints its own errors straight to stderr while the audio library tries its devices;
    // a handler that ignores them keeps a failed start to our one line.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void IgnoreAlsaError(IntPtr file, int line, IntPtr function, int err, IntPtr format) { }

    /// <summary>
    /// Does nothing when the library or its export is missing. The library handle is kept loaded,
    /// and the handler is a static method, so the pointer given to ALSA stays valid.
    /// </summary>
    static void SilenceAlsa()
    {
        if (!OperatingSystem.IsLinux()) return;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var alsa)) return;
        if (!NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var setHandler)) return;
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void>, int>)setHandler)(&IgnoreAlsaError);
    }

    /// <summary>
    /// Whether the machine shows any sign of a sound output: on Linux a sound server's socket
    /// (PulseAudio, PipeWire) or an ALSA card; elsewhere the system always has one to offer.
    /// </summary>
    public static bool HasSoundDevice()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        // A configured server counts as a device without being contacted; InitAudioDevice then
        // finds out whether it answers.
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime) && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0"))))
            return true;
        try
        {
            // The directory can exist with only sequencer or timer nodes, so a card's PCM node is
            // looked for.
            return Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd", "pcmC*").Any();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // An unreadable directory proves nothing, so the answer is yes and opening the device
            // decides.
            return true;
        }
    }

    public void Sync(World world)
    {
        if (!Available) return;
        if (world.Output.MasterVolume != appliedVolume)
        {
            appliedVolume = world.Output.MasterVolume;
            Raylib.SetMasterVolume(appliedVolume);
        }
        frame++;
        var cam = world.RenderingCamera;
        bool hasListener = cam != null;
        // Without a camera these defaults go unused: Mix then leaves volume undistanced and pan
        // centred.
        Vector3 ear = default, right = Vector3.UnitX;
        if (cam != null)
        {
            ear = cam.GameObject.Position;
            right = cam.GameObject.Right;
        }
        // Held for the whole walk, because the loop indexes the shared list and its count must not
        // shift underneath.
        lock (AudioSource.All)
        {
            var all = AudioSource.All;
            for (int i = 0; i < all.Count; i++)
            {
                var s = all[i];
                // Skipped sources are not stamped, so a voice they still own is released by the
                // sweep below.
                if (!s.IsActiveAndEnabled || s.GameObject.World != world) continue;
                voices.TryGetValue(s, out var voice);
                if (!s.IsPlaying)
                {
                    if (voice != null)
                    {
                        // A stopped source keeps its voice and alias for the next play. Taking
                        // over the generation here means that only a later change of
                        // PlayGeneration starts it again.
                        voice.Seen = frame;
                        if (voice.Started) Raylib.StopSound(voice.Sound);
                        voice.Started = false;
                        voice.Generation = s.PlayGeneration;
                    }
                    continue;
                }
                var clip = s.ReadyClip;
                // A source whose clip is not ready is not stamped either, so an existing voice is
                // dropped and made anew later.
                if (clip == null || clip.Samples.Length == 0) continue;
                if (voice == null) voices[s] = voice = new Voice();
                voice.Seen = frame;
                // An alias is bound to one sound, so another clip needs a new alias. The reset to
                // -1 makes it start even if PlayGeneration has not changed.
                if (!ReferenceEquals(voice.Clip, clip))
                {
                    if (voice.Clip != null) Release(voice);
                    voice.Clip = clip;
                    voice.Sound = Raylib.LoadSoundAlias(SoundOf(clip));
                    voice.Generation = -1;
                }
                // Comes before PlaySound so that the first samples already have the right volume
                // and pan.
                Mix(s, voice, hasListener, ear, right);
                if (voice.Generation != s.PlayGeneration)
                {
                    voice.Generation = s.PlayGeneration;
                    // A new generation while the sound still runs restarts it from the beginning.
                    Raylib.StopSound(voice.Sound);
                    Raylib.PlaySound(voice.Sound);
                    voice.Started = true;
                }
                else if (voice.Started && s.Loop && !Raylib.IsSoundPlaying(voice.Sound))
                {
                    // raylib does not loop a Sound by itself, so a looping one is started again in
                    // the first Sync that finds it ended.
                    Raylib.PlaySound(voice.Sound);
                }
            }
        }
        // Voices of sources that were switched off or destroyed since.
        gone.Clear();
        foreach (var (source, voice) in voices) if (voice.Seen != frame) gone.Add(source);
        foreach (var source in gone)
        {
            Release(voices[source]);
            voices.Remove(source);
        }
        gone.Clear();
    }

    static void Mix(AudioSource s, Voice voice, bool hasListener, Vector3 ear, Vector3 right)
    {
        float volume = Math.Clamp(s.Volume, 0f, 4f);
        float pan = 0f;
        float blend = Math.Clamp(s.SpatialBlend, 0f, 1f);
        if (hasListener && blend > 0f)
        {
            var offset = s.GameObject.Position - ear;
            float d = offset.Length();
            // Blends between the plain volume and the attenuated one: attenuation 0.25 at blend
            // 0.5 gives a factor of 1 - 0.75 × 0.5 = 0.625.
            volume *= 1f + (Attenuation(d, s.MinDistance, s.MaxDistance) - 1f) * blend;
            // At the listener's own position there is no direction to divide out, so the sound
            // stays centred. A source straight to the right at full blend gives pan 1, which
            // reaches raylib as 0.075.
            if (d > 1e-3f) pan = Vector3.Dot(offset / d, right) * blend;
        }
        Raylib.SetSoundVolume(voice.Sound, volume);
        Raylib.SetSoundPitch(voice.Sound, Math.Clamp(s.Pitch, 0.05f, 8f));
        // raylib 5.5 weighs the left channel by the pan value: 1 is hard left, 0.5 the centre.
        Raylib.SetSoundPan(voice.Sound, 0.5f - 0.5f * pan * 0.85f);
    }

    /// <summary>Inverse-distance rolloff from full at <paramref name="min"/> to silence at <paramref name="max"/>.</summary>
    public static float Attenuation(float distance, float min, float max)
    {
        // Keeps the divisions below away from zero.
        min = MathF.Max(min, 0.01f);
        if (distance <= min) return 1f;
        // With max at or below min there is no slope: full volume up to min, silence beyond.
        if (max <= min || distance >= max) return 0f;
        float floor = min / max;
        // Subtracting the value at max and rescaling makes the curve end at exactly 0. With min 1,
        // max 10 and distance 2: (0.5 - 0.1) / 0.9 is about 0.44.
        return Math.Clamp((min / distance - floor) / (1f - floor), 0f, 1f);
    }

    Sound SoundOf(AudioClip clip)
    {
        if (sounds.TryGetValue(clip, out var sound)) return sound;
        // The samples are pinned only for the load, during which raylib converts them into a
        // buffer of its own.
        fixed (float* data = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.Samples.Length,
                SampleRate = (uint)Math.Max(1, clip.SampleRate),
                SampleSize = 32,
                Channels = 1,
                Data = data,
            };
            sound = Raylib.LoadSoundFromWave(wave);
        }
        sounds[clip] = sound;
        return sound;
    }

    /// <summary>
    /// A null Clip means the voice holds no alias, so a second call does nothing.
    /// </summary>
    static void Release(Voice voice)
    {
        if (voice.Clip == null) return;
        Raylib.StopSound(voice.Sound);
        Raylib.UnloadSoundAlias(voice.Sound);
        voice.Clip = null;
        voice.Started = false;
    }

    public void Dispose()
    {
        if (!Available) return;
        // Aliases use the sample data of their sounds, so they are unloaded first, and the device
        // closes last.
        foreach (var v in voices.Values) Release(v);
        voices.Clear();
        foreach (var s in sounds.Values) Raylib.UnloadSound(s);
        sounds.Clear();
        Raylib.CloseAudioDevice();
    }
}
