/*
 * Builds small scenes and checks what rays, sphere casts and touch picking report about them. A
 * test places colliders through its kit, casts through kit.Physics and reads the hit. The world is
 * not stepped in these tests, so a cast has to take account of objects just created, moved or
 * switched off. xUnit makes a new instance of the class for a test case, so a kit's world holds
 * only that case's objects until Dispose removes it.
 */
using System.Numerics;
using Revude.Engine.Physics;
using Revude.Engine.Rendering;

namespace Revude.Engine.Tests.Physics;

public sealed class CastTests : IDisposable
{
    readonly PhysicsKit kit = new();
    public void Dispose() => kit.Dispose();

    [Theory]
    [InlineData(ColliderShape.Box, 4.5f)]
    [InlineData(ColliderShape.Sphere, 4.5f)]
    [InlineData(ColliderShape.Capsule, 4.5f)]
    [InlineData(ColliderShape.Cylinder, 4.5f)]
    public void A_ray_reports_the_object_its_tag_point_normal_and_distance(ColliderShape shape, float expected)
    {
        // The centre is at x 5 and the width along x is 1, so the near surface lies at 5 - 0.5 =
        // 4.5 for all four shapes.
        kit.Shape("Target", shape, new Vector3(5, 1, 0), new Vector3(1, 2, 1), tag: "Thing");

        Assert.True(kit.Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitX, out var hit));

