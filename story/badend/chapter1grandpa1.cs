/*
 * Runs a bad end as a timed camera script. Each Update shifts CamPos, calls PhaseRule and then
 * acts on StateLook, whose cases move the look target or fire one-off events. Cues leave through
 * statics: chapter1grandpa1grandpa.Action sets the grandpa walking, and VariblesGlobal.BadEndDog1
 * goes to 1 with the whistle.
 */
using Revude.Engine;

namespace Revude;

/// <summary>
/// The grandpa's bad end: the player is dragged across the yard, thrown down, and the grandpa
/// whistles his dogs up; the nearest one goes for the throat.
/// </summary>
public sealed class chapter1grandpa1 : BadEndCamera
{
    static readonly float[] Table = { 1f, 1f, 1f, 3f, 2f, 4f, 1f, 2f, 2f, 1f, 1f, 1.2f, 1f };

    public int StateDestroy, StateAddForce, StateDeath, StateSvist;

    protected override float[] Phases => Table;
    protected override int Number => 1;
    protected override string LookTargetName => "LookCamera2";

    protected override void BeforeStart()
    {
        // Statics outlive a scene, so a cue left at 1 by an earlier run would still be set here.
        chapter1grandpa1grandpa.Action = 0;
        VariblesGlobal.BadEndDog1 = 0;
    }

    protected override void Update()
    {
        TimerMove -= Time.Delta;
        if (TimerMove > 0f) CamPos.Z -= 0.8f * Time.Delta;
        PhaseRule();
        switch (StateLook)
        {
            case 0: MoveLook(0f, 0f, -0.6f); break;
            case 1: MoveLook(0f, 0f, -0.2f); break;
            case 2: MoveLook(-0.2f, 0f, -0.4f); break;
            case 3: MoveLook(0.5f, 0f, -1f); break;
            case 4: MoveLook(-0.2f, 0f, -1f); break;
            case 6:
                if (Drag != null) Drag.Volume = 0f;
                // The case is entered on every frame of phase 6, so the flag keeps the throw and
                // its sounds to one.
                if (StateAddForce == 0)
                {
                    StateAddForce = 1;
                    Sound("soundHuman/SoundRevudeLaught1");
                    Sound("sound/SoundDropMe");
                    chapter1grandpa1grandpa.Action = 1;
                    Throw(GameObject.Forward * -600f);
                }
                break;
            case 7:
                if (StateDestroy == 0)
                {
                    StateDestroy = 1;
                    Land();
                }
                break;
            case 8:
                if (StateSvist == 0)
                {
                    StateSvist = 1;
                    Sound("soundHuman/SoundSvist");
                    Sound("soundHuman/SoundDogs");
                    VariblesGlobal.BadEndDog1 = 1;
                }
                MoveLook(0f, -1f, -22f);
                break;
            case 12:
                // Only a sound here; chapter1dog2 opens the death panel when its own timers run
                // out.
                if (StateDeath == 0)
                {
                    StateDeath = 1;
                    Sound("sound/deadman");
                }
                break;
        }
        // From phase 6 on the position is left alone, or the next frame would put the thrown body
        // back at CamPos.
        if (StateLook <= 5) GameObject.Position = CamPos;
        LookAtTarget();
    }
}
