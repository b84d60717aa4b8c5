/*
 * Sinks the pistol at scene start and, on use, raises it again once VariblesGlobal.PartPistol
 * reaches 2.
 */
using System.Numerics;
using Revude.Engine;
using Revude.Engine.Physics;
using Revude.Engine.Rendering;

namespace Revude;

/// <summary>The workbench: with both parts found, the stun gun is assembled and lies ready on it.</summary>
public sealed class warbench : ToolSpot
{
    public GameObject? gm_pistol;
    public Vector3 PosPistol;
    /// <summary>
    /// 0 until assembly, then 1, which makes further uses do nothing.
    /// </summary>
    public int State;
    protected override float Range => 3f;
    /// <summary>
    /// The parts are counted in TakeObject instead, so too few still gets a message.
    /// </summary>
    protected override bool HasRequiredItem() => true;

    protected override void SceneStart()
    {
        gm_pistol = Find("gm_Pistol");
        if (gm_pistol == null) return;
        PosPistol = gm_pistol.Position;
        // Moved, not removed: from y = 1 it waits at y = -99.
        gm_pistol.Position = PosPistol - new Vector3(0, 100, 0);
    }

    public override void TakeObject()
    {
        if (State != 0) return;
        if (VariblesGlobal.PartPistol >= 2)
        {
            World.Instantiate("Sound/metalhit", GameObject.Position, Quaternion.Identity);
            if (gm_pistol != null) gm_pistol.Position = PosPistol;
            State = 1;
        }
        else ShowInfo(VariblesGlobalText.Text11);
    }
}
