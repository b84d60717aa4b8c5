using Revude.Engine;

namespace Revude;

/// <summary>
/// Takes the joystick off the screen while it cannot move the player: hidden in a cabinet, held
/// by an enemy during a catch, or watching the chapter's opening shot.
/// </summary>
public sealed class ControlsWhileHidden : Component
{
    public GameObject? Joystick;
    HudDuringIntro? intro;

    protected override void Start()
    {
        Joystick ??= Find("Fixed Joystick");
        intro = GetComponent<HudDuringIntro>();
    }

    protected override void LateUpdate() => Joystick?.SetActive(VariblesGlobal.PlayerHide == 0 && intro?.IntroHasView != true);
}
