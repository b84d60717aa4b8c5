using Revude.Engine;
using Revude.Engine.Physics;

namespace Revude;

/// <summary>
/// Ground the grandpa watches from his post: walking in while he stands there shows the camera
/// icon and calls him to the player, on every entry.
/// </summary>
public abstract class CameraZone : Component
{
    protected override void Start() => HintVolume.HideOwnMesh(GameObject);

    /// <summary>Whether the zone reports the player now.</summary>
    protected virtual bool Watching => HumanPa.CameraPosition;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Tag != "Player" || !Watching) return;
        if (Find("IcoCamera") == null)
        {
            var canvas = Find("Canvas");
            var icon = canvas != null ? World.Instantiate("UI/IcoCamera", canvas) : null;
            if (icon != null) icon.Name = "IcoCamera";
        }
        HumanPa.State2 = 1;
    }
}
