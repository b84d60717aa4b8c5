using System.Numerics;
using Revude.Engine;
using Revude.Engine.Navigation;
using Revude.Engine.Rendering;

namespace Revude;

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
