using System.Numerics;
using Revude.Engine;
using Revude.Engine.Navigation;
using Revude.Engine.Rendering;

namespace Revude;

/// <summary>The dog of the third bad end of chapter 1.</summary>
public sealed class chapter1dog3 : BadEndDog { }
