using System.Numerics;
using Revude.Engine;
using Revude.Engine.Rendering;

namespace Revude;

/// <summary>A marker the scenes may carry; it has no behaviour of its own.</summary>
public sealed class RotateCharacter : Component { }
