using Revude.Engine;

namespace Revude;

/// <summary>
/// The free mouse look of a desktop player: during play the cursor is hidden and held, so moving
/// the mouse looks round and a click uses what the dot in the middle rests on. The cursor comes
/// back whenever something on screen wants to be pointed at (the pause, a panel, an advertisement)
/// and during the opening shot, and is held again once play goes on. A player who turns to another
/// window in the middle of play, or whose opening shot ends while he is in another one, finds the
/// game paused when he comes back, with either look.
/// </summary>
public sealed class FreeLook : Component
{
    FirstPersonController? body;
    PausePanel? pause;
    MenuNavigator? menus;
    bool wasFocused = true, played;

    protected override void Start()
    {
        body = Find("FPSController")?.GetComponent<FirstPersonController>();
        pause = GetComponent<PausePanel>();
        menus = GetComponent<MenuNavigator>();
    }

    protected override void LateUpdate()
    {
        bool covered = pause?.IsPaused == true || menus?.PanelOpen == true || HouseAds.Of(World).FullScreen != null;
        bool inPlay = body is { IsDestroyed: false, InputLocked: false } && Time.Scale > 0f && World.Ui.TouchesReachColliders;
        bool focused = Input.WindowFocused;
        // Away when play starts counts too: the opening shot may end while the player is in another window.
        if (!focused && inPlay && !covered && (wasFocused || !played)) pause?.Open();
        wasFocused = focused;
        played |= inPlay;
        Input.CaptureCursor = GameSettings.FreeMouseLook && inPlay && !covered;
        // What covers the view is pointed at, so the cursor shows over it with either look.
        if (covered) Input.CursorLocked = false;
    }

    protected override void OnDisable() => Input.CaptureCursor = false;
}
