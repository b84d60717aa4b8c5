using System.Numerics;
using Revude.Engine;
using Revude.Engine.UI;

namespace Revude;

/// <summary>
/// Carries the joystick into the body and the look field, with a gamepad's right stick, the
/// turning arrows or the held cursor's motion, into the camera look, every frame.
/// </summary>
public sealed class MoveScript : Component
{
    public float PadLookSpeed = 450f;
    /// <summary>
    /// A held mouse turns by this share of a drag's angle per pixel: a drag is made across a
    /// small window, a mouse is swept over a desk.
    /// </summary>
    public float FreeLookScale = 0.25f;

    FixedJoystick? joystick;
    FixedTouchField? touchField;
    FirstPersonController? body;
    MenuNavigator? menus;

    protected override void Start()
    {
        joystick = Find("Fixed Joystick")?.GetComponent<FixedJoystick>();
        Find("JoyButton");
        touchField = Find("TouchField")?.GetComponent<FixedTouchField>();
        body = Find("FPSController")?.GetComponent<FirstPersonController>();
        menus = Find("Canvas")?.GetComponent<MenuNavigator>();
    }

    protected override void Update()
    {
        if (body == null || body.IsDestroyed) body = Find("FPSController")?.GetComponent<FirstPersonController>();
        if (body == null) return;
        body.RunAxis = VariblesGlobal.PlayerHide != 0 || joystick == null ? Vector2.Zero : joystick.Direction;
        var look = touchField?.TouchDist ?? Vector2.Zero;
        // A gamepad's right stick at full tilt (or the turning arrows) looks as a drag of this many
        // pixels a second would; not while a panel over the view has the arrows.
        var stick = new Vector2(Input.GetAxis("LookHorizontal"), Input.GetAxis("LookVertical"));
        if (stick != Vector2.Zero && menus?.PanelOpen != true) look += stick * PadLookSpeed * Time.Delta;
        if (Input.CursorCaptured) look += Input.MouseDelta * FreeLookScale;
        body.m_MouseLook.LookAxis = look;
    }
}
