using System.Globalization;
using System.Numerics;
using Revude.Engine;
using Revude.Engine.Audio;
using Revude.Engine.Navigation;
using Revude.Engine.Physics;
using Revude.Engine.UI;

namespace Revude;

/// <summary>
/// What the granny, the grandpa and the dog share: one frame in a fixed order (pause, sight
/// test, sight memory, state step, stuck check), the animation switch, the teleport, the stun
/// and the catch with its death camera. Each enemy class says what differs.
/// </summary>
public abstract class Enemy : Component
{
    public const int Walk = 0, Search = 1, Stunned = 2, Attack = 3, Blackout = 4, Eat = 5;

    public GameObject? Player;
    public AudioSource? StepSound;
    public NavAgent? agent;
    public string AnimT2 = "";
    public int State;
    public float TimerSearch, TimerDie, TimerZastryala, TimerSee;
    public float TimerAttack = 1f;
    public float TimerAttackOfftime = 4f;
    public string sceneName = "";

    /// <summary>The death camera, its resting pose inside the enemy, and the enemy's home.</summary>
    protected GameObject? deathCamera;
    protected Vector3 deathCameraPos, deathCameraRot, home;
    Animator? animator;

    /// <summary>The animation flags, switched off in this order before one is switched on.</summary>
    protected abstract string[] Flags { get; }
    protected abstract string DeathCameraName { get; }
    /// <summary>The global "sees the player" flag of this enemy.</summary>
    protected abstract int SeeFlag { get; set; }
    protected abstract Vector3 PositionGoValue { get; set; }
    protected abstract Vector3 PositionOldValue { get; set; }
    public abstract float AngleSeeValue { get; set; }
    /// <summary>Within this distance the enemy sees in every direction.</summary>
    protected virtual float CloseRange => 7f;
    /// <summary>How long after the last sighting the enemy still heads for the player.</summary>
    protected virtual float SightMemory => 1f;

    /// <summary>Eye height above the enemy's position and aim height above the player's.</summary>
    public static readonly Vector3 EyeOffset = new(0, 1.7f, 0), AimOffset = new(0, 0.8f, 0);

    protected override void Start()
    {
        sceneName = World.Scenes.ActiveName;
        StepSound = GetComponent<AudioSource>();
        agent = GetComponent<NavAgent>();
        Player = Find("FPSController");
        animator = GetComponent<Animator>() ?? GameObject.GetComponentInChildren<Animator>(includeInactive: true);
        deathCamera = Find(DeathCameraName);
        SceneStart();
    }

    protected abstract void SceneStart();

    /// <summary>Remembers the death camera's resting pose and puts it away.</summary>
    protected void StoreDeathCamera()
    {
        if (deathCamera == null) return;
        deathCameraPos = deathCamera.LocalPosition;
        deathCameraRot = deathCamera.LocalEulerAngles;
        deathCamera.SetActive(false);
    }

    public void SetAnimate(string flag)
    {
        if (flag == AnimT2) return;
        AnimT2 = flag;
        if (animator != null)
        {
            foreach (var f in Flags) animator.SetBool(f, false);
            if (Array.IndexOf(Flags, flag) >= 0) animator.SetBool(flag, true);
        }
        if (StepSound != null)
        {
            StepSound.Volume = IsWalkFlag(flag) ? 1f : 0f;
            if (StepSound.Volume > 0f && !StepSound.IsPlaying) StepSound.Play();
        }
    }

    protected virtual bool IsWalkFlag(string flag) => flag == "walk";

    /// <summary>Stands the enemy at a point: the agent stops there until a later destination is set.</summary>
    public void TeleporteT(Vector3 at)
    {
        if (agent != null)
        {
            agent.Stop();
            agent.ResetPath();
            agent.Warp(at);
            agent.SetDestination(at);
        }
        GameObject.Position = at;
    }

    protected override void Update()
    {
        if (VariblesGlobal.PauseGame) TeleporteT(GameObject.Position);
        SightStep();
        if (SeeFlag == 1)
        {
            TimerSee += Time.Delta;
            if (TimerSee > SightMemory)
            {
                SeeFlag = 0;
                if (Player != null) PositionGoValue = Player.Position;
            }
        }
        BeforeStateStep();
        StateStep();
        StuckCheck();
        AfterFrame();
    }

    protected virtual void BeforeStateStep() { }
    protected virtual void AfterFrame() { }
    protected abstract void StateStep();

    /// <summary>True when the test may run this frame (the dog does not look while stunned or eating).</summary>
    protected virtual bool MayLook => true;

    void SightStep()
    {
        if (!MayLook || Player == null) return;
        if (!Sees(out float distance)) return;
        OnSighting(distance);
    }

