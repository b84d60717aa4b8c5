/*
 * Drives character controllers through small scenes and checks where they come to rest. A test
 * builds a floor and obstacles, places a capsule with kit.Player and attaches a TestWalker through
 * PhysicsKit.Walk, which calls Move on every physics step with a downward speed added; the one
 * test without a walker calls Move itself. The expected positions follow from the capsule's radius
 * of 0.35 and half height of 0.9: a wall face at x 1.9, say, stops the centre at 1.55. Bounds
 * leave a few hundredths of slack around such values.
 */
using System.Numerics;
using Revude.Engine.Physics;

namespace Revude.Engine.Tests.Physics;

public sealed class CharacterTests : IDisposable
{
    readonly PhysicsKit kit = new();
    public void Dispose() => kit.Dispose();

    /// <summary>
    /// The object's origin is the capsule's centre, so the feet are half of the 1.8 height below
    /// it. This holds only at that height, so the crouching test reads the position directly
    /// instead.
    /// </summary>
    static float Feet(CharacterController cc) => cc.GameObject.Position.Y - 0.9f;

    [Fact]
    public void Standing_on_a_floor_it_is_grounded_and_stays_at_its_height()
    {
        kit.Floor();
        // The feet start above the floor, so the character has to fall and land before the checks
        // hold.
        var cc = kit.Player(new Vector3(0, 0.3f, 0));
        var walker = PhysicsKit.Walk(cc, Vector3.Zero);

        kit.Step(50);

        Assert.True(cc.IsGrounded);
        // Flags holds the result of the last Move alone. Equality, rather than a bit test, also
        // rules out a sideways contact while standing still.
        Assert.Equal(CollisionFlags.Below, walker.Flags);
        Assert.InRange(Feet(cc), 0f, 0.05f);
    }

    [Fact]
    public void Walking_diagonally_into_a_wall_it_slides_along_it()
    {
        kit.Floor();
        kit.Box("Wall", new Vector3(2, 1.5f, 0), new Vector3(0.2f, 3, 20));
        var cc = kit.Player(Vector3.Zero);
        var walker = PhysicsKit.Walk(cc, Vector3.Normalize(new Vector3(1, 0, 1)) * 4f);

        kit.Step(100);

        var p = cc.GameObject.Position;
        // The wall's near face is at 1.9 and the radius is 0.35, so the centre may come as far as
        // 1.55 but not beyond, and must end within 0.05 of it.
        Assert.InRange(p.X, 1.9f - 0.35f - 0.05f, 1.9f - 0.35f);
        // The part of the motion along the wall survives: well over half of the 5.6 units along z.
        Assert.True(p.Z > 4f, $"z {p.Z}");
        Assert.True((walker.Flags & CollisionFlags.Sides) != 0);
        Assert.True(cc.IsGrounded);
    }

    [Theory]
    [InlineData(4f, 0f, 0.2f)]
    [InlineData(9f, 0f, 0.1f)]
    [InlineData(11f, 0f, 0.05f)]
    [InlineData(9f, 35f, 0.05f)]
    [InlineData(11f, 80f, 0.1f)]
    public void Fast_walking_never_passes_through_a_thin_wall(float speed, float angle, float thickness)
    {
        // The 80 degree case moves mostly along z, so floor and wall are made long enough that the
        // character cannot run off the floor or round the wall's end.
        kit.Floor(400f);
        kit.Box("Wall", new Vector3(2, 1.5f, 0), new Vector3(thickness, 3, 400));
        var cc = kit.Player(Vector3.Zero);
        var dir = new Vector3(MathF.Cos(angle * MathUtil.Deg2Rad), 0, MathF.Sin(angle * MathUtil.Deg2Rad));
        PhysicsKit.Walk(cc, dir * speed);

        float maxX = float.MinValue;
        for (int i = 0; i < 150; i++)
        {
            kit.Step();
            // The furthest x is kept over all steps, so a character that got through and came back
            // would still fail.
            maxX = MathF.Max(maxX, cc.GameObject.Position.X);
        }

        // For a thickness of 0.1 the limit is 2 - 0.05 - 0.3 = 1.65. A capsule touching the wall
        // has its centre at 1.6, which leaves 0.05 of slack.
        Assert.True(maxX < 2f - thickness * 0.5f - 0.3f, $"reached x {maxX}");
    }

