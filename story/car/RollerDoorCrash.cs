using System.Numerics;
using Revude.Engine;
using Revude.Engine.Physics;

namespace Revude;

/// <summary>
/// The garage's roller door in the ending: when the car's nose reaches it, its slats are torn loose
/// and thrown ahead of the car.
/// </summary>
public sealed class RollerDoorCrash : Component
{
    /// <summary>The car and how far its nose reaches ahead of its origin along +x.</summary>
    public GameObject? Car;
    public float NoseReach = 2.35f;
    public float Push = 9f;
    bool broken;

    protected override void Update()
    {
        if (broken || Car == null) return;
        if (Car.Position.X + NoseReach < GameObject.Position.X) return;
        broken = true;
        float speed = Car.GetComponent<bmwx5>()?.Speed ?? 5f;
        int i = 0;
        foreach (var slat in GameObject.Children)
        {
            if (slat.GetComponent<Collider>() == null) continue;
            var body = slat.AddComponent<Rigidbody>();
            body.Mass = 4f;
            float spread = (i++ % 3 - 1) * 0.8f;
            body.Velocity = new Vector3(speed + Push, 2.5f + spread * 0.5f, spread * 2f);
            body.AngularVelocity = new Vector3(spread * 3f, 1f, 4f + spread);
        }
    }
}
