using System.Numerics;
using Revude.Engine;
using Revude.Engine.Physics;
using Revude.Engine.Rendering;

namespace Revude;

/// <summary>A screw of the door that is kicked out ("Dver").</summary>
public sealed class screwObject3 : ScrewBase
{
    protected override int Count() => ++VariblesGlobal.Wrench3;
    protected override string Held => "Dver";
    protected override bool KickedOut => true;
}
