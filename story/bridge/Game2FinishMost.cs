using Revude.Engine;
using Revude.Engine.Physics;

namespace Revude;

/// <summary>The far end of the bridge, an invisible volume: walking into it is the escape over the bridge.</summary>
public sealed class Game2FinishMost : Component
{
    public GameObject? Player;
    bool left;

    protected override void Start()
    {
        Player = Find("FPSController");
        TriggerVolume.HideOwnMesh(GameObject);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // One escape per crossing, though the body may touch the volume twice before the ending loads.
        if (left || !TriggerVolume.IsPlayer(other)) return;
        left = true;
        Game2Escape.Leave(World, Game2Escape.OverTheBridge);
    }
}
