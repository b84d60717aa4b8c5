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

/// <summary>A barrel.</summary>
public sealed class ActionBochka : AxeBreakable
{
    protected override string Debris => "BochkaEmu";
    protected override Vector3 DebrisOffset => new(1.5f, 0.6f, 1.5f);
}

/// <summary>A wooden box.</summary>
public sealed class ActionBox : AxeBreakable
{
    protected override string Debris => "BoxEmu";
    protected override Vector3 DebrisOffset => new(1.2f, 0.6f, 1.2f);
}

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

/// <summary>A board nailed across a passage: the saw cuts it loose, and the loose board can be carried.</summary>
public sealed class Wood : ToolSpot
{
    public GameObject? gm_wood;
    protected override float Range => 8f;
    protected override bool HasRequiredItem() => Holding("Saw");
    protected override string? Hint() => VariblesGlobalText.Text8;

    protected override void SceneStart()
    {
        gm_wood = Find("gm_wood");
        gm_wood?.SetActive(false);
    }

    public override void TakeObject()
    {
        gm_wood?.SetActive(true);
        World.DestroyImmediate(GameObject);
    }
}

/// <summary>The hole in the floor: the board laid over it makes a way across.</summary>
public sealed class ActionWood : ToolSpot
{
    public GameObject? set_wood;
    protected override float Range => 3f;
    protected override bool HasRequiredItem() => Holding("Wood");

    protected override void SceneStart()
    {
        set_wood = Find("set_wood");
        set_wood?.SetActive(false);
    }

    protected override void OnTouchDown(in TouchEvent touch)
    {
        Log.Info("CLICK");
        base.OnTouchDown(touch);
    }

    public override void TakeObject()
    {
        VariblesGlobal.SelectObject = "";
        foreach (var c in GameObject.Components)
            if (c is Engine.Rendering.MeshRenderer r) r.Enabled = false;
        set_wood?.SetActive(true);
    }
}
