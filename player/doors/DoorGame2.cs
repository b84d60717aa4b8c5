using System.Numerics;
using Revude.Engine;
using Revude.Engine.Navigation;
using Revude.Engine.Physics;

namespace Revude;

/// <summary>The electrified door of chapter 2: shut for the player until the red cable is cut.</summary>
public sealed class DoorGame2 : Door
{
    protected override void SceneStart()
    {
        base.SceneStart();
        if (Open)
        {
            SetAngleY(AngleY + Angle);
            FollowLeaf();
        }
    }

    protected override void OnTouchDown(in TouchEvent touch)
    {
        if (VariblesGlobal.game2_OpenDoor != 1)
        {
            ShowInfo(VariblesGlobalText.Text50);
            World.Instantiate("Sound/doorClose");
            return;
        }
        if (InRange()) MarkDown();
    }
}
