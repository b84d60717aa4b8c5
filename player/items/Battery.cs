/*
 * Adds one to the shared Ammo that IcoShoot spends, then refreshes its label; Collectable removes
 * the object.
 */
using Revude.Engine;
using Revude.Engine.UI;

namespace Revude;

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
