using Revude.Engine;
using Revude.Engine.Physics;
using Revude.Engine.Rendering;

namespace Revude;

/// <summary>In front of a wardrobe: cabinets hide the player.</summary>
public sealed class HelpShkaff : HintVolume { protected override string Hint => VariblesGlobalText.Text13; }
