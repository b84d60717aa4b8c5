using Revude.Engine;
using Revude.Engine.Physics;
using Revude.Engine.Rendering;

namespace Revude;

/// <summary>Inside the garage door: the car can be repaired.</summary>
public sealed class HelpCar : HintVolume { protected override string Hint => VariblesGlobalText.Text14; }
