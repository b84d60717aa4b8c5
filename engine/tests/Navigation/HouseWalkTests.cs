/*
 * Moves the player's capsule through the test house under physics and checks that it never sticks,
 * sinks or ends up inside something. Routes come from the navigation map and are followed by
 * Autopilot, while wandering uses a walker with random headings. The approach tests place the
 * player once and then examine the spot. The player's position is the middle of the capsule, 0.92
 * above its feet, so heights are converted on the way in and out.
 */
using System.Numerics;
using Revude.Engine.Physics;
using Revude.Engine.Tests.Physics;

namespace Revude.Engine.Tests.Navigation;

/// <summary>The player in the test house: walking its rooms and stairs, and the "approach" script step.</summary>
public sealed class HouseWalkTests : IDisposable
{
    readonly PhysicsKit kit = new();
    public void Dispose() => kit.Dispose();

    /// <summary>Steers the player's capsule along a list of corners, like a player following a route.</summary>
    sealed class Autopilot : Component
    {
        public List<Vector3> Route = new();
        /// <summary>
        /// Index of the corner being headed for; it equals Route.Count once the route is done,
        /// which is how the test knows the walk has ended.
        /// </summary>
        public int Next;
        public float Lowest = float.MaxValue;
        /// <summary>
        /// Vertical speed, carried from one fixed step to the next while in the air.
        /// </summary>
        float fall;

        protected internal override void FixedUpdate()
        {
            var cc = GetComponent<CharacterController>()!;
            var feet = GameObject.Position - new Vector3(0, 0.92f, 0);
            while (Next < Route.Count && new Vector2(Route[Next].X - feet.X, Route[Next].Z - feet.Z).Length() < 0.25f) Next++;
            var v = Vector3.Zero;
            if (Next < Route.Count)
            {
                // The loop above has passed every corner nearer than 0.25 on the ground plane, so
                // this vector is never zero once flattened and can be normalized.
                var d = Route[Next] - feet;
                d.Y = 0;
                v = Vector3.Normalize(d) * 4f;
            }
            // On the ground a steady -10 presses the capsule down, so it keeps contact on
            // descending stairs. In the air the speed builds up from there, not from zero.
            fall = cc.IsGrounded ? -10f : fall - 19.6f * Time.FixedDelta;
            cc.Move(new Vector3(v.X, fall, v.Z) * Time.FixedDelta);
        }
    }

    [Theory]
    [InlineData(-4.6f, 0.15f, 3.2f, -3f, 3.35f, -0.5f)]
    [InlineData(-3f, 3.35f, 2.8f, 3f, 0.15f, 2.6f)]
    [InlineData(-3f, 0.15f, -6.5f, 4.5f, 3.35f, 1.5f)]
    public void The_player_walks_a_route_between_storeys_without_sticking_or_falling_through(float x0, float y0, float z0, float x1, float y1, float z1)
    {
        HouseKit.Load(kit.World);
        var player = kit.World.Find("FPSController")!;
        player.Position = new Vector3(x0, y0 + 0.92f, z0);
        var pilot = player.AddComponent<Autopilot>();
        var goal = new Vector3(x1, y1, z1);
        // Fills the autopilot's own list, and must come before the first step: with an empty route
        // the walk would count as finished at once.
        kit.World.Navigation.CalculatePath(new Vector3(x0, y0, z0), goal, pilot.Route);

        float lowest = float.MaxValue;
        int frames = 0;
        // Ends at the last corner or after 2000 frames; the first check below tells the two apart.
        for (; frames < 2000 && pilot.Next < pilot.Route.Count; frames++)
        {
            kit.Step();
            var feet = player.Position.Y - 0.92f;
            // Never below the storey it walks on: the ground floor is at 0.15, the yard at 0.
            lowest = MathF.Min(lowest, feet);
        }

        Assert.True(pilot.Next >= pilot.Route.Count, $"stuck at {player.Position} heading for corner {pilot.Next} of {pilot.Route.Count}: {string.Join(" ", pilot.Route)}");
        Assert.InRange(player.Position.Y - 0.92f, y1 - 0.03f, y1 + 0.05f);
        Assert.True(lowest > -0.05f, $"fell to {lowest}");
        Assert.True(player.GetComponent<CharacterController>()!.IsGrounded);
    }

