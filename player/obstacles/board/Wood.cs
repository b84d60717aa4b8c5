using System.Numerics;
using Revude.Engine;

namespace Revude;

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
