using Revude.Engine;

namespace Revude;

/// <summary>The panel that closes a bad end: after 5 s its button leads back to the main menu.</summary>
public sealed class PanelDeath : Component
{
    public float TimerLeft = 5f;
    public GameObject? bMainMenu;

    protected override void Start()
    {
        bMainMenu = Find("MainMenu");
        bMainMenu?.SetActive(false);
    }

    protected override void Update()
    {
        TimerLeft -= Time.Delta;
        if (TimerLeft <= 0f) bMainMenu?.SetActive(true);
    }

    public void MainMenu() => World.Scenes.Load("main");
}
