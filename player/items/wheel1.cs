/*
 * Gives HandItem the name and the Text16 message for this wheel.
 */
using Revude.Engine;

namespace Revude;

/// <summary>The car's first wheel.</summary>
public sealed class wheel1 : HandItem
{
    public override string ItemName => "wheel1";
    protected override string? Message() => VariblesGlobalText.Text16;
}
