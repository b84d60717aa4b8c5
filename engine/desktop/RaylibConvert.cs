// Conversions between the engine's types (bottom-left pixels, row-vector matrices, float
// colours) and raylib's (top-left pixels, column-major matrices, byte colours).
using System.Numerics;
using Raylib_cs;
using Revude.Engine.UI;
using EColor = Revude.Engine.Color;
using RColor = Raylib_cs.Color;

namespace Revude.Desktop;

public static class RaylibConvert
{
    public static RColor ToRaylib(EColor c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    public static RColor ToRaylib(EColor c, float alphaScale) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A * alphaScale));

    static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round((float.IsFinite(v) ? v : 0f) * 255f), 0, 255);

    /// <summary>A UI rectangle (origin bottom-left, y up) as raylib's (origin top-left, y down).</summary>
    public static Rectangle ToRaylib(RectF r, int screenHeight) => new(r.X, screenHeight - (r.Y + r.Height), r.Width, r.Height);

    /// <summary>A raylib mouse position as an engine screen position.</summary>
    public static Vector2 ToEngineScreen(Vector2 raylibPixel, int screenHeight) => new(raylibPixel.X, screenHeight - raylibPixel.Y);

    /// <summary>System.Numerics multiplies row vectors; raylib column vectors: the same transform is the transpose.</summary>
    public static Matrix4x4 ToRaylib(in Matrix4x4 rowVector) => Matrix4x4.Transpose(rowVector);

    /// <summary>An OpenGL projection (clip depth −1..1) in row-vector form; System.Numerics' own maps depth to 0..1.</summary>
    public static Matrix4x4 GlProjection(float verticalFovDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(verticalFovDegrees * MathF.PI / 360f);
        aspect = MathF.Max(aspect, 1e-3f);
        near = MathF.Max(near, 1e-4f);
        far = MathF.Max(far, near * 2f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2f * far * near / (near - far), 0);
    }

    /// <summary>A display value as linear light, the space the shader lights in (gamma 2, undone by a square root).</summary>
    public static Vector3 ToLinear(EColor c) => new(Lin(c.R), Lin(c.G), Lin(c.B));

    static float Lin(float v)
    {
        v = Math.Clamp(float.IsFinite(v) ? v : 0f, 0f, 64f);
        return v * v;
    }
}
