using Revude.Engine;

namespace Revude;

/// <summary>A button's way to another scene, or out of the game.</summary>
public sealed class SceneLink : Component
{
    public string Scene = "";

    public void Go()
    {
        if (Scene.Length > 0) World.Scenes.Load(Scene);
    }

    public void Quit() => World.App.Quit();
}
