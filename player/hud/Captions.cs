using Revude.Engine;
using Revude.Engine.Audio;
using Revude.Engine.UI;

namespace Revude;

/// <summary>
/// Subtitles for the sounds that carry meaning: a locked door's rattle, a door opening out of
/// sight, a laugh, footsteps coming close, a barrel breaking. A sound with a caption key that the
/// player is near enough to hear puts a short line at the bottom of the HUD; a looping sound
/// (footsteps) keeps its line while it plays within hearing. Off in the settings.
/// </summary>
public sealed class Captions : Component
{
    /// <summary>Seconds a line stays after its sound was last heard.</summary>
    public float ShowSeconds = 3f;
    public int MaxLines = 3;
    public float LineHeight = 34f;
    /// <summary>Share of a sound's fade-out distance within which the player counts as hearing it clearly.</summary>
    public float HearingShare = 0.33f;

    UiText? label;
    UiImage? backdrop;
    readonly List<AudioSource> started = new();
    readonly List<AudioSource> loops = new();
    readonly List<(string Key, float Left)> lines = new();
    World? subscribed;

    /// <summary>The caption keys on screen, oldest first.</summary>
    public IEnumerable<string> Shown => lines.Select(l => l.Key);

    protected override void OnEnable()
    {
        subscribed = World;
        subscribed.CaptionedSoundStarted += OnSound;
    }

    protected override void OnDisable()
    {
        if (subscribed != null) subscribed.CaptionedSoundStarted -= OnSound;
        subscribed = null;
        started.Clear();
        loops.Clear();
    }

    protected override void OnDestroy() => OnDisable();

    protected override void Start()
    {
        backdrop = GetComponent<UiImage>();
        label = GameObject.GetComponentInChildren<UiText>();
        Redraw();
    }

    // A template's sound starts while it is being built, before it stands where it plays, so it
    // is judged on the next frame.
    void OnSound(AudioSource source)
    {
        if (!started.Contains(source)) started.Add(source);
    }

    protected override void Update()
    {
        bool changed = false;
        bool on = GameSettings.Captions;
        foreach (var s in started)
        {
            if (s.Loop) { if (!loops.Contains(s)) loops.Add(s); }
            else if (on && Audible(s)) changed |= Show(s.Caption);
        }
        started.Clear();
        for (int i = loops.Count - 1; i >= 0; i--)
        {
            var s = loops[i];
            if (s.IsDestroyed) { loops.RemoveAt(i); continue; }
            if (on && s.IsPlaying && s.Volume > 0.01f && Audible(s)) changed |= Show(s.Caption);
        }
        for (int i = lines.Count - 1; i >= 0; i--)
        {
            var (key, left) = lines[i];
            left -= Time.Delta;
            if (left <= 0f || !on) { lines.RemoveAt(i); changed = true; }
            else lines[i] = (key, left);
        }
        if (changed) Redraw();
    }

    bool Audible(AudioSource s)
    {
        if (!s.IsActiveAndEnabled || !s.IsPlaying) return false;
        if (s.SpatialBlend < 0.5f) return true;
        var ear = World.RenderingCamera;
        if (ear == null) return true;
        return System.Numerics.Vector3.Distance(ear.GameObject.Position, s.GameObject.Position) <= s.MaxDistance * HearingShare;
    }

    /// <summary>Puts the line up, or keeps it up longer; true when the lines on screen changed.</summary>
    bool Show(string key)
    {
        for (int i = 0; i < lines.Count; i++)
            if (lines[i].Key == key) { lines[i] = (key, ShowSeconds); return false; }
        if (lines.Count >= MaxLines) lines.RemoveAt(0);
        lines.Add((key, ShowSeconds));
        return true;
    }

    void Redraw()
    {
        if (label != null) label.Text = string.Join("\n", lines.Select(l => GameTexts.Get(l.Key)));
        if (backdrop != null) backdrop.Enabled = lines.Count > 0;
        if (lines.Count > 0 && GetComponent<UiRect>() is { } rect) rect.SetSize(rect.SizeDelta.X, 22f + LineHeight * lines.Count);
        if (label != null) label.Enabled = lines.Count > 0;
    }
}
