using System.Numerics;
using System.Text.Json;

namespace Revude.Engine;

/// <summary>
/// "house": the rooms of a building from their floor plans, and the openings between them.
/// Arguments: "wall" (0.08, each room's own wall inside its outline), "slab" (0.1, floors and
/// ceilings), "skin" (true for a shed or a garage whose walls are its outside too: they stand
/// outside the outline, which is the floor inside them, from the ground "y" up; the floor is a
/// slab lying on the ground, the ceiling hangs under the wall tops; no skirting), "skirting" ({"height" 0.1, "depth" 0.02, look}; derived along every wall, broken
/// at doorways), "looks" (named finishes), "storeys" ({name: {"y", "height", "skirting": false,
/// "ceiling" (the rooms' ceiling unless a room names its own)}}),
/// "shell" (the outer walls round all rooms: {"thickness", "bottom", "top", "look"}), "doors"
/// (what a door placed by an opening is unless it says otherwise: {"template", "components",
/// "trim"}), "rooms" ([{"name", "storey", "min", "max" ([x, z] corners), "walls", "floor",
/// "ceiling" (a look name or object; "floor" or "ceiling": false for none), "pit" (how far the
/// room's cell reaches under its floor line, the slab unless given: a boat slip, a pit), "open"
/// (the sides without a wall, e.g. "s"), "leanTo" ({"high": a side, "height"}: that wall stands
/// this tall and the two beside it rise to it under a sloping roof), "cell" (false: part of the
/// outdoors)}]), "openings" ([{"name", "rooms" (two rooms sharing a wall, or one with "side" for
/// an outside wall), "at" (the middle along the wall), "width", "height" (2.1 for a door, else
/// the room's full height), "sill", "kind" ("door", "arch", "window", "duct"), "door" (the name
/// of the object that closes a doorway, or that object itself, which the opening places: its
/// hinge on the floor 2 cm in from the jamb "hinge" (n, s, e, w) and its leaf along the wall, in
/// the wall's middle; it takes the "doors" template and components unless it names a template),
/// "trim" (a frame template; false for none), "glazing" (a window's template, placed at the
/// middle of the hole facing out, with an unseen sheet that stops what the wall stops), "cut"
/// (false: a portal only, or a pane set into a solid wall)}]), "windows" ({"width", "height",
/// "cut"}: what a window opening is unless it says otherwise) and "shafts"
/// ([{"name", "below", "above" (rooms), "min", "max", "door"}]: a stairwell or a hole through
/// a ceiling and the floors above it).
/// Each room becomes a visibility cell "Cell" + its name; each opening and shaft a portal
/// between the cells it joins (outdoors when it has one room), shut by its door. A window is a
/// hole for the glazing that stands in it, which one cannot see through: it opens no portal. A
/// skin room's cell reaches into its walls without taking their middles, so they show from both sides.
/// The shell, or each closed room of a skin, is also a visibility occluder: seen from outside, what
/// lies behind its walls is not drawn, but for what its doorways and glassless windows show.
/// </summary>
internal static class HouseBuilder
{
    sealed record Storey(float Y, float Height, bool Skirting, Look? Ceiling);

    sealed class Room
    {
        public required string Name;
        public required Storey Storey;
        public Vector2 Min, Max;
        public Look Walls;
        public Look? Floor, Ceiling;
        public float Pit;
        public readonly bool[] Open = new bool[4];
        public int HighSide = -1;
        public float HighHeight;
        public bool Cell = true;
        public readonly List<(float x0, float z0, float x1, float z1)> FloorHoles = new(), CeilingHoles = new();
        // Per side (0 south, 1 east, 2 north, 3 west): along-wall gaps with their bottom and top above the floor.
        public readonly List<(float from, float to, float bottom, float top)>[] Gaps = { new(), new(), new(), new() };
    }

    static readonly string[] SideNames = { "S", "E", "N", "W" };

