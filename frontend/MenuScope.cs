using Revude.Engine;
using Revude.Engine.UI;

namespace Revude;

/// <summary>
/// Marks a panel whose buttons the keyboard and gamepad move between while it is the top one
/// on screen; Escape presses its <see cref="Back"/> button, and <see cref="First"/> takes the
/// focus first.
/// </summary>
public sealed class MenuScope : Component
{
    public UiButton? Back;
    public GameObject? First;
}
