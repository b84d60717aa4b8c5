using System.Collections;
using System.Globalization;
using Revude.Engine;
using Revude.Engine.Physics;
using Revude.Engine.UI;

namespace Revude;

/// <summary>The pulsing surveillance-camera warning.</summary>
public sealed class IcoCamera : Component
{
    public float Size = 140f;
    public float SizePlus;
    UiRect? rect;

    protected override void Start() => rect = GetComponent<UiRect>();

    protected override void Update()
    {
        rect?.SetSize(Size, Size);
        if (Size <= 140f) SizePlus = 70f * Time.Delta;
        if (Size >= 180f) SizePlus = -70f * Time.Delta;
        Size += SizePlus;
    }
}
