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

/// <summary>Inside the garage door: the car can be repaired.</summary>
public sealed class HelpCar : HintVolume { protected override string Hint => VariblesGlobalText.Text14; }

/// <summary>In front of the hole in the upper floor: it needs a board.</summary>
public sealed class HelpDiraPol : HintVolume { protected override string Hint => VariblesGlobalText.Text22; }

/// <summary>At the top of the barn ladder: the loft is out of the old people's reach.</summary>
public sealed class HelpSafeZona : HintVolume { protected override string Hint => VariblesGlobalText.Text28; }

/// <summary>In front of a wardrobe: cabinets hide the player.</summary>
public sealed class HelpShkaff : HintVolume { protected override string Hint => VariblesGlobalText.Text13; }
