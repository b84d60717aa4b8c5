using System.Numerics;
using Revude.Engine;
using Revude.Engine.Navigation;

namespace Revude;

/// <summary>
/// The boat ending, on the canoe: it glides off to "SphereCanoe" while the camera aboard
/// ("CameraCanoe") looks at "CameraLookCanoe", which sweeps one way for 4 s, holds 3 s and
/// sweeps back for 3 s. Gone at once when the chapter was left over the bridge.
/// </summary>
public sealed class Game2Canoe : Component
{
    public NavAgent? agent;
    public GameObject? CameraCanoe, CameraLookCanoe;
    public float Timer1 = 4f, Timer2 = 3f, Timer3 = 3f;
    public float CamX1, CamY1;
    public int State1, State2 = 1, State3 = 1;

    protected override void Start()
    {
        if (VariblesGlobal.game2_Final != 0)
        {
            DestroyObject(GameObject);
            return;
        }
        agent = GetComponent<NavAgent>();
        var sphere = Find("SphereCanoe");
        if (sphere != null) agent?.SetDestination(sphere.Position);
        CameraCanoe = Find("CameraCanoe");
        CameraLookCanoe = Find("CameraLookCanoe");
        if (CameraLookCanoe != null)
        {
            CamX1 = CameraLookCanoe.Position.X;
            CamY1 = CameraLookCanoe.Position.Y;
        }
    }

    protected override void Update()
    {
        if (CameraLookCanoe == null) return;
        float dt = Time.Delta;
        if (State1 == 0)
        {
            Timer1 -= dt;
            if (Timer1 > 0f) MoveLook(-40f * dt, 1f * dt);
            else
            {
                State1 = 1;
                State2 = 0;
            }
        }
        if (State2 == 0)
        {
            Timer2 -= dt;
            if (Timer2 < 0f)
            {
                State2 = 1;
                State3 = 0;
            }
        }
        if (State3 == 0)
        {
            Timer3 -= dt;
            if (Timer3 > 0f) MoveLook(48f * dt, -2f * dt);
        }
        CameraCanoe?.LookAt(CameraLookCanoe.Position);
    }

    void MoveLook(float dx, float dy)
    {
        CamX1 += dx;
        CamY1 += dy;
        CameraLookCanoe!.Position = new Vector3(CamX1, CamY1, CameraLookCanoe.Position.Z);
    }
}
