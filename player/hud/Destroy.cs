using System.Collections;
using System.Globalization;
using Revude.Engine;
using Revude.Engine.Physics;
using Revude.Engine.UI;

namespace Revude;

/// <summary>Removes its object when its timer runs out.</summary>
public sealed class Destroy : Component
{
    public float DestroyTimer = 2f;

    protected override void Update()
    {
        DestroyTimer -= Time.Delta;
        if (DestroyTimer <= 0f) DestroyObject(GameObject);
    }
}
