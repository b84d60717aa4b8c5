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
