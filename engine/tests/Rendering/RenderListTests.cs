/*
 * Checks that the world's mesh list and the placements kept per slot stay right as a scene
 * changes. Yard builds a small scene and keeps a slot array across calls to Frame, which gathers
 * the shown meshes as a renderer would. The tests that change a mesh call Frame once to fill the
 * slots, make the change, run a world frame, then call Frame again and compare each placement with
 * a fresh one through SameAsFresh. The others look at what Update returns and at the lengths of
 * the lists.
 */
using System.Numerics;
using Revude.Engine.Rendering;

namespace Revude.Engine.Tests.Rendering;

/// <summary>
/// The renderer's list of meshes and the placements it keeps per slot: whatever happens to a mesh
/// after the first frame, what the next frame draws from must match a placement worked out afresh.
/// </summary>
public class RenderListTests
{
    sealed class Yard : IDisposable
    {
        public readonly TestWorld T = new();
        public readonly GameObject Parent, Other, Child;
        public readonly MeshRenderer Mesh;
        /// <summary>
        /// Kept between frames and indexed like the mesh list. What a slot holds may be out of
        /// date, or come from another mesh that had the slot before; Update has to notice.
        /// </summary>
        MeshPlacement[] slots = new MeshPlacement[4];

        public Yard()
        {
            var w = T.World;
            Parent = w.Create("Parent");
            Other = w.Create("Other");
            Other.Position = new Vector3(10, 0, 0);
            Child = w.Create("Child", Parent);
            Child.LocalPosition = new Vector3(1, 0, 0);
            Mesh = Child.AddComponent<MeshRenderer>();
            Mesh.Size = new Vector3(2, 1, 0.5f);
            for (int i = 0; i < 3; i++)
            {
                var prop = w.Create($"Prop{i}").AddComponent<MeshRenderer>();
                prop.GameObject.Position = new Vector3(0, 0, 3 + i);
            }
            T.Frames(1);
        }

        public void Dispose() => T.Dispose();

        /// <summary>What a frame draws, as the renderer gathers it: the shown meshes and their kept placements.</summary>
        public Dictionary<MeshRenderer, MeshPlacement> Frame()
        {
            var list = T.World.Drawables.Meshes;
            // The array only grows. Resizing keeps the placements already worked out and adds
            // default ones at the end.
            if (slots.Length < list.Length) Array.Resize(ref slots, list.Length);
            var drawn = new Dictionary<MeshRenderer, MeshPlacement>();
            for (int i = 0; i < list.Length; i++)
            {
                // A hidden mesh's slot is not updated, so it keeps its old placement until the
                // mesh is shown again.
                if (!list[i].IsActiveAndEnabled) continue;
                MeshPlacement.Update(list[i], ref slots[i]);
                drawn[list[i]] = slots[i];
            }
            return drawn;
        }
    }

