using System.Numerics;
using Revude.Engine;
using Revude.Engine.UI;

namespace Revude;

/// <summary>
/// The line near the top of the view that tells a new player how to play at a desktop: look (as the mouse look setting has it),
/// walk, use, pause. It shows once the chapter's opening shot has handed over and goes when the
/// player has both walked and looked round, or after <see cref="Seconds"/> of play; it is hidden
/// while the game is paused, a panel is open or the player hides, and off with the interaction hints.
/// </summary>
public sealed class ControlsHint : Component
{
    public float Seconds = 15f;
    /// <summary>How far the player walks and how many degrees he turns before the line has done its job.</summary>
    public float WalkDistance = 1f, LookDegrees = 30f;

    UiText? text;
    Color colour;
    HudDuringIntro? intro;
    MenuNavigator? menus;
    GameObject? body;
    Vector3 startPosition, startForward;
    bool started, walked, looked;
    float shown;

    protected override void Start()
    {
        text = GetComponent<UiText>();
        if (text != null) { text.Enabled = false; colour = text.Color; }
        intro = GameObject.Parent?.GetComponent<HudDuringIntro>();
        menus = GameObject.Parent?.GetComponent<MenuNavigator>();
        body = Find("FPSController");
    }

    protected override void Update()
    {
        if (text == null || body == null) return;
        // A player who turned the interaction hints off knows his way round.
        if (!GameSettings.InteractHints) { DestroyObject(GameObject); return; }
        bool visible = intro?.IntroHasView != true && Time.Scale > 0f && VariblesGlobal.PlayerHide == 0 && menus?.PanelOpen != true;
        text.Enabled = visible;
        if (!visible) return;
        // The mouse look may have been switched in the pause's settings.
        var line = GameTexts.Get(GameSettings.FreeMouseLook ? "Controls.HintFree" : "Controls.Hint");
        if (text.Text != line) text.Text = line;
        if (!started)
        {
            started = true;
            startPosition = body.Position;
            startForward = body.Forward;
        }
        shown += Time.Delta;
        walked |= Vector3.Distance(body.Position, startPosition) >= WalkDistance;
        looked |= Vector3.Dot(body.Forward, startForward) <= MathF.Cos(LookDegrees * MathUtil.Deg2Rad);
        if ((walked && looked) || shown >= Seconds) DestroyObject(GameObject);
        else text.Color = colour with { A = colour.A * Math.Clamp(Seconds - shown, 0f, 1f) };
    }
}
