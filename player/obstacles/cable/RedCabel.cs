using System.Numerics;
using Revude.Engine;
using Revude.Engine.Physics;
using Revude.Engine.Rendering;

namespace Revude;

/// <summary>The red cable: cut with the wire cutters it kills the surveillance camera (chapter 1) or the door's power (chapter 2).</summary>
public sealed class RedCabel : ToolSpot
{
    public GameObject? CodeDoorGreen;
    public string sceneName = "";
    protected override float Range => 3f;
    protected override bool HasRequiredItem() => Holding("Kusachki");

    protected override void SceneStart()
    {
        sceneName = World.Scenes.ActiveName;
        if (sceneName == "game2")
        {
            CodeDoorGreen = Find("CodeDoorGreen");
            CodeDoorGreen?.SetActive(false);
        }
    }

    public override void TakeObject()
    {
        if (sceneName == "game") VariblesGlobal.Camera01 = 1;
        else if (sceneName == "game2")
        {
            VariblesGlobal.game2_OpenDoor = 1;
            World.Instantiate("sound/SoundElectricalReset");
            CodeDoorGreen?.SetActive(true);
        }
        DestroyObject(GameObject);
    }
}
