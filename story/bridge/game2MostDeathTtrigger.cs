using Revude.Engine;
using Revude.Engine.Physics;

namespace Revude;

/// <summary>The ravine under the bridge: whoever falls in comes round at the spawn point, with no death counted.</summary>
public sealed class game2MostDeathTtrigger : Component
{
    public GameObject? Player;

    protected override void Start()
    {
        Player = Find("FPSController");
        TriggerVolume.HideOwnMesh(GameObject);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!TriggerVolume.IsPlayer(other)) return;
        var player = other.GameObject;
        var spawn = Find("SpawnPoint");
        if (spawn == null)
        {
            Log.Warn("ravine: no \"SpawnPoint\" to bring the player back to");
            return;
        }
        var cc = player.GetComponent<CharacterController>();
        if (cc != null) cc.Enabled = false;
        player.Position = spawn.Position;
        if (cc != null) cc.Enabled = true;
    }
}
