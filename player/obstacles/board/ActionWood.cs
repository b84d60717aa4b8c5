/*
 * Lays the carried board over the hole. ToolSpot's touch flow reaches TakeObject only if "Wood"
 * was in hand at the press; with no Hint override, a press without it shows nothing.
 */
using System.Numerics;
using Revude.Engine;

namespace Revude;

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
        // Hides only the meshes; the object itself stays active.
        foreach (var c in GameObject.Components)
            if (c is Engine.Rendering.MeshRenderer r) r.Enabled = false;
        set_wood?.SetActive(true);
    }
}
