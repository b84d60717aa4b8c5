using Revude.Engine;
using Revude.Engine.Physics;

namespace Revude;

/// <summary>Deep in the safe loft: the first visit opens the safe-zone panel, once.</summary>
public sealed class HelpSafeZona2 : Component
{
    bool used;

    protected override void Start() => HintVolume.HideOwnMesh(GameObject);

    protected override void OnTriggerEnter(Collider other)
    {
        if (used || other.GameObject.Tag != "Player") return;
        used = true;
        var canvas = Find("Canvas");
        var panel = canvas != null ? World.Instantiate("UI/PanelSafeZone", canvas) : null;
        if (panel != null) panel.Name = "PanelSafeZone";
        DestroyObject(GameObject);
    }
}
