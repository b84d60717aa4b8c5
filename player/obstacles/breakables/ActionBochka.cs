/*
 * AxeBreakable.TakeObject uses these values: a barrel at (10, 0, 10) leaves debris at (11.5, 0.6,
 * 11.5).
 */
using System.Numerics;
using Revude.Engine;

namespace Revude;

/// <summary>A barrel.</summary>
public sealed class ActionBochka : AxeBreakable
{
    protected override string Debris => "BochkaEmu";
    protected override Vector3 DebrisOffset => new(1.5f, 0.6f, 1.5f);
}
