using Revude.Engine;

namespace Revude;

/// <summary>A panel's close button: hides the panel it sits on.</summary>
public sealed class PanelHide : Component
{
    public void Hide() => GameObject.SetActive(false);
}
