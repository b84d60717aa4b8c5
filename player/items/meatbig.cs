using Revude.Engine;
using Revude.Engine.UI;

namespace Revude;

/// <summary>The big piece of meat: cut with the knife, it drops the small piece beneath it.</summary>
public sealed class meatbig : Touchable
{
    protected override void OnTouchDown(in TouchEvent touch)
    {
        if (!InRange()) return;
        if (VariblesGlobal.SelectObject == "Knife") MarkDown();
        else ShowInfo(VariblesGlobalText.Text49);
    }

    protected override void OnTouchUp(in TouchEvent touch)
    {
        if (TapAccepted()) TakeObject();
    }

    public void TakeObject()
    {
        World.Instantiate("Sound/SoundPut");
        var small = Find("gm_meat");
        if (small != null) small.Position = GameObject.Position - System.Numerics.Vector3.UnitY;
    }
}
