using Revude.Engine;

namespace Revude;

/// <summary>The quick way into chapter 1.</summary>
public sealed class PanelLoad2 : Component
{
    public void btnContinue() => World.Scenes.Load("game");
}
