/*
 * Checks which boxes a view can see, and which points light can reach, in a world divided into
 * rooms, openings and walls that hide things. House and Shed build such a world and keep one
 * CellVisibility, whose Update must run with a view matrix and eye before questions are asked of
 * it. An answer therefore belongs to the latest Update: after turning a door or moving a room, the
 * view has to be taken again. The expected results come from straight lines between the eye, the
 * openings and the box.
 */
using System.Numerics;
using Revude.Engine.Rendering;

namespace Revude.Engine.Tests.Rendering;

/// <summary>
/// Two rooms side by side (A x 0..4, B x 4..8, 3 high, z 0..4), a door between them at x 4 and
/// an open doorway from B to the outside at x 8, both at z 1.5..2.5.
/// </summary>
public class CellVisibilityTests
{
    sealed class House
    {
        public readonly TestWorld T = new();
        public readonly GameObject Door;
        public readonly CellVisibility Vis = new();

        public House()
        {
            var w = T.World;
            var a = Cell("A", new Vector3(2, 1.5f, 2));
            var b = Cell("B", new Vector3(6, 1.5f, 2));
            Door = w.Create("DoorAB");
            // The door's origin is at the edge of the opening, z 1.5, so turning it swings it like
            // a leaf on a hinge. It has no collider or mesh here; its transform is all that the
            // tests change.
            Door.Position = new Vector3(4, 0, 1.5f);
            Portal("AB", new Vector3(4, 1.05f, 2), new Vector3(0.2f, 2.1f, 1f), a, b, Door);
            // With no second cell the opening leads outdoors, and with no door it stays open.
            Portal("BOut", new Vector3(8, 1.05f, 2), new Vector3(0.2f, 2.1f, 1f), b, null, null);
            T.Frames(1);
        }

        VisibilityCell Cell(string name, Vector3 center)
        {
            var c = T.World.Create(name).AddComponent<VisibilityCell>();
            c.GameObject.Position = center;
            // Size is the full extent about the centre, so a centre at x 2 with width 4 covers x
            // 0..4.
            c.Size = new Vector3(4, 3, 4);
            return c;
        }

        void Portal(string name, Vector3 center, Vector3 size, VisibilityCell a, VisibilityCell? b, GameObject? door)
        {
            var p = T.World.Create(name).AddComponent<VisibilityPortal>();
            p.GameObject.Position = center;
            p.Size = size;
            p.CellA = a;
            p.CellB = b;
            p.Door = door;
        }

        /// <summary>Looks from <paramref name="eye"/> towards <paramref name="target"/>.</summary>
        public void Look(Vector3 eye, Vector3 target)
        {
            // System.Numerics multiplies row vectors, so the view comes first and the projection
            // second; swapped, the matrix would not describe this view. The field of view is 1.1
            // radians from top to bottom.
            var vp = Matrix4x4.CreateLookAt(eye, target, Vector3.UnitY) * Matrix4x4.CreatePerspectiveFieldOfView(1.1f, 16f / 9f, 0.05f, 100f);
            Vis.Update(T.World, vp, eye);
        }

        public bool Sees(Vector3 center, float half = 0.2f) => Vis.IsVisible(center - new Vector3(half), center + new Vector3(half));
    }

    /// <summary>
    /// BeyondB is outdoors in line with both openings. AsideOutside is outdoors as well, but far to
    /// the side of that line.
    /// </summary>
    static readonly Vector3 InA = new(1, 1, 2), InB = new(6, 1, 2), BeyondB = new(12, 1, 2), AsideOutside = new(12, 1, -8);

    [Fact]
    public void ClosedDoorHidesTheNextRoomAndWhatLiesBeyond()
    {
        var h = new House();
        using var _ = h.T;
        h.Look(new Vector3(1, 1.5f, 2), new Vector3(8, 1.5f, 2));
        Assert.True(h.Sees(InA));
        Assert.False(h.Sees(InB));
        Assert.False(h.Sees(BeyondB));
        // A door frame across the wall belongs to both rooms; the hand right at the eye is always drawn.
        Assert.True(h.Vis.IsVisible(new Vector3(3.9f, 0, 1.4f), new Vector3(4.1f, 2.2f, 2.6f)));
        Assert.True(h.Sees(new Vector3(1.3f, 1.4f, 2f), 0.05f));
    }

