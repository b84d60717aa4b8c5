using Revude.Engine;

namespace Revude;

/// <summary>The green key, for the door locked with it.</summary>
public sealed class KeyGreen : HandItem
{
    public override string ItemName => "KeyGreen";
    protected override bool HasDropGuard => true;
}
