using Revude.Engine;
using Revude.Engine.UI;

namespace Revude;

/// <summary>The popup shown when the game needs a network and has none: its one button quits.</summary>
public sealed class NetworkNotAvailablePanel : Component
{
    public UiButton? okBtn;

    protected override void OnEnable()
    {
        if (okBtn == null) return;
        okBtn.Clicked -= Quit;
        okBtn.Clicked += Quit;
    }

    void Quit() => World.App.Quit();
}
