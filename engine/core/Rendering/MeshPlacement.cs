using System.Numerics;

namespace Revude.Engine.Rendering;

/// <summary>
/// Where a mesh renderer stands in the world: its bounds and transform, worked out again only
/// when its object (or a parent) moved or its shape, size or offset changed, since most of a
/// level never moves. A renderer keeps one per slot of <see cref="RenderList.Meshes"/>.
/// </summary>
public struct MeshPlacement
{
    MeshRenderer? renderer;
    int version;
    Shape shape;
    Vector3 size, center;
    float patternSetting;

    /// <summary>The centre of the mesh's box in the world, and the radius of a sphere around it.</summary>
    public Vector3 WorldCenter { get; private set; }
    public float Radius { get; private set; }
    /// <summary>Half the edges of the world-aligned box around the mesh.</summary>
    public Vector3 HalfExtent { get; private set; }
    /// <summary>The object's world transform with the mesh's offset (row vectors), before the shape's own scale.</summary>
    public Matrix4x4 Transform { get; private set; }
    /// <summary>The object's world scale, sign dropped, times the pattern's repeats.</summary>
    public Vector3 PatternScale { get; private set; }

    /// <summary>Brings the placement up to date with <paramref name="m"/>; true when it had to be worked out again.</summary>
    public static bool Update(MeshRenderer m, ref MeshPlacement p)
    {
        var o = m.GameObject;
        if (p.renderer == m && p.version == o.TransformVersion && p.shape == m.Shape && p.size == m.Size && p.center == m.Center && p.patternSetting == m.PatternScale)
            return false;
        var world = o.WorldMatrix;
        var lossy = Vector3.Abs(o.LossyScale);
        p.renderer = m;
        p.version = o.TransformVersion;
        p.shape = m.Shape;
        p.size = m.Size;
        p.center = m.Center;
        p.patternSetting = m.PatternScale;
        p.WorldCenter = Vector3.Transform(m.Center, world);
        var extent = m.Shape == Shape.Plane ? new Vector3(m.Size.X, 0f, m.Size.Z) : m.Size;
        p.Radius = 0.5f * extent.Length() * MathF.Max(lossy.X, MathF.Max(lossy.Y, lossy.Z));
        var half = 0.5f * extent;
        p.HalfExtent = new Vector3(
            MathF.Abs(world.M11) * half.X + MathF.Abs(world.M21) * half.Y + MathF.Abs(world.M31) * half.Z,
            MathF.Abs(world.M12) * half.X + MathF.Abs(world.M22) * half.Y + MathF.Abs(world.M32) * half.Z,
            MathF.Abs(world.M13) * half.X + MathF.Abs(world.M23) * half.Y + MathF.Abs(world.M33) * half.Z);
        p.Transform = Matrix4x4.CreateTranslation(m.Center) * world;
        p.PatternScale = lossy * MathF.Max(m.PatternScale, 1e-3f);
        return true;
    }
}