    [Fact]
    public void TurnedOrRemovedDoorOpensTheWayThroughBothRooms()
    {
        var h = new House();
        using var _ = h.T;
        // The door counts as open although 80 degrees is short of a full quarter turn.
        h.Door.Rotation = MathUtil.Euler(0, 80, 0);
        h.Look(new Vector3(1, 1.5f, 2), new Vector3(8, 1.5f, 2));
        Assert.True(h.Sees(InB));
        Assert.True(h.Sees(BeyondB));
        // From the eye at x 1, the doorway at x 8 is 0.5 wide to either side, which at x 12 widens
        // to 0.5 * 11 / 7 = 0.79. Only z 1.2..2.8 shows there, so a box at z -8 must be hidden
        // even though it is within the camera's angle.
        Assert.True(h.Vis.OutdoorsSeen);
        // Outdoors shows only through the doorway's part of the screen.
        Assert.False(h.Sees(AsideOutside));

        // Turning back to the rotation the door was created with shuts it again, so being open is
        // not remembered from earlier views.
        h.Door.Rotation = Quaternion.Identity;
        h.Look(new Vector3(1, 1.5f, 2), new Vector3(8, 1.5f, 2));
        Assert.False(h.Sees(InB));
        // An opening whose door is destroyed must count as open, not as shut for good. A frame is
        // run before the next look.
        h.T.World.Destroy(h.Door);
        h.T.Frames(1);
        h.Look(new Vector3(1, 1.5f, 2), new Vector3(8, 1.5f, 2));
        Assert.True(h.Sees(InB));
    }

    [Fact]
    public void LampsBehindWallsAndClosedDoorsLightNothingSeen()
    {
        var h = new House();
        using var _ = h.T;
        // Looking away from the door: B is not seen, yet its lamp would shine through an open door.
        h.Look(new Vector3(2, 1.5f, 2), new Vector3(0, 1.5f, 2));
        Assert.True(h.Vis.LightReaches(InA));
        // The shut door stops the light as it stops the view: room A is seen, but nothing leads
        // from it into B.
        Assert.False(h.Vis.LightReaches(InB));
        Assert.False(h.Vis.LightReaches(BeyondB));
        h.Door.Rotation = MathUtil.Euler(0, 80, 0);
        h.Look(new Vector3(2, 1.5f, 2), new Vector3(0, 1.5f, 2));
        // B is still out of view, but its light can now fall through the door into A, which is
        // seen. The place outdoors lies one more opening away and must stay excluded.
        Assert.True(h.Vis.LightReaches(InB));
        Assert.False(h.Vis.LightReaches(BeyondB));
    }

    [Fact]
    public void FromOutsideTheRoomsShowThroughTheirOpenings()
    {
        var h = new House();
        using var _ = h.T;
        h.Look(new Vector3(12, 1.5f, 2), new Vector3(0, 1.5f, 2));
        Assert.True(h.Vis.OutdoorsSeen);
        Assert.True(h.Sees(InB));
        // This box is behind the eye, which looks towards x 0, and still counts as visible. The
        // answer is about rooms and openings, so it does not replace a test against the camera's
        // view.
        Assert.True(h.Sees(new Vector3(14, 1, 2)));
        // The view passes the doorway into B but ends at the shut door between B and A.
        Assert.False(h.Sees(InA));
        // A wall of B seen from outside reaches out of every cell, so it counts as outdoors too.
        Assert.True(h.Vis.IsVisible(new Vector3(7.9f, 0, 2.6f), new Vector3(8.1f, 3f, 4f)));
        // Looking away from the doorway nothing inside shows.
        h.Look(new Vector3(12, 1.5f, 2), new Vector3(24, 1.5f, 2));
        Assert.False(h.Sees(InB));
    }

    [Fact]
    public void ADoorInTheMiddleOfAThickWallShowsFromTheRoom()
    {
        var h = new House();
        using var _ = h.T;
        // B is moved on past a 0.3 wall, so a leaf in the wall's middle lies in no cell at all.
        var b = h.T.World.Find("B")!;
        b.Position = new Vector3(6.3f, 1.5f, 2);
        b.GetComponent<VisibilityCell>()!.Size = new Vector3(3.4f, 3, 4);
        var opening = h.T.World.Find("AB")!;
        opening.Position = new Vector3(4.15f, 1.05f, 2);
        opening.GetComponent<VisibilityPortal>()!.Size = new Vector3(0.4f, 2.1f, 1f);
        h.Look(new Vector3(1, 1.5f, 2), new Vector3(8, 1.5f, 2));
        // The leaf lies beyond A's edge at x 4 but within the opening's box, x 3.95..4.35. Without
        // counting the opening it would belong nowhere and vanish from a room that faces it.
        Assert.True(h.Vis.IsVisible(new Vector3(4.1f, 0, 1.5f), new Vector3(4.15f, 2.1f, 2.5f)));
        // The door is still shut, so showing the leaf must not open the view into the room behind
        // it.
        Assert.False(h.Sees(new Vector3(7, 1, 2)));
    }

