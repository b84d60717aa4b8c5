using Revude.Engine;
using Revude.Engine.Physics;

namespace Revude;

/// <summary>The surveillance camera's view over both side doors; blind once its red cable is cut.</summary>
public sealed class Zone1 : CameraZone
{
    protected override bool Watching => HumanPa.CameraPosition && VariblesGlobal.Camera01 == 0;
}