    [Fact]
    public void Walking_into_a_corner_it_stops_there_without_jitter()
    {
        kit.Floor();
        kit.Box("WallX", new Vector3(2, 1.5f, 0), new Vector3(0.2f, 3, 10));
        kit.Box("WallZ", new Vector3(0, 1.5f, 2), new Vector3(10, 3, 0.2f));
        var cc = kit.Player(Vector3.Zero);
        PhysicsKit.Walk(cc, Vector3.Normalize(new Vector3(1, 0, 1)) * 6f);

        kit.Step(80);
        // The walker keeps pushing into the corner after this point, so a change over the next 20
        // steps would be jitter and not the approach.
        var settled = cc.GameObject.Position;
        kit.Step(20);

        Assert.True(Vector3.Distance(settled, cc.GameObject.Position) < 0.01f);
        Assert.InRange(settled.X, 1.5f, 1.55f);
        Assert.InRange(settled.Z, 1.5f, 1.55f);
    }

    [Theory]
    [InlineData(0.2f, true)]
    [InlineData(0.33f, true)]
    [InlineData(0.5f, false)]
    public void It_climbs_a_step_up_to_its_step_offset(float height, bool climbs)
    {
        kit.Floor();
        // The box is 10 long about x 7, so its front is at x 2 and its top at the given height.
        // The step offset is left at the controller's own setting, which the cases place between
        // 0.33 and 0.5.
        kit.Box("Step", new Vector3(7, height * 0.5f, 0), new Vector3(10, height, 4));
        var cc = kit.Player(Vector3.Zero);
        PhysicsKit.Walk(cc, new Vector3(3, 0, 0));

        kit.Step(80);

        // A climber must be past the front edge with its feet on top. A blocked one has its centre
        // stopped near 2 - 0.35 = 1.65, so x below 1.7 shows that it stayed in front.
        if (climbs)
        {
            Assert.True(cc.GameObject.Position.X > 2.5f);
            Assert.InRange(Feet(cc), height, height + 0.05f);
        }
        else Assert.True(cc.GameObject.Position.X < 2f - 0.3f);
        Assert.True(cc.IsGrounded);
    }

    [Theory]
    [InlineData(30f, true)]
    [InlineData(60f, false)]
    public void It_walks_up_slopes_up_to_its_limit(float slope, bool climbs)
    {
        kit.Floor();
        float length = 6f;
        float rise = MathF.Sin(slope * MathUtil.Deg2Rad) * length;
        float run = MathF.Cos(slope * MathUtil.Deg2Rad) * length;
        // A slab whose top face starts at the floor at x 1 and climbs along +x.
        var n = new Vector3(-MathF.Sin(slope * MathUtil.Deg2Rad), MathF.Cos(slope * MathUtil.Deg2Rad), 0);
        // The middle of the top face is moved back along the face's normal by half the 0.2
        // thickness, which gives the slab's centre. At 30 degrees the rise is 3 and the run 5.2,
        // so the centre is near (3.65, 1.41).
        var mid = new Vector3(1 + run * 0.5f, rise * 0.5f, 0) - n * 0.1f;
        var ramp = kit.Box("Ramp", mid, new Vector3(length, 0.2f, 4));
        ramp.Rotation = MathUtil.Euler(0, 0, slope);
        var cc = kit.Player(Vector3.Zero);
        PhysicsKit.Walk(cc, new Vector3(3, 0, 0));

        kit.Step(100);

        if (climbs) Assert.True(Feet(cc) > rise * 0.5f, $"feet {Feet(cc)}");
        else Assert.True(Feet(cc) < 0.5f, $"feet {Feet(cc)}");
    }

    [Fact]
    public void Built_stairs_are_climbed_and_descended_smoothly_and_grounded()
    {
        kit.Floor();
        var data = ObjectData.Parse(System.Text.Json.JsonDocument.Parse("""
            {"name": "Stairs", "build": {"kind": "stairs", "steps": 15, "rise": 0.2, "run": 0.27, "width": 1.4}}
            """).RootElement, "test", "");
        kit.World.Add(SceneBuilder.Build(kit.World, data));
        // Fifteen steps of 0.2 by 0.27 end 3 up and 4.05 along z. The landing's top is at 2.9 +
        // 0.1 = 3 and its near edge at z 4.05, so it carries on from the last step without a gap.
        kit.Box("Landing", new Vector3(0, 2.9f, 15 * 0.27f + 1.5f), new Vector3(1.4f, 0.2f, 3f));
        var cc = kit.Player(new Vector3(0, 0, -1));
        var walker = PhysicsKit.Walk(cc, new Vector3(0, 0, 4));

        float lastFeet = Feet(cc), worstDrop = 0f, worstRise = 0f;
        // Stepping singly lets the height change of each step be measured; a final position alone
        // would hide a jump or a drop. The rise must stay below 0.2, the height of one whole
        // stair.
        for (int i = 0; i < 90; i++)
        {
            kit.Step();
            float f = Feet(cc);
            worstRise = MathF.Max(worstRise, f - lastFeet);
            worstDrop = MathF.Max(worstDrop, lastFeet - f);
            lastFeet = f;
        }
        Assert.InRange(Feet(cc), 2.95f, 3.05f);
        Assert.True(worstRise < 0.2f, $"jumped {worstRise} in one step");
        Assert.True(worstDrop < 0.02f, $"dropped {worstDrop} on the way up");
        Assert.True(walker.GroundedSteps > 80, $"grounded {walker.GroundedSteps} of {walker.Steps}");

        walker.Velocity = new Vector3(0, 0, -4);
        // Both counters restart together, so that the way down is judged without the grounded
        // steps of the way up.
        walker.GroundedSteps = walker.Steps = 0;
        kit.Step(90);
        Assert.InRange(Feet(cc), -0.01f, 0.05f);
        Assert.True(walker.GroundedSteps > 85, $"grounded {walker.GroundedSteps} of {walker.Steps} going down");
    }

