/*
 * Counts two timers down one after the other in AfterCue: Action 2 ends with the charge, Action 3
 * with the bite and the death panel.
 */
using System.Numerics;
using Revude.Engine;
using Revude.Engine.Navigation;
using Revude.Engine.Rendering;

namespace Revude;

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
                // Without an agent only this speed change is skipped; the bite still follows.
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
                // Neither branch matches 4, so the sound and the panel are not created again next
                // frame.
                Action = 4;
                World.Instantiate("soundHuman/SoundDeathMe");
                BadEndCamera.ShowDeathPanel(World);
            }
        }
    }
}
