using Revude.Engine;
using Revude.Engine.Physics;
using Revude.Engine.Rendering;

namespace Revude;

/// <summary>In front of the hole in the upper floor: it needs a board.</summary>
public sealed class HelpDiraPol : HintVolume { protected override string Hint => VariblesGlobalText.Text22; }
