/*
 * Steps through Action 1, 2 and 3 as walk, search and idle; chapter1grandpa1 sets it to 1 to
 * start, and the two timers move it on.
 */
using System.Numerics;
using Revude.Engine;
using Revude.Engine.Navigation;
using Revude.Engine.Rendering;

namespace Revude;

/// <summary>The grandpa in his bad end: on his cue he steps back two paces, looks about, and stands.</summary>
public sealed class chapter1grandpa1grandpa : BadEndActor
{
    public static int Action;
    public float Timer1 = 2f, Timer2 = 2f;
    public Vector3 Pos;

    protected override void Start()
    {
        // In any other bad end he removes himself before touching the static Action.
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
            // One unit a second for the two seconds of Timer1, so about two units along -z.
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
