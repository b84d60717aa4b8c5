/*
 * Runs one long-lived MeshCuller over a furnished house and compares its result with a plain cull
 * of each listed mesh. House owns the scene, the eye, the cell visibility and the culler.
 * SameAsFresh first calls Look, which sets the view that both sides use, then has Expected work
 * out the answer and compares meshes, order, distances, counts, flags and transforms. One test
 * does this after each of 240 scene changes; the other reads the list's stamps and pending count
 * to show that a still frame causes no rework.
 */
using System.Numerics;
using Revude.Engine.Rendering;

namespace Revude.Engine.Tests.Rendering;

/// <summary>
/// The culling keeps what it knows of each mesh and works it out again only when told the mesh
/// changed: whatever happens between frames, what it keeps must be what a walk over every mesh
/// worked out afresh would keep.
/// </summary>
public class MeshCullerTests
{
    /// <summary>Two rooms (A x 0..4, B x 4..8, z 0..4) with a door between them and a doorway out, furnished with meshes on a few parents.</summary>
    sealed class House : IDisposable
    {
        public readonly TestWorld T = new();
        public readonly CellVisibility Vis = new();
        public readonly MeshCuller Culler = new() { LodScale = 500f, RenderScale = 0.75f, MinFeaturePixels = 1.5f, HideBeyond = 40f };
        public readonly GameObject Door;
        public readonly List<GameObject> Parents = new();
        /// <summary>
        /// The fixed seed makes each run repeat the same scene and choices. The constructor and the
        /// test's steps draw from this one generator, so an added draw shifts all later ones.
        /// </summary>
        public readonly Random Rng = new(17);
        public Vector3 Eye = new(1, 1.5f, 2);
        public Vector3 Target = new(8, 1.2f, 2);
        Matrix4x4 viewProjection;

        public House()
        {
            var w = T.World;
            var a = Cell("A", new Vector3(2, 1.5f, 2));
            var b = Cell("B", new Vector3(6, 1.5f, 2));
            Door = w.Create("DoorAB");
            Door.Position = new Vector3(4, 1, 2);
            Door.AddComponent<MeshRenderer>().Size = new Vector3(0.05f, 2f, 1f);
            Portal(new Vector3(4, 1.05f, 2), a, b, Door);
            // This portal has no second cell and no door: it is the doorway from B to the outside.
            Portal(new Vector3(8, 1.05f, 2), b, null, null);
            for (int i = 0; i < 4; i++)
            {
                var parent = w.Create($"Parent{i}");
                // The parents stand at x = 2, 6, 10 and 14: one in the middle of each room and two
                // outside, past the doorway at x = 8.
                parent.Position = new Vector3(2 + 4 * (i % 2), 0, 2) + (i >= 2 ? new Vector3(8, 0, 0) : default);
                Parents.Add(parent);
            }
            for (int i = 0; i < 60; i++) AddMesh();
            T.Frames(1);
        }

        public void Dispose() => T.Dispose();

        VisibilityCell Cell(string name, Vector3 center)
        {
            var c = T.World.Create(name).AddComponent<VisibilityCell>();
            c.GameObject.Position = center;
            c.Size = new Vector3(4, 3, 4);
            return c;
        }

        void Portal(Vector3 center, VisibilityCell a, VisibilityCell? b, GameObject? door)
        {
            var p = T.World.Create("Portal").AddComponent<VisibilityPortal>();
            p.GameObject.Position = center;
            p.Size = new Vector3(0.2f, 2.1f, 1f);
            p.CellA = a;
            p.CellB = b;
            p.Door = door;
        }

        float Range(float min, float max) => min + (float)Rng.NextDouble() * (max - min);
        /// <summary>
        /// The x offset reaches 2.5 while a room is only 2 wide on each side of its centre, so some
        /// meshes stick through a wall or land next door.
        /// </summary>
        Vector3 Spot() => new(Range(-2.5f, 2.5f), Range(0.1f, 2.8f), Range(-2f, 2f));

        public MeshRenderer AddMesh()
        {
            var o = T.World.Create("Thing", Parents[Rng.Next(Parents.Count)]);
            o.LocalPosition = Spot();
            var m = o.AddComponent<MeshRenderer>();
            m.Size = new Vector3(Range(0.005f, 1.5f), Range(0.005f, 1.5f), Range(0.005f, 1.5f));
            m.Shape = (Shape)Rng.Next(10);
            return m;
        }

        public void Look()
        {
            // View comes before projection because System.Numerics multiplies row vectors. The
            // visibility is updated with the same matrix and eye before the culler runs, so both
            // answer for the same view.
            viewProjection = Matrix4x4.CreateLookAt(Eye, Target, Vector3.UnitY) * Matrix4x4.CreatePerspectiveFieldOfView(1.1f, 16f / 9f, 0.05f, 100f);
            Vis.Update(T.World, viewProjection, Eye);
            Culler.SetView(viewProjection, Eye);
            Culler.Visibility = Vis;
            Culler.Cull(T.World.Drawables);
        }

