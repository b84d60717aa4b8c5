using Revude.Engine;

namespace Revude;

/// <summary>The wrench that undoes the screws.</summary>
public sealed class wrench01 : HandItem
{
    public override string ItemName => "wrench01";
    protected override bool HasDropGuard => true;
}
