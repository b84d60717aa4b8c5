using System.Numerics;
using Revude.Engine;
using Revude.Engine.Physics;
using Revude.Engine.Rendering;

namespace Revude;

/// <summary>A screw of the first lid ("Krishka").</summary>
public sealed class screwObject : ScrewBase
{
    protected override int Count() => ++VariblesGlobal.Wrench;
    protected override string Held => "Krishka";
}