    [Fact]
    public void KeptMembershipsAnswerAsTheFullTestDoesAcrossViewsDoorsAndAMovedRoom()
    {
        var h = new House();
        using var _ = h.T;
        var boxes = new List<(Vector3 Min, Vector3 Max)>();
        // Ten x values by five z values give 50 boxes, inside the rooms, outside them and across
        // their walls. The tops rise with x so that the heights differ too.
        for (float x = -1; x <= 13; x += 1.5f)
            for (float z = -1; z <= 5; z += 1.5f)
                boxes.Add((new Vector3(x, 0.2f, z), new Vector3(x + 0.4f, 1.2f + x * 0.1f, z + 0.7f)));
        boxes.Add((new Vector3(3.9f, 0, 1.4f), new Vector3(4.1f, 2.2f, 2.6f)));
        // One kept membership per box starts at its default value and is handed on by reference
        // through all views and changes below. Clearing it between them would leave nothing to
        // test.
        var kept = new CellMembership[boxes.Count];
        var eyes = new (Vector3 Eye, Vector3 Target)[]
        {
            (new(1, 1.5f, 2), new(8, 1.5f, 2)), (new(6, 1.5f, 2), new(0, 1.5f, 2)), (new(12, 1.5f, 2), new(0, 1.5f, 2)),
            (new(7, 1.5f, 3), new(14, 1.5f, 0)), (new(2, 1.5f, 2), new(0, 1.5f, 4)),
        };
        // Compares the two forms of the question with each other, not with fixed answers. The form
        // without a kept membership serves as the reference, so a difference points to a stale or
        // wrong membership.
        void Compare(string when)
        {
            foreach (var (eye, target) in eyes)
            {
                h.Look(eye, target);
                for (int i = 0; i < boxes.Count; i++)
                    Assert.True(h.Vis.IsVisible(boxes[i].Min, boxes[i].Max) == h.Vis.IsVisible(boxes[i].Min, boxes[i].Max, ref kept[i]), $"{when}: box {i} from {eye}");
            }
        }
        Compare("door shut");
        // A door changes what is seen but not which room a box is in, so kept memberships must
        // give right answers across this change as well.
        h.Door.Rotation = MathUtil.Euler(0, 80, 0);
        Compare("door open");
        // The memberships were worked out for the old rooms; moving one must not leave them stale.
        h.T.World.Find("B")!.Position = new Vector3(7, 1.5f, 2);
        Compare("room moved");
        // The opening is switched off while its room stays, which alters the ways between rooms
        // without moving a box or a cell.
        h.T.World.Find("BOut")!.SetActive(false);
        Compare("doorway gone");
    }

    [Fact]
    public void WithoutCellsEverythingIsSeen()
    {
        using var t = new TestWorld();
        var vis = new CellVisibility();
        vis.Update(t.World, Matrix4x4.CreateLookAt(Vector3.Zero, Vector3.UnitX, Vector3.UnitY) * Matrix4x4.CreatePerspectiveFieldOfView(1f, 1f, 0.1f, 50f), Vector3.Zero);
        Assert.False(vis.Active);
        // The box is behind a camera that looks along +x, and must still be reported as seen when
        // there is nothing to decide by.
        Assert.True(vis.IsVisible(new Vector3(-50), new Vector3(-49)));
    }

    /// <summary>
    /// A shed: one room x 0..4, z 0..4, 3 high, its walls an occluder, a door in its west wall at
    /// z 1.5..2.5, and glassless windows facing each other in the north and south walls at x 1..3.
    /// </summary>
    sealed class Shed
    {
        public readonly TestWorld T = new();
        public readonly GameObject Door;
        public readonly CellVisibility Vis = new();

        public Shed()
        {
            var w = T.World;
            var cell = w.Create("Room").AddComponent<VisibilityCell>();
            cell.GameObject.Position = new Vector3(2, 1.5f, 2);
            cell.Size = new Vector3(4, 3, 4);
            var occluder = w.Create("Walls").AddComponent<VisibilityOccluder>();
            occluder.GameObject.Position = new Vector3(2, 1.5f, 2);
            occluder.Size = new Vector3(4, 3, 4);
            // The entries work as pairs of opposite corners, measured from the occluder's centre
            // at (2, 1.5, 2). The first pair gives x 1..3, y 1..2, z 3.8..4.2, a box that reaches
            // through the wall at z 4; the second does the same at z 0.
            occluder.Holes = [new(-1, -0.5f, 1.8f), new(1, 0.5f, 2.2f), new(-1, -0.5f, -2.2f), new(1, 0.5f, -1.8f)];
            Door = w.Create("Door");
            Door.Position = new Vector3(0, 0, 1.5f);
            var p = w.Create("Doorway").AddComponent<VisibilityPortal>();
            p.GameObject.Position = new Vector3(0, 1.05f, 2);
            p.Size = new Vector3(0.3f, 2.1f, 1f);
            // No second cell is set, so this opening leads outdoors.
            p.CellA = cell;
            p.Door = Door;
            T.Frames(1);
        }

