using System.Numerics;
using Revude.Engine;
using Revude.Engine.Rendering;
using Xunit;

namespace Revude.Tests;

/// <summary>
/// Every scene, expanded as the game loads it: no two boxes show a face in the same plane over
/// the same patch (the flickering lines where walls, floors or trims overlap), and every doorway
/// has its door standing in it.
/// </summary>
public class LevelGeometryTests
{
    public static TheoryData<string> Scenes() => ContentTests.Scenes();

    const float MinFace = 0.3f;

    readonly record struct Face(int Axis, bool Positive, float At, float U0, float V0, float U1, float V1, string Name);

    [Theory]
    [MemberData(nameof(Scenes))]
    public void NoTwoFacesShareAPatchOfOnePlane(string scene)
    {
        using var t = new GameTestWorld(scene);
        var faces = new Dictionary<(int, bool, long), List<Face>>();
        var clashes = new List<string>();
        foreach (var (o, m) in Boxes(t.World))
        {
            if (!Aligned(o.Rotation, out bool swap)) continue;
            var size = Vector3.Abs(m.Size * o.LossyScale);
            if (swap) size = new Vector3(size.Z, size.Y, size.X);
            var centre = o.Position + Vector3.Transform(m.Center * o.LossyScale, o.Rotation);
            var min = centre - size * 0.5f;
            var max = centre + size * 0.5f;
            for (int axis = 0; axis < 3; axis++)
            {
                int u = (axis + 1) % 3, v = (axis + 2) % 3;
                foreach (bool positive in new[] { false, true })
                {
                    // Undersides at floor level sit on something and are never seen.
                    if (axis == 1 && !positive) continue;
                    // Walls, floors and ceilings: faces at least a hand wide both ways; the small parts of props are left alone.
                    if (max[u] - min[u] < MinFace || max[v] - min[v] < MinFace) continue;
                    float at = positive ? max[axis] : min[axis];
                    var face = new Face(axis, positive, at, min[u], min[v], max[u], max[v], Path(o));
                    // Faces a millimetre apart still fight for the same pixels far away.
                    long key = (long)MathF.Round(at * 1000f);
                    for (long k = key - 1; k <= key + 1; k++)
                    {
                        if (!faces.TryGetValue((axis, positive, k), out var list)) continue;
                        foreach (var f in list)
                        {
                            if (MathF.Abs(f.At - at) > 0.001f) continue;
                            float du = MathF.Min(f.U1, face.U1) - MathF.Max(f.U0, face.U0);
                            float dv = MathF.Min(f.V1, face.V1) - MathF.Max(f.V0, face.V0);
                            if (du > 0.005f && dv > 0.005f) clashes.Add($"{f.Name} / {face.Name} ({"xyz"[axis]} {at:0.###})");
                        }
                    }
                    if (!faces.TryGetValue((axis, positive, key), out var own)) faces[(axis, positive, key)] = own = new List<Face>();
                    own.Add(face);
                }
            }
        }
        Assert.True(clashes.Count == 0, $"{clashes.Count} faces share a plane:\n" + string.Join("\n", clashes.Take(40)));
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void EveryDoorwayHasItsDoor(string scene)
    {
        using var t = new GameTestWorld(scene);
        var portals = new List<VisibilityPortal>();
        t.World.FindComponents(portals, includeHidden: true);
        foreach (var p in portals)
        {
            if (p.Door == null) continue;
            var (min, max) = p.Bounds;
            var door = p.Door.Position;
            var nearest = Vector3.Clamp(door, min, max);
            Assert.True(Vector3.Distance(door, nearest) < 0.8f, $"{p.GameObject.Name}: its door \"{p.Door.Name}\" stands at {door}, away from the opening {min}..{max}");
        }
    }

    static IEnumerable<(GameObject, MeshRenderer)> Boxes(World world)
    {
        var stack = new Stack<GameObject>();
        foreach (var o in world.Objects) if (o.Parent == null) stack.Push(o);
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            if (!o.ActiveInHierarchy) continue;
            foreach (var c in o.Components)
                if (c is MeshRenderer { Enabled: true, Shape: Shape.Box } m) yield return (o, m);
            foreach (var ch in o.Children) stack.Push(ch);
        }
    }

    /// <summary>Whether a rotation keeps boxes axis-aligned: none, or a quarter turn about y (<paramref name="swap"/>: x and z trade places).</summary>
    static bool Aligned(Quaternion q, out bool swap)
    {
        var x = Vector3.Transform(Vector3.UnitX, q);
        var y = Vector3.Transform(Vector3.UnitY, q);
        swap = MathF.Abs(x.Z) > 0.999f;
        return MathF.Abs(y.Y) > 0.999f && (MathF.Abs(x.X) > 0.999f || swap);
    }

    static string Path(GameObject o) => o.Parent == null ? o.Name : Path(o.Parent) + "/" + o.Name;
}
