/*
 * Builds walls, floors, stairs, ducts, roofs, scattered copies and whole houses from JSON and
 * checks the geometry that comes out. There are two ways in: `Build` puts the result into a live
 * physics world, where rays probe for solid and open places, while `Scatter`, `House` and the roof
 * test stop at the list of `ObjectData` and check names, positions and component fields. The house
 * layouts are text constants, some with words in capitals that a test replaces before parsing.
 * Rooms lie on the x and z axes, with south at the low z side and west at the low x side.
 */
using System.Numerics;
using System.Text.Json;

namespace Revude.Engine.Tests.Physics;

public sealed class BuilderTests : IDisposable
{
    /// <summary>
    /// New for each test, so rays meet only what that test has built.
    /// </summary>
    readonly PhysicsKit kit = new();
    public void Dispose() => kit.Dispose();

    /// <summary>
    /// Takes the same road as content: parse, expand through `SceneBuilder`, then add to the world,
    /// so colliders exist for the rays. An error in the arguments comes out of this call as an
    /// exception.
    /// </summary>
    void Build(string json)
    {
        using var doc = JsonDocument.Parse(json);
        kit.World.Add(SceneBuilder.Build(kit.World, ObjectData.Parse(doc.RootElement, "test.json", "")));
    }

    /// <summary>Whether a ray across the wall line x 0 at height y and position z gets through.</summary>
    bool Through(float y, float z) => !kit.Physics.Raycast(new Vector3(-2, y, z), Vector3.UnitX, out _, 4f);

    /// <summary>
    /// The first wall runs from z -5 to 5, and "at" counts from its start, so 5 is z 0 and 8 is z
    /// 3. The door is open over z -0.5 to 0.5 up to 2.1, the window over z 2.4 to 3.6 between
    /// heights 1.2 and 2.2. The last case lies 0.05 past the wall's end, within half its thickness
    /// of 0.2, where a wall cut off square at its point would leave a notch.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 0f, true)]     // through the door
    [InlineData(2.5f, 0f, false)]    // the lintel above it
    [InlineData(1.0f, 3f, false)]    // below the window's sill
    [InlineData(1.5f, 3f, true)]     // through the window
    [InlineData(2.6f, 3f, false)]    // above the window
    [InlineData(1.0f, -2f, false)]   // plain wall
    [InlineData(1.0f, 5.05f, false)] // the corner where two walls meet
    public void Walls_have_door_and_window_gaps_where_asked(float y, float z, bool through)
    {
        Build("""
            {"name": "W", "build": {"kind": "walls", "points": [[0, -5], [0, 5], [4, 5]], "height": 3, "thickness": 0.2,
              "gaps": [{"segment": 0, "at": 5, "width": 1, "height": 2.1}, {"segment": 0, "at": 8, "width": 1.2, "sill": 1.2, "height": 1}]}}
            """);
        Assert.Equal(through, Through(y, z));
    }

    [Fact]
    public void A_floor_with_a_stairwell_hole_is_solid_everywhere_else()
    {
        Build("""{"name": "F", "build": {"kind": "floor", "min": [-3, -3], "max": [3, 3], "top": 2, "holes": [[-1, -2, 1, 0]]}}""");
        // A hit counts only within 1 mm of the floor's top at height 2, so a surface at the wrong
        // height fails as well.
        bool Solid(float x, float z) => kit.Physics.Raycast(new Vector3(x, 5, z), -Vector3.UnitY, out var hit, 10f) && MathF.Abs(hit.Point.Y - 2f) < 1e-3f;

        // The hole covers x -1 to 1 and z -2 to 0. One point is at its middle and one just inside
        // a corner.
        Assert.False(Solid(0, -1));
        Assert.False(Solid(0.9f, -0.1f));
        // The first four points lie 0.1 outside each edge of the hole, the last two near opposite
        // corners of the floor.
        foreach (var (x, z) in new[] { (0f, 0.1f), (-1.1f, -1f), (1.1f, -1f), (0f, -2.1f), (-2.9f, 2.9f), (2.9f, -2.9f) })
            Assert.True(Solid(x, z), $"no floor at {x}, {z}");
        var pieces = FloorBuilder.Pieces(new Vector2(-3, -3), new Vector2(3, 3), new() { (-1, -2, 1, 0) });
        // The 6 by 6 floor less the 2 by 2 hole leaves 32. Overlapping pieces would add up to
        // more, missing ones to less, which the few rays could overlook.
        Assert.Equal(36f - 4f, pieces.Sum(p => (p.x1 - p.x0) * (p.z1 - p.z0)), 3);
    }