        public bool Sees(Vector3 eye, Vector3 target, Vector3 center, float half = 0.2f)
        {
            var vp = Matrix4x4.CreateLookAt(eye, target, Vector3.UnitY) * Matrix4x4.CreatePerspectiveFieldOfView(1.1f, 16f / 9f, 0.05f, 100f);
            // The view is updated on every call, so a door turned beforehand is taken into account
            // without a separate look.
            Vis.Update(T.World, vp, eye);
            return Vis.IsVisible(center - new Vector3(half), center + new Vector3(half));
        }
    }

    /// <summary>
    /// Two rows traced: from (-6, 8) to (8, -6) in x and z, the line crosses the shut door's middle
    /// at z 2 and the south window's middle at x 2, so the mesh is seen. From (2, 10) to (-2, -8)
    /// it meets the north wall at x 0.67, outside the window's 1..3, so the mesh is hidden.
    /// </summary>
    public static readonly TheoryData<string, Vector3, Vector3, bool, bool> BehindWalls = new()
    {
        // what, eye, mesh, door turned open, seen
        { "behind the shed", new(-6, 1.5f, 2), new(12, 1, -1), false, false },
        { "in the shed, through its open door", new(-6, 1.5f, 2), new(2, 1, 2), true, true },
        { "past its far wall, in line with the open door", new(-6, 1.5f, 2), new(12, 1, 2), true, false },
        { "beside it", new(-6, 1.5f, 2), new(12, 1, 12), false, true },
        { "over its roof line", new(-6, 1.5f, 2), new(10, 8, 2), false, true },
        { "between the eye and the shed", new(-6, 1.5f, 2), new(-3, 1, 2), false, true },
        { "the shut door itself", new(-6, 1.5f, 2), new(0, 1, 2), false, true },
        { "from above the walls' top", new(-6, 5f, 2), new(12, 1, -1), false, true },
        { "through both glassless windows", new(2, 1.5f, 10), new(2, 1.5f, -8), false, true },
        { "through the shut door, which may rest ajar, and out of a window", new(-6, 1.5f, 8), new(8, 1.5f, -6), false, true },
        { "past the windows' edge", new(2, 1.5f, 10), new(-2, 1.5f, -8), false, false },
    };

    [Theory, MemberData(nameof(BehindWalls))]
    public void ABuildingsWallsHideWhatLiesWhollyBehindThem(string what, Vector3 eye, Vector3 mesh, bool doorOpen, bool seen)
    {
        var s = new Shed();
        using var _ = s.T;
        // The turn has to come before Sees, which works out the view that the answer rests on.
        if (doorOpen) s.Door.Rotation = MathUtil.Euler(0, 80, 0);
        // The view is aimed at the mesh itself, so a hidden result comes from the walls and not
        // from looking elsewhere.
        Assert.True(seen == s.Sees(eye, mesh, mesh), what);
    }

    /// <summary>
    /// At 90 degrees the fence's box still lines up with the world's axes and can hide things. At
    /// 30 degrees it does not, and the safe answer is to report the box as seen, even though the
    /// board still stands in between.
    /// </summary>
    [Theory]
    [InlineData(90f, false)]
    [InlineData(30f, true)]
    public void AWallTurnedByQuarterTurnsHidesWhatIsBehindItAndOneTurnedOtherwiseHidesNothing(float yaw, bool seen)
    {
        using var t = new TestWorld();
        // A board fence 3 long along its own x, turned to run along the world's z at x 0.
        var wall = t.World.Create("Fence");
        wall.Position = new Vector3(0, 1.2f, 0);
        wall.Rotation = MathUtil.Euler(0, yaw, 0);
        wall.AddComponent<VisibilityOccluder>().Size = new Vector3(3, 2.4f, 0.06f);
        t.Frames(1);
        // This world has an occluder but no cell, so walls must hide things without rooms too.
        var vis = new CellVisibility();
        var eye = new Vector3(-4, 1.5f, 0);
        vis.Update(t.World, Matrix4x4.CreateLookAt(eye, Vector3.Zero, Vector3.UnitY) * Matrix4x4.CreatePerspectiveFieldOfView(1.1f, 16f / 9f, 0.05f, 100f), eye);
        // The line from the eye at height 1.5 to this point crosses x 0 at about 0.93, well inside
        // the fence's height of 0..2.4 and its span of z -1.5..1.5 when turned by 90 degrees.
        var behind = new Vector3(3, 0.5f, 0);
        Assert.Equal(seen, vis.IsVisible(behind - new Vector3(0.2f), behind + new Vector3(0.2f)));
    }
}
