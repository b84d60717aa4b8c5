using Revude.Engine;
using Revude.Engine.Physics;

namespace Revude;

/// <summary>An alarm on the grounds (tin cans on a string): stepping into it calls the grandpa, if he sits at his post.</summary>
public sealed class game2PaTrigger2 : Component
{
    protected override void Start() => TriggerVolume.HideOwnMesh(GameObject);

    protected override void OnTriggerEnter(Collider other)
    {
        if (TriggerVolume.IsPlayer(other) && HumanPa.CameraPosition) HumanPa.State2 = 1;
    }
}
