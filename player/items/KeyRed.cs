using Revude.Engine;

namespace Revude;

/// <summary>The red key, for the door locked with it.</summary>
public sealed class KeyRed : HandItem
{
    public override string ItemName => "KeyRed";
    protected override bool HasDropGuard => true;
}