    [Theory]
    [InlineData(-4.2f, 0.15f, -3.2f, 3)]
    [InlineData(4f, 3.35f, -2.2f, 5)]
    [InlineData(2f, 0.15f, -2.2f, 9)]
    public void Wandering_at_walking_and_running_speed_never_ends_inside_anything_or_below_the_ground(float x, float y, float z, int seed)
    {
        HouseKit.Load(kit.World);
        var player = kit.World.Find("FPSController")!;
        player.Position = new Vector3(x, y + 0.92f, z);
        var cc = player.GetComponent<CharacterController>()!;
        var walker = PhysicsKit.Walk(cc, Vector3.Zero);
        // A fixed seed makes each row repeat the same headings, so a failing frame can be reached
        // again.
        var rng = new Random(seed);
        // With radius 0.33 the tested capsule reaches 0.55 + 0.33 = 0.88 below the middle, 0.04
        // short of the feet, so standing on a floor does not count as being inside it.
        var axis = new Vector3(0, 0.55f, 0);
        for (int i = 0; i < 6000; i++)
        {
            // A new heading every 40 steps makes 150 in all. About one in three is a run at 11,
            // the others a walk at 4.
            if (i % 40 == 0)
            {
                float a = rng.NextSingle() * MathF.PI * 2f;
                walker.Velocity = new Vector3(MathF.Sin(a), 0, MathF.Cos(a)) * (rng.Next(3) == 0 ? 11f : 4f);
            }
            kit.Step();
            var p = player.Position;
            Assert.False(kit.Physics.CheckCapsule(p - axis, p + axis, 0.33f, player), $"inside something at {p}, frame {i}");
            Assert.True(p.Y - 0.92f > -0.05f, $"below the ground at {p}, frame {i}");
        }
        // Allows 2 percent of the steps off the ground, for moments such as running off a stair.
        Assert.True(walker.GroundedSteps > walker.Steps * 0.98f, $"grounded {walker.GroundedSteps} of {walker.Steps}");
    }

    [Theory]
    [InlineData("kitchenFridge")]
    [InlineData("Bed")]
    [InlineData("sideTable_4")]
    [InlineData("Sofa")]
    public void Approach_puts_the_player_close_on_free_ground_looking_at_the_object(string name)
    {
        HouseKit.Load(kit.World);
        var player = kit.World.Find("FPSController")!;
        var target = kit.World.Find(name)!;

        ApproachStep.Run(kit.World, player, target);

        Assert.InRange(Vector3.Distance(player.Position, target.Position), 0f, ApproachStep.Reach);
        var cc = player.GetComponent<CharacterController>()!;
        // Half the height less the radius, 0.55, is the distance from the middle to each end
        // sphere's centre. The lower end is lifted by 0.01 in the check below to keep it off the
        // floor.
        var axis = new Vector3(0, 0.9f - 0.35f, 0);
        Assert.False(kit.Physics.CheckCapsule(player.Position - axis + new Vector3(0, 0.01f, 0), player.Position + axis, 0.35f, player), "placed inside something");
        var eye = kit.World.Find("FirstPersonCharacter")!;
        Assert.True(kit.Physics.Raycast(eye.Position, eye.Forward, out var hit, 5f, player), "looks at nothing");
        // The collider that is hit may sit on a child of the named object, so a direct parent
        // match counts too.
        Assert.True(hit.GameObject == target || hit.GameObject.Parent == target, $"looks at {hit.GameObject.Name}");

        // It stands on the floor there: a step later it is grounded and has not moved.
        var placed = player.Position;
        // The walker has no velocity of its own, so any larger shift would come from falling or
        // being pushed out of something.
        var walker = PhysicsKit.Walk(cc, Vector3.Zero);
        kit.Step(5);
        Assert.True(cc.IsGrounded);
        Assert.True(Vector3.Distance(placed, player.Position) < 0.03f);
    }
}
