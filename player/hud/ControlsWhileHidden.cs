using Revude.Engine;

namespace Revude;

/// <summary>
/// Takes the joystick off the screen while it cannot move the player: hidden in a cabinet or
/// held by an enemy during a catch.
/// </summary>
public sealed class ControlsWhileHidden : Component
{
    public GameObject? Joystick;

    protected override void Start() => Joystick ??= Find("Fixed Joystick");

    protected override void LateUpdate() => Joystick?.SetActive(VariblesGlobal.PlayerHide == 0);
}
