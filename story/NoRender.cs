using System.Numerics;
using Revude.Engine;
using Revude.Engine.Rendering;

namespace Revude;

/// <summary>Hides its object's own drawing; colliders and triggers stay.</summary>
public sealed class NoRender : Component
{
    protected override void Start()
    {
        foreach (var c in GameObject.Components)
            if (c is MeshRenderer r) r.Enabled = false;
    }
}
