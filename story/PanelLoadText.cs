using Revude.Engine;
using Revude.Engine.UI;

namespace Revude;

/// <summary>The word on the loading overlay, in the player's language.</summary>
public sealed class PanelLoadText : Component
{
    protected override void Start()
    {
        var label = GetComponent<UiText>();
        if (label != null) label.Text = GameTexts.Get("Story.Loading");
    }
}
