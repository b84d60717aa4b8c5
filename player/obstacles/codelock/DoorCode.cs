/*
 * Swings the door between two angles on each accepted tap, once a CODE key has set
 * CODEnumberGenerateOpen to "OPEN". Before that a tap returns early, leaving Open and the angle
 * unchanged.
 */
using System.Numerics;
using Revude.Engine;
using Revude.Engine.Physics;
using Revude.Engine.Rendering;

namespace Revude;

/// <summary>The door behind the code lock; until the code is typed it does nothing at all.</summary>
public sealed class DoorCode : Touchable
{
    public bool Open;
    public float Angle;
    public float AngleY;
    protected override float Range => 4f;

    protected override void SceneStart() => AngleY = GameObject.EulerAngles.Y;

    protected override void OnTouchDown(in TouchEvent touch)
    {
        if (InRange()) MarkDown();
    }

    protected override void OnTouchUp(in TouchEvent touch)
    {
        if (TapAccepted()) OpenClose();
    }

    public void OpenClose()
    {
        if (VariblesGlobal.CODEnumberGenerateOpen != "OPEN") return;
        bool wasOpen = Open;
        Open = !Open;
        // Both angles come from the stored AngleY, so repeated use adds no drift: 90 with Angle 80
        // gives 170, then 90.
        SetAngleY(wasOpen ? AngleY : AngleY + Angle);
        World.Instantiate("Sound/SoundDoor2", GameObject.Position, Quaternion.Identity);
    }
}