    [Fact]
    public void Stairs_carry_a_smooth_ramp_over_the_step_noses()
    {
        Build("""{"name": "S", "build": {"kind": "stairs", "steps": 10, "rise": 0.2, "run": 0.3, "width": 1}}""");
        // Along the flight the surface met from above rises evenly from the first nose to the last.
        for (int i = 0; i < 9; i++)
        {
            // The middle of each tread, where ramp and steps differ most clearly: at z 0.15 the
            // ramp is at 0.3 but the bare tread at 0.2. Ten noses leave nine stretches between
            // them, hence nine samples.
            float z = i * 0.3f + 0.15f;
            Assert.True(kit.Physics.Raycast(new Vector3(0, 5, z), -Vector3.UnitY, out var hit, 10f));
            Assert.Equal(0.2f + z * (0.2f / 0.3f), hit.Point.Y, 2);
        }
    }

    [Fact]
    public void A_duct_is_closed_inside_along_its_legs_and_round_its_bends_with_its_floor_on_the_line_it_was_given()
    {
        // Level, then up a slope of 45 degrees, then level again.
        Build("""{"name": "D", "build": {"kind": "duct", "points": [[0, 0, 0], [2, 0, 0], [4, 2, 0], [6, 2, 0]], "width": 1, "height": 1.2}}""");
        // Follows the given points: 0 up to x 2, rising one for one to 2 at x 4, then level. At x
        // 3 it gives 1.
        static float FloorLine(float x) => Math.Clamp(x - 2f, 0f, 2f);
        // The slanting rays travel 0.5 along x before they meet a side wall at z 0.5 or -0.5, so
        // starting between 0.7 and 5.3 keeps them clear of the duct's ends at 0 and 6.
        for (float x = 0.7f; x < 5.3f; x += 0.1f)
        {
            // Half the duct's height of 1.2 above the floor line.
            var inside = new Vector3(x, FloorLine(x) + 0.6f, 0f);
            Assert.True(kit.Physics.Raycast(inside, -Vector3.UnitY, out var floor, 2f), $"no floor under {inside}");
            Assert.Equal(FloorLine(x), floor.Point.Y, 2);
            foreach (var dir in new[] { Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ, Vector3.Normalize(new Vector3(1, 1, 1)), Vector3.Normalize(new Vector3(-1, -1, -1)) })
                Assert.True(kit.Physics.Raycast(inside, dir, out _, 3f), $"a ray from {inside} towards {dir} leaves the duct");
        }
    }

