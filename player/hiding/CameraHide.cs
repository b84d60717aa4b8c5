/*
 * Hides the player on an accepted tap, provided MaSee and PaSee were both 0 when the touch began.
 * HideMe switches to the cabinet's camera and sets PlayerHide, which makes MoveScript stop the
 * walking. It also creates the button whose ShowMe undoes both.
 */
using Revude.Engine;

namespace Revude;

/// <summary>A cabinet the player can hide in, looking out through its own camera.</summary>
public sealed class CameraHide : Touchable
{
    public Engine.Rendering.Camera? Cam;
    public bool CallGrandMA;

    protected override float Range => 4f;

    protected override void SceneStart()
    {
        if (Cam != null) Cam.Enabled = false;
    }

    protected override void OnTouchDown(in TouchEvent touch)
    {
        if (!InRange()) return;
        if (VariblesGlobal.MaSee == 0 && VariblesGlobal.PaSee == 0) MarkDown();
        else ShowInfo(VariblesGlobalText.Text4);
    }

    protected override void OnTouchUp(in TouchEvent touch)
    {
        if (TapAccepted()) HideMe();
    }

    public void HideMe()
    {
        // With CallGrandMA set, a draw of 0 passes the player's position to HumanMa.
        if (CallGrandMA && World.Random.Range(0, 3) == 0 && Player != null) HumanMa.PositionGo = Player.Position;
        var canvas = Find("Canvas");
        var button = canvas != null ? World.Instantiate("UI/icoShowMe", canvas) : null;
        if (button != null)
        {
            // UseKey finds the button by this name to leave the cabinet.
            button.Name = "icoShowMe";
            var showMe = button.GetComponent<ShowMe>();
            if (showMe != null) showMe.Cam = Cam;
        }
        World.Instantiate("Sound/SoundCabinet");
        VariblesGlobal.PlayerHide = 1;
        if (Cam != null) Cam.Enabled = true;
    }
}
