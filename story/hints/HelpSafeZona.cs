using Revude.Engine;
using Revude.Engine.Physics;
using Revude.Engine.Rendering;

namespace Revude;

/// <summary>At the top of the barn ladder: the loft is out of the old people's reach.</summary>
public sealed class HelpSafeZona : HintVolume { protected override string Hint => VariblesGlobalText.Text28; }
