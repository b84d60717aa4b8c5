using Revude.Engine;
using Revude.Engine.UI;

namespace Revude;

/// <summary>
/// Keys for the HUD's round buttons, for a player at a keyboard: C crouches or stands, Q puts the
/// item down, Space fires the stun gun, F drinks an energy drink, G opens the present. A key presses its button
/// only while that button is on screen, as a tap on it would; not during the opening shot, nor while
/// a panel (the pause, the safe loft's question) has the keys.
/// </summary>
public sealed class HudKeys : Component
{
    static readonly (Key Key, string[] Buttons)[] Map =
    [
        (Key.C, ["IcoDown", "IcoUp"]),
        (Key.Q, ["IcoDropDown"]),
        (Key.Space, ["IcoShoot"]),
        (Key.F, ["IcoBankaEnergy"]),
        (Key.G, ["IcoPresent"]),
    ];

    FirstPersonController? body;
    MenuNavigator? menus;

    protected override void Start()
    {
        body = Find("FPSController")?.GetComponent<FirstPersonController>();
        menus = GetComponent<MenuNavigator>();
    }

    protected override void Update()
    {
        foreach (var (key, buttons) in Map)
        {
            if (!Input.GetKeyDown(key)) continue;
            if (body is not { InputLocked: false } || !World.Ui.TouchesReachColliders || menus?.PanelOpen == true) return;
            foreach (var name in buttons)
                if (Find(name) is { ActiveInHierarchy: true } o && o.GetComponent<UiButton>() is { Interactable: true, Enabled: true } b)
                {
                    b.Click();
                    break;
                }
        }
    }
}
