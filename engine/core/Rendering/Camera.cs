using System.Numerics;

namespace Revude.Engine.Rendering;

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
