using Revude.Engine;

namespace Revude;

/// <summary>The small piece of meat, bait for the dog.</summary>
public sealed class meat : HandItem
{
    public override string ItemName => "meat";
    protected override bool StaysVisible => true;
}
