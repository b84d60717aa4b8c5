using System.Numerics;
using Revude.Engine;
using Revude.Engine.Rendering;

namespace Revude.Tests.Story;

/// <summary>
/// Every item lying in a chapter, at its own place and at each spot the level start may move it
/// to, lies in the open: no can, box or piece of furniture closes round it, where a player would
/// never see it.
/// </summary>
public class ItemPlacementTests
{
    [Theory]
    [InlineData("game")]
    [InlineData("game2")]
    [InlineData("game3")]
    public void NothingHidesAnItem(string scene)
    {
        using var t = new GameTestWorld(scene);
        var items = t.World.Objects.Where(o => !o.IsDestroyed && o.Components.Any(c => c is HandItem or Collectable)).ToList();
        var spots = items.Select(i => (What: i.Name, Item: i, Offset: Vector3.Zero)).ToList();
        foreach (var (tag, name) in GameLoad.Spawns)
            if (t.World.Find(name) is { } item)
                foreach (var point in t.World.FindAllWithTag(tag)) spots.Add(($"{name} at {point.Name}", item, point.Position - item.Position));

        var meshes = new List<MeshRenderer>();
        t.World.FindComponents(meshes);
        // What hides an item is the furniture: not another item, nor a flat floor or sign it lies on,
        // nor a box the player is meant to break open to find what lies under it.
        meshes.RemoveAll(m => !m.Enabled || m.Shape is Shape.Plane or Shape.Quad || items.Any(i => IsUnder(m.GameObject, i))
            || Ancestors(m.GameObject).Any(a => a.GetComponent<ActionBox>() != null));

        var hidden = new List<string>();
        var parts = new List<MeshRenderer>();
        foreach (var (what, item, offset) in spots)
        {
            parts.Clear();
            item.GetComponentsInChildren(parts);
            var inside = parts.Select(p => p.GameObject.TransformPoint(p.Center) + offset)
                .Select(at => meshes.FirstOrDefault(m => Encloses(m, at))).Where(m => m != null).ToList();
            if (parts.Count > 0 && inside.Count * 2 > parts.Count)
                hidden.Add($"{scene}: {what} (at {item.Position + offset}): {inside.Count} of its {parts.Count} parts are inside {string.Join(", ", inside.Select(m => $"{m!.GameObject.Name} of {m.GameObject.Parent?.Name} at {m.GameObject.Position} size {m.Size}").Distinct())}");
        }
        Assert.True(hidden.Count == 0, string.Join("\n", hidden));
    }

    static bool Encloses(MeshRenderer m, Vector3 world)
    {
        var local = m.GameObject.InverseTransformPoint(world) - m.Center;
        var half = m.Size * 0.5f;
        return MathF.Abs(local.X) < half.X && MathF.Abs(local.Y) < half.Y && MathF.Abs(local.Z) < half.Z;
    }

    static IEnumerable<GameObject> Ancestors(GameObject o)
    {
        for (var p = o; p != null; p = p.Parent) yield return p;
    }

    static bool IsUnder(GameObject o, GameObject root)
    {
        for (var p = o; p != null; p = p.Parent) if (p == root) return true;
        return false;
    }
}
