namespace Revude.Engine.Audio;

/// <summary>
/// Plays a synthesised clip from its object's position. The engine keeps the play state and
/// time itself, so a game without a sound device (or a headless run) behaves the same; the
/// host's audio output mirrors the sources it can hear.
/// </summary>
public sealed class AudioSource : Component, IWorldAware
{
    public static readonly List<AudioSource> All = new();

    /// <summary>Name of the sound recipe (content/sounds/NAME.json).</summary>
    public string Clip = "";
    public bool Loop;
    public float Volume = 1f;
    public float Pitch = 1f;
    public bool PlayOnAwake;
    /// <summary>0: heard the same everywhere (UI, music); 1: fades with distance from the listener.</summary>
    public float SpatialBlend = 1f;
    public float MinDistance = 1.5f;
    public float MaxDistance = 25f;
    /// <summary>
    /// Text key of a caption for players who cannot hear this sound ("" for none). The engine only
    /// announces the start through <see cref="World.CaptionedSoundStarted"/>; the game words it.
    /// </summary>
    public string Caption = "";

    AudioClip? clip;
    string loadedName = "";

    public bool IsPlaying { get; private set; }
    /// <summary>Seconds into the clip.</summary>
    public float PlaybackTime { get; private set; }
    /// <summary>Counts each start of playback; an audio output restarts its voice when this changes.</summary>
    public int PlayGeneration { get; private set; }

    /// <summary>The clip, rendered now if it is not yet.</summary>
    public AudioClip? LoadedClip
    {
        get
        {
            if (clip == null || loadedName != Clip)
            {
                loadedName = Clip;
                clip = string.IsNullOrEmpty(Clip) ? null : World.Sounds.Get(Clip);
            }
            return clip;
        }
    }

    /// <summary>
    /// The clip if it is rendered; null while the synthesiser is still at it, when the world lets
    /// sounds start late (the source plays from its start once the clip is there).
    /// </summary>
    public AudioClip? ReadyClip
    {
        get
        {
            if (!World.Options.SoundsMayStartLate || string.IsNullOrEmpty(Clip) || (clip != null && loadedName == Clip)) return LoadedClip;
            if (!World.Sounds.TryGetRendered(Clip, out var rendered)) return null;
            loadedName = Clip;
            return clip = rendered;
        }
    }

    public void Play()
    {
        if (string.IsNullOrEmpty(Clip)) return;
        _ = ReadyClip;
        IsPlaying = true;
        PlaybackTime = 0f;
        PlayGeneration++;
        if (Caption.Length > 0) World.RaiseCaptionedSoundStarted(this);
    }

    public void Stop()
    {
        IsPlaying = false;
        PlaybackTime = 0f;
    }

    protected internal override void Awake()
    {
        if (PlayOnAwake) Play();
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void Update()
    {
        if (!IsPlaying) return;
        var c = ReadyClip;
        if (c == null)
        {
            if (string.IsNullOrEmpty(Clip)) IsPlaying = false;
            return;
        }
        PlaybackTime += Time.Delta * MathF.Max(0.01f, Pitch);
        if (PlaybackTime >= c.Length)
        {
            if (Loop && c.Length > 0f) PlaybackTime %= c.Length;
            else { IsPlaying = false; PlaybackTime = 0f; }
        }
    }

    public void Attached(World world) { lock (All) All.Add(this); }
    public void Detached(World world) { lock (All) All.Remove(this); }
}

/// <summary>
/// Removes its object once every sound source on it has finished: what a one-shot sound
/// template carries so that it plays once and goes away.
/// </summary>
public sealed class RemoveWhenSilent : Component
{
    /// <summary>Longest the object may live, whatever the sources do.</summary>
    public float MaxLifetime = 30f;
    float age;

    protected internal override void Update()
    {
        age += Time.Delta;
        bool playing = false;
        foreach (var c in GameObject.components)
            if (c is AudioSource s && s.IsPlaying) { playing = true; break; }
        if ((!playing && age > 0f) || age >= MaxLifetime) DestroyObject(GameObject);
    }
}

/// <summary>What the host does with the sources after each frame: the desktop plays them, headless runs hear nothing.</summary>
public interface IAudioOutput : IDisposable
{
    bool Available { get; }
    void Sync(World world);
}

public sealed class SilentAudioOutput : IAudioOutput
{
    public bool Available => false;
    public void Sync(World world) { }
    public void Dispose() { }
}
