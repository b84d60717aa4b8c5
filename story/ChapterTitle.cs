using Revude.Engine;
using Revude.Engine.UI;

namespace Revude;

/// <summary>A chapter's title card: its number and name in the player's language, fading in; hidden while the game is paused.</summary>
public sealed class ChapterTitle : Component
{
    public string NumberKey = "";
    public string NameKey = "";
    public float FadeIn = 1.5f;
    float age;
    bool hidden;
    readonly List<UiText> labels = new();

    protected override void Start()
    {
        Set("ChapterNumber", NumberKey);
        Set("ChapterName", NameKey);
        GameObject.GetComponentsInChildren(labels);
        Fade();
    }

    void Set(string child, string key)
    {
        var label = GameObject.FindDescendant(child)?.GetComponent<UiText>();
        if (label != null && key.Length > 0) label.Text = GameTexts.Get(key);
    }

    /// <summary>Finishes the fade in at most <paramref name="seconds"/> from now, from where it stands.</summary>
    public void ShowWithin(float seconds)
    {
        float shown = FadeIn > 0f ? Math.Clamp(age / FadeIn, 0f, 1f) : 1f;
        if (FadeIn - age <= seconds) return;
        FadeIn = seconds;
        age = shown * seconds;
    }

    protected override void Update()
    {
        // The pause panel, opened over the shot, is not covered by the title: the card hides while time stands still.
        bool stopped = Time.Scale <= 0f;
        if (stopped != hidden)
        {
            hidden = stopped;
            foreach (var part in GameObject.Children) part.SetActive(!stopped);
        }
        if (age >= FadeIn) return;
        age += Time.Delta;
        Fade();
    }

    void Fade()
    {
        float a = FadeIn > 0f ? Math.Clamp(age / FadeIn, 0f, 1f) : 1f;
        foreach (var l in labels) l.Color = l.Color with { A = a };
    }
}
