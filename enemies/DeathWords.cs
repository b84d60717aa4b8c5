using System.Globalization;
using Revude.Engine;
using Revude.Engine.UI;

namespace Revude;

/// <summary>
/// The words of the death panel that closes a bad end: who caught the player, that the run is
/// over, and the seconds until the way back to the menu appears.
/// </summary>
public sealed class DeathWords : Component
{
    public GameObject? Title, Countdown;

    PanelDeath? panel;
    UiText? countdown;
    int shownSeconds = -1;

    protected override void Start()
    {
        panel = GetComponent<PanelDeath>();
        Title ??= GameObject.FindChild("DeathTitle");
        Countdown ??= GameObject.FindChild("DeathCountdown");
        if (Title?.GetComponent<UiText>() is { } title)
            title.Text = GameTexts.Get(VariblesGlobal.BadEndNumber == 1 ? "Death.ByGrandpa" : "Death.ByGranny") + "\n" + GameTexts.Get("Death.RunOver");
        countdown = Countdown?.GetComponent<UiText>();
    }

    protected override void Update()
    {
        if (countdown == null || panel == null) return;
        int seconds = (int)MathF.Ceiling(panel.TimerLeft);
        if (seconds == shownSeconds) return;
        shownSeconds = seconds;
        countdown.Text = seconds > 0 ? GameTexts.Format("Death.MenuIn", seconds.ToString(CultureInfo.InvariantCulture)) : "";
    }
}
