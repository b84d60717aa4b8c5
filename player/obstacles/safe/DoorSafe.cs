using System.Numerics;
using Revude.Engine;
using Revude.Engine.Physics;
using Revude.Engine.Rendering;

namespace Revude;

/// <summary>The safe's door, forced with the screwdriver; it can be opened and shut again.</summary>
public sealed class DoorSafe : ToolSpot
{
    public bool Open;
    public float Angle;
    public float AngleY;
    protected override float Range => 4f;
    protected override bool HasRequiredItem() => Holding("Screwdriver");
    protected override string? Hint() => VariblesGlobalText.Text12;

    protected override void SceneStart() => AngleY = GameObject.EulerAngles.Y;

    public override void TakeObject() => OpenClose();

    public void OpenClose()
    {
        bool wasOpen = Open;
        Open = !Open;
        // Forced open, the door turns and slides aside; shut, it comes back.
        SetAngleY(wasOpen ? AngleY : AngleY + Angle);
        GameObject.Position += new Vector3(wasOpen ? -1.34f : 1.34f, 0, 0);
        World.Instantiate("Sound/safeclick", GameObject.Position, Quaternion.Identity);
    }
}
