namespace Revude;

/// <summary>
/// The catch as the granny and the grandpa do it: a second of attack, the kick with its sounds,
/// four seconds of blackout, then the player wakes at the spawn point, or in Hard mode the
/// chapter is lost to the bad end.
/// </summary>
public abstract class OldPerson : Enemy
{
    /// <summary>The laugh that may follow the kick.</summary>
    protected abstract void Laugh();
    /// <summary>Which bad-end sequence this catcher plays.</summary>
    protected abstract int BadEnd { get; }

    protected void AttackStep()
    {
        HoldThePlayer();
        SetAnimate("attack");
        TimerAttack -= Time.Delta;
        if (TimerAttack > 0f) return;
        VariblesGlobal.tCanvasBlood = 1;
        Knockdown(VariblesGlobal.SpeedKick);
        TimerAttack = 1f;
        State = Blackout;
        Sound("sound/kickSound");
        Sound("sound/deadman");
        Laugh();
    }

    protected void BlackoutStep()
    {
        TimerAttackOfftime -= Time.Delta;
        if (TimerAttackOfftime > 0f) return;
        WakeThePlayer();
        State = Walk;
        PlayerToSpawn();
        TeleporteT(home);
        if (VariblesGlobal.GameMode == 2)
        {
            VariblesGlobal.BadEndNumber = BadEnd;
            World.Scenes.Load("badend");
        }
    }
}