    public static void Build(ObjectData owner, JsonElement args, List<ObjectData> output)
    {
        float wall = BuildKit.Num(args, "wall", 0.08f);
        float slab = BuildKit.Num(args, "slab", 0.1f);
        bool skin = BuildKit.Flag(args, "skin", false);
        if (wall <= 0f || slab <= 0f) throw new FormatException("house: \"wall\" and \"slab\" must be above 0");
        var looks = new Dictionary<string, Look>(StringComparer.Ordinal);
        if (args.TryGetProperty("looks", out var lk))
        {
            if (lk.ValueKind != JsonValueKind.Object) throw new FormatException("house: \"looks\" must be an object of named looks");
            foreach (var p in lk.EnumerateObject()) looks[p.Name] = Look.Read(p.Value);
        }
        Look LookOf(JsonElement v, string what)
        {
            if (v.ValueKind == JsonValueKind.String)
                return looks.TryGetValue(v.GetString()!, out var l) ? l : throw new FormatException($"house: {what} names an unknown look \"{v.GetString()}\"");
            if (v.ValueKind == JsonValueKind.Object) return Look.Read(v);
            throw new FormatException($"house: {what} must be a look name or an object");
        }

        var skirt = args.TryGetProperty("skirting", out var sk) && sk.ValueKind == JsonValueKind.Object ? sk : default;
        float skirtHeight = BuildKit.Num(skirt, "height", 0.1f), skirtDepth = BuildKit.Num(skirt, "depth", 0.02f);
        var skirtLook = Look.Read(skirt, new Look(null, null, null, null).WithColor("#2a1e14"));

        var storeys = new Dictionary<string, Storey>(StringComparer.Ordinal);
        if (args.TryGetProperty("storeys", out var st) && st.ValueKind == JsonValueKind.Object)
            foreach (var p in st.EnumerateObject())
            {
                float h = BuildKit.Num(p.Value, "height", 2.8f);
                if (h <= 0f) throw new FormatException($"house: storey \"{p.Name}\" needs a height above 0");
                Look? ceiling = p.Value.TryGetProperty("ceiling", out var sc) ? LookOf(sc, $"the ceiling of storey \"{p.Name}\"") : null;
                storeys[p.Name] = new Storey(BuildKit.Num(p.Value, "y", 0f), h, BuildKit.Flag(p.Value, "skirting", true), ceiling);
            }

        var rooms = new Dictionary<string, Room>(StringComparer.Ordinal);
        var order = new List<Room>();
        foreach (var r in BuildKit.List(args, "rooms"))
        {
            var name = BuildKit.Text(r, "name") ?? throw new FormatException("house: every room needs a \"name\"");
            var storeyName = BuildKit.Text(r, "storey") ?? throw new FormatException($"house: room \"{name}\" needs a \"storey\"");
            if (!storeys.TryGetValue(storeyName, out var storey)) throw new FormatException($"house: room \"{name}\" is on an unknown storey \"{storeyName}\"");
            var room = new Room
            {
                Name = name, Storey = storey,
                Min = BuildKit.Vec2(r, "min") ?? throw new FormatException($"house: room \"{name}\" needs \"min\""),
                Max = BuildKit.Vec2(r, "max") ?? throw new FormatException($"house: room \"{name}\" needs \"max\""),
                Walls = r.TryGetProperty("walls", out var w) ? LookOf(w, $"the walls of \"{name}\"") : default,
                Pit = BuildKit.Num(r, "pit", slab),
            };
            if (!r.TryGetProperty("floor", out var f)) room.Floor = default(Look);
            else if (f.ValueKind != JsonValueKind.False) room.Floor = LookOf(f, $"the floor of \"{name}\"");
            if (room.Pit < 0f) throw new FormatException($"house: the \"pit\" of room \"{name}\" cannot be below 0");
            if (room.Max.X - room.Min.X <= 2 * wall || room.Max.Y - room.Min.Y <= 2 * wall)
                throw new FormatException($"house: room \"{name}\" must be wider and deeper than two walls");
            if (!r.TryGetProperty("ceiling", out var c)) room.Ceiling = storey.Ceiling ?? default(Look);
            else if (c.ValueKind != JsonValueKind.False) room.Ceiling = LookOf(c, $"the ceiling of \"{name}\"");
            foreach (char ch in BuildKit.Text(r, "open") ?? "")
                room.Open[SideOf(ch.ToString(), $"room \"{name}\" is open on")] = true;
            if (r.TryGetProperty("leanTo", out var lean))
            {
                room.HighSide = SideOf(BuildKit.Text(lean, "high") ?? "", $"the lean-to of \"{name}\" is high on");
                room.HighHeight = BuildKit.Num(lean, "height", 0f);
                if (room.HighHeight <= storey.Height) throw new FormatException($"house: the lean-to of \"{name}\" needs a \"height\" above its storey's");
            }
            room.Cell = BuildKit.Flag(r, "cell", true);
            if (!rooms.TryAdd(name, room)) throw new FormatException($"house: two rooms are called \"{name}\"");
            order.Add(room);
        }
        if (order.Count == 0) throw new FormatException("house: give at least one room in \"rooms\"");
        Room RoomOf(string name, string what) => rooms.TryGetValue(name, out var r) ? r : throw new FormatException($"house: {what} names an unknown room \"{name}\"");

        // The shell's outline is the rectangle round every room.
        var outMin = new Vector2(float.MaxValue);
        var outMax = new Vector2(float.MinValue);
        foreach (var r in order) { outMin = Vector2.Min(outMin, r.Min); outMax = Vector2.Max(outMax, r.Max); }
        var shellGaps = new[] { new List<(float, float, float, float)>(), new(), new(), new() };

        var portals = new List<ObjectData>();
        var extras = new List<ObjectData>();
        // Windows without glass, through which one sees out of a building and into it.
        var seeThrough = new List<(Room Room, bool OnOutline, Vector3 Min, Vector3 Max)>();
        var doors = args.TryGetProperty("doors", out var dd) && dd.ValueKind == JsonValueKind.Object ? dd : default;
        var windows = args.TryGetProperty("windows", out var wd) && wd.ValueKind == JsonValueKind.Object ? wd : default;
        foreach (var o in BuildKit.List(args, "openings"))
        {
            var name = BuildKit.Text(o, "name") ?? throw new FormatException("house: every opening needs a \"name\"");
            var kind = BuildKit.Text(o, "kind") ?? "door";
            if (kind is not ("door" or "arch" or "window" or "duct")) throw new FormatException($"house: opening \"{name}\" has an unknown kind \"{kind}\" (door, arch, window, duct)");
            ObjectData? leaf = o.TryGetProperty("door", out var dv) && dv.ValueKind == JsonValueKind.Object ? Leaf(owner, dv, doors, name) : null;
            var door = leaf?.Name ?? BuildKit.Text(o, "door");
            if (kind == "door" && door == null) throw new FormatException($"house: the doorway \"{name}\" needs its \"door\"");
            var names = new List<string>();
            foreach (var n in BuildKit.List(o, "rooms")) names.Add(n.ValueKind == JsonValueKind.String ? n.GetString()! : throw new FormatException($"house: the rooms of \"{name}\" must be names"));
            if (names.Count is < 1 or > 2) throw new FormatException($"house: opening \"{name}\" joins one or two rooms");
            var a = RoomOf(names[0], $"opening \"{name}\"");
            var b = names.Count == 2 ? RoomOf(names[1], $"opening \"{name}\"") : null;
            float at = BuildKit.Num(o, "at", float.NaN);
            if (float.IsNaN(at)) throw new FormatException($"house: opening \"{name}\" needs \"at\"");
            var sizes = kind == "window" && windows.ValueKind == JsonValueKind.Object ? windows : default;
            float width = BuildKit.Num(o, "width", BuildKit.Num(sizes, "width", 1.1f)), sill = BuildKit.Num(o, "sill", 0f);
            float height = BuildKit.Num(o, "height", BuildKit.Num(sizes, "height", kind == "door" ? 2.1f : a.Storey.Height - sill));
            if (width <= 0f || height <= 0f || sill < 0f) throw new FormatException($"house: opening \"{name}\" needs a width and height above 0");
            int sideA;
            if (b == null)
            {
                var side = BuildKit.Text(o, "side") ?? throw new FormatException($"house: opening \"{name}\" in one room needs its \"side\"");
                sideA = Array.IndexOf(SideNames, side.ToUpperInvariant());
                if (sideA < 0) throw new FormatException($"house: opening \"{name}\" has an unknown side \"{side}\" (s, e, n, w)");
            }
            else sideA = SharedSide(a, b) ?? throw new FormatException($"house: rooms \"{a.Name}\" and \"{b.Name}\" share no wall for \"{name}\"");
            float line = Line(a, sideA);
            bool alongX = sideA % 2 == 0;
            // Where a door, a frame and a portal stand across the wall: a skin's wall middle, else the outline.
            float across = skin ? line + Outward(sideA) * wall * 0.5f : line;
            var (lo, hi) = alongX ? (a.Min.X, a.Max.X) : (a.Min.Y, a.Max.Y);
            if (at - width * 0.5f < lo - 1e-3f || at + width * 0.5f > hi + 1e-3f) throw new FormatException($"house: opening \"{name}\" lies outside the wall of \"{a.Name}\"");
            float from = at - width * 0.5f, to = at + width * 0.5f;
            bool outside = b == null, onOutline = outside && MathF.Abs(line - OutlineLine(outMin, outMax, sideA)) < 1e-3f;
            bool cut = BuildKit.Flag(o, "cut", BuildKit.Flag(sizes, "cut", true));
            if (cut)
            {
                a.Gaps[sideA].Add((from, to, sill, sill + height));
                b?.Gaps[(sideA + 2) % 4].Add((from, to, sill, sill + height));
                if (onOutline) shellGaps[sideA].Add((from, to, a.Storey.Y + sill, a.Storey.Y + sill + height));
            }
            float shell = args.TryGetProperty("shell", out var sh) && sh.ValueKind == JsonValueKind.Object ? BuildKit.Num(sh, "thickness", 0.22f) : 0f;
            if (cut && kind == "window" && BuildKit.Text(o, "glazing") == null)
            {
                float reachOut = wall + shell + 0.1f;
                var lo3 = alongX ? new Vector3(from, a.Storey.Y + sill, line - reachOut) : new Vector3(line - reachOut, a.Storey.Y + sill, from);
                var hi3 = alongX ? new Vector3(to, a.Storey.Y + sill + height, line + reachOut) : new Vector3(line + reachOut, a.Storey.Y + sill + height, to);
                seeThrough.Add((a, onOutline, lo3, hi3));
            }
            // A portal reaches a tenth past both faces of the wall (and of the shell outside).
            float depth = skin ? wall + 0.2f : outside ? 0.2f + shell : 0.2f;
            float offset = !skin && outside ? Outward(sideA) * shell * 0.5f : 0f;
            var centre2 = alongX ? new Vector2(at, across + offset) : new Vector2(across + offset, at);
            // It reaches a little into the jambs and the lintel too, so their faces, which belong to
            // either room, show from both sides round a door that leaves a crack.
            float reach = height + Jamb;
            var size = alongX ? new Vector3(width + 2f * Jamb, reach, depth) : new Vector3(depth, reach, width + 2f * Jamb);
            if (kind != "window")
                portals.Add(Portal(owner, name, new Vector3(centre2.X, a.Storey.Y + sill + reach * 0.5f, centre2.Y), size, a.Name, b?.Name, door));
            Vector3 OnWall(float along) => alongX ? new Vector3(along, a.Storey.Y + sill, across) : new Vector3(across, a.Storey.Y + sill, along);
            if (leaf != null)
            {
                int hinge = SideOf(BuildKit.Text(o, "hinge") ?? "", $"the door of \"{name}\" hangs on its");
                if (hinge % 2 == sideA % 2) throw new FormatException($"house: the door of \"{name}\" hangs on a jamb, so \"hinge\" is {(alongX ? "w or e" : "s or n")}");
                // The leaf runs along its own +x from the hinge across the opening.
                bool low = hinge is 0 or 3;
                leaf.Position = OnWall(low ? from + HingeInset : to - HingeInset);
                leaf.Rotation = new Vector3(0f, hinge switch { 3 => 0f, 1 => 180f, 2 => 90f, _ => 270f }, 0f);
                extras.Add(leaf);
            }
            if (BuildKit.Text(o, "glazing") is { } glazing)
            {
                // The pane stands in the middle of all the wall there is (a room's wall and the shell
                // outside it), facing out; an unseen sheet across a hole stops what the wall stopped.
                float onShell = !skin && onOutline ? shell : 0f;
                float middle = skin ? across : outside ? line + Outward(sideA) * (onShell - wall) * 0.5f : line;
                var pane = alongX ? new Vector3(at, a.Storey.Y + sill + height * 0.5f, middle) : new Vector3(middle, a.Storey.Y + sill + height * 0.5f, at);
                extras.Add(new ObjectData
                {
                    Name = name, File = owner.File, Path = owner.Path + "/" + name, Template = glazing, Position = pane,
                    Rotation = new Vector3(0f, sideA switch { 0 => 180f, 1 => 90f, 2 => 0f, _ => 270f }, 0f),
                });
                float thick = skin ? wall : outside ? wall + onShell : 2f * wall;
                if (cut) extras.Add(BuildKit.Box(owner, name + "Glass", pane, 0f, 0f, alongX ? new Vector3(width, height, thick) : new Vector3(thick, height, width), null));
            }
            var trim = o.TryGetProperty("trim", out var tv) && tv.ValueKind == JsonValueKind.False ? null
                : BuildKit.Text(o, "trim") ?? (leaf != null ? BuildKit.Text(doors, "trim") : null);
            if (trim != null)
                extras.Add(new ObjectData
                {
                    Name = name + "Trim", File = owner.File, Path = owner.Path + "/" + name + "Trim", Template = trim,
                    Position = OnWall(at),
                    Rotation = alongX ? null : new Vector3(0f, 90f, 0f),
                });
        }

        foreach (var s in BuildKit.List(args, "shafts"))
        {
            var name = BuildKit.Text(s, "name") ?? throw new FormatException("house: every shaft needs a \"name\"");
            var below = RoomOf(BuildKit.Text(s, "below") ?? throw new FormatException($"house: shaft \"{name}\" needs the room \"below\""), $"shaft \"{name}\"");
            var min = BuildKit.Vec2(s, "min") ?? throw new FormatException($"house: shaft \"{name}\" needs \"min\"");
            var max = BuildKit.Vec2(s, "max") ?? throw new FormatException($"house: shaft \"{name}\" needs \"max\"");
            if (max.X <= min.X || max.Y <= min.Y) throw new FormatException($"house: shaft \"{name}\": \"max\" must lie beyond \"min\"");
            var hole = (min.X, min.Y, max.X, max.Y);
            below.CeilingHoles.Add(hole);
            var above = new List<Room>();
            foreach (var n in BuildKit.List(s, "above")) above.Add(RoomOf(n.GetString() ?? "", $"shaft \"{name}\""));
            // The portal fills the slab between the ceiling below and the floor above, and a little more.
            float ceiling = below.Storey.Y + below.Storey.Height;
            float y0 = ceiling - slab * 0.5f, y1 = above.Count > 0 ? above[0].Storey.Y : ceiling + slab * 1.5f;
            var centre = new Vector3((min.X + max.X) * 0.5f, (y0 + y1) * 0.5f, (min.Y + max.Y) * 0.5f);
            var size = new Vector3(max.X - min.X, y1 - y0, max.Y - min.Y);
            var door = BuildKit.Text(s, "door");
            if (above.Count == 0) portals.Add(Portal(owner, name, centre, size, below.Name, null, door));
            foreach (var up in above)
            {
                up.FloorHoles.Add(hole);
                portals.Add(Portal(owner, above.Count == 1 ? name : name + up.Name, centre, size, below.Name, up.Name, door));
            }
        }

        foreach (var r in order)
        {
            var group = EmitRoom(owner, r, wall, slab, skin, skirtHeight, skirtDepth, skirtLook);
            // A skin's walls stand outside the outline, all round a room open on no side.
            if (skin && r.Cell && !r.Open.Contains(true))
                group.Children.Add(Occluder(group, "Occluder" + r.Name, r.Min, r.Max, r.Storey.Y, r.Storey.Y + r.Storey.Height, seeThrough.Where(h => h.Room == r).Select(h => (h.Min, h.Max))));
            output.Add(group);
        }
        if (args.TryGetProperty("shell", out var shellArgs) && shellArgs.ValueKind == JsonValueKind.Object)
        {
            var shellGroup = EmitShell(owner, shellArgs, outMin, outMax, shellGaps, LookOf(shellArgs.TryGetProperty("look", out var sl) ? sl : default, "the shell"));
            shellGroup.Children.Add(Occluder(shellGroup, "Occluder", outMin, outMax, BuildKit.Num(shellArgs, "bottom", 0f), BuildKit.Num(shellArgs, "top", 3f),
                seeThrough.Where(h => h.OnOutline).Select(h => (h.Min, h.Max))));
            output.Add(shellGroup);
        }
        var openings = Group(owner, "Openings");
        openings.Children.AddRange(portals);
        openings.Children.AddRange(extras);
        output.Add(openings);
    }

