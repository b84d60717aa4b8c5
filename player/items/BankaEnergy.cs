using Revude.Engine;
using Revude.Engine.UI;

namespace Revude;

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
