using Revude.Engine;
using Revude.Engine.Physics;

namespace Revude;

/// <summary>The motion-sensor lamp at the front gate.</summary>
public sealed class Zone2 : CameraZone { }
