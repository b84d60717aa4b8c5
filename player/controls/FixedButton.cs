using System.Numerics;
using Revude.Engine;
using Revude.Engine.UI;

namespace Revude;

/// <summary>A button that only remembers whether it is held; the jump button is one, and nothing reads it.</summary>
public sealed class FixedButton : Component
{
    public bool Pressed;
    protected override void OnPointerDown(in PointerEvent e) => Pressed = true;
    protected override void OnPointerUp(in PointerEvent e) => Pressed = false;
}
