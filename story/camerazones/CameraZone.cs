using Revude.Engine;
using Revude.Engine.Physics;

namespace Revude;

/// <summary>
/// Ground the grandpa watches from his post: walking in while he stands there shows the camera
/// icon and calls him to the player, on every entry; the icon goes a moment after the player leaves.
/// </summary>
public abstract class CameraZone : Component
{
    protected override void Start() => HintVolume.HideOwnMesh(GameObject);

    /// <summary>Whether the zone reports the player now.</summary>
    protected virtual bool Watching => HumanPa.CameraPosition;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Tag != "Player" || !Watching) return;
        var icon = Find("IcoCamera");
        if (icon == null)
        {
            var canvas = Find("Canvas");
            icon = canvas != null ? World.Instantiate("UI/IcoCamera", canvas) : null;
            if (icon != null) icon.Name = "IcoCamera";
        }
        if (icon?.GetComponent<IcoCamera>() is { } warning) warning.LeavesIn = -1f;
        HumanPa.State2 = 1;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.GameObject.Tag != "Player") return;
        if (Find("IcoCamera")?.GetComponent<IcoCamera>() is { } warning && warning.LeavesIn < 0f) warning.LeavesIn = IcoCamera.Linger;
    }
}
