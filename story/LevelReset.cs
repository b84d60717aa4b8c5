using System.Numerics;
using Revude.Engine;
using Revude.Engine.Rendering;

namespace Revude;

/// <summary>The restart control: a tap loads the current scene again from its start.</summary>
public sealed class LevelReset : Component
{
    protected override void OnPointerClick(in PointerEvent e) => World.Scenes.Load(World.Scenes.ActiveName);
}
