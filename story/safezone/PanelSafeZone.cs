using Revude.Engine;

namespace Revude;

/// <summary>
/// The panel of the safe loft: a breather that asks whether the player likes the game. Liking it
/// opens the game's store page; either way the panel can be closed, and the game runs on meanwhile.
/// </summary>
public sealed class PanelSafeZone : Component
{
    protected override void Start()
    {
        Escape.SetLabel(World, "TextRateSafe", "Text34");
        Escape.SetLabel(World, "TextCloseBtn", "Text32");
        Escape.SetLabel(World, "TextRateSafe2", "Text35");
        Escape.SetLabel(World, "TextRateZone68", "Text33");
    }

    public void RateIt() => StoreLinks.OpenStorePage(World);

    public void CloseRate() => DestroyObject(Find("PanelSafeZone"));
}
