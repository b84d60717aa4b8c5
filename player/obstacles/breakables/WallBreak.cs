using System.Numerics;
using Revude.Engine;

namespace Revude;

/// <summary>A weak wall the hammer breaks through; the crash always carries to the granny.</summary>
public sealed class WallBreak : ToolSpot
{
    protected override float Range => 5f;
    protected override bool HasRequiredItem() => Holding("Molotok");
    protected override string? Hint() => VariblesGlobalText.Text15;

    public override void TakeObject()
    {
        var p = GameObject.Position;
        World.Instantiate("Sound/wallBreak");
        if (Player != null) HumanMa.PositionGo = Player.Position;
        AxeBreakable.PlaceDebris(World, "WallEmu", p + new Vector3(0.26f, 1.5f, 0f));
        DestroyObject(GameObject);
    }
}
