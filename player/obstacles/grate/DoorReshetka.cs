/*
 * Opens the vent's grate through ToolSpot's touch flow, with the crowbar needed at the press and
 * again at the release. TakeObject hands over to OpenClose, which tilts the grate, lowers it and
 * turns off its box colliders.
 */
using System.Numerics;
using Revude.Engine;
using Revude.Engine.Physics;
using Revude.Engine.Rendering;

namespace Revude;

/// <summary>The grate over the vent: levered open once with the crowbar, it drops away and cannot be touched again.</summary>
public sealed class DoorReshetka : ToolSpot
{
    public bool Open;
    public float Angle;
    public float AngleX;
    protected override float Range => 4f;
    protected override bool HasRequiredItem() => Holding("Crowbar");
    protected override string? Hint() => VariblesGlobalText.Text20;
    protected override bool ChecksItemAtRelease => true;

    protected override void SceneStart() => AngleX = GameObject.EulerAngles.X;

    public override void TakeObject() => OpenClose();

    public void OpenClose()
    {
        bool wasOpen = Open;
        Open = !Open;
        if (!wasOpen)
        {
            // Measured from the tilt saved in SceneStart: 10 with Angle 80 gives 90.
            SetAngleX(AngleX + Angle);
            GameObject.Position -= new Vector3(0, 0.62f, 0);
            // Colliders of other shapes stay enabled.
            foreach (var c in GameObject.Components)
                if (c is Collider col && col.Shape == ColliderShape.Box) col.Enabled = false;
        }
        World.Instantiate("Sound/OpenMetal", GameObject.Position, Quaternion.Identity);
    }
}
