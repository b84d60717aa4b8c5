using Revude.Engine;

namespace Revude;

/// <summary>The loose board; it travels as "Wood" and is picked up from a little farther away.</summary>
public sealed class WoodGM : HandItem
{
    public override string ItemName => "Wood";
    protected override float Range => 5f;
    protected override bool StaysVisible => true;
}
