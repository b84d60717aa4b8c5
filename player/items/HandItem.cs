using Revude.Engine;

namespace Revude;

/// <summary>
/// An item that goes into the hand: a tap writes its name into SelectObject and hides the
/// lying object; the hand puts it back into the world when it is dropped or swapped.
/// </summary>
public abstract class HandItem : Touchable
{
    /// <summary>The exact name the item travels under in SelectObject.</summary>
    public abstract string ItemName { get; }

    /// <summary>Items that ignore a release made on the drop button lying over them.</summary>
    protected virtual bool HasDropGuard => false;
    /// <summary>The axe is taken however long the press lasted.</summary>
    protected virtual bool IgnoresTapWindow => false;
    /// <summary>The meat and the board stay visible; the hand hides them when it shows them.</summary>
    protected virtual bool StaysVisible => false;

    /// <summary>True when the last release was made on the drop button.</summary>
    public bool ClickUI;

    protected override void OnTouchDown(in TouchEvent touch)
    {
        if (InRange()) MarkDown();
    }

    protected override void OnTouchUp(in TouchEvent touch)
    {
        if (HasDropGuard)
        {
            ClickUI = false;
            if (ReleasedOnDropButton()) { ClickUI = true; return; }
        }
        bool accepted = IgnoresTapWindow ? InRange() : TapAccepted();
        if (accepted) TakeObject();
    }

    public virtual void TakeObject()
    {
        VariblesGlobal.SelectObject = ItemName;
        var message = Message();
        if (message != null) ShowInfo(message);
        if (!StaysVisible) GameObject.SetActive(false);
    }

    /// <summary>The text shown on taking, if any, read from the text table now.</summary>
    protected virtual string? Message() => null;
}
