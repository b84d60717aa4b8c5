using Revude.Engine;
using Revude.Engine.UI;

namespace Revude;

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
