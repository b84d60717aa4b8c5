using Revude.Engine;
using Revude.Engine.UI;

namespace Revude;

/// <summary>Something that is counted rather than carried: a tap raises a counter and removes it.</summary>
public abstract class Collectable : Touchable
{
    protected override void OnTouchDown(in TouchEvent touch)
    {
        if (InRange()) MarkDown();
    }

    protected override void OnTouchUp(in TouchEvent touch)
    {
        if (TapAccepted()) TakeObject();
    }

    public void TakeObject()
    {
        Collect();
        DestroyObject(GameObject);
    }

    protected abstract void Collect();

    protected void SetLabel(string objectName, int value)
    {
        var label = Find(objectName)?.GetComponent<UiText>();
        if (label != null) label.Text = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
