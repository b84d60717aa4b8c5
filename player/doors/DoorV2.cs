using System.Numerics;
using Revude.Engine;
using Revude.Engine.Navigation;
using Revude.Engine.Physics;

namespace Revude;

/// <summary>A hatch that turns about its horizontal axis; a locked one never opens for the player.</summary>
public sealed class DoorV2 : Touchable
{
    public bool Lock;
    public bool Open;
    public float Angle = 90f;
    public float AngleX;

    protected override float Range => 4f;

    public override bool WantsItem => Lock;

    protected override void SceneStart() => AngleX = GameObject.EulerAngles.X;

    protected override void OnTouchDown(in TouchEvent touch)
    {
        Log.Info("Click");
        if (InRange() && !Lock) MarkDown();
    }

    protected override void OnTouchUp(in TouchEvent touch)
    {
        if (!Lock && TapAccepted()) OpenClose();
    }

    public void OpenClose()
    {
        bool wasOpen = Open;
        Open = !Open;
        SetAngleX(wasOpen ? AngleX : AngleX + Angle);
    }

    /// <summary>Every bump of an enemy flips the hatch, open or shut.</summary>
    protected override void OnCollisionEnter(Collision collision)
    {
        if (Door.IsBot(collision.GameObject)) OpenClose();
    }
}