    const float HingeInset = 0.02f;
    /// <summary>How far a portal reaches into the wall beside and above its opening.</summary>
    const float Jamb = 0.03f;

    static int SideOf(string side, string what)
    {
        int i = Array.IndexOf(SideNames, side.ToUpperInvariant());
        return i >= 0 ? i : throw new FormatException($"house: {what} side \"{side}\", which is none of s, e, n, w");
    }

    /// <summary>A door the opening places: the object as written, on the house's door template unless it names its own.</summary>
    static ObjectData Leaf(ObjectData owner, JsonElement door, JsonElement houseDoors, string opening)
    {
        if (door.TryGetProperty("position", out _) || door.TryGetProperty("rotation", out _))
            throw new FormatException($"house: the door of \"{opening}\" takes its place from the opening, so it gives no \"position\" or \"rotation\"");
        if (BuildKit.Text(door, "name") == null) throw new FormatException($"house: the door of \"{opening}\" needs a \"name\"");
        var d = ObjectData.Parse(door, owner.File, owner.Path + "/Openings");
        if (d.Template != null) return d;
        d.Template = BuildKit.Text(houseDoors, "template") ?? throw new FormatException($"house: the door of \"{opening}\" names no \"template\" and the house gives no \"doors\" template");
        if (houseDoors.TryGetProperty("components", out var dc) && dc.ValueKind == JsonValueKind.Object)
            d.Components.InsertRange(0, dc.EnumerateObject().Select(c => (c.Name, c.Value.Clone())));
        return d;
    }

