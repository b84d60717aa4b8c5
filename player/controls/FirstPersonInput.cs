using System.Numerics;
using Revude.Engine;
using Revude.Engine.UI;

namespace Revude;

/// <summary>A marker on the player body; it has no behaviour of its own.</summary>
public sealed class FirstPersonInput : Component { }
