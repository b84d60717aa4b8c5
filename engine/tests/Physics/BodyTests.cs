/*
 * Drops, pushes and carries rigid bodies in a small physics world and checks where they end up.
 * Each test places shapes through a `PhysicsKit`, gives some of them a `Rigidbody`, advances the
 * simulation with `Step` and then reads positions, velocities or ray hits. A step lasts 0.02 s, as
 * the force test's numbers show, so `Step(50)` is one second. The expected heights follow from the
 * sizes of the shapes stacked on each other, with a small allowance for contact.
 */
using System.Numerics;
using Revude.Engine.Physics;

namespace Revude.Engine.Tests.Physics;

public sealed class BodyTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test and disposes it afterwards, so no shape is left
    /// over from another test.
    /// </summary>
    readonly PhysicsKit kit = new();
    public void Dispose() => kit.Dispose();

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(35f, 20f)]
    public void A_dropped_box_falls_tumbles_and_comes_to_rest_flat_on_the_floor(float pitch, float yaw)
    {
        kit.Floor();
        var box = kit.Box("Box", new Vector3(0, 3, 0), new Vector3(0.6f, 0.4f, 0.6f), yaw: yaw, pitch: pitch);
        var body = box.AddComponent<Rigidbody>();

        kit.Step(300);

        Assert.True(body.IsSleeping || body.Velocity.Length() < 0.05f, $"still moving at {body.Velocity}");
        // At rest on a face: one of its axes points straight up, and it lies on the floor.
        var up = MathF.Max(MathF.Abs(box.Up.Y), MathF.Max(MathF.Abs(box.Right.Y), MathF.Abs(box.Forward.Y)));
        // 0.999 is the cosine of about 2.6 degrees, the largest tilt accepted.
        Assert.True(up > 0.999f, $"tilted: {box.EulerAngles}");
        // The box may land on any face: its centre then lies at 0.2 or 0.3, half of its 0.4 or 0.6
        // side.
        Assert.InRange(box.Position.Y, 0.17f, 0.31f);
    }

    [Fact]
    public async Task The_warm_up_collides_every_pair_of_shapes_without_a_fault()
    {
        // It runs unobserved on the thread pool in the game: a fault there would go unseen.
        await PhysicsWarmup.Start().WaitAsync(TimeSpan.FromSeconds(30));
    }

    [Fact]
    public void A_body_added_at_run_time_starts_falling_and_removed_it_stays_where_it_is()
    {
        kit.Floor();
        kit.Box("Table", new Vector3(0, 0.5f, 0), new Vector3(1, 1, 1));
        // The table's top is at 1 and the lid's underside at 2, so the lid hangs in the air until
        // it gets a body. Landed, its centre is at 1 + 0.05 = 1.05.
        var lid = kit.Box("Krishka", new Vector3(0, 2.05f, 0), new Vector3(0.8f, 0.1f, 0.8f));
        kit.Step(20);
        Assert.Equal(2.05f, lid.Position.Y, 3);

        var body = lid.AddComponent<Rigidbody>();
        kit.Step(100);
        Assert.InRange(lid.Position.Y, 1.03f, 1.07f);

        kit.World.DestroyComponent(body);
        kit.Step();
        lid.Position = new Vector3(0, 3, 0);
        kit.Step(50);
        Assert.Equal(3f, lid.Position.Y, 3);
        // The collider must outlive the body and follow the object: the ray from above meets the
        // lid at its new height before the table.
        Assert.True(kit.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out var hit));
        Assert.Equal("Krishka", hit.GameObject.Name);
    }

    /// <summary>
    /// Over one 0.02 s step with mass 2: force gives 1300 * 0.02 / 2 = 13, acceleration 100 * 0.02
    /// = 2, impulse 10 / 2 = 5, and a velocity change is taken as it is, 3.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 1300f, 2f, 13f)]
    [InlineData(ForceMode.Acceleration, 100f, 2f, 2f)]
    [InlineData(ForceMode.Impulse, 10f, 2f, 5f)]
    [InlineData(ForceMode.VelocityChange, 3f, 2f, 3f)]
    public void Forces_act_in_the_mode_asked_for(ForceMode mode, float amount, float mass, float speed)
    {
        var shot = kit.Shape("Shot", ColliderShape.Sphere, Vector3.Zero, new Vector3(0.1f, 0.1f, 0.1f));
        var body = shot.AddComponent<Rigidbody>();
        body.Mass = mass;
        body.UseGravity = false;
        body.AddForce(new Vector3(amount, 0, 0), mode);

        kit.Step();

        Assert.Equal(speed, body.Velocity.X, 1);
        // Nine more steps must add no speed, since the force counts for one step only. Ten steps
        // make 0.2 s, hence the distance of `speed * 0.2f`.
        kit.Step(9);
        Assert.Equal(speed, body.Velocity.X, 1);
        Assert.Equal(speed * 0.2f, shot.Position.X, 1);
    }

    [Fact]
    public void A_kinematic_body_follows_its_object_and_switched_to_simulated_it_falls_aside()
    {
        kit.Floor();
        var granny = kit.World.Create("Granny");
        var cam = kit.World.Create("CameraGrandMA", granny);
        cam.LocalPosition = new Vector3(0, 1.6f, 0);
        var c = cam.AddComponent<Collider>();
        c.Shape = ColliderShape.Sphere;
        c.Size = new Vector3(0.3f, 0.3f, 0.3f);
        var body = cam.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        kit.Step(10);
        // Only the parent is moved; the child's body and its collider have to come along, which
        // the ray from above confirms.
        granny.Position = new Vector3(2, 0, 0);
        kit.Step(10);
        Assert.True(Vector3.Distance(cam.Position, new Vector3(2, 1.6f, 0)) < 1e-4f);
        Assert.True(kit.Physics.Raycast(new Vector3(2, 5, 0), -Vector3.UnitY, out var hit) && hit.GameObject == cam);

        // The kick: simulated, with a force to its right.
        body.IsKinematic = false;
        body.AddForce(cam.Right * 40f);
        kit.Step(100);
        Assert.True(cam.Position.X > 2.05f, $"camera at {cam.Position}");
        // The sphere is 0.3 across, so on the floor its centre lies near 0.15.
        Assert.InRange(cam.Position.Y, 0.1f, 0.2f);

        // Back in code's hands, at its old place.
        body.IsKinematic = true;
        cam.LocalPosition = new Vector3(0, 1.6f, 0);
        // The simulation has moved and turned the object, so both are put back. The steps that
        // follow show that no leftover speed carries it off.
        cam.LocalRotation = Quaternion.Identity;
        kit.Step(20);
        Assert.True(Vector3.Distance(cam.Position, new Vector3(2, 1.6f, 0)) < 1e-4f);
    }

    [Fact]
    public void A_falling_lid_lands_on_a_kinematic_body_and_is_pushed_by_it()
    {
        kit.Floor();
        var platform = kit.Box("Lift", new Vector3(0, 1, 0), new Vector3(2, 0.2f, 2));
        platform.AddComponent<Rigidbody>().IsKinematic = true;
        var lid = kit.Box("Lid", new Vector3(0, 2, 0), new Vector3(0.4f, 0.1f, 0.4f));
        lid.AddComponent<Rigidbody>();
        kit.Step(60);
        // The platform's top is at 1.1 and half the lid is 0.05, so the lid rests at 1.15.
        Assert.InRange(lid.Position.Y, 1.13f, 1.17f);

        // Fifty steps of 0.01 lift the platform by 0.5, which should bring the lid from 1.15 to
        // about 1.65.
        for (int i = 0; i < 50; i++)
        {
            platform.Position += new Vector3(0, 0.01f, 0);
            kit.Step();
        }
        Assert.InRange(lid.Position.Y, 1.6f, 1.7f);
    }
}
