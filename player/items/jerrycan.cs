/*
 * Gives HandItem the name and the Text16 message for the petrol can.
 */
using Revude.Engine;

namespace Revude;

/// <summary>The petrol can.</summary>
public sealed class jerrycan : HandItem
{
    public override string ItemName => "jerrycan";
    protected override string? Message() => VariblesGlobalText.Text16;
}