    static void SameAsFresh(MeshRenderer m, MeshPlacement kept)
    {
        // The default placement forces a full calculation, which is then compared within a small
        // tolerance to allow for rounding.
        var fresh = default(MeshPlacement);
        MeshPlacement.Update(m, ref fresh);
        Near(fresh.WorldCenter, kept.WorldCenter);
        Near(fresh.HalfExtent, kept.HalfExtent);
        Assert.Equal(fresh.Radius, kept.Radius, 4);
        Near(fresh.PatternScale, kept.PatternScale);
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++)
                Assert.True(MathF.Abs(fresh.Transform[r, c] - kept.Transform[r, c]) < 1e-4f, $"{m.Name}: transform [{r},{c}]");
    }

    static void Near(Vector3 want, Vector3 got) => Assert.True(Vector3.Distance(want, got) < 1e-4f, $"want {want}, got {got}");

    public static TheoryData<string> Changes => new()
    {
        "move", "move parent", "turn parent", "scale parent", "reparent", "reparent keeping the world pose",
        "size", "shape", "offset", "pattern", "colour",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_mesh_changed_after_the_first_frame_draws_where_it_now_is(string change)
    {
        using var y = new Yard();
        var before = y.Frame()[y.Mesh];
        switch (change)
        {
            case "move": y.Child.LocalPosition = new Vector3(2, 0, 0); break;
            case "move parent": y.Parent.Position = new Vector3(0, 5, 0); break;
            case "turn parent": y.Parent.Rotation = MathUtil.Euler(0, 90, 0); break;
            case "scale parent": y.Parent.LocalScale = new Vector3(2, 2, 2); break;
            // Without keeping the world pose, the child's local (1, 0, 0) now counts from Other at
            // x = 10, so it moves from x = 1 to x = 11.
            case "reparent": y.Child.SetParent(y.Other, keepWorld: false); break;
            // Turning Other first means that the child's local pose has to change for its world
            // pose to stay the same.
            case "reparent keeping the world pose": y.Other.Rotation = MathUtil.Euler(0, 45, 0); y.Child.SetParent(y.Other); break;
            case "size": y.Mesh.Size = new Vector3(1, 3, 1); break;
            case "shape": y.Mesh.Shape = Shape.Plane; break;
            case "offset": y.Mesh.Center = new Vector3(0, 1, 0); break;
            case "pattern": y.Mesh.PatternScale = 4f; break;
            case "colour": y.Mesh.Color = new Color(1, 0, 0, 0.5f); break;
        }
        y.T.Frames(1);
        var drawn = y.Frame();
        foreach (var (m, kept) in drawn) SameAsFresh(m, kept);
        var after = drawn[y.Mesh];
        // A new colour leaves the geometry alone, and this reparenting must not shift the mesh.
        // The other changes must show in the placement.
        bool moves = change is not ("colour" or "reparent keeping the world pose");
        // Adds three differences so that a change in any one is enough: "move" shifts the centre
        // by 1, "size" changes the extent, and "pattern" the pattern scale.
        float moved = Vector3.Distance(after.WorldCenter, before.WorldCenter) + Vector3.Distance(after.HalfExtent, before.HalfExtent) + Vector3.Distance(after.PatternScale, before.PatternScale);
        Assert.Equal(moves, moved > 1e-3f);
    }

    [Theory]
    [InlineData("disable the renderer", false)]
    [InlineData("hide the parent", false)]
    [InlineData("destroy the object", false)]
    [InlineData("destroy the renderer", false)]
    [InlineData("hide and show the parent", true)]
    public void A_mesh_switched_off_or_gone_is_not_drawn_and_the_others_keep_their_places(string change, bool shown)
    {
        using var y = new Yard();
        y.Frame();
        switch (change)
        {
            case "disable the renderer": y.Mesh.Enabled = false; break;
            case "hide the parent": y.Parent.SetActive(false); break;
            case "destroy the object": y.T.World.Destroy(y.Child); break;
            case "destroy the renderer": Component.DestroyComponent(y.Mesh); break;
            // Draws a frame while the mesh is hidden, so its slot is passed over once and must
            // still be right when the mesh returns.
            case "hide and show the parent": y.Parent.SetActive(false); y.T.Frames(1); y.Frame(); y.Parent.SetActive(true); break;
        }
        y.T.Frames(1);
        var drawn = y.Frame();
        Assert.Equal(shown, drawn.ContainsKey(y.Mesh));
        // The yard has four meshes: the child's and three props. Only the child's may drop out.
        Assert.Equal(shown ? 4 : 3, drawn.Count);
        // A mesh that took the leaver's slot must not draw at the leaver's place.
        foreach (var (m, kept) in drawn) SameAsFresh(m, kept);
        bool gone = change.StartsWith("destroy");
        // Destroying takes the mesh off the list, while disabling or hiding leaves it listed and
        // only keeps it from being drawn.
        Assert.Equal(gone ? 3 : 4, y.T.World.Drawables.Meshes.Length);
    }

    [Fact]
    public void A_still_mesh_is_worked_out_once_and_a_moved_one_again()
    {
        using var y = new Yard();
        var p = default(MeshPlacement);
        // Update returns true when it worked the placement out and false when the kept one still
        // held.
        Assert.True(MeshPlacement.Update(y.Mesh, ref p));
        y.T.Frames(3);
        Assert.False(MeshPlacement.Update(y.Mesh, ref p));
        // Only the parent moves, so this shows that a change higher up reaches the mesh. The call
        // after the next finds nothing new and returns false.
        y.Parent.Position += Vector3.UnitX;
        Assert.True(MeshPlacement.Update(y.Mesh, ref p));
        Assert.False(MeshPlacement.Update(y.Mesh, ref p));
    }

    [Fact]
    public void Meshes_placed_from_a_template_or_added_later_are_listed_once()
    {
        using var y = new Yard();
        var w = y.T.World;
        // Built outside the world, with a label as its child, so that a single Add has to list
        // both the mesh and the label.
        var loose = new GameObject("Loose");
        loose.AddComponent<MeshRenderer>();
        new GameObject("Label", "").AddComponent<Text3D>().GameObject.SetParent(loose);
        w.Add(loose);
        y.Other.AddComponent<MeshRenderer>();
        // Four from the yard, one from the loose object and one added to Other, which was already
        // in the world.
        Assert.Equal(6, w.Drawables.Meshes.Length);
        Assert.Equal(1, w.Drawables.Labels.Length);
        w.Destroy(loose);
        y.T.Frames(1);
        // Destroying the loose object also takes its child's label off the list.
        Assert.Equal(5, w.Drawables.Meshes.Length);
        Assert.Equal(0, w.Drawables.Labels.Length);
        // The count alone could hide one mesh listed twice and another missing, so duplicates are
        // checked separately.
        Assert.Equal(w.Drawables.Meshes.ToArray().Distinct().Count(), w.Drawables.Meshes.Length);
    }
}
