using Revude.Engine;
using Revude.Engine.Physics;

namespace Revude;

/// <summary>What the invisible volumes of the chapters share: they hide their own box and know who walked in.</summary>
public static class TriggerVolume
{
    /// <summary>Switches off the volume's own drawing; the trigger stays.</summary>
    public static void HideOwnMesh(GameObject volume) => HintVolume.HideOwnMesh(volume);

    /// <summary>The player's body (tagged "Player"), not his head or anything he carries.</summary>
    public static bool IsPlayer(Collider other) => other.GameObject.Tag == "Player";

    /// <summary>An enemy's body or one of its parts (the granny, the grandpa, the dog carry "Bot").</summary>
    public static bool IsBot(GameObject other) => Door.IsBot(other);
}
