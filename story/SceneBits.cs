using System.Numerics;
using Revude.Engine;
using Revude.Engine.Rendering;

namespace Revude;

/// <summary>The restart control: a tap loads the current scene again from its start.</summary>
public sealed class LevelReset : Component
{
    protected override void OnPointerClick(in PointerEvent e) => World.Scenes.Load(World.Scenes.ActiveName);
}

/// <summary>Hides its object's own drawing; colliders and triggers stay.</summary>
public sealed class NoRender : Component
{
    protected override void Start()
    {
        foreach (var c in GameObject.Components)
            if (c is MeshRenderer r) r.Enabled = false;
    }
}

/// <summary>Turns its object about a local axis at a steady speed (fans, signs, the radio's dial).</summary>
public sealed class Rotator : Component
{
    public Vector3 rotateAngle = Vector3.UnitY;
    public float rotationSpeed = 45f;

    protected override void Update()
    {
        if (rotateAngle.LengthSquared() < 1e-12f) return;
        var step = Quaternion.CreateFromAxisAngle(Vector3.Normalize(rotateAngle), rotationSpeed * Time.Delta * MathUtil.Deg2Rad);
        GameObject.LocalRotation *= step;
    }
}

public sealed class DogMost : Component { }
public sealed class DoorPistol : Component { }
public sealed class RotateCharacter : Component { }
public sealed class Pictures : Component { public int Number; }
