using System.Globalization;
using Revude.Engine;
using Revude.Engine.UI;

namespace Revude;

/// <summary>
/// The words on the red blood overlay of a catch: who caught the player and how many seconds
/// until he comes round at the start, or that in Hard mode there is no second attempt.
/// </summary>
public sealed class CaughtNotice : Component
{
    public GameObject? Who, Countdown;

    UiText? who, countdown;
    Enemy? catcher;
    readonly List<Enemy> enemies = new();
    int shownSeconds = -1;

    protected override void Start()
    {
        Who ??= GameObject.FindChild("CaughtWho");
        Countdown ??= GameObject.FindChild("CaughtCountdown");
        who = Who?.GetComponent<UiText>();
        countdown = Countdown?.GetComponent<UiText>();
    }

    protected override void OnEnable()
    {
        catcher = null;
        shownSeconds = -1;
    }

    protected override void Update()
    {
        if (catcher == null || !Catching(catcher))
        {
            catcher = FindCatcher();
            shownSeconds = -1;
            if (who != null) who.Text = catcher == null ? "" : GameTexts.Get(WhoKey(catcher));
        }
        if (countdown == null) return;
        if (catcher == null) { countdown.Text = ""; return; }
        int seconds = Math.Max(1, (int)MathF.Ceiling(SecondsLeft(catcher)));
        if (seconds == shownSeconds) return;
        shownSeconds = seconds;
        countdown.Text = AfterKey(catcher) is { } after
            ? GameTexts.Format(after, seconds.ToString(CultureInfo.InvariantCulture))
            : GameTexts.Get("Death.NoSecondAttempt");
    }

    static bool Catching(Enemy e) => !e.IsDestroyed && (e.State == Enemy.Attack || e.State == Enemy.Blackout);

    Enemy? FindCatcher()
    {
        enemies.Clear();
        World.FindComponents(enemies);
        foreach (var e in enemies) if (Catching(e)) return e;
        return null;
    }

    /// <summary>The attack still to run (if the blow has not fallen yet) and the blackout after it.</summary>
    static float SecondsLeft(Enemy e) => (e.State == Enemy.Attack ? Math.Max(0f, e.TimerAttack) : 0f) + Math.Max(0f, e.TimerAttackOfftime);

    /// <summary>What follows the catch, as a text with the seconds in it; null when Hard mode ends the run.</summary>
    static string? AfterKey(Enemy e) => e switch
    {
        DogGrandpa dog => dog.CatchRestartsChapter ? "Death.ChapterAgain" : "Death.ComeRound",
        _ => VariblesGlobal.GameMode == 2 ? null : "Death.ComeRound",
    };

    public static string WhoKey(Enemy e) => e switch
    {
        HumanMa => "Death.ByGranny",
        HumanPa => "Death.ByGrandpa",
        DogGrandpa => "Death.ByDog",
        _ => "Death.Caught",
    };
}