        /// <summary>What the culling should keep, from every listed mesh worked out afresh.</summary>
        public List<(MeshRenderer Mesh, float Distance)> Expected(out int culled, out int hidden)
        {
            var list = new List<(MeshRenderer, float)>();
            // The order of the tests below decides the counts: a mesh is counted at the first test
            // it fails, so one outside the frustum is never also counted as hidden.
            culled = hidden = 0;
            foreach (var m in T.World.Drawables.Meshes)
            {
                if (!m.IsActiveAndEnabled) continue;
                // Starting from a default placement leaves Update nothing kept to reuse, which
                // makes this side independent of what the culler remembers.
                var p = default(MeshPlacement);
                MeshPlacement.Update(m, ref p);
                var c = p.WorldCenter;
                if (!Culler.InFrustum(c, p.Radius)) { culled++; continue; }
                float distance = Vector3.Distance(c, Eye);
                // Measures to the near side of the bounding sphere. With a limit of 40, a mesh at
                // 41 with radius 2 stays, since 41 - 2 = 39.
                if (distance - p.Radius > Culler.HideBeyond) { culled++; continue; }
                // Estimates the size on screen. With the scales set above it is 750 * radius /
                // distance, so at distance 10 a radius under 0.02 falls below the 1.5 pixel limit.
                // The floor on distance avoids dividing by zero, and glowing meshes are exempt
                // from the limit.
                float pixels = 2f * p.Radius * Culler.LodScale * Culler.RenderScale / MathF.Max(distance, 1e-3f);
                if (pixels < Culler.MinFeaturePixels && m.Emission.R + m.Emission.G + m.Emission.B <= 0f) { culled++; continue; }
                if (!Vis.IsVisible(c - p.HalfExtent, c + p.HalfExtent)) { hidden++; continue; }
                // A nearly clear mesh is left out but counted neither as culled nor as hidden.
                if (m.Color.A <= 0.002f) continue;
                list.Add((m, distance));
            }
            return list;
        }

        public void SameAsFresh(string after)
        {
            Look();
            var want = Expected(out int culled, out int hidden);
            var list = T.World.Drawables;
            var slots = Culler.Slots;
            var got = new List<(MeshRenderer, float)>();
            // Slots holds indices into the world's mesh list, while Distances runs parallel to
            // Slots and is indexed by k.
            for (int k = 0; k < slots.Length; k++) got.Add((list.Meshes[slots[k]], Culler.Distances[k]));
            // The comparison includes order and exact distances, with no tolerance. If only the
            // order differs, the message lists no mesh as missing or extra.
            Assert.True(want.SequenceEqual(got), $"after {after}: want {want.Count} meshes, the culling kept {got.Count}: "
                + string.Join(", ", want.Except(got).Select(x => "missing " + Describe(x.Item1)).Concat(got.Except(want).Select(x => "extra " + Describe(x.Item1)))));
            Assert.Equal((culled, hidden), (Culler.CulledCount, Culler.HiddenCount));
            for (int k = 0; k < slots.Length; k++)
            {
                var m = list.Meshes[slots[k]];
                Assert.Equal(m.Color.A < 0.999f, (list.Flags[slots[k]] & MeshFlags.SeeThrough) != 0);
                // A kept mesh must also have a current transform, since a mesh could pass the
                // culling with an outdated one. The match has to be exact.
                var fresh = default(MeshPlacement);
                MeshPlacement.Update(m, ref fresh);
                Assert.True(fresh.Transform == list.Placement(slots[k]).Transform, $"after {after}: {Describe(m)} keeps an old transform");
            }
        }

        static string Describe(MeshRenderer m) => $"{m.Name} at {m.GameObject.Position} ({m.Shape} {m.Size})";
    }

    /// <summary>
    /// The test goes through these in order, so 240 steps make nine full rounds and six more. As
    /// there are 26, a change keeps the same step parity in each round: entries at even positions
    /// are always followed by a world frame before the check, the others never. Adding a single
    /// entry alters that.
    /// </summary>
    static readonly string[] Changes =
    [
        "move", "move parent", "turn parent", "scale parent", "reparent", "hide", "show", "hide parent", "show parent",
        "disable", "enable", "size", "shape", "offset", "fade", "clear", "glow", "destroy object", "destroy renderer",
        "destroy now", "add", "add to a still object", "open door", "close door", "turn the eye", "walk",
    ];

