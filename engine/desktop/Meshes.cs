// The primitive shapes as unit meshes on the GPU, generated once: centred on the origin, one
// unit across, wound for the engine's mirrored view so ordinary back-face culling applies.
using System.Numerics;
using Raylib_cs;
using Revude.Engine.Rendering;

namespace Revude.Desktop;

public sealed unsafe class Meshes : IDisposable
{
    /// <summary>Levels of detail of the round shapes: 0 for close or large, 2 for small or far.</summary>
    public const int Levels = 3;

    // Segments per level: round props are mostly small on screen, where a few facets cannot be told.
    static readonly (int Slices, int Rings)[] SphereDetail = [(24, 16), (14, 10), (8, 6)];
    static readonly int[] RoundDetail = [24, 14, 8];
    static readonly (int Segments, int Sides)[] TorusDetail = [(32, 12), (18, 8), (10, 6)];
    static readonly int[] CapRings = [8, 5, 3];

    readonly Mesh[,] shapes = new Mesh[10, Levels];
    readonly Dictionary<int, Mesh> capsules = new();

    public Meshes()
    {
        for (int lod = 0; lod < Levels; lod++)
        {
            shapes[(int)Shape.Box, lod] = lod == 0 ? Upload(Box()) : shapes[(int)Shape.Box, 0];
            shapes[(int)Shape.Sphere, lod] = Upload(Sphere(SphereDetail[lod].Slices, SphereDetail[lod].Rings));
            shapes[(int)Shape.Cylinder, lod] = Upload(Cylinder(RoundDetail[lod]));
            shapes[(int)Shape.Capsule, lod] = CapsuleMesh(2f, lod);
            shapes[(int)Shape.Plane, lod] = lod == 0 ? Upload(Plane()) : shapes[(int)Shape.Plane, 0];
            shapes[(int)Shape.Cone, lod] = Upload(Cone(RoundDetail[lod]));
            shapes[(int)Shape.Quad, lod] = lod == 0 ? Upload(Quad()) : shapes[(int)Shape.Quad, 0];
            shapes[(int)Shape.Torus, lod] = Upload(Torus(TorusDetail[lod].Segments, TorusDetail[lod].Sides));
            shapes[(int)Shape.Prism, lod] = lod == 0 ? Upload(Extruded(new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0f, 0.5f))) : shapes[(int)Shape.Prism, 0];
            shapes[(int)Shape.Wedge, lod] = lod == 0 ? Upload(Extruded(new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f))) : shapes[(int)Shape.Wedge, 0];
        }
    }

    /// <summary>The level of detail for a shape whose bounding radius covers this many pixels on screen.</summary>
    public static int DetailFor(float radiusPixels) => radiusPixels > 90f ? 0 : radiusPixels > 30f ? 1 : 2;

    /// <summary>
    /// The mesh of a shape at a level of detail and the scale that stretches it to
    /// <paramref name="size"/>. A capsule keeps round ends: its mesh is made for the
    /// height-to-diameter ratio (rounded to 1/8).
    /// </summary>
    public Mesh Get(Shape shape, Vector3 size, int lod, out Vector3 meshScale)
    {
        meshScale = size;
        lod = Math.Clamp(lod, 0, Levels - 1);
        if (shape != Shape.Capsule) return shapes[Math.Clamp((int)shape, 0, shapes.GetLength(0) - 1), lod];
        float diameter = MathF.Max(MathF.Abs(size.X), 1e-4f);
        int key = Math.Clamp((int)MathF.Round(MathF.Abs(size.Y) / diameter * 8f), 8, 160);
        float ratio = key / 8f;
        meshScale = new Vector3(size.X, size.Y / ratio, size.Z);
        if (key == 16) return shapes[(int)Shape.Capsule, lod];
        int cacheKey = key * Levels + lod;
        if (!capsules.TryGetValue(cacheKey, out var mesh)) capsules[cacheKey] = mesh = CapsuleMesh(ratio, lod);
        return mesh;
    }

    /// <summary>Shapes drawn from both sides: a plane or quad has no inside to hide.</summary>
    public static bool IsTwoSided(Shape shape) => shape is Shape.Plane or Shape.Quad;

    Mesh CapsuleMesh(float heightOverDiameter, int lod) => Upload(Capsule(RoundDetail[lod], CapRings[lod], MathF.Max(1f, heightOverDiameter)));

    public void Dispose()
    {
        var seen = new HashSet<uint>();
        foreach (var m in shapes) if (m.VaoId != 0 && seen.Add(m.VaoId)) Raylib.UnloadMesh(m);
        foreach (var m in capsules.Values) Raylib.UnloadMesh(m);
        capsules.Clear();
    }

    sealed class Builder
    {
        public readonly List<Vector3> Positions = new();
        public readonly List<Vector3> Normals = new();
        public readonly List<Vector2> Uvs = new();
        public readonly List<ushort> Indices = new();

        public int Vertex(Vector3 p, Vector3 n, Vector2 uv)
        {
            Positions.Add(p);
            Normals.Add(n);
            Uvs.Add(uv);
            return Positions.Count - 1;
        }

        /// <summary>
        /// Adds a triangle facing along its vertices' normals. The engine's view is a reflection,
        /// so a face the viewer sees must turn clockwise in plain geometry to reach the screen
        /// counter-clockwise; the order is fixed here rather than trusted to each shape.
        /// </summary>
        public void Triangle(int a, int b, int c)
        {
            var pa = Positions[a];
            var cross = Vector3.Cross(Positions[b] - pa, Positions[c] - pa);
            var n = Normals[a] + Normals[b] + Normals[c];
            if (Vector3.Dot(cross, n) > 0f) (b, c) = (c, b);
            Indices.Add((ushort)a);
            Indices.Add((ushort)b);
            Indices.Add((ushort)c);
        }

        public void Quad(int a, int b, int c, int d)
        {
            Triangle(a, b, c);
            Triangle(a, c, d);
        }
    }

    static Mesh Upload(Builder b)
    {
        var mesh = new Mesh { VertexCount = b.Positions.Count, TriangleCount = b.Indices.Count / 3 };
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        var v = mesh.VerticesAs<Vector3>();
        var n = mesh.NormalsAs<Vector3>();
        var t = mesh.TexCoordsAs<Vector2>();
        for (int i = 0; i < b.Positions.Count; i++)
        {
            v[i] = b.Positions[i];
            n[i] = b.Normals[i];
            t[i] = b.Uvs[i];
        }
        var idx = mesh.IndicesAs<ushort>();
        for (int i = 0; i < b.Indices.Count; i++) idx[i] = b.Indices[i];
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    static Builder Box()
    {
        var b = new Builder();
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var w = Vector3.Cross(n, u);
            var c = n * 0.5f;
            int a = b.Vertex(c - u * 0.5f - w * 0.5f, n, new Vector2(0, 0));
            int b1 = b.Vertex(c + u * 0.5f - w * 0.5f, n, new Vector2(1, 0));
            int c1 = b.Vertex(c + u * 0.5f + w * 0.5f, n, new Vector2(1, 1));
            int d = b.Vertex(c - u * 0.5f + w * 0.5f, n, new Vector2(0, 1));
            b.Quad(a, b1, c1, d);
        }
        return b;
    }

    /// <summary>A triangle in the xy plane pushed one unit along z, with flat faces and hard edges.</summary>
    static Builder Extruded(Vector2 p0, Vector2 p1, Vector2 p2)
    {
        var b = new Builder();
        Span<Vector2> tri = [p0, p1, p2];
        foreach (float z in (ReadOnlySpan<float>)[-0.5f, 0.5f])
        {
            var n = new Vector3(0, 0, z * 2f);
            b.Triangle(b.Vertex(new(p0, z), n, p0 + new Vector2(0.5f)), b.Vertex(new(p1, z), n, p1 + new Vector2(0.5f)),
                       b.Vertex(new(p2, z), n, p2 + new Vector2(0.5f)));
        }
        var centre = (p0 + p1 + p2) / 3f;
        for (int i = 0; i < 3; i++)
        {
            var a = tri[i];
            var c = tri[(i + 1) % 3];
            var edge = c - a;
            var n2 = Vector2.Normalize(new Vector2(edge.Y, -edge.X));
            if (Vector2.Dot(n2, (a + c) * 0.5f - centre) < 0f) n2 = -n2;
            var n = new Vector3(n2, 0);
            float len = edge.Length();
            b.Quad(b.Vertex(new(a, -0.5f), n, new(0, 0)), b.Vertex(new(c, -0.5f), n, new(len, 0)),
                   b.Vertex(new(c, 0.5f), n, new(len, 1)), b.Vertex(new(a, 0.5f), n, new(0, 1)));
        }
        return b;
    }

    static Builder Plane()
    {
        var b = new Builder();
        var n = Vector3.UnitY;
        b.Quad(b.Vertex(new(-0.5f, 0, -0.5f), n, new(0, 0)), b.Vertex(new(0.5f, 0, -0.5f), n, new(1, 0)),
               b.Vertex(new(0.5f, 0, 0.5f), n, new(1, 1)), b.Vertex(new(-0.5f, 0, 0.5f), n, new(0, 1)));
        return b;
    }

    // A quad stands in the xy plane and faces -z, towards a viewer that looks along +z at it.
    static Builder Quad()
    {
        var b = new Builder();
        var n = -Vector3.UnitZ;
        b.Quad(b.Vertex(new(-0.5f, -0.5f, 0), n, new(0, 1)), b.Vertex(new(0.5f, -0.5f, 0), n, new(1, 1)),
               b.Vertex(new(0.5f, 0.5f, 0), n, new(1, 0)), b.Vertex(new(-0.5f, 0.5f, 0), n, new(0, 0)));
        return b;
    }

    static Builder Sphere(int slices, int rings)
    {
        var b = new Builder();
        AddSphereBand(b, slices, rings, 0f, MathF.PI, 0.5f, 0f);
        return b;
    }

    /// <summary>Rings of a sphere of <paramref name="radius"/> from polar angle <paramref name="from"/> to <paramref name="to"/>, moved up by <paramref name="lift"/>.</summary>
    static void AddSphereBand(Builder b, int slices, int rings, float from, float to, float radius, float lift)
    {
        int start = b.Positions.Count;
        for (int r = 0; r <= rings; r++)
        {
            float polar = from + (to - from) * r / rings;
            float y = MathF.Cos(polar), ring = MathF.Sin(polar);
            for (int s = 0; s <= slices; s++)
            {
                float az = 2f * MathF.PI * s / slices;
                var n = new Vector3(ring * MathF.Cos(az), y, ring * MathF.Sin(az));
                var p = n * radius + new Vector3(0, lift, 0);
                b.Vertex(p, n, new Vector2(s / (float)slices, r / (float)rings));
            }
        }
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < slices; s++)
            {
                int a = start + r * (slices + 1) + s, c = a + slices + 1;
                b.Quad(a, a + 1, c + 1, c);
            }
    }

    static void AddDisc(Builder b, int slices, float y, float radius, Vector3 normal)
    {
        int centre = b.Vertex(new Vector3(0, y, 0), normal, new Vector2(0.5f, 0.5f));
        int first = b.Positions.Count;
        for (int s = 0; s <= slices; s++)
        {
            float az = 2f * MathF.PI * s / slices;
            float x = MathF.Cos(az), z = MathF.Sin(az);
            b.Vertex(new Vector3(x * radius, y, z * radius), normal, new Vector2(0.5f + x * 0.5f, 0.5f + z * 0.5f));
        }
        for (int s = 0; s < slices; s++) b.Triangle(centre, first + s, first + s + 1);
    }

    static Builder Cylinder(int slices)
    {
        var b = new Builder();
        int start = b.Positions.Count;
        for (int s = 0; s <= slices; s++)
        {
            float az = 2f * MathF.PI * s / slices;
            var n = new Vector3(MathF.Cos(az), 0, MathF.Sin(az));
            b.Vertex(n * 0.5f + new Vector3(0, -0.5f, 0), n, new Vector2(s / (float)slices, 1));
            b.Vertex(n * 0.5f + new Vector3(0, 0.5f, 0), n, new Vector2(s / (float)slices, 0));
        }
        for (int s = 0; s < slices; s++)
        {
            int a = start + s * 2;
            b.Quad(a, a + 2, a + 3, a + 1);
        }
        AddDisc(b, slices, 0.5f, 0.5f, Vector3.UnitY);
        AddDisc(b, slices, -0.5f, 0.5f, -Vector3.UnitY);
        return b;
    }

    static Builder Cone(int slices)
    {
        var b = new Builder();
        // The side normal leans up by the slope of a cone as tall as it is wide.
        float ny = 0.5f / MathF.Sqrt(1.25f), nr = 1f / MathF.Sqrt(1.25f);
        for (int s = 0; s < slices; s++)
        {
            float a0 = 2f * MathF.PI * s / slices, a1 = 2f * MathF.PI * (s + 1) / slices, am = (a0 + a1) * 0.5f;
            var n0 = new Vector3(MathF.Cos(a0) * nr, ny, MathF.Sin(a0) * nr);
            var n1 = new Vector3(MathF.Cos(a1) * nr, ny, MathF.Sin(a1) * nr);
            var nm = new Vector3(MathF.Cos(am) * nr, ny, MathF.Sin(am) * nr);
            int apex = b.Vertex(new Vector3(0, 0.5f, 0), nm, new Vector2(0.5f, 0));
            int p0 = b.Vertex(new Vector3(MathF.Cos(a0) * 0.5f, -0.5f, MathF.Sin(a0) * 0.5f), n0, new Vector2(s / (float)slices, 1));
            int p1 = b.Vertex(new Vector3(MathF.Cos(a1) * 0.5f, -0.5f, MathF.Sin(a1) * 0.5f), n1, new Vector2((s + 1) / (float)slices, 1));
            b.Triangle(apex, p0, p1);
        }
        AddDisc(b, slices, -0.5f, 0.5f, -Vector3.UnitY);
        return b;
    }

    /// <summary>A capsule one unit across and <paramref name="height"/> units tall, ends included.</summary>
    static Builder Capsule(int slices, int capRings, float height)
    {
        var b = new Builder();
        float half = (height - 1f) * 0.5f;
        // Two hemispheres pulled apart; the seam rings between them form the straight wall.
        AddSphereBand(b, slices, capRings, 0f, MathF.PI * 0.5f, 0.5f, half);
        int wall = b.Positions.Count;
        for (int s = 0; s <= slices; s++)
        {
            float az = 2f * MathF.PI * s / slices;
            var n = new Vector3(MathF.Cos(az), 0, MathF.Sin(az));
            b.Vertex(n * 0.5f + new Vector3(0, half, 0), n, new Vector2(s / (float)slices, 0.25f));
            b.Vertex(n * 0.5f - new Vector3(0, half, 0), n, new Vector2(s / (float)slices, 0.75f));
        }
        for (int s = 0; s < slices; s++)
        {
            int a = wall + s * 2;
            b.Quad(a, a + 2, a + 3, a + 1);
        }
        AddSphereBand(b, slices, capRings, MathF.PI * 0.5f, MathF.PI, 0.5f, -half);
        return b;
    }

    static Builder Torus(int segments, int sides)
    {
        var b = new Builder();
        const float major = 0.35f, minor = 0.15f;
        for (int i = 0; i <= segments; i++)
        {
            float u = 2f * MathF.PI * i / segments;
            var dir = new Vector3(MathF.Cos(u), 0, MathF.Sin(u));
            for (int j = 0; j <= sides; j++)
            {
                float v = 2f * MathF.PI * j / sides;
                var n = dir * MathF.Cos(v) + Vector3.UnitY * MathF.Sin(v);
                b.Vertex(dir * major + n * minor, n, new Vector2(i / (float)segments, j / (float)sides));
            }
        }
        for (int i = 0; i < segments; i++)
            for (int j = 0; j < sides; j++)
            {
                int a = i * (sides + 1) + j, c = a + sides + 1;
                b.Quad(a, a + 1, c + 1, c);
            }
        return b;
    }
}
