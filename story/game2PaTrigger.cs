using Revude.Engine;
using Revude.Engine.Physics;

namespace Revude;

/// <summary>
/// A mark on the ground that notes, once, that an enemy got there: from then on the dog leaves
/// the grandpa's heel and makes its rounds.
/// </summary>
public sealed class game2PaTrigger : Component
{
    protected override void Start() => TriggerVolume.HideOwnMesh(GameObject);

    protected override void OnTriggerEnter(Collider other) => Reached(other.GameObject);
    protected override void OnCollisionEnter(Collision collision) => Reached(collision.GameObject);

    void Reached(GameObject other)
    {
        if (!TriggerVolume.IsBot(other)) return;
        VariblesGlobal.game2_PosGrandPA = 1;
        DestroyObject(GameObject);
    }
}
