using Revude.Engine;

namespace Revude;

/// <summary>The chapter HUD's way home: back to the menu.</summary>
public sealed class FPS : Component
{
    public void OnClick_HomeBtn()
    {
        Time.Scale = 1f;
        World.Scenes.Load("main");
    }
}