    [Fact]
    public void What_is_kept_matches_every_mesh_worked_out_afresh_whatever_changes_between_frames()
    {
        using var h = new House();
        var w = h.T.World;
        h.SameAsFresh("the first frame");
        for (int step = 0; step < 240; step++)
        {
            // Works from a copy, as the change may add or remove meshes. Hidden and disabled
            // meshes are still listed, so "show" and "enable" can reach them.
            var meshes = w.Drawables.Meshes.ToArray();
            var m = meshes[h.Rng.Next(meshes.Length)];
            var o = m.GameObject;
            // The door and the parents are spared from reparenting and destruction because House
            // keeps references to them that later steps use. They can be picked here, since the
            // door has a renderer and "add to a still object" gives one to the first parent.
            bool fixture = o == h.Door || h.Parents.Contains(o);
            var parent = h.Parents[h.Rng.Next(h.Parents.Count)];
            string change = Changes[step % Changes.Length];
            switch (change)
            {
                case "move": o.Position += new Vector3(0.3f, 0f, -0.2f); break;
                case "move parent": parent.Position += new Vector3(h.Rng.Next(2) == 0 ? 0.7f : -0.7f, 0f, 0f); break;
                case "turn parent": parent.Rotation = MathUtil.Euler(0, h.Rng.Next(360), 0); break;
                case "scale parent": parent.LocalScale = new Vector3(h.Rng.Next(2) == 0 ? 1f : 1.5f); break;
                case "reparent": if (!fixture) o.SetParent(parent, keepWorld: h.Rng.Next(2) == 0); break;
                case "hide": o.SetActive(false); break;
                case "show": foreach (var x in meshes) x.GameObject.SetActive(true); break;
                case "hide parent": parent.SetActive(false); break;
                case "show parent": foreach (var p in h.Parents) p.SetActive(true); break;
                case "disable": m.Enabled = false; break;
                case "enable": foreach (var x in meshes) x.Enabled = true; break;
                case "size": m.Size = new Vector3(0.01f, 2f, 0.3f); break;
                case "shape": m.Shape = m.Shape == Shape.Plane ? Shape.Sphere : Shape.Plane; break;
                case "offset": m.Center = new Vector3(0f, 0.5f, 1f); break;
                case "fade": m.Color = new Color(1, 1, 1, 0.5f); break;
                case "clear": m.Color = Color.Clear; break;
                // Makes the mesh tiny and glowing at once, to reach the case where emission keeps
                // a mesh that the pixel limit would drop.
                case "glow": m.Emission = new Color(1, 0.5f, 0); m.Size = new Vector3(0.002f); break;
                case "destroy object": if (!fixture) w.Destroy(o); break;
                case "destroy renderer": Component.DestroyComponent(m); break;
                case "destroy now": if (!fixture) w.DestroyImmediate(o); break;
                case "add": h.AddMesh(); break;
                case "add to a still object": h.Parents[0].AddComponent<MeshRenderer>().Size = new Vector3(0.5f); break;
                case "open door": h.Door.Rotation = MathUtil.Euler(0, 80, 0); break;
                case "close door": h.Door.Rotation = Quaternion.Identity; break;
                // Uses the step number as an angle in radians, so the eye looks level in a
                // different direction each time.
                case "turn the eye": h.Target = h.Eye + new Vector3(MathF.Cos(step), 0f, MathF.Sin(step)); break;
                // Puts the eye in room A (x = 1) or room B (x = 6) and leaves the target where it
                // was, so the viewing direction usually changes too.
                case "walk": h.Eye = new Vector3(h.Rng.Next(2) == 0 ? 1f : 6f, 1.5f, 2f); break;
            }
            // Half the changes land inside a frame, the others between the world's frames.
            if (step % 2 == 0) h.T.Frames(1);
            h.SameAsFresh($"step {step}: {change}");
        }
    }

    [Fact]
    public void A_frame_in_which_nothing_changed_works_nothing_out_again()
    {
        using var h = new House();
        // The first Look works out the new scene; only after it can a later one be expected to
        // find nothing to do.
        h.Look();
        h.T.Frames(2);
        h.Look();
        Assert.Equal(0, h.T.World.Drawables.PendingCount);
        var slot = h.Culler.Slots[0];
        int stamp = h.T.World.Drawables.Stamp(slot);
        h.T.Frames(1);
        h.Look();
        Assert.Equal(stamp, h.T.World.Drawables.Stamp(slot));
        Assert.Equal(0, h.T.World.Drawables.Reworked.Length);
        h.T.World.Drawables.Meshes[slot].GameObject.Position += Vector3.UnitY * 0.01f;
        // The move is noted at once, before any frame or cull, and for the one mesh that moved.
        Assert.Equal(1, h.T.World.Drawables.PendingCount);
        h.Look();
        // The next cull gives the slot a new stamp and reports just that slot as reworked.
        Assert.NotEqual(stamp, h.T.World.Drawables.Stamp(slot));
        Assert.Equal([slot], h.T.World.Drawables.Reworked.ToArray());
    }
}