    static int? SharedSide(Room a, Room b)
    {
        const float E = 1e-3f;
        bool OverlapX() => a.Min.X < b.Max.X - E && b.Min.X < a.Max.X - E;
        bool OverlapZ() => a.Min.Y < b.Max.Y - E && b.Min.Y < a.Max.Y - E;
        if (MathF.Abs(a.Min.Y - b.Max.Y) < E && OverlapX()) return 0;
        if (MathF.Abs(a.Max.X - b.Min.X) < E && OverlapZ()) return 1;
        if (MathF.Abs(a.Max.Y - b.Min.Y) < E && OverlapX()) return 2;
        if (MathF.Abs(a.Min.X - b.Max.X) < E && OverlapZ()) return 3;
        return null;
    }

    static float Line(Room r, int side) => side switch { 0 => r.Min.Y, 1 => r.Max.X, 2 => r.Max.Y, _ => r.Min.X };
    static float OutlineLine(Vector2 min, Vector2 max, int side) => side switch { 0 => min.Y, 1 => max.X, 2 => max.Y, _ => min.X };
    static float Outward(int side) => side is 0 or 3 ? -1f : 1f;

    static ObjectData Group(ObjectData owner, string name) => new() { Name = name, File = owner.File, Path = owner.Path + "/" + name };

