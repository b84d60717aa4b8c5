using Revude.Engine;

namespace Revude;

/// <summary>The axe, which smashes barrels and boxes.</summary>
public sealed class Axe : HandItem
{
    public override string ItemName => "Axe";
    protected override bool IgnoresTapWindow => true;
}
