using System.Numerics;
using Revude.Engine;
using Revude.Engine.Navigation;
using Revude.Engine.Rendering;

namespace Revude;

/// <summary>The dog of the first bad end of chapter 1.</summary>
public sealed class chapter1dog1 : BadEndDog { }