    static ObjectData Portal(ObjectData owner, string name, Vector3 centre, Vector3 size, string cellA, string? cellB, string? door)
    {
        var d = new ObjectData { Name = name, File = owner.File, Path = owner.Path + "/" + name, Position = centre };
        d.Components.Add(("VisibilityPortal", BuildKit.Fields(w =>
        {
            BuildKit.WriteVec(w, "Size", size);
            w.WriteString("CellA", "Cell" + cellA);
            if (cellB != null) w.WriteString("CellB", "Cell" + cellB);
            if (door != null) w.WriteString("Door", door);
        })));
        return d;
    }

    /// <summary>The walls round an outline from <paramref name="bottom"/> to <paramref name="top"/> as a visibility occluder, with the windows one sees through.</summary>
    static ObjectData Occluder(ObjectData group, string name, Vector2 min, Vector2 max, float bottom, float top, IEnumerable<(Vector3 Min, Vector3 Max)> holes)
    {
        var centre = new Vector3((min.X + max.X) * 0.5f, (bottom + top) * 0.5f, (min.Y + max.Y) * 0.5f);
        var d = new ObjectData { Name = name, File = group.File, Path = group.Path + "/" + name, Position = centre };
        d.Components.Add(("VisibilityOccluder", BuildKit.Fields(w =>
        {
            BuildKit.WriteVec(w, "Size", new Vector3(max.X - min.X, top - bottom, max.Y - min.Y));
            w.WriteStartArray("Holes");
            foreach (var (lo, hi) in holes)
                foreach (var corner in new[] { lo - centre, hi - centre })
                {
                    w.WriteStartArray();
                    w.WriteNumberValue(corner.X);
                    w.WriteNumberValue(corner.Y);
                    w.WriteNumberValue(corner.Z);
                    w.WriteEndArray();
                }
            w.WriteEndArray();
        })));
        return d;
    }

