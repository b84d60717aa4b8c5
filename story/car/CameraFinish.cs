using System.Numerics;
using Revude.Engine;

namespace Revude;

/// <summary>
/// The ending's camera by the garage: the crash of the roller door sounds twice as the car breaks
/// through, and after three seconds the camera swings round after the car, overshoots a little to
/// 95° and settles looking down the road.
/// </summary>
public sealed class CameraFinish : Component
{
    public float Angle;
    public float Speed = 0.3f;
    public int State, State2, State3;
    public float Time1 = 3f;
    public float Time2 = 1.1f;

    protected override void Update()
    {
        Time1 -= Time.Delta;
        Time2 -= Time.Delta;
        if (Time2 < 0f && State2 == 0)
        {
            State2 = 1;
            World.Instantiate("Sound/SoundBoxCrash", GameObject.Position, Quaternion.Identity);
        }
        if (Time2 < -0.5f && State3 == 0)
        {
            State3 = 1;
            World.Instantiate("Sound/SoundBoxCrash2", GameObject.Position, Quaternion.Identity);
        }
        if (Time1 > 0f) return;
        GameObject.Rotation = Quaternion.Slerp(GameObject.Rotation, MathUtil.Euler(0f, Angle, 0f), Speed * Time.Delta);
        float y = GameObject.Rotation.Y;
        if (y < 0.5f && State == 0)
        {
            State = 1;
            Angle = 95f;
            Speed = 0.9f;
        }
        if (y > 0.735f && State == 1)
        {
            State = 2;
            Angle = 90f;
            Speed = 0.9f;
        }
    }
}
