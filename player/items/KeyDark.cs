using Revude.Engine;

namespace Revude;

/// <summary>The dark key, for the door locked with it.</summary>
public sealed class KeyDark : HandItem
{
    public override string ItemName => "KeyDark";
    protected override bool HasDropGuard => true;
}
