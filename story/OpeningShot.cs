using Revude.Engine;

namespace Revude;

/// <summary>
/// An opening shot put together from pieces on timers (its camera, its black bars): a key, a tap
/// or the walk keys take them all away at once, as chapter 1's and 2's shots are cut short.
/// </summary>
public sealed class OpeningShot : Component
{
    public List<GameObject> Pieces = new();

    protected override void Update()
    {
        if (Pieces.TrueForAll(p => p == null || p.IsDestroyed))
        {
            Enabled = false;
            return;
        }
        if (!IntroSkip.Asked(Input, Time.Delta)) return;
        foreach (var p in Pieces) DestroyObject(p);
        Enabled = false;
    }
}
