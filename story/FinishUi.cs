using Revude.Engine;

namespace Revude;

/// <summary>The buttons of the chapter-1 win screen; the screen asks for an interstitial when it opens.</summary>
public sealed class FinishUi : Component
{
    protected override void Start()
    {
        AdsManager.instance?.ShowInterstitialAd(false);
        var caption = World.FindIncludingHidden("EscapedText")?.GetComponent<Revude.Engine.UI.UiText>();
        if (caption != null) caption.Text = GameTexts.Get("Story.Escaped");
    }

    public void ButtonMainMenu() => World.Scenes.Load("main");

    public void RateGame() => StoreLinks.OpenRateLink(World);
}
