using System.Numerics;
using Revude.Engine;
using Revude.Engine.UI;

namespace Revude;

/// <summary>
/// Carries the joystick into the body and the look field, with a gamepad's right stick, into the
/// camera look, every frame.
/// </summary>
public sealed class MoveScript : Component
{
    public float PadLookSpeed = 450f;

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
        var look = touchField?.TouchDist ?? Vector2.Zero;
        // A gamepad's right stick at full tilt looks as a drag of this many pixels a second would.
        look += new Vector2(Input.GetAxis("LookHorizontal"), Input.GetAxis("LookVertical")) * PadLookSpeed * Time.Delta;
        body.m_MouseLook.LookAxis = look;
    }
}