    /// <summary>
    /// Each case pairs builder arguments with a piece of text the message must hold, so an author
    /// can find the mistake. The house cases are otherwise small complete layouts with one thing
    /// wrong; in the first, room A ends at x 4 and B starts at x 5, so no wall is common to both.
    /// </summary>
    [Theory]
    [InlineData("""{"kind": "room"}""", "size")]
    [InlineData("""{"kind": "walls", "points": [[0, 0]]}""", "at least 2 points")]
    [InlineData("""{"kind": "stairs", "steps": 0}""", "steps")]
    [InlineData("""{"kind": "furniture", "type": "piano"}""", "piano")]
    [InlineData("""{"kind": "floor", "size": [2, "x"]}""", "numbers")]
    [InlineData("""{"kind": "house", "storeys": {"g": {}}, "rooms": [{"name": "A", "storey": "g", "min": [0, 0], "max": [4, 4]}, {"name": "B", "storey": "g", "min": [5, 0], "max": [9, 4]}], "openings": [{"name": "D", "rooms": ["A", "B"], "at": 2, "door": "Leaf"}]}""", "share no wall")]
    [InlineData("""{"kind": "house", "storeys": {"g": {}}, "rooms": [{"name": "A", "storey": "g", "min": [0, 0], "max": [4, 4]}], "openings": [{"name": "D", "rooms": ["A"], "side": "n", "at": 2}]}""", "needs its \"door\"")]
    [InlineData("""{"kind": "house", "storeys": {"g": {}}, "rooms": [{"name": "A", "storey": "cellar", "min": [0, 0], "max": [4, 4]}]}""", "cellar")]
    [InlineData("""{"kind": "house", "storeys": {"g": {}}, "rooms": [{"name": "A", "storey": "g", "min": [0, 0], "max": [4, 4]}], "openings": [{"name": "D", "rooms": ["A"], "side": "n", "at": 2, "hinge": "n", "door": {"name": "L", "template": "t"}}]}""", "\"hinge\" is w or e")]
    [InlineData("""{"kind": "house", "storeys": {"g": {}}, "rooms": [{"name": "A", "storey": "g", "min": [0, 0], "max": [4, 4]}], "openings": [{"name": "D", "rooms": ["A"], "side": "n", "at": 2, "hinge": "w", "door": {"name": "L", "template": "t", "position": [0, 0, 0]}}]}""", "takes its place from the opening")]
    [InlineData("""{"kind": "house", "storeys": {"g": {}}, "rooms": [{"name": "A", "storey": "g", "min": [0, 0], "max": [4, 4]}], "openings": [{"name": "D", "rooms": ["A"], "side": "n", "at": 2, "hinge": "w", "door": {"name": "L"}}]}""", "gives no \"doors\" template")]
    [InlineData("""{"kind": "house", "storeys": {"g": {}}, "rooms": [{"name": "A", "storey": "g", "min": [0, 0], "max": [4, 4], "open": "x"}]}""", "open on side \"x\"")]
    [InlineData("""{"kind": "fence", "template": "props/fence_section", "from": [0, 0], "to": [0, 0]}""", "apart")]
    public void Bad_arguments_are_content_errors_that_say_what_is_wrong(string build, string mentions)
    {
        // With two dollar signs only the doubled braces insert the value, and the single ones stay
        // JSON. `Assert.Throws` wants exactly `ContentException`, so a stray parsing or null
        // exception fails the test.
        var e = Assert.Throws<ContentException>(() => Build($$"""{"name": "Bad", "build": {{build}}}"""));
        Assert.Contains(mentions, e.Message);
    }

    /// <summary>
    /// Calls the builder directly and returns plain data, with nothing added to a world. The
    /// arguments are spliced into the middle of the JSON, so they must be bare members without
    /// outer braces or a trailing comma.
    /// </summary>
    static List<ObjectData> Scatter(string args)
    {
        using var doc = JsonDocument.Parse("""{"name": "Trees", "build": {"kind": "scatter", "template": "props/pine", """ + args + "}}");
        var owner = ObjectData.Parse(doc.RootElement, "test.json", "");
        var output = new List<ObjectData>();
        ScatterBuilder.Build(owner, owner.BuilderArgs, output);
        return output;
    }

    [Fact]
    public void Scatter_places_the_same_copies_every_time_and_keeps_clearings_and_spacing()
    {
        // The clearing covers x -5 to 5 over the whole depth of the area, which is why checking x
        // alone is enough below.
        const string args = "\"count\": 40, \"min\": [-20, -20], \"max\": [20, 20], \"seed\": 7, \"spacing\": 2.5, \"clear\": [[-5, -20, 5, 20]], \"scale\": [0.8, 1.2]";
        var a = Scatter(args);
        var b = Scatter(args);
        Assert.Equal(40, a.Count);
        // The same seed must give the same positions in the same order, compared without
        // tolerance.
        Assert.Equal(a.Select(o => o.Position), b.Select(o => o.Position));
        Assert.All(a, o => Assert.Equal("props/pine", o.Template));
        Assert.All(a, o => Assert.True(MathF.Abs(o.Position!.Value.X) > 5f, $"{o.Name} stands in the clearing"));
        // A copy without a scale of its own counts as size 1, which lies inside the allowed range.
        Assert.All(a, o => Assert.InRange(o.Scale?.X ?? 1f, 0.8f, 1.2f));
        for (int i = 0; i < a.Count; i++)
            for (int j = i + 1; j < a.Count; j++)
                Assert.True(Vector3.Distance(a[i].Position!.Value, a[j].Position!.Value) >= 2.5f, $"{a[i].Name} and {a[j].Name} stand too close");
        // A different seed must move the copies; otherwise the equality above would also hold for
        // a builder that ignores the seed.
        Assert.NotEqual(a.Select(o => o.Position), Scatter(args.Replace("\"seed\": 7", "\"seed\": 8")).Select(o => o.Position));
        // A rectangle too small for the spacing takes what fits.
        Assert.InRange(Scatter("\"count\": 50, \"min\": [0, 0], \"max\": [4, 4], \"spacing\": 3").Count, 1, 4);
    }

