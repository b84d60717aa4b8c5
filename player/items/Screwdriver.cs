using Revude.Engine;

namespace Revude;

/// <summary>The screwdriver, which forces the safe.</summary>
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
