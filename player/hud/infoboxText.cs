using System.Collections;
using System.Globalization;
using Revude.Engine;
using Revude.Engine.Physics;
using Revude.Engine.UI;

namespace Revude;

/// <summary>The info box itself: shows the pending message and removes the box after its time.</summary>
public sealed class infoboxText : Component
{
    public float TimeLeft = 5f;

    protected override void Start()
    {
        var label = Find("infoboxText")?.GetComponent<UiText>();
        if (label != null) label.Text = VariblesGlobal.infoboxText ?? "";
    }

    protected override void Update()
    {
        TimeLeft -= Time.Delta;
        if (TimeLeft <= 0f) DestroyObject(GameObject);
    }
}