    static ObjectData EmitRoom(ObjectData owner, Room r, float t, float slab, bool skin, float skirtHeight, float skirtDepth, Look skirtLook)
    {
        var g = Group(owner, r.Name);
        var parts = g.Children;
        float y = r.Storey.Y, storeyHeight = r.Storey.Height;
        for (int side = 0; side < 4; side++)
        {
            if (r.Open[side]) continue;
            bool alongX = side % 2 == 0;
            float h = side == r.HighSide ? r.HighHeight : storeyHeight;
            float line = Line(r, side) + Outward(side) * t * (skin ? 0.5f : -0.5f);
            // South and north walls run the room's full width (a skin's round the corners); east and west ones fit between them.
            float start = alongX ? r.Min.X - (skin && !r.Open[3] ? t : 0f) : r.Min.Y + (skin ? 0f : t);
            float end = alongX ? r.Max.X + (skin && !r.Open[1] ? t : 0f) : r.Max.Y - (skin ? 0f : t);
            var gaps = r.Gaps[side];
            gaps.Sort((p, q) => p.from.CompareTo(q.from));
            string prefix = r.Name + "Wall" + SideNames[side];
            int k = 0;
            void Piece(float from, float to, float y0, float y1)
            {
                if (to - from < 1e-3f || y1 - y0 < 1e-3f) return;
                float mid = (from + to) * 0.5f;
                var centre = alongX ? new Vector3(mid, y + (y0 + y1) * 0.5f, line) : new Vector3(line, y + (y0 + y1) * 0.5f, mid);
                var size = alongX ? new Vector3(to - from, y1 - y0, t) : new Vector3(t, y1 - y0, to - from);
                parts.Add(BuildKit.Box(owner, prefix + k++, centre, 0f, 0f, size, r.Walls));
            }
            float cursor = start;
            foreach (var (from, to, bottom, top) in gaps)
            {
                float g0 = Math.Clamp(from, start, end), g1 = Math.Clamp(to, start, end);
                Piece(cursor, g0, 0f, h);
                Piece(g0, g1, 0f, bottom);
                Piece(g0, g1, MathF.Min(top, h), h);
                cursor = MathF.Max(cursor, g1);
            }
            Piece(cursor, end, 0f, h);
            // Under a lean-to roof the walls beside the high one rise to it.
            if (r.HighSide >= 0 && side % 2 != r.HighSide % 2)
            {
                float rise = r.HighHeight - h, mid = (start + end) * 0.5f;
                var centre = alongX ? new Vector3(mid, y + h + rise * 0.5f, line) : new Vector3(line, y + h + rise * 0.5f, mid);
                var wedge = new ObjectData
                {
                    Name = prefix + "Rise", File = owner.File, Path = owner.Path + "/" + prefix + "Rise", Position = centre,
                    Rotation = new Vector3(0f, r.HighSide switch { 2 => -90f, 0 => 90f, 1 => 0f, _ => 180f }, 0f),
                };
                wedge.Components.Add(BuildKit.Mesh(new Vector3(end - start, rise, t), Vector3.Zero, r.Walls, "Wedge"));
                parts.Add(wedge);
            }

            if (skin || !r.Storey.Skirting) continue;
            float skirtLine = Line(r, side) - Outward(side) * (t + skirtDepth * 0.5f);
            float s0 = alongX ? start + t : start, s1 = alongX ? end - t : end;
            int n = 0;
            void Skirt(float from, float to)
            {
                if (to - from < 1e-3f) return;
                float mid = (from + to) * 0.5f;
                var centre = alongX ? new Vector3(mid, y + skirtHeight * 0.5f, skirtLine) : new Vector3(skirtLine, y + skirtHeight * 0.5f, mid);
                var size = alongX ? new Vector3(to - from, skirtHeight, skirtDepth) : new Vector3(skirtDepth, skirtHeight, to - from);
                parts.Add(BuildKit.Box(owner, r.Name + "Base" + SideNames[side] + n++, centre, 0f, 0f, size, skirtLook, collider: false));
            }
            float sc = s0;
            foreach (var (from, to, bottom, _) in gaps)
            {
                if (bottom > 1e-3f) continue;
                Skirt(sc, Math.Clamp(from, s0, s1));
                sc = MathF.Max(sc, Math.Clamp(to, s0, s1));
            }
            Skirt(sc, s1);
        }

        // A skin's floor lies on the ground, which carries the walker; its ceiling hangs under the wall tops.
        float floorY = skin ? y + slab * 0.5f : y - slab * 0.5f;
        float ceilingY = skin ? y + storeyHeight - slab * 0.5f : y + storeyHeight + slab * 0.5f;
        if (r.Floor is { } fl)
        {
            int f = 0;
            foreach (var (x0, z0, x1, z1) in FloorBuilder.Pieces(r.Min, r.Max, r.FloorHoles))
                parts.Add(BuildKit.Box(owner, r.Name + "Floor" + f++, new Vector3((x0 + x1) * 0.5f, floorY, (z0 + z1) * 0.5f), 0f, 0f, new Vector3(x1 - x0, slab, z1 - z0), fl, collider: !skin));
        }
        if (r.Ceiling is { } cl)
        {
            int c = 0;
            foreach (var (x0, z0, x1, z1) in FloorBuilder.Pieces(r.Min, r.Max, r.CeilingHoles))
                parts.Add(BuildKit.Box(owner, r.Name + "Ceiling" + c++, new Vector3((x0 + x1) * 0.5f, ceilingY, (z0 + z1) * 0.5f), 0f, 0f, new Vector3(x1 - x0, slab, z1 - z0), cl, collider: false));
        }
        if (!r.Cell) return g;

        var cell = new ObjectData { Name = "Cell" + r.Name, File = owner.File, Path = g.Path + "/Cell" + r.Name };
        float tall = MathF.Max(storeyHeight, r.HighSide >= 0 ? r.HighHeight : 0f);
        var mid2 = (r.Min + r.Max) * 0.5f;
        // Into a skin's walls, short of their middles: they belong to the room and the outdoors alike.
        float grow = skin ? t * 0.8f : 0f;
        float cellBottom = y - r.Pit, cellTop = y + tall + slab;
        cell.Position = new Vector3(mid2.X, (cellBottom + cellTop) * 0.5f, mid2.Y);
        cell.Components.Add(("VisibilityCell", BuildKit.Fields(w => BuildKit.WriteVec(w, "Size", new Vector3(r.Max.X - r.Min.X + grow, cellTop - cellBottom, r.Max.Y - r.Min.Y + grow)))));
        parts.Add(cell);
        return g;
    }

