using Revude.Engine;
using Revude.Engine.Physics;
using Revude.Engine.Rendering;

namespace Revude;

/// <summary>
/// An invisible volume placed where the player meets a problem: walking in shows its hint once
/// and removes the volume, even when another message was on screen and the hint got lost.
/// </summary>
public abstract class HintVolume : Component
{
    bool used;

    /// <summary>The hint, read from the text table when it is shown.</summary>
    protected abstract string Hint { get; }

    protected override void Start() => HideOwnMesh(GameObject);

    protected override void OnTriggerEnter(Collider other)
    {
        if (used || other.GameObject.Tag != "Player") return;
        used = true;
        InfoBox.Show(World, Hint);
        DestroyObject(GameObject);
    }

    /// <summary>Volumes may carry a mesh for editing; in play they are invisible.</summary>
    public static void HideOwnMesh(GameObject o)
    {
        foreach (var c in o.Components)
            if (c is MeshRenderer r) r.Enabled = false;
    }
}
