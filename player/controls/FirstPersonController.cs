using System.Numerics;
using Revude.Engine;
using Revude.Engine.Audio;
using Revude.Engine.Physics;

namespace Revude;

/// <summary>
/// The player's body: walks relative to its facing on the joystick (or the keyboard axes),
/// sticks to the ground, falls with gravity, never jumps, bobs the camera with the step cycle and
/// plays footsteps. Standing it walks at 4, crouched at 2; the energy drink adds 2 and 1.
/// </summary>
public sealed class FirstPersonController : Component, IScriptablePlayer
{
    public bool m_IsWalking;
    public float m_WalkSpeed = 4f;
    public float m_RunSpeed = 4f;
    public float m_RunstepLenghten = 0.7f;
    public float m_StickToGroundForce = 10f;
    public float m_GravityMultiplier = 2f;
    public MouseLook m_MouseLook = new();
    public bool m_UseHeadBob = true;
    /// <summary>Sideways and vertical sway of the camera over one step.</summary>
    public Vector2 m_HeadBob = new(0.04f, 0.05f);
    /// <summary>How far and how long the camera dips on landing.</summary>
    public Vector2 m_JumpBob = new(0.1f, 0.2f);
    public float m_StepInterval = 2.2f;
    public List<string> m_FootstepSounds = new() { "footstep1", "footstep2", "footstep3", "footstep4" };
    public string m_LandSound = "land";

    public Engine.Rendering.Camera? m_Camera;
    public Vector2 m_Input;
    public Vector3 m_MoveDir;
    public CharacterController? m_CharacterController;
    public CollisionFlags m_CollisionFlags;
    public bool m_PreviouslyGrounded;
    public bool m_Jumping;
    public Vector3 m_OriginalCameraPosition;
    public float m_StepCycle;
    public float m_NextStep;
    public Vector2 RunAxis;
    /// <summary>Set while a cinematic shot has the view: the body neither walks nor turns on input.</summary>
    public bool InputLocked;

    AudioSource? audio;
    GameObject? cameraObject;
    MenuNavigator? menus;
    float landDip, landTime = -1f, bobCycle;

    protected override void Start()
    {
        m_CharacterController = GetComponent<CharacterController>();
        audio = GetComponent<AudioSource>();
        m_Camera ??= GameObject.GetComponentInChildren<Engine.Rendering.Camera>();
        cameraObject = m_Camera?.GameObject;
        if (cameraObject != null) m_OriginalCameraPosition = cameraObject.LocalPosition;
        m_StepCycle = 0f;
        m_NextStep = m_StepCycle / 2f;
        m_Jumping = false;
        if (cameraObject != null) m_MouseLook.Init(GameObject, cameraObject);
        menus = Find("Canvas")?.GetComponent<MenuNavigator>();
    }

    protected override void Update()
    {
        m_RunSpeed = VariblesGlobal.PositionUP ? VariblesGlobal.EnergySpeed + 4f : VariblesGlobal.EnergySpeed * 0.5f + 2f;
        if (InputLocked) m_MouseLook.LookAxis = Vector2.Zero;
        if (cameraObject != null) m_MouseLook.LookRotation(GameObject, cameraObject, Time.Delta, Input);

        bool grounded = m_CharacterController?.IsGrounded ?? false;
        if (!m_PreviouslyGrounded && grounded)
        {
            landTime = 0f;
            PlayClip(m_LandSound);
            m_NextStep = m_StepCycle + 0.5f;
            m_MoveDir.Y = 0f;
            m_Jumping = false;
        }
        if (!grounded && !m_Jumping && m_PreviouslyGrounded) m_MoveDir.Y = 0f;
        m_PreviouslyGrounded = grounded;

        if (landTime >= 0f)
        {
            // The landing dip goes down and back up over its duration.
            landTime += Time.Delta;
            float t = landTime / MathF.Max(m_JumpBob.Y, 1e-3f);
            landDip = t >= 1f ? 0f : m_JumpBob.X * MathF.Sin(MathF.PI * t);
            if (t >= 1f) landTime = -1f;
        }
    }

    /// <summary>
    /// The keyboard's walk. While a panel of the HUD is open (the safe loft's question) the arrows
    /// move between its buttons, and only W A S D walk.
    /// </summary>
    Vector2 KeyboardAxes()
    {
        bool arrows = Input.GetKey(Key.Up) || Input.GetKey(Key.Down) || Input.GetKey(Key.Left) || Input.GetKey(Key.Right);
        if (!arrows || menus == null || !menus.PanelOpen) return new Vector2(Input.GetAxis("Horizontal"), Input.GetAxis("Vertical"));
        return new Vector2((Input.GetKey(Key.D) ? 1f : 0f) - (Input.GetKey(Key.A) ? 1f : 0f), (Input.GetKey(Key.W) ? 1f : 0f) - (Input.GetKey(Key.S) ? 1f : 0f));
    }