        Assert.Equal("Target", hit.GameObject.Name);
        Assert.Equal("Thing", hit.Tag);
        Assert.Equal(expected, hit.Distance, 2);
        Assert.Equal(expected, hit.Point.X, 2);
        Assert.True(Vector3.Distance(-Vector3.UnitX, hit.Normal) < 1e-3f, $"normal {hit.Normal}");
    }

    [Fact]
    public void A_wall_blocks_a_sight_line_that_is_clear_without_it()
    {
        // The enemies' sight test: a ray from the eye towards the player's head must hit the head.
        var head = kit.Shape("PlayerHead", ColliderShape.Sphere, new Vector3(8, 1.7f, 0), new Vector3(0.5f, 0.5f, 0.5f), tag: "PlayerHead");
        var eye = new Vector3(0, 1.7f, 0);
        var toHead = Vector3.Normalize(head.Position - eye);
        Assert.True(kit.Physics.Raycast(eye, toHead, out var clear));
        Assert.Equal("PlayerHead", clear.Tag);

        // The wall is 0.1 thick about x 4, which puts its near face at 3.95, well before the head
        // at x 8.
        var wall = kit.Box("Wall", new Vector3(4, 1.5f, 0), new Vector3(0.1f, 3, 4));

        Assert.True(kit.Physics.Raycast(eye, toHead, out var blocked));
        Assert.Equal("Wall", blocked.GameObject.Name);
        Assert.Equal(3.95f, blocked.Distance, 2);

        // Only the collider is switched off and the object stays active, yet the same ray must
        // reach the head again.
        wall.GetComponent<Collider>()!.Enabled = false;
        Assert.True(kit.Physics.Raycast(eye, toHead, out var again));
        Assert.Equal("PlayerHead", again.Tag);
    }

    [Theory]
    [InlineData(3f, false)]
    [InlineData(5f, true)]
    [InlineData(float.PositiveInfinity, true)]
    public void A_ray_of_a_given_length_stops_short(float length, bool hits)
    {
        // The near face is at x 3.9, so a ray of length 3 ends before it and one of 5 reaches it.
        // Infinity must work as a length too.
        kit.Box("Wall", new Vector3(4, 0, 0), new Vector3(0.2f, 2, 2));
        Assert.Equal(hits, kit.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out _, length));
    }

    [Fact]
    public void Triggers_hidden_objects_and_the_collider_around_the_origin_are_passed_through()
    {
        // The zone, the hidden box and the capsule around the origin all lie on the ray before
        // Far, whose near face is at x 5.9, so wrongly counting one of them changes the reported
        // name.
        kit.Box("Zone", new Vector3(2, 0, 0), new Vector3(1, 2, 2), trigger: true);
        kit.Box("Hidden", new Vector3(3, 0, 0), new Vector3(0.2f, 2, 2)).SetActive(false);
        kit.Shape("Self", ColliderShape.Capsule, Vector3.Zero, new Vector3(0.6f, 1.8f, 0.6f));
        kit.Box("Far", new Vector3(6, 0, 0), new Vector3(0.2f, 2, 2));

        Assert.True(kit.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var hit));
        Assert.Equal("Far", hit.GameObject.Name);
    }

    [Fact]
    public void A_sphere_cast_finds_the_ground_below_and_its_slope()
    {
        kit.Box("Ramp", new Vector3(0, 0, 0), new Vector3(4, 0.2f, 4), pitch: -20f);
        // This box sits inside the sphere's starting position, so the cast must ignore it to get
        // to the ramp.
        kit.Box("Around", new Vector3(0, 1, 0), new Vector3(0.2f, 0.2f, 0.2f));

        // The sphere touches the slope when its centre is 0.1 + 0.3 = 0.4 from the ramp's middle
        // plane, or 0.4 / cos 20° = 0.43 above the origin. Starting at y 1 it travels about 0.57,
        // which is why a limit of 3 hits and the later limit of 0.2 does not.
        Assert.True(kit.Physics.SphereCast(new Vector3(0, 1, 0), 0.3f, -Vector3.UnitY, out var hit, 3f));

        Assert.Equal("Ramp", hit.GameObject.Name);
        Assert.Equal(20f, MathUtil.Angle(hit.Normal, Vector3.UnitY), 1);
        Assert.True(hit.Distance > 0.3f && hit.Distance < 1f, $"distance {hit.Distance}");
        Assert.False(kit.Physics.SphereCast(new Vector3(0, 1, 0), 0.3f, -Vector3.UnitY, out _, 0.2f));
    }

    sealed class Tappable : Component
    {
        protected internal override void OnTouchDown(in TouchEvent touch) { }
    }

    [Fact]
    public void Touch_picking_sees_triggers_that_react_to_touches_and_no_others()
    {
        kit.Box("PlainZone", new Vector3(2, 0, 0), new Vector3(1, 2, 2), trigger: true);
        var button = kit.Box("TapZone", new Vector3(4, 0, 0), new Vector3(1, 2, 2), trigger: true);
        kit.Box("Wall", new Vector3(6, 0, 0), new Vector3(0.2f, 2, 2));
        var ray = new Ray(Vector3.Zero, Vector3.UnitX);

        Assert.True(kit.Physics.RaycastTouchable(ray, 100f, out var hit));
        Assert.Equal("Wall", hit.GameObject.Name);

        // The component is all that changes between the two picks. The plain ray below still
        // passes the trigger, so reacting to touches matters to picking alone.
        button.AddComponent<Tappable>();
        Assert.True(kit.Physics.RaycastTouchable(ray, 100f, out hit));
        Assert.Equal("TapZone", hit.GameObject.Name);
        Assert.True(kit.Physics.Raycast(ray, 100f, out hit));
        Assert.Equal("Wall", hit.GameObject.Name);
    }

    [Fact]
    public void A_collider_that_code_moves_is_cast_against_where_it_is_now()
    {
        var door = kit.Box("Door", new Vector3(3, 1, 0), new Vector3(0.1f, 2, 1));
        Assert.True(kit.Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitX, out _));

        // Swung open about its hinge.
        door.Position = new Vector3(3.5f, 1, 0.5f);
        // The quarter turn lays the door's 1 unit width along x, so it now covers x 3..4 and z
        // 0.45..0.55, clear of the ray at z 0.
        door.Rotation = MathUtil.Euler(0, 90, 0);

        Assert.False(kit.Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitX, out _));
    }
}
