using System.Numerics;
using Revude.Engine;
using Revude.Engine.Navigation;
using Revude.Engine.Rendering;

namespace Revude;

/// <summary>An old person in a bad end: turns a tenth of the way to the caught player each frame and plays its cue.</summary>
public abstract class BadEndActor : Component
{
    static readonly string[] Flags = { "die", "search", "idle", "attack", "walk" };

    public GameObject? Player;
    public string AnimT2 = "";
    Animator? animator;

    protected void FindAnimator() => animator = GetComponent<Animator>() ?? GameObject.GetComponentInChildren<Animator>(includeInactive: true);

    public void SetAnimate(string flag) => AnimT2 = Switch(animator, Flags, AnimT2, flag);

    /// <summary>All flags of the set off, then the one on; nothing when it is already the last one set.</summary>
    public static string Switch(Animator? animator, string[] flags, string current, string flag)
    {
        if (flag == current) return current;
        if (animator != null)
        {
            foreach (var f in flags) animator.SetBool(f, false);
            animator.SetBool(flag, true);
        }
        return flag;
    }

    protected void TurnToPlayer()
    {
        if (Player == null || Player.IsDestroyed) return;
        var d = Player.Position - GameObject.Position;
        d.Y = 0f;
        if (d.LengthSquared() < 1e-6f) return;
        GameObject.Rotation = Quaternion.Slerp(GameObject.Rotation, MathUtil.LookRotation(Vector3.Normalize(d), Vector3.UnitY), 0.1f);
    }
}

/// <summary>The granny in her bad end: she watches the player dragged in and attacks on her cue.</summary>
public sealed class chapter1revude1revude : BadEndActor
{
    public static int Action;

    protected override void Start()
    {
        if (VariblesGlobal.BadEndNumber != 0)
        {
            DestroyObject(GameObject);
            return;
        }
        Action = 0;
        FindAnimator();
    }

    protected override void Update()
    {
        TurnToPlayer();
        if (Action == 1) SetAnimate("attack");
    }
}

/// <summary>The grandpa in his bad end: on his cue he steps back two paces, looks about, and stands.</summary>
public sealed class chapter1grandpa1grandpa : BadEndActor
{
    public static int Action;
    public float Timer1 = 2f, Timer2 = 2f;
    public Vector3 Pos;

    protected override void Start()
    {
        if (VariblesGlobal.BadEndNumber != 1)
        {
            DestroyObject(GameObject);
            return;
        }
        Action = 0;
        Pos = GameObject.Position;
        FindAnimator();
    }

    protected override void Update()
    {
        TurnToPlayer();
        if (Action == 1)
        {
            SetAnimate("walk");
            Pos.Z -= Time.Delta;
            Timer1 -= Time.Delta;
            if (Timer1 <= 0f) Action = 2;
            GameObject.Position = Pos;
        }
        if (Action == 2)
        {
            SetAnimate("search");
            Timer2 -= Time.Delta;
            if (Timer2 <= 0f) Action = 3;
        }
        if (Action == 3) SetAnimate("idle");
    }
}

/// <summary>A dog of the grandpa's bad end: it waits walking on the spot until the whistle, then runs for "GrandPa1".</summary>
public abstract class BadEndDog : Component
{
    static readonly string[] Flags = { "isIdle", "isWalking", "isWalking2", "isAttacking", "isEat" };

    public NavAgent? agent;
    public string AnimT2 = "";
    public int Action;
    Animator? animator;

    protected virtual float StartSpeed => 1f;

    protected override void Start()
    {
        agent = GetComponent<NavAgent>();
        animator = GetComponent<Animator>() ?? GameObject.GetComponentInChildren<Animator>(includeInactive: true);
        if (agent != null) agent.Speed = StartSpeed;
        SetAnimate("isWalking2");
    }

    public void SetAnimate(string flag) => AnimT2 = BadEndActor.Switch(animator, Flags, AnimT2, flag);

    protected override void Update()
    {
        if (VariblesGlobal.BadEndDog1 == 1 && Action == 0)
        {
            Action = 2;
            var target = Find("GrandPa1");
            if (target != null) agent?.SetDestination(target.Position);
        }
        AfterCue();
    }

    protected virtual void AfterCue() { }
}

public sealed class chapter1dog1 : BadEndDog { }

public sealed class chapter1dog3 : BadEndDog { }

/// <summary>The dog that goes for the player: five seconds after the whistle it charges, and bites.</summary>
public sealed class chapter1dog2 : BadEndDog
{
    public float Timer1 = 5f, Timer2 = 0.7f;

    protected override float StartSpeed => 1.5f;

    protected override void AfterCue()
    {
        if (Action == 2)
        {
            Timer1 -= Time.Delta;
            if (Timer1 <= 0f)
            {
                Action = 3;
                if (agent != null) agent.Speed = 11f;
                SetAnimate("isAttacking");
                World.Instantiate("sound/soundDogAttack");
            }
        }
        else if (Action == 3)
        {
            Timer2 -= Time.Delta;
            if (Timer2 <= 0f)
            {
                Action = 4;
                World.Instantiate("soundHuman/SoundDeathMe");
                BadEndCamera.ShowDeathPanel(World);
            }
        }
    }
}