    [Fact]
    public void Switched_off_it_is_placed_anywhere_and_switched_on_it_is_pushed_out()
    {
        kit.Floor();
        kit.Box("Wall", new Vector3(2, 1.5f, 0), new Vector3(1f, 3, 10));
        var cc = kit.Player(Vector3.Zero);
        kit.Step();

        cc.Enabled = false;
        // The wall fills x 1.5..2.5, so this puts the character inside it. While switched off it
        // must be left there.
        cc.GameObject.Position = new Vector3(1.8f, 0.92f, 0);
        kit.Step(5);
        Assert.Equal(1.8f, cc.GameObject.Position.X, 3);

        cc.Enabled = true;
        // No motion is asked for, so a change of place can only come from Move resolving the
        // overlap. Either side of the wall is accepted: x below 1.16 or above 2.84.
        cc.Move(Vector3.Zero);
        var x = cc.GameObject.Position.X;
        Assert.True(x < 1.5f - 0.35f + 0.01f || x > 2.5f + 0.35f - 0.01f, $"still in the wall at {x}");
    }

    [Fact]
    public void A_taller_capsule_after_crouching_is_lifted_clear_of_the_floor()
    {
        kit.Floor();
        var cc = kit.Player(Vector3.Zero);
        PhysicsKit.Walk(cc, Vector3.Zero);
        kit.Step(10);

        // This is less than twice the radius, and the centre then settles about 0.35 up, as a ball
        // of that radius would.
        cc.Height = 0.2f;
        kit.Step(40);
        Assert.InRange(cc.GameObject.Position.Y, 0.3f, 0.4f);

        // The capsule grows about its centre: with that at 0.35 and a half height of 0.9 the lower
        // end would be 0.55 under the floor, so the character must be lifted to about 0.9.
        cc.Height = 1.8f;
        kit.Step(5);
        Assert.InRange(cc.GameObject.Position.Y, 0.89f, 0.95f);
    }

    [Fact]
    public void Walking_into_a_loose_box_pushes_it_but_walking_over_a_loose_board_does_not()
    {
        kit.Floor();
        var crate = kit.Box("Crate", new Vector3(2.2f, 0.25f, 0), new Vector3(0.8f, 0.5f, 0.8f));
        crate.AddComponent<Rigidbody>().Mass = 2f;
        // The board is only 0.1 high and can be stepped onto, while the crate's 0.5 is a height
        // the step test shows to be too much. The two characters walk in separate lanes, at z 0
        // and z 3.
        var board = kit.Box("Board", new Vector3(1.5f, 0.05f, 3), new Vector3(2f, 0.1f, 2f));
        board.AddComponent<Rigidbody>().Mass = 5f;
        var pusher = kit.Player(Vector3.Zero, "Pusher");
        var walker = kit.Player(new Vector3(0, 0, 3), "Walker");
        PhysicsKit.Walk(pusher, new Vector3(3, 0, 0));
        PhysicsKit.Walk(walker, new Vector3(1.5f, 0, 0));

        kit.Step(60);

        Assert.True(crate.Position.X > 2.5f, $"crate at {crate.Position.X}");
        // Touching, the centres are 0.4 + 0.35 = 0.75 apart. Less than 0.7 would mean that the
        // pusher had sunk into the crate.
        Assert.True(pusher.GameObject.Position.X < crate.Position.X - 0.7f, $"pusher at {pusher.GameObject.Position.X}, crate at {crate.Position.X}");
        Assert.True(crate.Up.Y > 0.95f, "the crate slides rather than tumbles");
        // On the bare floor the centre would be near 0.9, so a height above 1 shows the walker is
        // standing on the board.
        Assert.True(walker.GameObject.Position.X > 1.5f && walker.GameObject.Position.Y > 1f, $"walker at {walker.GameObject.Position}");
        Assert.True(Vector3.Distance(board.Position, new Vector3(1.5f, 0.05f, 3)) < 0.05f, $"board at {board.Position}");
    }
}
