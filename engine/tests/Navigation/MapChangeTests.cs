using System.Numerics;
using Revude.Engine.Navigation;
using Revude.Engine.Physics;
using Revude.Engine.Tests.Physics;

namespace Revude.Engine.Tests.Navigation;

/// <summary>The walkable map following the static world as it changes while a scene runs.</summary>
public sealed class MapChangeTests : IDisposable
{
    readonly PhysicsKit kit = new();
    readonly List<Vector3> corners = new();
    public void Dispose() => kit.Dispose();

    NavigationWorld Nav => kit.World.Navigation;

    /// <summary>Reacts to being walked into, like a door: the map leaves it out unless an obstacle covers it.</summary>
    sealed class Bumper : Component
    {
        protected internal override void OnCollisionEnter(Collision c) { }
    }

    NavPathStatus Path(Vector3 from, Vector3 to) => Nav.CalculatePath(from, to, corners);

    [Fact]
    public void A_wall_taken_away_or_a_board_laid_over_a_gap_changes_the_way_within_a_few_frames()
    {
        kit.Box("FloorWest", new Vector3(-3f, -0.5f, 0f), new Vector3(5f, 1f, 6f));
        kit.Box("FloorEast", new Vector3(3.5f, -0.5f, 0f), new Vector3(4f, 1f, 6f));
        var wall = kit.Box("Wall", new Vector3(-2f, 1f, 0f), new Vector3(0.2f, 2f, 6f));
        var west = new Vector3(-4f, 0f, 0f);
        var middle = new Vector3(-1f, 0f, 0f);
        var east = new Vector3(4f, 0f, 0f);
        kit.Step();
        Assert.Equal(NavPathStatus.Partial, Path(west, middle));
        // Nothing changes, nothing is baked again.
        kit.Step(60);
        Assert.Equal(0, Nav.Rebakes);

        Component.DestroyObject(wall);
        // The wall goes at the end of the first frame, the bake starts in the second, is in place in the third.
        kit.Step(3);
        Assert.False(Nav.Rebaking);
        Assert.Equal(NavPathStatus.Complete, Path(west, middle));
        Assert.Equal(NavPathStatus.Partial, Path(west, east));

        // The gap between the floors, x -0.5 .. 1.5, gets a board a little wider than an agent.
        kit.Box("Board", new Vector3(0.5f, 0.04f, 0f), new Vector3(2.4f, 0.08f, 1.4f));
        kit.Step(3);
        Assert.Equal(NavPathStatus.Complete, Path(west, east));
        Assert.Equal(2, Nav.Rebakes);
    }

    [Fact]
    public void A_switched_on_obstacle_is_walked_round_and_switched_off_walked_through()
    {
        kit.Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(8f, 1f, 8f));
        var leaf = kit.Box("Leaf", new Vector3(0f, 1f, 0f), new Vector3(0.1f, 2f, 2f));
        leaf.AddComponent<Bumper>();
        var from = new Vector3(-3f, 0f, 0f);
        var to = new Vector3(3f, 0f, 0f);
        kit.Step();
        Assert.Equal(NavPathStatus.Complete, Path(from, to));
        Assert.Equal(2, corners.Count);

        var obstacle = leaf.AddComponent<NavMeshObstacle>();
        kit.Step(3);
        Assert.Equal(NavPathStatus.Complete, Path(from, to));
        Assert.True(corners.Count > 2 && corners.Skip(1).SkipLast(1).All(c => MathF.Abs(c.Z) > 1.2f), $"the way crosses the leaf: {string.Join("; ", corners)}");

        obstacle.Enabled = false;
        kit.Step(3);
        Path(from, to);
        Assert.Equal(2, corners.Count);
    }

    [Fact]
    public void A_link_over_a_gap_too_narrow_to_walk_joins_the_two_sides_while_it_is_on()
    {
        kit.Box("FloorWest", new Vector3(-3f, -0.5f, 0f), new Vector3(5f, 1f, 6f));
        kit.Box("FloorEast", new Vector3(3.5f, -0.5f, 0f), new Vector3(4f, 1f, 6f));
        var plank = kit.World.Create("Plank");
        var link = plank.AddComponent<NavMeshLink>();
        link.Start = new Vector3(-1f, 0f, 1f);
        link.End = new Vector3(2f, 0f, 1f);
        var west = new Vector3(-4f, 0f, -1f);
        var east = new Vector3(4f, 0f, -1f);
        Nav.Bake();
        Assert.True(Nav.Mesh!.FindPath(west, east, corners, out bool reaches) == NavPathStatus.Complete && reaches);
        Assert.Contains(corners, c => Vector3.Distance(c, new Vector3(-1f, 0f, 1f)) < 0.05f);
        Assert.Contains(corners, c => Vector3.Distance(c, new Vector3(2f, 0f, 1f)) < 0.05f);
        // And back the other way over the same link.
        Assert.Equal(NavPathStatus.Complete, Path(east, west));

        plank.SetActive(false);
        Assert.Equal(NavPathStatus.Partial, Path(west, east));
    }

    [Fact]
    public void A_goal_between_two_storeys_is_on_the_floor_under_it_and_one_out_of_reach_is_told_apart()
    {
        kit.Box("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(10f, 1f, 10f));
        kit.Box("Upper", new Vector3(3f, 2.4f, 0f), new Vector3(4f, 0.2f, 10f));
        // A shut room on the ground.
        kit.Box("RoomN", new Vector3(-3f, 1f, 2f), new Vector3(3f, 2f, 0.2f));
        kit.Box("RoomS", new Vector3(-3f, 1f, -2f), new Vector3(3f, 2f, 0.2f));
        kit.Box("RoomW", new Vector3(-4.5f, 1f, 0f), new Vector3(0.2f, 2f, 4f));
        kit.Box("RoomE", new Vector3(-1.5f, 1f, 0f), new Vector3(0.2f, 2f, 4f));
        var mesh = Nav.Bake();

        // 1.9 above the ground, 0.6 under the upper floor: the ground is its floor.
        mesh.FindPath(new Vector3(0f, 0f, -4f), new Vector3(3f, 1.9f, 0f), corners, out bool reaches);
        Assert.True(reaches);
        Assert.InRange(corners[^1].Y, -0.05f, 0.05f);

        mesh.FindPath(new Vector3(0f, 0f, -4f), new Vector3(-3f, 0f, 0f), corners, out reaches);
        Assert.False(reaches);
    }
}
