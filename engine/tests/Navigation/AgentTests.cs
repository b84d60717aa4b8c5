/*
 * Tests how agents find and follow paths over a baked walkable map. A test builds boxes or loads
 * the test house through its own PhysicsKit, then either asks the navigation world for a list of
 * corners or gives an agent a destination and steps the physics until it rests. Expected positions
 * follow from the box sizes, so a changed box needs its ranges worked out again. The map must
 * reflect the boxes before a path is asked for.
 */
using System.Numerics;
using Revude.Engine.Navigation;
using Revude.Engine.Physics;
using Revude.Engine.Tests.Physics;

namespace Revude.Engine.Tests.Navigation;

public sealed class AgentTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no boxes, agents or baked
    /// maps carry over between cases.
    /// </summary>
    readonly PhysicsKit kit = new();
    public void Dispose() => kit.Dispose();

    /// <summary>Swings open when an enemy bumps into it while it is closed, like the game's doors.</summary>
    sealed class SwingDoor : Component
    {
        public Vector3 OpenPosition;
        public Quaternion OpenRotation;
        public bool Open;

        protected internal override void OnCollisionEnter(Collision c)
        {
            // Open works as a latch: the first touch by something tagged "Bot" moves the door, and
            // later touches leave it alone.
            if (Open || c.Tag != "Bot") return;
            Open = true;
            GameObject.Position = OpenPosition;
            GameObject.Rotation = OpenRotation;
        }
    }

    /// <summary>Steps until the agent stands still at the end of its path; returns the frames it took.</summary>
    int WalkToEnd(NavAgent agent, int maxFrames, Action? eachFrame = null)
    {
        // Returns maxFrames when the agent never comes to rest, so a caller that cares must
        // compare the result. The callback runs before the check for rest, so it sees the last
        // frame too.
        for (int i = 0; i < maxFrames; i++)
        {
            kit.Step();
            eachFrame?.Invoke();
            // Both conditions must hold, and the earliest return is 6, after seven steps, so an
            // agent that has not yet set off is not taken for one that has arrived.
            if (i > 5 && agent.RemainingDistance < 0.01f && agent.Velocity == Vector3.Zero) return i;
        }
        return maxFrames;
    }

    [Fact]
    public void An_enemy_crosses_the_house_upstairs_round_the_furniture_and_through_a_closed_door()
    {
        HouseKit.Load(kit.World);
        // Close the bedroom door; the enemy must bump it open on the way.
        var door = kit.World.Find("BedroomDoor")!;
        var swing = door.AddComponent<SwingDoor>();
        // The pose from the scene is the open one, so it has to be saved before the door is moved
        // into its frame.
        swing.OpenPosition = door.Position;
        swing.OpenRotation = door.Rotation;
        door.Position = new Vector3(0, 4.375f, -2f);
        door.Rotation = MathUtil.Euler(0, 90, 0);
        var enemy = kit.Enemy(new Vector3(-4.6f, 0.15f, 3.2f));
        var goal = new Vector3(-3f, 3.35f, -0.5f);
        // The path is complete although the door is shut: a door that reacts to being bumped does
        // not block the map.
        Assert.True(enemy.SetDestination(goal));
        Assert.Equal(NavPathStatus.Complete, enemy.PathStatus);

        var solid = new List<Collider>();
        float highest = 0f;
        int frames = WalkToEnd(enemy, 1500, () =>
        {
            // Never inside a wall or a piece of furniture: only the swinging door may be touched.
            var p = enemy.GameObject.Position;
            highest = MathF.Max(highest, p.Y);
            // The sphere covers heights 0.9 to 1.3 above the agent's feet, clear of the floor and
            // the stairs right under it.
            kit.Physics.OverlapSphere(p + new Vector3(0, 1.1f, 0), 0.2f, solid);
            foreach (var c in solid)
                Assert.True(c.GameObject == door || c.GameObject == enemy.GameObject, $"walked into {c.GameObject.Name} at {p}");
        });

        Assert.True(frames < 1500, "never arrived");
        Assert.True(swing.Open, "the door was not bumped open");
        Assert.True(Vector3.Distance(enemy.GameObject.Position, goal) < 0.05f, $"ended at {enemy.GameObject.Position}");
        // The upper floor is at 3.35, so the agent got up there and never climbed onto anything
        // standing on it.
        Assert.InRange(highest, 3.34f, 3.36f);
    }

    [Fact]
    public void A_path_across_an_open_floor_is_one_straight_line_and_round_a_wall_it_turns_at_its_end()
    {
        kit.Floor(20f);
        var corners = new List<Vector3>();
        Assert.Equal(NavPathStatus.Complete, kit.World.Navigation.CalculatePath(new Vector3(-5, 0, -5), new Vector3(5, 0, 4), corners));
        // Just the start and the goal; any extra corner would be a needless bend.
        Assert.Equal(2, corners.Count);

        // The wall spans z -6 to 8 on a floor from -10 to 10. Both ends can be passed, but from z
        // 0 the one at -6 is nearer.
        kit.Box("Wall", new Vector3(0, 1.5f, 1f), new Vector3(0.2f, 3, 14));
        // No step is run between placing the wall and asking for the path, so the map is baked by
        // hand.
        kit.World.Navigation.Bake();
        Assert.Equal(NavPathStatus.Complete, kit.World.Navigation.CalculatePath(new Vector3(-3, 0, 0), new Vector3(3, 0, 0), corners));

        // Round the wall's near end (z -6): every corner is there, every turn goes the same way
        // (no zig-zag), and the path is as short as keeping clear of the wall allows.
        float length = 0f;
        for (int i = 1; i < corners.Count; i++)
        {
            length += Vector3.Distance(corners[i - 1], corners[i]);
            // Raised by 0.5 so the line runs clear of the floor and still meets the wall, which
            // stands from 0 to 3.
            Assert.False(kit.Physics.Linecast(corners[i - 1] + Vector3.UnitY * 0.5f, corners[i] + Vector3.UnitY * 0.5f, out _), $"segment {i} crosses the wall");
        }
        for (int i = 1; i < corners.Count - 1; i++)
        {
            Assert.InRange(corners[i].Z, -6.5f, -6.0f);
            var a = corners[i] - corners[i - 1];
            var b = corners[i + 1] - corners[i];
            // The sign of the cross product on the ground plane gives the side of the turn. With
            // legs (3, -6.3) and (3, 6.3) in x and z it is -6.3 * 3 - 3 * 6.3 = -37.8, the way
            // round this wall end.
            Assert.True(a.Z * b.X - a.X * b.Z < 0f, $"turns back at corner {i}");
        }
        // Two straight legs from x -3 and x 3 to a point 0.3 beyond the wall's end, about 6.98
        // each and 13.96 together; 5 percent more is allowed.
        float ideal = 2f * new Vector2(3f, 6.3f).Length();
        Assert.InRange(length, ideal, ideal * 1.05f);
    }

    [Fact]
    public void Stop_halts_at_once_warp_places_without_a_path_and_a_new_destination_moves_again()
    {
        kit.Floor(30f);
        var enemy = kit.Enemy(new Vector3(-8, 0, 0));
        enemy.SetDestination(new Vector3(8, 0, 0));
        kit.Step(30);
        Assert.True(enemy.Velocity.X > 1f);

        enemy.Stop();
        var stoppedAt = enemy.GameObject.Position;
        kit.Step(30);
        Assert.Equal(stoppedAt, enemy.GameObject.Position);
        Assert.Equal(Vector3.Zero, enemy.Velocity);
        // Stop keeps the path, whereas Warp below drops it.
        Assert.True(enemy.HasPath);

        enemy.Warp(new Vector3(0, 0, 5));
        kit.Step(30);
        Assert.True(Vector3.Distance(enemy.GameObject.Position, new Vector3(0, 0, 5)) < 1e-3f);
        Assert.False(enemy.HasPath);

        // As the game's enemies do it: stand still where they are, then walk on to the next goal.
        enemy.Stop();
        enemy.ResetPath();
        enemy.Warp(enemy.GameObject.Position);
        // A destination equal to its own position must not make it drift.
        enemy.SetDestination(enemy.GameObject.Position);
        kit.Step(10);
        Assert.True(Vector3.Distance(enemy.GameObject.Position, new Vector3(0, 0, 5)) < 1e-3f);
        // No separate call to resume is needed after the earlier Stop; a new destination is
        // enough.
        enemy.SetDestination(new Vector3(0, 0, -5));
        WalkToEnd(enemy, 400);
        Assert.True(Vector3.Distance(enemy.GameObject.Position, new Vector3(0, 0, -5)) < 0.05f);
    }

    [Fact]
    public void An_agent_speeds_up_holds_its_speed_turns_to_face_its_way_and_stops_short_by_its_stopping_distance()
    {
        kit.Floor(40f);
        var enemy = kit.Enemy(new Vector3(0, 0, 0));
        enemy.Speed = 3f;
        enemy.Acceleration = 6f;
        enemy.StoppingDistance = 1f;
        enemy.SetDestination(new Vector3(10, 0, 0));

        kit.Step(10);
        // Still speeding up: already moving, but short of the full 3.
        Assert.InRange(enemy.Velocity.Length(), 1f, 2.9f);
        kit.Step(50);
        Assert.Equal(3f, enemy.Velocity.Length(), 2);
        Assert.True(Vector3.Dot(enemy.GameObject.Forward, Vector3.UnitX) > 0.99f, $"facing {enemy.GameObject.Forward}");

        // The returned frame count is not used, because the resting place decides the test.
        WalkToEnd(enemy, 400);
        // The goal at 10 less the stopping distance of 1 gives 9, with 0.05 either way.
        Assert.InRange(enemy.GameObject.Position.X, 8.95f, 9.05f);
    }

    public enum Goal { InsideClosedRoom, FarOffTheMesh, OnTopOfFurniture }

    [Theory]
    [InlineData(Goal.InsideClosedRoom)]
    [InlineData(Goal.FarOffTheMesh)]
    [InlineData(Goal.OnTopOfFurniture)]
    public void An_unreachable_goal_leaves_the_agent_at_the_nearest_point_it_can_reach(Goal goal)
    {
        kit.Floor(20f);
        // A sealed narrow room round (5, 0, 0), and a high platform against the west edge.
        kit.Box("RoomN", new Vector3(5, 1.5f, 3), new Vector3(2.2f, 3, 0.2f));
        // The side walls are 6.2 long and the end walls 2.2 wide, so they overlap at the corners
        // and leave no slit.
        kit.Box("RoomS", new Vector3(5, 1.5f, -3), new Vector3(2.2f, 3, 0.2f));
        kit.Box("RoomE", new Vector3(6, 1.5f, 0), new Vector3(0.2f, 3, 6.2f));
        kit.Box("RoomW", new Vector3(4, 1.5f, 0), new Vector3(0.2f, 3, 6.2f));
        kit.Box("Platform", new Vector3(-8.5f, 0.6f, 0), new Vector3(3, 1.2f, 8));
        var target = goal switch
        {
            Goal.InsideClosedRoom => new Vector3(5, 0, 0),
            Goal.FarOffTheMesh => new Vector3(0, 0, 60),
            _ => new Vector3(-8.5f, 1.2f, 0),
        };
        var enemy = kit.Enemy(new Vector3(0, 0, -6));

        // An unreachable goal is still accepted; only the Partial status tells that the path ends
        // short of it.
        Assert.True(enemy.SetDestination(target));
        Assert.Equal(NavPathStatus.Partial, enemy.PathStatus);
        WalkToEnd(enemy, 800);

        var end = enemy.GameObject.Position;
        // On the floor in all three cases, so the agent has not climbed the platform.
        Assert.InRange(end.Y, -0.01f, 0.01f);
        switch (goal)
        {
            case Goal.InsideClosedRoom:
                // The walls' outer faces are 1.1 from the room's centre, so this is 0.2 to 0.5
                // outside them. West and east are equally near, hence the absolute value.
                Assert.InRange(MathF.Abs(end.X - 5f), 1.3f, 1.6f);
                Assert.InRange(end.Z, -0.3f, 0.3f);
                break;
            case Goal.FarOffTheMesh:
                Assert.InRange(end.X, -0.3f, 0.3f);
                // The floor ends at z 10, and the agent stops a little inside that edge.
                Assert.InRange(end.Z, 9.4f, 9.75f);
                break;
            default:
                // The platform's near face is at x -7.
                Assert.InRange(end.X, -6.75f, -6.45f);
                Assert.InRange(end.Z, -0.3f, 0.3f);
                break;
        }
    }

    public enum Gap { Open, Door, Blocked }

    [Theory]
    [InlineData(Gap.Open, true)]
    [InlineData(Gap.Door, true)]
    [InlineData(Gap.Blocked, false)]
    public void Doors_do_not_block_paths_but_other_things_in_a_doorway_do(Gap gap, bool through)
    {
        kit.Floor(20f);
        // The two walls leave an opening from z -0.55 to 0.55, the only way from west to east.
        kit.Box("WallA", new Vector3(0, 1.5f, -5.3f), new Vector3(0.2f, 3, 9.5f));
        kit.Box("WallB", new Vector3(0, 1.5f, 5.3f), new Vector3(0.2f, 3, 9.5f));
        kit.Box("CapN", new Vector3(5, 1.5f, 10), new Vector3(10, 3, 0.2f));
        kit.Box("CapS", new Vector3(5, 1.5f, -10), new Vector3(10, 3, 0.2f));
        kit.Box("CapE", new Vector3(10, 1.5f, 0), new Vector3(0.2f, 3, 20));
        if (gap != Gap.Open)
        {
            var leaf = kit.Box("Door", new Vector3(0, 1.05f, 0), new Vector3(0.1f, 2.1f, 1.1f));
            // The leaf fills the opening in both cases. The component that reacts to collisions is
            // the only difference between a door and an obstruction.
            if (gap == Gap.Door) leaf.AddComponent<SwingDoor>();
        }
        var corners = new List<Vector3>();
        var status = kit.World.Navigation.CalculatePath(new Vector3(-4, 0, 0), new Vector3(4, 0, 0), corners);

        Assert.Equal(through ? NavPathStatus.Complete : NavPathStatus.Partial, status);
        // The goal is at x 4, so a last corner beyond 3.9 means the path goes all the way.
        Assert.Equal(through, corners[^1].X > 3.9f);
    }

    [Fact]
    public void A_navigation_area_keeps_the_bake_to_its_box()
    {
        kit.Floor(100f);
        // Counted before the area exists, as the measure for the smaller bake.
        int everywhere = kit.World.Navigation.Bake().SpanCount;
        var area = kit.World.Create("Area");
        area.Position = new Vector3(10, 0, 0);
        area.AddComponent<NavMeshArea>().Size = new Vector3(20, 10, 20);

        var mesh = kit.World.Navigation.Bake();

        // 20 x 20 out of 100 x 100 is one part in 25, which lies between the two bounds.
        Assert.InRange(mesh.SpanCount, everywhere / 30, everywhere / 20);
        Assert.True(mesh.SamplePosition(new Vector3(10, 0, 5), 0.1f, out _));
        // This point is on the floor but 10 units outside the area's box, far beyond the search
        // distance of 1.
        Assert.False(mesh.SamplePosition(new Vector3(-10, 0, 5), 1f, out _));
    }
}
