using System.Numerics;

namespace Revude.Engine.Physics;

/// <summary>
/// A plain first-person walker for engine test scenes: moves its character controller with the
/// keyboard axes, turns the body and the camera below it by dragging (or the body with Q and E),
/// falls with gravity and sticks to the ground. C toggles a crouch. The game has its own body; this one only lets a
/// scene be walked without the game.
/// </summary>
public sealed class CharacterWalker : Component
{
    public float Speed = 4f;
    /// <summary>Degrees turned per pixel dragged.</summary>
    public float LookSensitivity = 0.25f;
    /// <summary>Degrees per second Q and E turn.</summary>
    public float KeyTurnSpeed = 120f;
    public float StickToGround = 10f;
    public float GravityMultiplier = 2f;

    CharacterController? cc;
    GameObject? view;
    float pitch, fall;
    bool crouched;

    protected internal override void Start()
    {
        cc = GetComponent<CharacterController>();
        view = GameObject.GetComponentInChildren<Rendering.Camera>()?.GameObject;
        if (view == GameObject) view = null;
    }

    protected internal override void Update()
    {
        float yaw = 0f, look = 0f;
        if (Input.TouchCount > 0)
        {
            var d = Input.GetTouch(0).DeltaPosition;
            yaw += d.X * LookSensitivity;
            look -= d.Y * LookSensitivity;
        }
        if (Input.GetKey(Key.Q)) yaw -= KeyTurnSpeed * Time.Delta;
        if (Input.GetKey(Key.E)) yaw += KeyTurnSpeed * Time.Delta;
        if (yaw != 0f) GameObject.LocalRotation = GameObject.LocalRotation * MathUtil.Euler(0f, yaw, 0f);
        if (view != null && look != 0f)
        {
            pitch = Math.Clamp(pitch + look, -85f, 85f);
            view.LocalRotation = MathUtil.Euler(pitch, 0f, 0f);
        }
        if (cc != null && Input.GetKeyDown(Key.C))
        {
            crouched = !crouched;
            cc.Height = crouched ? 1.0f : 1.8f;
        }
    }

    protected internal override void FixedUpdate()
    {
        if (cc == null || !cc.Enabled) return;
        var body = GameObject;
        var move = body.Forward * Input.GetAxis("Vertical") + body.Right * Input.GetAxis("Horizontal");
        move.Y = 0f;
        if (move.LengthSquared() > 1f) move = Vector3.Normalize(move);
        fall = cc.IsGrounded ? -StickToGround : fall + World.Physics.Gravity.Y * GravityMultiplier * Time.FixedDelta;
        float speed = crouched ? Speed * 0.5f : Speed;
        cc.Move(new Vector3(move.X * speed, fall, move.Z * speed) * Time.FixedDelta);
    }
}
