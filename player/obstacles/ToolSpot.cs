using Revude.Engine;

namespace Revude;

/// <summary>
/// A thing that gives way to the right item in hand: the touch-down needs the player in range
/// and the item (or shows a hint), the release is the ordinary tap, and an accepted tap does
/// the class's effect.
/// </summary>
public abstract class ToolSpot : Touchable
{
    /// <summary>Whether the player holds what this spot needs.</summary>
    protected abstract bool HasRequiredItem();

    public override bool WantsItem => !HasRequiredItem();

    /// <summary>The hint when the item is missing, read from the text table now; null for none.</summary>
    protected virtual string? Hint() => null;

    /// <summary>Checks the item again at release (the grate does).</summary>
    protected virtual bool ChecksItemAtRelease => false;

    protected override void OnTouchDown(in TouchEvent touch)
    {
        if (!InRange()) return;
        if (HasRequiredItem()) MarkDown();
        else if (Hint() is { } hint) ShowInfo(hint);
    }

    protected override void OnTouchUp(in TouchEvent touch)
    {
        if (ChecksItemAtRelease && !HasRequiredItem()) return;
        if (TapAccepted()) TakeObject();
    }

    public abstract void TakeObject();

    protected static bool Holding(string item) => VariblesGlobal.SelectObject == item;
}
