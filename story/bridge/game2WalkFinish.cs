using System.Numerics;
using Revude.Engine;
using Revude.Engine.Navigation;

namespace Revude;

/// <summary>
/// The bridge ending, on the boy walking off the bridge to "SphereWalk": the camera
/// ("CameraWalk") looks at "CameraLookWalk", which sweeps for 2 s and then follows the passing
/// "CopCar". Gone at once when the chapter was left by boat.
/// </summary>
public sealed class game2WalkFinish : Component
{
    public NavAgent? agent;
    public GameObject? CameraLookWalk, CameraWalk, CopCar;
    public float Timer1 = 2f;
    public float CamX1, CamY1;
    public int State1, State2 = 1;

    protected override void Start()
    {
        if (VariblesGlobal.game2_Final != 1)
        {
            DestroyObject(GameObject);
            return;
        }
        agent = GetComponent<NavAgent>();
        var sphere = Find("SphereWalk");
        if (sphere != null) agent?.SetDestination(sphere.Position);
        CameraLookWalk = Find("CameraLookWalk");
        CameraWalk = Find("CameraWalk");
        CopCar = Find("CopCar");
        if (CameraLookWalk != null)
        {
            CamX1 = CameraLookWalk.Position.X;
            CamY1 = CameraLookWalk.Position.Y;
        }
    }

    protected override void Update()
    {
        if (CameraLookWalk == null) return;
        if (State1 == 0)
        {
            Timer1 -= Time.Delta;
            if (Timer1 > 0f)
            {
                CamX1 -= 30f * Time.Delta;
                CamY1 += 1f * Time.Delta;
                CameraLookWalk.Position = new Vector3(CamX1, CamY1, CameraLookWalk.Position.Z);
            }
            else
            {
                State1 = 1;
                State2 = 0;
            }
        }
        if (State2 == 0 && CopCar != null) CameraLookWalk.Position = CopCar.Position;
        CameraWalk?.LookAt(CameraLookWalk.Position);
    }
}
