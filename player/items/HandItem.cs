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

public sealed class Axe : HandItem
{
    public override string ItemName => "Axe";
    protected override bool IgnoresTapWindow => true;
}

public sealed class Crowbar : HandItem { public override string ItemName => "Crowbar"; }

public sealed class KeyDark : HandItem
{
    public override string ItemName => "KeyDark";
    protected override bool HasDropGuard => true;
}

public sealed class KeyGreen : HandItem
{
    public override string ItemName => "KeyGreen";
    protected override bool HasDropGuard => true;
}

public sealed class KeyRed : HandItem
{
    public override string ItemName => "KeyRed";
    protected override bool HasDropGuard => true;
}

/// <summary>The wire cutters.</summary>
public sealed class Kusachki : HandItem
{
    public override string ItemName => "Kusachki";
    protected override bool HasDropGuard => true;
}

/// <summary>The hammer.</summary>
public sealed class Molotok : HandItem { public override string ItemName => "Molotok"; }

public sealed class Saw : HandItem { public override string ItemName => "Saw"; }

public sealed class Screwdriver : HandItem
{
    public override string ItemName => "Screwdriver";
    protected override bool HasDropGuard => true;

    // The hint comes first, then the screwdriver goes into the hand.
    public override void TakeObject()
    {
        ShowInfo(VariblesGlobalText.Text21);
        VariblesGlobal.SelectObject = ItemName;
        GameObject.SetActive(false);
    }
}

/// <summary>The wrench that undoes the screws.</summary>
public sealed class wrench01 : HandItem
{
    public override string ItemName => "wrench01";
    protected override bool HasDropGuard => true;
}

public sealed class Knife : HandItem
{
    public override string ItemName => "Knife";
    protected override bool HasDropGuard => true;
}

/// <summary>The stun gun; its message shows on the first pick-up only.</summary>
public sealed class Pistol : HandItem
{
    public override string ItemName => "Pistol";
    protected override bool HasDropGuard => true;
    public int StateText;

    protected override string? Message()
    {
        if (StateText != 0) return null;
        StateText = 1;
        return VariblesGlobalText.Text3;
    }
}

public sealed class map : HandItem { public override string ItemName => "map"; }

/// <summary>The car key.</summary>
public sealed class keycar : HandItem { public override string ItemName => "keycar"; }

public sealed class wheel1 : HandItem
{
    public override string ItemName => "wheel1";
    protected override string? Message() => VariblesGlobalText.Text16;
}

public sealed class wheel2 : HandItem
{
    public override string ItemName => "wheel2";
    protected override string? Message() => VariblesGlobalText.Text16;
}

/// <summary>The petrol can.</summary>
public sealed class jerrycan : HandItem
{
    public override string ItemName => "jerrycan";
    protected override string? Message() => VariblesGlobalText.Text16;
}

public sealed class canoePaddle : HandItem { public override string ItemName => "canoePaddle"; }

/// <summary>The note with the door code; it travels as "Code".</summary>
public sealed class tabcode : HandItem { public override string ItemName => "Code"; }

/// <summary>The small piece of meat, bait for the dog.</summary>
public sealed class meat : HandItem
{
    public override string ItemName => "meat";
    protected override bool StaysVisible => true;
}

/// <summary>The loose board; it travels as "Wood" and is picked up from a little farther away.</summary>
public sealed class WoodGM : HandItem
{
    public override string ItemName => "Wood";
    protected override float Range => 5f;
    protected override bool StaysVisible => true;
}
