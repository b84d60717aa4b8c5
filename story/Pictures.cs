using System.Numerics;
using Revude.Engine;
using Revude.Engine.Rendering;

namespace Revude;

/// <summary>A numbered marker the scenes may carry; it has no behaviour of its own.</summary>
public sealed class Pictures : Component { public int Number; }
