/*
 * Runs a bad end as a camera script: each Update drags CamPos along +x while TimerMove lasts,
 * calls PhaseRule, then lets StateLook choose the look movement or event. The attack is cued
 * through the static chapter1revude1revude.Action, and this class opens the death panel itself.
 */
using Revude.Engine;

namespace Revude;

/// <summary>
/// The granny's bad end, seen through the eyes of the caught player: dragged along the ground to
/// the barn, lifted, kicked aside, dead.
/// </summary>
public sealed class chapter1revude1 : BadEndCamera
{
    static readonly float[] Table = { 3f, 3f, 3f, 3f, 4f, 1f, 1f, 1.1f, 0.04f, 1f, 1f, 1.2f, 1f };

    public int StateAddForce, StateDeath;

    protected override float[] Phases => Table;
    protected override int Number => 0;
    protected override string LookTargetName => "LookCamera1";

    protected override void Update()
    {
        TimerMove -= Time.Delta;
        if (TimerMove > 0f) CamPos.X += 2f * Time.Delta;
        LookAtTarget();
        PhaseRule();
        switch (StateLook)
        {
            case 0: MoveLook(2f, 0f, 0f); break;
            case 1: MoveLook(3f, 0f, 0f); break;
            case 2: MoveLook(2f, 0f, -0.15f); break;
            case 3: MoveLook(1.6f, 0f, 0.3f); break;
            case 4: MoveLook(2f, 0f, -0.15f); break;
            case 6:
                if (Drag != null) Drag.Volume = 0f;
                MoveLook(0f, -1.2f, -5f);
                break;
            case 7:
                MoveLook(7f, 0.003f, 6.2f);
                // Raising CamPos lifts the camera only through the position write at the end of
                // Update.
                CamPos.Y += 0.8f * Time.Delta;
                break;
            // Setting 1 again each frame changes nothing, so no flag guards it.
            case 9: chapter1revude1revude.Action = 1; break;
            case 10:
                if (StateAddForce == 0)
                {
                    StateAddForce = 1;
                    Sound("sound/kickSound");
                    Sound("soundHuman/SoundRevudeLaught2");
                    Throw(GameObject.Right * 100f);
                }
                break;
            case 12:
                if (StateDeath == 0)
                {
                    StateDeath = 1;
                    Sound("sound/deadman");
                    ShowDeathPanel(World);
                }
                break;
        }
        // Stops at 9 because phase 10 throws the player; writing CamPos after that would undo the
        // movement.
        if (StateLook <= 9) GameObject.Position = CamPos;
    }
}
