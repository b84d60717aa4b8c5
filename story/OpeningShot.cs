using Revude.Engine;

namespace Revude;

/// <summary>
/// An opening shot put together from pieces on timers (its camera, its black bars): a key, a tap
/// or the walk keys take them all away at once, as chapter 1's and 2's shots are cut short. The
/// chapter's title, which comes up slowly over the shot, then shows at once and goes a few
/// seconds later, as chapter 2's does: left on its own timers it would go on fading in over the
/// first seconds of play.
/// </summary>
public sealed class OpeningShot : Component
{
    public List<GameObject> Pieces = new();
    public GameObject? Title;
    public float TitleAfterCut = 5f;
    readonly List<Destroy> timers = new();
    readonly List<ChapterTitle> titles = new();

    protected override void Update()
    {
        if (Pieces.TrueForAll(p => p == null || p.IsDestroyed))
        {
            Enabled = false;
            return;
        }
        if (!IntroSkip.Asked(Input, Time.Delta)) return;
        foreach (var p in Pieces) DestroyObject(p);
        if (Title is { IsDestroyed: false })
        {
            timers.Clear();
            Title.GetComponentsInChildren(timers, includeInactive: true);
            foreach (var d in timers) d.DestroyTimer = MathF.Min(d.DestroyTimer, TitleAfterCut);
            titles.Clear();
            Title.GetComponentsInChildren(titles, includeInactive: true);
            foreach (var c in titles) c.ShowWithin(1f);
        }
        Enabled = false;
    }
}