    /// <summary>The sight test: a clear ray from the eye to the player's head, within 50, and in the angle or close.</summary>
    public bool Sees(out float distance)
    {
        distance = float.PositiveInfinity;
        if (Player == null) return false;
        var pos = GameObject.Position;
        var playerPos = Player.Position;
        var eye = pos + EyeOffset;
        var dir = playerPos + AimOffset - eye;
        if (dir.Length() < 1e-5f) return false;
        dir = Vector3.Normalize(dir);
        float angle = MathUtil.Angle(playerPos - pos, GameObject.Forward);
        if (!World.Physics.Raycast(eye, dir, out var hit)) return false;
        distance = Vector3.Distance(playerPos, pos);
        return VariblesGlobal.PlayerHide == 0
            && State != Stunned
            && hit.Tag == "PlayerHead"
            && VariblesGlobal.GameMode >= 1
            && distance <= 50f
            && (angle < AngleSeeValue || distance <= CloseRange);
    }

    protected virtual void OnSighting(float distance)
    {
        TimerSee = 0f;
        SeeFlag = 1;
        TimerSearch = 0f;
        if (distance <= 2f && State != Attack && State != Blackout) State = Attack;
        PositionGoValue = Player!.Position;
    }

    /// <summary>
    /// Whether the enemy has come within a distance of a point it was sent to, measured along
    /// its way over the walkable floor: a noise in the cellar is not reached from the hall above
    /// it, nor the fridge from the garden behind its wall, and a place it cannot get to is never
    /// reached. Without a map to walk on, the straight distance counts.
    /// </summary>
    protected bool Reached(Vector3 target, float distance)
    {
        if (agent == null || !agent.IsActiveAndEnabled || !agent.HasPath || Vector3.DistanceSquared(agent.Destination, target) > 1e-6f)
            return Vector3.Distance(GameObject.Position, target) <= distance;
        return agent.ReachesDestination && agent.RemainingDistance <= distance;
    }

    protected virtual string IdleFlag => "idle";

    protected virtual void StuckCheck()
    {
        var pos = GameObject.Position;
        if (Vector3.Distance(pos, PositionOldValue) < 0.01f && State == Walk)
        {
            SetAnimate(IdleFlag);
            TimerZastryala += Time.Delta;
            if (TimerZastryala > 6f)
            {
                TimerZastryala = 0f;
                Unstick();
            }
        }
        else TimerZastryala = 0f;
        PositionOldValue = pos;
    }

    /// <summary>What a long stand-still in the walk state leads to.</summary>
    protected abstract void Unstick();

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Tag == "bullet" && State != Attack && State != Blackout) Stun();
    }

    protected abstract void Stun();

    /// <summary>Asleep from the stun gun: standing still, collapsed, until the timer runs out.</summary>
    protected void StunnedStep()
    {
        TeleporteT(GameObject.Position);
        SetAnimate("die");
        TimerDie -= Time.Delta;
        if (TimerDie <= 0f) State = Walk;
    }

    // ---- the catch ----

    /// <summary>The first part of every attack frame: the player freezes and the death camera takes the view.</summary>
    protected void HoldThePlayer()
    {
        VariblesGlobal.PlayerHide = 1;
        VariblesGlobal.BankaEnergyTime = 0f;
        TeleporteT(GameObject.Position);
        deathCamera?.SetActive(true);
    }

    /// <summary>The blow: the item drops, the death camera tilts and is knocked aside.</summary>
    protected void Knockdown(float force)
    {
        VariblesGlobal.SelectObject = "";
        VariblesGlobal.ActionDropDown = 1;
        if (deathCamera == null) return;
        var e = deathCamera.EulerAngles;
        deathCamera.EulerAngles = new Vector3(e.X, e.Y, e.Z - 45f);
        var body = deathCamera.GetComponent<Rigidbody>();
        if (body != null)
        {
            body.IsKinematic = false;
            body.AddForce(deathCamera.Right * force, ForceMode.Force);
        }
    }

    /// <summary>The player comes round: counter up, controls back, death camera home.</summary>
    protected void WakeThePlayer()
    {
        VariblesGlobal.Death += 1;
        VariblesGlobal.tCanvasUpDown = 0;
        VariblesGlobal.PlayerHide = 0;
        var skull = Find("IcoSkullText")?.GetComponent<UiText>();
        if (skull != null) skull.Text = VariblesGlobal.Death.ToString(CultureInfo.InvariantCulture);
        if (deathCamera != null)
        {
            var body = deathCamera.GetComponent<Rigidbody>();
            if (body != null)
            {
                body.IsKinematic = true;
                body.Velocity = Vector3.Zero;
                body.AngularVelocity = Vector3.Zero;
            }
            deathCamera.LocalEulerAngles = deathCameraRot;
            deathCamera.LocalPosition = deathCameraPos;
        }
        TimerAttackOfftime = 4f;
        VariblesGlobal.tCanvasBlood = 0;
        deathCamera?.SetActive(false);
    }

    /// <summary>Puts the player back at the level's spawn point, with the capsule off while he moves.</summary>
    protected void PlayerToSpawn()
    {
        var spawn = Find("SpawnPoint");
        if (Player == null || spawn == null) return;
        var cc = Player.GetComponent<CharacterController>();
        if (cc != null) cc.Enabled = false;
        Player.Position = spawn.Position;
        if (cc != null) cc.Enabled = true;
    }

    protected void Sound(string template) => World.Instantiate(template);
}
