using Revude.Engine;
using Revude.Engine.UI;

namespace Revude;

/// <summary>The nails that mend the broken ladder.</summary>
public sealed class Gvozi : Collectable
{
    protected override void Collect()
    {
        ShowInfo(VariblesGlobalText.Text45);
        VariblesGlobal.game2_Gvozdi = 1;
    }
}
