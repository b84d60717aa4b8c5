using Revude.Engine;

namespace Revude;

/// <summary>The restart control: its button (a tap, or Enter on the keyboard) loads the current scene again from its start.</summary>
public sealed class LevelReset : Component
{
    public void Restart() => World.Scenes.Load(World.Scenes.ActiveName);
}
