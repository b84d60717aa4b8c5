/*
 * AxeBreakable.TakeObject uses these values: a box at (10, 0, 10) leaves debris at (11.2, 0.6,
 * 11.2).
 */
using System.Numerics;
using Revude.Engine;

namespace Revude;

/// <summary>A wooden box.</summary>
public sealed class ActionBox : AxeBreakable
{
    protected override string Debris => "BoxEmu";
    protected override Vector3 DebrisOffset => new(1.2f, 0.6f, 1.2f);
}
