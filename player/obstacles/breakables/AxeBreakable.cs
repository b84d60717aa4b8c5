using System.Numerics;
using Revude.Engine;

namespace Revude;

/// <summary>Something the axe smashes into debris; the noise may bring the granny.</summary>
public abstract class AxeBreakable : ToolSpot
{
    public bool SoundKick = true;
    protected override float Range => 5f;
    protected override bool HasRequiredItem() => Holding("Axe");
    protected override string? Hint() => VariblesGlobalText.Text18;
    protected abstract string Debris { get; }
    /// <summary>Where the debris template goes, from the object's position.</summary>
    protected abstract Vector3 DebrisOffset { get; }

    public override void TakeObject()
    {
        var p = GameObject.Position;
        if (SoundKick && Player != null) HumanMa.PositionGo = Player.Position;
        PlaceDebris(World, Debris, p + DebrisOffset);
        World.Instantiate("Sound/breakwood", p, Quaternion.Identity);
        DestroyObject(GameObject);
    }

    /// <summary>Debris keeps the rotation stored in its template; only its position is set.</summary>
    internal static void PlaceDebris(World world, string template, Vector3 at)
    {
        var debris = world.Instantiate(template);
        if (debris != null) debris.Position = at;
    }
}
