using System.Numerics;
using Revude.Engine;
using Revude.Engine.UI;

namespace Revude;

/// <summary>
/// E uses what the dot in the middle of the view rests on, as a tap on it would: the key going
/// down and coming up are the finger's touch and lift, so a tap's reach and time apply alike.
/// Inside a cabinet it leaves, as the door button on screen does. While the cursor is held (the
/// free mouse look) the left button does the same.
/// </summary>
public sealed class UseKey : Component
{
    /// <summary>The pointer the key stands in for, apart from the mouse and the fingers.</summary>
    public const int Pointer = 100;

    FirstPersonController? body;
    MenuNavigator? menus;
    bool held;

    protected override void Start()
    {
        body = Find("FPSController")?.GetComponent<FirstPersonController>();
        menus = GetComponent<MenuNavigator>();
    }

    protected override void Update()
    {
        // A panel over the view (the safe loft's question) has the keys; E does not tap through it.
        if (!held && (Input.GetKeyDown(Key.E) || (Input.CursorCaptured && Input.GetMouseButtonDown())) && body is { InputLocked: false } && menus?.PanelOpen != true)
        {
            if (VariblesGlobal.PlayerHide == 0) Touch(true);
            else if (World.Ui.TouchesReachColliders) Find("icoShowMe")?.GetComponent<UiButton>()?.Click();
        }
        else if (held && !Input.GetKey(Key.E) && !Input.GetMouseButton()) Touch(false);
    }

    protected override void OnDisable()
    {
        if (held) Touch(false);
    }

    void Touch(bool down)
    {
        held = down;
        World.Ui.TouchWorld(Pointer, new Vector2(World.Screen.Width * 0.5f, World.Screen.Height * 0.5f), down);
    }
}
