using System.Numerics;

namespace Revude.Engine.Rendering;

/// <summary>
/// The primitive meshes. Prism: a triangular prism with its apex up in the middle (gables, ridge
/// caps); Wedge: a right-angled one rising towards +x (lean-to roofs, ramps). Both run along z.
/// </summary>
public enum Shape { Box, Sphere, Cylinder, Capsule, Plane, Cone, Quad, Torus, Prism, Wedge }

/// <summary>
/// Draws one primitive mesh centred on its object, scaled by <see cref="Size"/> and the object's
/// scale. Richer models are built of several renderers on child objects.
/// </summary>
public sealed class MeshRenderer : Component
{
    public Shape Shape = Shape.Box;
    /// <summary>Extent of the primitive before the object's scale: box, prism and wedge edges; sphere/cylinder/capsule diameter x, height y.</summary>
    public Vector3 Size = Vector3.One;
    /// <summary>Offset of the mesh from the object's origin, in local units.</summary>
    public Vector3 Center;
    public Color Color = Color.White;
    /// <summary>Light the surface gives off by itself (lamps, screens, eyes in the dark).</summary>
    public Color Emission = Color.Black;
    /// <summary>0 matte .. 1 glossy; the shader adds a little specular highlight.</summary>
    public float Gloss;
    /// <summary>A generated surface pattern: "", "wood", "planks", "tiles", "brick", "wallpaper", "grass", "dirt", "metal", "fabric", "concrete".</summary>
    public string Pattern = "";
    /// <summary>Repeats of the pattern per unit of surface.</summary>
    public float PatternScale = 1f;
    public bool CastShadows = true;

    /// <summary>Whether the mesh is drawn (the object stays active).</summary>
    public bool Visible { get => Enabled; set => Enabled = value; }
}

public enum LightType { Point, Directional, Spot }

/// <summary>A light: point lights for lamps, a directional light for the moon, spots for torches.</summary>
public sealed class Light : Component, IWorldAware
{
    public static readonly List<Light> All = new();
    public LightType Type = LightType.Point;
    public Color Color = Color.White;
    public float Intensity = 1f;
    /// <summary>Distance at which a point or spot light has faded out.</summary>
    public float Range = 8f;
    /// <summary>Full cone angle of a spot light, degrees.</summary>
    public float SpotAngle = 60f;
    /// <summary>Flicker amount 0..1: lamps in a bad house do not burn steadily.</summary>
    public float Flicker;

    public void Attached(World world) { lock (All) All.Add(this); }
    public void Detached(World world) { lock (All) All.Remove(this); }
}

/// <summary>
/// A view into the world. Of all enabled cameras on active objects, the one with the highest
/// <see cref="Depth"/> renders.
/// </summary>
public sealed class Camera : Component, IWorldAware
{
    public static readonly List<Camera> All = new();
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 60f;
    public float Near = 0.05f;
    public float Far = 300f;
    public float Depth;
    public Color Background = new(0.01f, 0.012f, 0.02f);

    public void Attached(World world) { lock (All) All.Add(this); }
    public void Detached(World world) { lock (All) All.Remove(this); }

    public Matrix4x4 ViewMatrix
    {
        get
        {
            var o = GameObject;
            var pos = o.Position;
            var rot = o.Rotation;
            var f = MathUtil.Forward(rot);
            var u = MathUtil.Up(rot);
            var r = MathUtil.Right(rot);
            // View space: +x right, +y up, looking down -z.
            return new Matrix4x4(
                r.X, u.X, -f.X, 0,
                r.Y, u.Y, -f.Y, 0,
                r.Z, u.Z, -f.Z, 0,
                -Vector3.Dot(r, pos), -Vector3.Dot(u, pos), Vector3.Dot(f, pos), 1);
        }
    }

    public Matrix4x4 ProjectionMatrix(float aspect)
        => Matrix4x4.CreatePerspectiveFieldOfView(FieldOfView * MathUtil.Deg2Rad, MathF.Max(aspect, 1e-3f), Near, Far);

    /// <summary>Screen pixel (origin bottom-left) of a world point; z is the distance along the view, negative behind.</summary>
    public Vector3 WorldToScreen(Vector3 world, int width, int height)
    {
        var v = Vector3.Transform(world, ViewMatrix);
        var clip = Vector4.Transform(new Vector4(v, 1f), ProjectionMatrix(width / (float)height));
        float depth = -v.Z;
        if (MathF.Abs(clip.W) < 1e-9f) return new Vector3(-1, -1, depth);
        float nx = clip.X / clip.W, ny = clip.Y / clip.W;
        return new Vector3((nx + 1f) * 0.5f * width, (ny + 1f) * 0.5f * height, depth);
    }

    /// <summary>The ray from the camera through a screen pixel (origin bottom-left).</summary>
    public Ray ScreenPointToRay(Vector2 screen, int width, int height)
    {
        float nx = screen.X / width * 2f - 1f, ny = screen.Y / height * 2f - 1f;
        float tan = MathF.Tan(FieldOfView * MathUtil.Deg2Rad * 0.5f);
        float aspect = width / (float)height;
        var o = GameObject;
        var dir = o.Forward + o.Right * (nx * tan * aspect) + o.Up * (ny * tan);
        return new Ray(o.Position, Vector3.Normalize(dir));
    }
}

/// <summary>A ray with a normalised direction.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 At(float distance) => Origin + Direction * distance;
}

public enum TextAlign { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>A label standing in the world (the code on the note in the hand, signs).</summary>
public sealed class Text3D : Component
{
    public string Text = "";
    /// <summary>Height of a line in world units.</summary>
    public float Size = 0.1f;
    public Color Color = Color.White;
    public TextAlign Alignment = TextAlign.MiddleCenter;
    /// <summary>Turn to the camera each frame instead of facing the object's forward.</summary>
    public bool Billboard;
}

/// <summary>Scene-wide look: ambient light, fog and sky colour. One per scene, on any object.</summary>
public sealed class RenderSettings : Component
{
    public Color Ambient = new(0.06f, 0.06f, 0.08f);
    public Color FogColor = new(0.01f, 0.012f, 0.02f);
    /// <summary>Distance where fog starts and where it hides everything.</summary>
    public float FogStart = 6f;
    public float FogEnd = 40f;
    public Color Sky = new(0.01f, 0.012f, 0.02f);
}
