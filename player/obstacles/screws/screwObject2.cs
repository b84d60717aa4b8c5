using System.Numerics;
using Revude.Engine;
using Revude.Engine.Physics;
using Revude.Engine.Rendering;

namespace Revude;

/// <summary>A screw of the second lid ("Krishka").</summary>
public sealed class screwObject2 : ScrewBase
{
    protected override int Count() => ++VariblesGlobal.Wrench2;
    protected override string Held => "Krishka";
}
