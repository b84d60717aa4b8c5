/*
 * Swaps the broken ladder for the whole one, which SceneStart finds and hides until TakeObject
 * shows it.
 */
using System.Numerics;
using Revude.Engine;
using Revude.Engine.Physics;
using Revude.Engine.Rendering;

namespace Revude;

/// <summary>The broken ladder, mended with the hammer and the nails.</summary>
public sealed class ladderBroken : ToolSpot
{
    public GameObject? ladderLong811u82;
    protected override float Range => 5f;
    /// <summary>
    /// Both are needed, and either one missing gives the same hint. Mending does not lower the nail
    /// count.
    /// </summary>
    protected override bool HasRequiredItem() => Holding("Molotok") && VariblesGlobal.game2_Gvozdi >= 1;
    protected override string? Hint() => VariblesGlobalText.Text44;

    protected override void SceneStart()
    {
        ladderLong811u82 = Find("ladderLong811u82");
        ladderLong811u82?.SetActive(false);
    }

    public override void TakeObject()
    {
        World.Instantiate("Sound/SoundComplete");
        ladderLong811u82?.SetActive(true);
        DestroyObject(GameObject);
    }
}
