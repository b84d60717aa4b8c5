/*
 * Differs from wheel1 in its name alone; the message is again Text16.
 */
using Revude.Engine;

namespace Revude;

/// <summary>The car's second wheel.</summary>
public sealed class wheel2 : HandItem
{
    public override string ItemName => "wheel2";
    protected override string? Message() => VariblesGlobalText.Text16;
}
