using System.Numerics;
using Revude.Engine;

namespace Revude;

/// <summary>The granny. Her behaviour comes with the enemies; her noise lure exists from the start so obstacles and cabinets can write it.</summary>
public sealed class HumanMa : Component
{
    /// <summary>Where she heads next on her walk: noises and some hiding places write it.</summary>
    public static Vector3 PositionGo;
}
