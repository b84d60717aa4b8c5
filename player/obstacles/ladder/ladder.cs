using System.Numerics;
using Revude.Engine;
using Revude.Engine.Physics;
using Revude.Engine.Rendering;

namespace Revude;

/// <summary>A ladder whose climb is a short camera ride; it only starts from the ground.</summary>
public sealed class ladder : ToolSpot
{
    public Vector3 CameraLadderDefaultPos;
    protected override float Range => 5f;
    protected override bool HasRequiredItem() => true;

    protected override void SceneStart() => CameraLadderDefaultPos = new Vector3(-89.54f, 2.2f, -90.31f);

    public override void TakeObject()
    {
        if (Player == null || Player.Position.Y >= 3f) return;
        World.Instantiate("CameraLaddern", CameraLadderDefaultPos, MathUtil.Euler(0, 90, 0));
    }
}
