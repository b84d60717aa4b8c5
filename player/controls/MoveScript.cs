using System.Numerics;
using Revude.Engine;
using Revude.Engine.UI;

namespace Revude;

/// <summary>Carries the joystick into the body and the look field into the camera look, every frame.</summary>
public sealed class MoveScript : Component
{
    FixedJoystick? joystick;
    FixedTouchField? touchField;
    FirstPersonController? body;

    protected override void Start()
    {
        joystick = Find("Fixed Joystick")?.GetComponent<FixedJoystick>();
        Find("JoyButton");
        touchField = Find("TouchField")?.GetComponent<FixedTouchField>();
        body = Find("FPSController")?.GetComponent<FirstPersonController>();
    }

    protected override void Update()
    {
        if (body == null || body.IsDestroyed) body = Find("FPSController")?.GetComponent<FirstPersonController>();
        if (body == null) return;
        body.RunAxis = VariblesGlobal.PlayerHide != 0 || joystick == null ? Vector2.Zero : joystick.Direction;
        body.m_MouseLook.LookAxis = touchField?.TouchDist ?? Vector2.Zero;
    }
}
