using System.Numerics;
using Revude.Engine;

namespace Revude;

/// <summary>Tumbles its object about its own axes: the glint of a light that catches the eye.</summary>
public sealed class RotateFlareHolder : Component
{
    protected override void Update()
    {
        float dt = Time.Delta;
        GameObject.RotateLocal(new Vector3(0f, -60f * dt, 0f));
        GameObject.RotateLocal(new Vector3(-30f * dt, 0f, 0f));
        GameObject.RotateLocal(new Vector3(0f, 0f, -12f * dt));
    }
}
