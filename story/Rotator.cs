using System.Numerics;
using Revude.Engine;
using Revude.Engine.Rendering;

namespace Revude;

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
