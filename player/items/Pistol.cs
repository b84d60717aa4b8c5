using Revude.Engine;

namespace Revude;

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
