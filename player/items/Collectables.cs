using Revude.Engine;
using Revude.Engine.UI;

namespace Revude;

/// <summary>Something that is counted rather than carried: a tap raises a counter and removes it.</summary>
public abstract class Collectable : Touchable
{
    protected override void OnTouchDown(in TouchEvent touch)
    {
        if (InRange()) MarkDown();
    }

    protected override void OnTouchUp(in TouchEvent touch)
    {
        if (TapAccepted()) TakeObject();
    }

    public void TakeObject()
    {
        Collect();
        DestroyObject(GameObject);
    }

    protected abstract void Collect();

    protected void SetLabel(string objectName, int value)
    {
        var label = Find(objectName)?.GetComponent<UiText>();
        if (label != null) label.Text = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}

/// <summary>A charge for the stun gun.</summary>
public sealed class Battery : Collectable
{
    protected override void Collect()
    {
        VariblesGlobal.Ammo += 1;
        SetLabel("IcoBulletText", VariblesGlobal.Ammo);
        ShowInfo(VariblesGlobalText.Text2);
    }
}

/// <summary>An energy drink; the first one puts the drink button on the HUD.</summary>
public sealed class BankaEnergy : Collectable
{
    protected override void Collect()
    {
        VariblesGlobal.BankaEnergy += 1;
        SetLabel("TextBankaEnergy", VariblesGlobal.BankaEnergy);
        ShowInfo(VariblesGlobalText.Text57);
        if (Find("IcoBankaEnergy") == null)
        {
            var canvas = Find("Canvas");
            var icon = canvas != null ? World.Instantiate("UI/IcoBankaEnergy", canvas) : null;
            if (icon != null) icon.Name = "IcoBankaEnergy";
        }
    }
}

/// <summary>One of the two parts the stun gun is assembled from on the workbench.</summary>
public sealed class PartPistol : Collectable
{
    protected override void Collect()
    {
        int old = VariblesGlobal.PartPistol;
        VariblesGlobal.PartPistol += 1;
        if (old == 0) ShowInfo(VariblesGlobalText.Text9);
        if (VariblesGlobal.PartPistol == 2) ShowInfo(VariblesGlobalText.Text10);
    }
}

/// <summary>The nails that mend the broken ladder.</summary>
public sealed class Gvozi : Collectable
{
    protected override void Collect()
    {
        ShowInfo(VariblesGlobalText.Text45);
        VariblesGlobal.game2_Gvozdi = 1;
    }
}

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
