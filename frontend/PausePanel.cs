using Revude.Engine;

namespace Revude;

/// <summary>
/// The chapter's pause: Escape (or the HUD's gear) opens <see cref="panel"/>, which stops game
/// time, frees the cursor and keeps taps on the panel from reaching the level behind it. Closing
/// the panel, or leaving the chapter, lets time run again.
/// </summary>
public sealed class PausePanel : Component
{
    public GameObject? panel;

    bool paused;
    MenuNavigator? menus;

    public bool IsPaused => paused;

    protected override void Start() => menus = GetComponent<MenuNavigator>();

    protected override void Update()
    {
        if (panel == null) return;
        // Escape on another panel of the HUD (the safe loft's question) closes that one instead.
        if (!panel.ActiveSelf && Input.GetKeyDown(Key.Escape) && menus?.PanelOpen != true) panel.SetActive(true);
        if (panel.ActiveSelf != paused) Apply(panel.ActiveSelf);
    }

    protected override void LateUpdate()
    {
        // The look code locks the cursor again on every release; while paused the cursor stays free.
        if (paused) Input.CursorLocked = false;
    }

    public void Open() => panel?.SetActive(true);
    public void Resume() => panel?.SetActive(false);

    void Apply(bool on)
    {
        paused = on;
        // Whatever the HUD put up since the chapter began (a message, a caption) lies under the panel.
        if (on) panel?.SetAsLastSibling();
        Time.Scale = on ? 0f : 1f;
        World.Ui.TouchesReachColliders = !on;
        if (on) Input.CursorLocked = false;
    }

    protected override void OnDestroy()
    {
        if (paused) Apply(false);
    }
}
