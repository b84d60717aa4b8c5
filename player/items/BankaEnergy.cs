using Revude.Engine;

namespace Revude;

/// <summary>An energy drink; the first one puts the drink button on the HUD.</summary>
public sealed class BankaEnergy : Collectable
{
    protected override void Collect()
    {
        IcoBankaEnergy.Give(World);
        ShowInfo(VariblesGlobalText.Text57);
    }
}