    [Theory]
    [InlineData("z")]
    [InlineData("x")]
    public void A_roof_slopes_meet_the_footprint_edges_at_the_eaves_line_and_its_gables_reach_the_ridge(string ridge)
    {
        // Three dollar signs are needed because the JSON closes with two braces in a row, which
        // must stay text.
        using var doc = JsonDocument.Parse($$$"""{"name": "R", "build": {"kind": "roof", "size": [12, 11], "base": 6, "pitch": 30, "ridge": "{{{ridge}}}", "thickness": 0.14}}""");
        var owner = ObjectData.Parse(doc.RootElement, "test.json", "");
        var output = new List<ObjectData>();
        RoofBuilder.Build(owner, owner.BuilderArgs, output);
        // Half the span across the ridge: the size is 12 along x and 11 along z, so a ridge along
        // z gives 6 and one along x gives 5.5. At 30 degrees the ridge then rises about 3.46 or
        // 3.18 above the eaves.
        float half = ridge == "z" ? 6f : 5.5f, rise = half * MathF.Tan(30f * MathUtil.Deg2Rad);
        foreach (var name in new[] { "R_SlopeA", "R_SlopeB" })
        {
            var slope = output.Single(o => o.Name == name);
            var q = MathUtil.Euler(slope.Rotation ?? Vector3.Zero);
            // The position is the middle of the 0.14 thick slab, so half of that along the slab's
            // own up direction leads to its underside.
            var underside = slope.Position!.Value - MathUtil.Up(q) * 0.07f;
            var across = ridge == "z" ? Vector3.UnitX : Vector3.UnitZ;
            // Where the underside crosses the footprint's edge it is at the eaves line; over the middle, at the ridge.
            var down = MathUtil.Right(q);
            // Solves for how far to go along the slope until the distance from the ridge line
            // equals `half`. The sign picks the edge on this slope's own side, and the result may
            // be negative, so it doesn't matter which way `down` points.
            float toEdge = (half * MathF.Sign(Vector3.Dot(underside, across)) - Vector3.Dot(underside, across)) / Vector3.Dot(down, across);
            Assert.Equal(6f, (underside + down * toEdge).Y, 3);
            // The same for distance zero, straight under the ridge. Both slopes must arrive at the
            // same height there.
            float toMiddle = -Vector3.Dot(underside, across) / Vector3.Dot(down, across);
            Assert.Equal(6f + rise, (underside + down * toMiddle).Y, 3);
        }
        var gables = output.Where(o => o.Name.StartsWith("R_Gable", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, gables.Count);
        // A gable stands on the eaves line and reaches the ridge, so its middle is half the rise
        // above 6.
        Assert.All(gables, g => Assert.Equal(6f + rise * 0.5f, g.Position!.Value.Y, 3));
    }

    /// <summary>
    /// Two rooms side by side with their common wall at x 4. `AT` stands without quotes, so the
    /// text is not valid JSON until a test has put a number there.
    /// </summary>
    const string TwoRooms = """
        {"name": "H", "build": {"kind": "house", "storeys": {"g": {"y": 0, "height": 2.8}},
          "rooms": [{"name": "A", "storey": "g", "min": [0, 0], "max": [4, 4]}, {"name": "B", "storey": "g", "min": [4, 0], "max": [8, 4]}],
          "openings": [{"name": "AB", "rooms": ["A", "B"], "at": AT, "door": "Leaf", "trim": "props/door_frame"}]}}
        """;

    /// <summary>
    /// Expands a layout to its parts without a world, so templates and doors are only names here.
    /// Callers read component fields after the document is disposed, so the elements in the result
    /// must not depend on it.
    /// </summary>
    static List<ObjectData> House(string json)
    {
        using var doc = JsonDocument.Parse(json);
        var owner = ObjectData.Parse(doc.RootElement, "test.json", "");
        var output = new List<ObjectData>();
        SceneBuilder.Expand(owner, output);
        return output;
    }

    [Theory]
    [InlineData(1.0f)]
    [InlineData(2.6f)]
    public void A_doorway_given_once_is_cut_through_both_rooms_walls_with_its_portal_and_frame_where_it_says(float at)
    {
        // The invariant culture keeps the decimal point; a system that writes 2,6 would break the
        // JSON.
        var output = House(TwoRooms.Replace("AT", at.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        // Both walls on the shared line x 4 leave the doorway's 1.1 open below its 2.1 lintel, and only there.
        foreach (var room in new[] { "AWallE", "BWallW" })
        {
            // Wall pieces carry the room's name and side as a prefix, so this collects one wall of
            // one room, however many pieces it was cut into.
            var pieces = output.Where(o => o.Name.StartsWith(room, StringComparison.Ordinal)).ToList();
            bool Solid(float z, float y) => pieces.Any(p =>
            {
                var size = Size(p);
                // Looks at the wall face on, by z and height only; the name prefix has already
                // settled which wall it is.
                return MathF.Abs(p.Position!.Value.Z - z) < size.Z * 0.5f && MathF.Abs(p.Position.Value.Y - y) < size.Y * 0.5f;
            });
            Assert.False(Solid(at, 1f));
            Assert.True(Solid(at, 2.5f));
            // The doorway reaches 0.55 to each side of its middle, so 0.6 lies just beyond the
            // jamb.
            Assert.True(Solid(at - 0.6f, 1f) || at - 0.6f < 0.08f);
            Assert.True(Solid(at + 0.6f, 1f));
        }
        var portal = output.Single(o => o.Name == "AB");
        Assert.True(Vector3.Distance(new Vector3(4f, 1.065f, at), portal.Position!.Value) < 1e-4f, $"the portal stands at {portal.Position}");
        // Compared as raw text, without a space after the colon, so a change in how the builder
        // writes its fields shows up here.
        Assert.Contains("\"Door\":\"Leaf\"", portal.Components.Single().Fields.GetRawText());
        Assert.Equal(new Vector3(4f, 0f, at), output.Single(o => o.Name == "ABTrim").Position!.Value);
        // One cell for each of the two rooms.
        Assert.Equal(2, output.Count(o => o.Components.Any(c => c.Type == "VisibilityCell")));
    }

    [Fact]
    public void A_window_is_cut_without_a_portal_and_a_room_without_a_floor_reaches_down_its_pit()
    {
        var output = House("""
            {"name": "H", "build": {"kind": "house", "storeys": {"g": {"y": 0, "height": 2.8}},
              "rooms": [{"name": "A", "storey": "g", "min": [0, 0], "max": [4, 4], "floor": false, "pit": 0.5}],
              "openings": [{"name": "Win", "rooms": ["A"], "side": "s", "at": 2, "width": 1, "sill": 1, "height": 1, "kind": "window"},
                           {"name": "Way", "rooms": ["A"], "side": "n", "at": 2, "door": "Leaf"}]}}
            """);
        Assert.DoesNotContain(output, o => o.Name.StartsWith("AFloor", StringComparison.Ordinal));
        var south = output.Where(o => o.Name.StartsWith("AWallS", StringComparison.Ordinal)).ToList();
        // The window spans heights 1 to 2 around x 2, so no piece of the south wall may cover the
        // point at its middle, 1.5 up.
        Assert.DoesNotContain(south, p => MathF.Abs(p.Position!.Value.X - 2f) < Size(p).X * 0.5f && MathF.Abs(p.Position.Value.Y - 1.5f) < Size(p).Y * 0.5f);
        var portals = output.Where(o => o.Components.Any(c => c.Type == "VisibilityPortal")).Select(o => o.Name).ToList();
        // Both openings are cut in the walls, but only the one with a door links the room to the
        // outside for visibility.
        Assert.Equal(new[] { "Way" }, portals);
        var cell = output.Single(o => o.Name == "CellA");
        float height = cell.Components.Single().Fields.GetProperty("Size")[1].GetSingle();
        // The bottom of the cell is its middle less half its height. It must be at -0.5, the depth
        // of the pit, not at the storey's floor.
        Assert.Equal(-0.5f, cell.Position!.Value.Y - height * 0.5f, 3);
    }

    /// <summary>
    /// Reads the size from the first `MeshRenderer`, so it throws for an object without one;
    /// callers first pick out wall pieces by name.
    /// </summary>
    static Vector3 Size(ObjectData o)
    {
        var mesh = o.Components.First(c => c.Type == "MeshRenderer").Fields.GetProperty("Size");
        return new Vector3(mesh[0].GetSingle(), mesh[1].GetSingle(), mesh[2].GetSingle());
    }

    /// <summary>
    /// One room with one outside door. `SKIN`, `SIDE` and `HINGE` must be replaced before parsing;
    /// `Replace` heeds case, so the lower-case keys with the same names are left alone. "doors"
    /// holds what the house gives its doors, and the opening adds fields of its own.
    /// </summary>
    const string OneRoom = """
        {"name": "H", "build": {"kind": "house", "skin": SKIN, "wall": 0.2, "storeys": {"g": {"y": 0, "height": 2.8}},
          "doors": {"template": "obstacles/door_plank", "components": {"Door": {"typeGO": "shed"}}, "trim": "props/door_frame"},
          "rooms": [{"name": "A", "storey": "g", "min": [0, 0], "max": [4, 4]}],
          "openings": [{"name": "AD", "rooms": ["A"], "side": "SIDE", "at": 2, "hinge": "HINGE", "door": {"name": "Leaf", "components": {"Door": {"Angle": 90}}}}]}}
        """;

    /// <summary>
    /// The opening's middle is at 2 along its wall, and the hinge lies 0.53 to the side it names:
    /// 1.47 for w or s, 2.53 for e or n. Across the wall the door stands on the room's edge, at 4
    /// or 0; with a skin it moves out by half the 0.2 wall, to 4.1 or -0.1. The yaw turns with the
    /// hinge side, so that the leaf reaches from its jamb across the gap.
    /// </summary>
    [Theory]
    [InlineData("n", "w", false, 1.47f, 4f, 0f)]
    [InlineData("n", "e", false, 2.53f, 4f, 180f)]
    [InlineData("e", "s", false, 4f, 1.47f, 270f)]
    [InlineData("e", "n", false, 4f, 2.53f, 90f)]
    [InlineData("e", "n", true, 4.1f, 2.53f, 90f)]    // a skin's door stands in its wall's middle
    [InlineData("w", "s", true, -0.1f, 1.47f, 270f)]
    public void A_door_written_in_its_opening_hangs_on_the_jamb_it_names_with_the_houses_door_under_its_own_fields(string side, string hinge, bool skin, float x, float z, float yaw)
    {
        var output = House(OneRoom.Replace("SKIN", skin ? "true" : "false").Replace("SIDE", side).Replace("HINGE", hinge));
        var leaf = output.Single(o => o.Name == "Leaf");
        Assert.Equal(new Vector3(x, 0f, z), leaf.Position!.Value);
        Assert.Equal(yaw, leaf.Rotation!.Value.Y);
        Assert.Equal("obstacles/door_plank", leaf.Template);
        // The house's fields first, the door's own over them.
        Assert.Equal(new[] { "{\"typeGO\": \"shed\"}", "{\"Angle\": 90}" }, leaf.Components.Select(c => c.Fields.GetRawText()));
        Assert.Contains("\"Door\":\"Leaf\"", output.Single(o => o.Name == "AD").Components.Single().Fields.GetRawText());
        var trim = output.Single(o => o.Name == "ADTrim").Position!.Value;
        // The frame is centred on the opening at 2, while the leaf stands at its hinge; across the
        // wall the two share one line.
        Assert.Equal(side == "n" ? new Vector3(2f, 0f, z) : new Vector3(x, 0f, 2f), trim);
    }

    [Fact]
    public void A_skin_room_stands_its_walls_outside_its_floor_and_its_cell_reaches_into_them_short_of_their_middles()
    {
        var output = House("""
            {"name": "Shed", "build": {"kind": "house", "skin": true, "wall": 0.2, "slab": 0.02, "storeys": {"g": {"y": 0, "height": 2.5}},
              "rooms": [{"name": "S", "storey": "g", "min": [0, 0], "max": [4, 3], "open": "w", "leanTo": {"high": "n", "height": 3}, "ceiling": false}]}}
            """);
        var walls = output.Where(o => o.Name.StartsWith("SWall", StringComparison.Ordinal)).ToList();
        Assert.DoesNotContain(walls, w => w.Name.StartsWith("SWallW", StringComparison.Ordinal));
        // The high side of the lean-to: this wall goes straight up to 3, while the storey is 2.5
        // high.
        var north = walls.Single(w => w.Name == "SWallN0");
        Assert.Equal(new Vector3(2.1f, 1.5f, 3.1f), north.Position!.Value);   // round the east corner, none at the open west
        Assert.Equal(new Vector3(4.2f, 3f, 0.2f), Size(north));
        Assert.Equal(new Vector3(4.1f, 1.25f, 1.5f), walls.Single(w => w.Name == "SWallE0").Position!.Value);
        // The east wall rises to the high north one under the sloping roof.
        var rise = walls.Single(w => w.Name == "SWallERise");
        // The wedge fills the space between the east wall's top at 2.5 and the high side at 3, so
        // its middle is at 2.75.
        Assert.Equal(new Vector3(4.1f, 2.75f, 1.5f), rise.Position!.Value);
        Assert.Contains("\"Wedge\"", rise.Components.Single().Fields.GetRawText());
        // The floor lies on the ground and carries nothing; the ground does.
        var floor = output.Single(o => o.Name == "SFloor0");
        // Half of the 0.02 slab, so its underside lies at height 0.
        Assert.Equal(0.01f, floor.Position!.Value.Y, 4);
        Assert.DoesNotContain(floor.Components, c => c.Type == "Collider");
        var cell = output.Single(o => o.Name == "CellS").Components.Single().Fields.GetProperty("Size");
        // How far the cell exceeds the 4 by 3 floor, both sides together. The 0.2 walls have their
        // middles 0.1 out on each side, so 0.2 in all is the limit, and at least 0.01 shows that
        // it does reach in.
        Assert.InRange(cell[0].GetSingle() - 4f, 0.01f, 0.2f);
        Assert.InRange(cell[2].GetSingle() - 3f, 0.01f, 0.2f);
    }

    /// <summary>
    /// Each entry is a layout and the occluders expected from it, written as name, middle, size and
    /// number of holes. Variants are made by replacing pieces of the constants, and `Replace`
    /// changes nothing when its piece is not found, so an edit to `WindowOverDoor` or `OneRoom` has
    /// to be matched here.
    /// </summary>
    public static readonly TheoryData<string, string[]> Occluders = new()
    {
        // A shell's walls run from its bottom to its top round the outline; a glazed window hides like the wall.
        { WindowOverDoor, ["Occluder (2, 3, 2) (4, 6, 4) 0 holes"] },
        // A glassless window in the shell is a hole one sees through.
        { WindowOverDoor.Replace(", \"glazing\": \"props/window\"", ""), ["Occluder (2, 3, 2) (4, 6, 4) 1 holes"] },
        // A skin's closed room: its walls stand round its floor up to the storey's height.
        { OneRoom.Replace("SKIN", "true").Replace("SIDE", "n").Replace("HINGE", "w"), ["OccluderA (2, 1.4, 2) (4, 2.8, 4) 0 holes"] },
        // A room open on a side, or a house with neither shell nor skin, hides nothing.
        { OneRoom.Replace("SKIN", "true").Replace("SIDE", "n").Replace("HINGE", "w").Replace("\"max\": [4, 4]}", "\"max\": [4, 4], \"open\": \"s\"}"), [] },
        { OneRoom.Replace("SKIN", "false").Replace("SIDE", "n").Replace("HINGE", "w"), [] },
    };

    [Theory, MemberData(nameof(Occluders))]
    public void A_shell_or_a_closed_skin_room_is_an_occluder_with_its_glassless_windows_as_holes(string house, string[] expected)
    {
        // Turns each occluder into one line of text, so a failure shows the whole difference at
        // once. The order of the objects counts too.
        var found = House(house).Where(o => o.Components.Any(c => c.Type == "VisibilityOccluder")).Select(o =>
        {
            var fields = o.Components.Single(c => c.Type == "VisibilityOccluder").Fields;
            var size = fields.GetProperty("Size");
            // Two decimals at most hide float noise, and the invariant culture keeps the point on
            // any system.
            string V(float x, float y, float z) => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"({x:0.##}, {y:0.##}, {z:0.##})");
            var p = o.Position!.Value;
            // "Holes" takes two entries for each hole, hence the halving.
            return $"{o.Name} {V(p.X, p.Y, p.Z)} {V(size[0].GetSingle(), size[1].GetSingle(), size[2].GetSingle())} {fields.GetProperty("Holes").GetArrayLength() / 2} holes";
        });
        Assert.Equal(expected, found);
    }

    /// <summary>
    /// Two storeys with the same outline inside a shell from 0 to 6. The window gives no size and
    /// takes 0.9 by 1.1 from "windows". It sits at 2.2 over a door at 2, so the two gaps overlap in
    /// x but not in height. The door is an arch without a leaf.
    /// </summary>
    const string WindowOverDoor = """
        {"name": "H", "build": {"kind": "house", "storeys": {"g": {"y": 0, "height": 2.8}, "u": {"y": 3, "height": 2.8}},
          "shell": {"thickness": 0.22, "bottom": 0, "top": 6, "look": {"color": "#6a665c"}}, "windows": {"width": 0.9, "height": 1.1},
          "rooms": [{"name": "A", "storey": "g", "min": [0, 0], "max": [4, 4]}, {"name": "B", "storey": "u", "min": [0, 0], "max": [4, 4]}],
          "openings": [{"name": "D", "rooms": ["A"], "side": "s", "at": 2, "height": 2.1, "kind": "arch"},
                       {"name": "W", "rooms": ["B"], "side": "s", "at": 2.2, "sill": 1, "kind": "window", "glazing": "props/window"}]}}
        """;

    [Fact]
    public void A_window_over_a_door_is_cut_through_the_shell_once_and_its_glazing_stands_in_the_middle_of_the_wall_facing_out()
    {
        var output = House(WindowOverDoor);
        var pane = output.Single(o => o.Name == "W");
        Assert.Equal("props/window", pane.Template);
        // The height is the upper storey's 3, plus the sill of 1, plus half the window's 1.1.
        Assert.Equal(new Vector3(2.2f, 4.55f, -0.07f), pane.Position!.Value);
        // The south wall faces the low z side, so the pane is turned half round to look out.
        Assert.Equal(180f, pane.Rotation!.Value.Y);
        // The south shell is the sheet less the door and the window, in pieces that do not overlap.
        float area = output.Where(o => o.Name.StartsWith("ShellS", StringComparison.Ordinal)).Sum(o => Size(o).X * Size(o).Y);
        // The sheet is the room's 4 plus the shell's 0.22 at each end, times 6: 26.64. Less 2.31
        // for the door and 0.99 for the window, that leaves 23.34; overlapping pieces or a gap cut
        // twice would change the sum.
        Assert.Equal((4f + 0.44f) * 6f - 1.1f * 2.1f - 0.9f * 1.1f, area, 3);
        Assert.DoesNotContain(output, o => o.Name == "W" && o.Components.Any(c => c.Type == "VisibilityPortal"));

        // Nothing passes the glass that the wall would have stopped; the door stays open to walk through.
        Build(WindowOverDoor);
        // Both rays start inside at z 2 and run 4 towards the south, well past the wall. The first
        // goes through the window's middle, the second through the doorway at height 1.
        Assert.True(kit.Physics.Raycast(new Vector3(2.2f, 4.55f, 2f), -Vector3.UnitZ, out _, 4f));
        Assert.False(kit.Physics.Raycast(new Vector3(2f, 1f, 2f), -Vector3.UnitZ, out _, 4f));
    }
}
