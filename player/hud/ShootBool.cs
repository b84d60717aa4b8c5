using System.Collections;
using System.Globalization;
using Revude.Engine;
using Revude.Engine.Physics;
using Revude.Engine.UI;

namespace Revude;

/// <summary>A marker on the stun gun's trigger button; it has no behaviour of its own.</summary>
public sealed class ShootBool : Component { }
