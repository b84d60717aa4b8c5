/*
 * Start sets the agent's speed and the walking animation without giving a destination. Update
 * polls the shared BadEndDog1 flag and, once it is 1, sends the agent off a single time;
 * subclasses adjust this through StartSpeed and AfterCue.
 */
using System.Numerics;
using Revude.Engine;
using Revude.Engine.Navigation;
using Revude.Engine.Rendering;

namespace Revude;

/// <summary>A dog of the grandpa's bad end: it waits walking on the spot until the whistle, then runs for "GrandPa1".</summary>
public abstract class BadEndDog : Component
{
    static readonly string[] Flags = { "isIdle", "isWalking", "isWalking2", "isAttacking", "isEat" };

    public NavAgent? agent;
    public string AnimT2 = "";
    /// <summary>
    /// 0 while waiting, 2 once the cue was taken.
    /// </summary>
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
            // The position is read once, so later moves of the target are not followed.
            var target = Find("GrandPa1");
            if (target != null) agent?.SetDestination(target.Position);
        }
        AfterCue();
    }

    /// <summary>
    /// Runs every frame, before the cue as well, so an override has to check Action itself.
    /// </summary>
    protected virtual void AfterCue() { }
}