    protected override void FixedUpdate()
    {
        var cc = m_CharacterController;
        if (cc == null || !cc.Enabled) return;
        // Hidden in a cabinet (or held by a catch) the body stays where it is: a move, even an
        // empty one, would let an enemy walking into the capsule shove it aside.
        if (VariblesGlobal.PlayerHide != 0 && cc.IsGrounded)
        {
            m_MouseLook.UpdateCursorLock(Input);
            return;
        }
        float speed = m_IsWalking ? m_WalkSpeed : m_RunSpeed;
        m_Input = InputLocked ? Vector2.Zero : RunAxis;
        if (m_Input.LengthSquared() > 1f) m_Input = Vector2.Normalize(m_Input);

        var body = GameObject;
        var desired = body.Forward * m_Input.Y + body.Right * m_Input.X;
        // The keyboard stands in for the joystick on desktop, and like it is ignored while the
        // player hides or lies caught.
        if (desired.LengthSquared() < 1e-10f && VariblesGlobal.PlayerHide == 0 && !InputLocked)
        {
            var keys = KeyboardAxes();
            desired = body.Forward * keys.Y + body.Right * keys.X;
        }
        bool moving = desired.LengthSquared() >= 1e-10f;

        float half = cc.Height * 0.5f;
        if (World.Physics.SphereCast(body.TransformPoint(cc.Center), cc.Radius, -Vector3.UnitY, out var hit, half))
            desired -= hit.Normal * Vector3.Dot(desired, hit.Normal);
        desired = desired.Length() < 1e-5f ? Vector3.Zero : Vector3.Normalize(desired);

        m_MoveDir.X = desired.X * speed;
        m_MoveDir.Z = desired.Z * speed;
        if (cc.IsGrounded) m_MoveDir.Y = -m_StickToGroundForce;
        else m_MoveDir += World.Physics.Gravity * m_GravityMultiplier * Time.FixedDelta;

        m_CollisionFlags = cc.Move(m_MoveDir * Time.FixedDelta);

        var v = cc.Velocity;
        float planar = new Vector2(v.X, v.Z).Length();
        float stepFactor = m_IsWalking ? 1f : m_RunstepLenghten;
        if (planar > 0f && (m_Input != Vector2.Zero || moving))
            m_StepCycle += (planar + speed * stepFactor) * Time.FixedDelta;
        if (m_StepCycle > m_NextStep)
        {
            m_NextStep = m_StepCycle + m_StepInterval;
            if (cc.IsGrounded) PlayFootstep();
        }

        if (cameraObject != null)
        {
            var pos = m_OriginalCameraPosition;
            if (m_UseHeadBob && planar > 0.1f && cc.IsGrounded)
            {
                bobCycle += (planar + speed * stepFactor) * Time.FixedDelta / MathF.Max(m_StepInterval, 1e-3f);
                float phase = bobCycle * MathF.PI * 2f;
                pos.X += MathF.Sin(phase * 0.5f) * m_HeadBob.X;
                pos.Y += MathF.Abs(MathF.Sin(phase * 0.5f)) * m_HeadBob.Y - m_HeadBob.Y * 0.5f;
            }
            pos.Y -= landDip;
            cameraObject.LocalPosition = pos;
        }
        m_MouseLook.UpdateCursorLock(Input);
    }

    void PlayFootstep()
    {
        var clips = m_FootstepSounds;
        if (clips.Count < 2 || audio == null) return;
        int n = World.Random.Range(1, clips.Count);
        PlayClip(clips[n]);
        (clips[n], clips[0]) = (clips[0], clips[n]);
    }

    void PlayClip(string clip)
    {
        if (audio == null || string.IsNullOrEmpty(clip)) return;
        audio.Clip = clip;
        audio.Loop = false;
        audio.Play();
    }

    public void Teleport(Vector3 position)
    {
        var cc = m_CharacterController ?? GetComponent<CharacterController>();
        bool was = cc?.Enabled ?? false;
        if (cc != null) cc.Enabled = false;
        GameObject.Position = position;
        if (cc != null) cc.Enabled = was;
    }

    /// <summary>Turns the body and the view to look at a point, through the look's own targets so the look keeps it.</summary>
    public void Face(Vector3 point)
    {
        var cam = cameraObject ?? m_Camera?.GameObject;
        ScriptRunner.FaceDirectly(GameObject, cam, point);
        m_MouseLook.m_CharacterTargetRot = GameObject.LocalRotation;
        if (cam != null) m_MouseLook.m_CameraTargetRot = cam.LocalRotation;
    }
}