    static ObjectData EmitShell(ObjectData owner, JsonElement args, Vector2 min, Vector2 max, List<(float from, float to, float bottom, float top)>[] gaps, Look look)
    {
        float t = BuildKit.Num(args, "thickness", 0.22f);
        float bottom = BuildKit.Num(args, "bottom", 0f), top = BuildKit.Num(args, "top", 3f);
        if (t <= 0f || top <= bottom) throw new FormatException("house: the shell needs a thickness above 0 and its \"top\" above its \"bottom\"");
        var g = Group(owner, "Shell");
        for (int side = 0; side < 4; side++)
        {
            bool alongX = side % 2 == 0;
            float line = OutlineLine(min, max, side) + Outward(side) * t * 0.5f;
            // South and north run past the corners to close them; east and west fit between.
            float start = alongX ? min.X - t : min.Y, end = alongX ? max.X + t : max.Y;
            int k = 0;
            void Piece(float from, float to, float y0, float y1)
            {
                if (to - from < 1e-3f || y1 - y0 < 1e-3f) return;
                float mid = (from + to) * 0.5f;
                var centre = alongX ? new Vector3(mid, (y0 + y1) * 0.5f, line) : new Vector3(line, (y0 + y1) * 0.5f, mid);
                var size = alongX ? new Vector3(to - from, y1 - y0, t) : new Vector3(t, y1 - y0, to - from);
                g.Children.Add(BuildKit.Box(owner, "Shell" + SideNames[side] + k++, centre, 0f, 0f, size, look));
            }
            // The shell runs up every storey, so a window may sit over a door: cut it as a sheet with holes.
            var holes = gaps[side].ConvertAll(h => (h.from, h.bottom, h.to, h.top));
            foreach (var (x0, y0, x1, y1) in FloorBuilder.Pieces(new Vector2(start, bottom), new Vector2(end, top), holes))
                Piece(x0, x1, y0, y1);
        }
        return g;
    }
}
