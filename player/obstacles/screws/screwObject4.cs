using System.Numerics;
using Revude.Engine;
using Revude.Engine.Physics;
using Revude.Engine.Rendering;

namespace Revude;

/// <summary>A screw of the second door that is kicked out ("Dver2").</summary>
public sealed class screwObject4 : ScrewBase
{
    protected override int Count() => ++VariblesGlobal.Wrench4;
    protected override string Held => "Dver2";
    protected override bool KickedOut => true;
}
