using Revude.Engine;
using Revude.Engine.Physics;

namespace Revude;

/// <summary>The inside of the duct: there is no room to stand, so the crouch/stand button goes while the player is in it.</summary>
public sealed class Ventilyaciya : Component
{
    protected override void Start() => HintVolume.HideOwnMesh(GameObject);

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Tag == "Player") VariblesGlobal.tCanvasUpDown = 1;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.GameObject.Tag == "Player") VariblesGlobal.tCanvasUpDown = 0;
    }
}
