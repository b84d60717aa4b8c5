using System.Numerics;

namespace Revude.Engine.UI;

/// <summary>
/// The coverage of the shapes the host draws for an image's sprite, so code can ask where a
/// picture is solid without the pixels: "" and "round" fill their rectangle (rounded corners
/// of 14 canvas units), "circle" an ellipse, "ring" a band. Icons and pictures have no known
/// shape here.
/// </summary>
public static class SpriteShapes
{
    /// <summary>Corner radius of "round" in canvas units, as the host draws it.</summary>
    public const float RoundCorner = 14f;

    public static bool HasShape(string sprite) => sprite is "" or "round" or "circle" or "ring";

    /// <summary>
    /// Opacity (0…1) of the sprite at a point given in the image's local canvas units from its
    /// centre, for an image of the given size; a soft edge one unit wide, as a filtered sample has.
    /// </summary>
    public static float Alpha(string sprite, Vector2 fromCentre, Vector2 size)
    {
        float hw = MathF.Max(size.X * 0.5f, 1e-3f), hh = MathF.Max(size.Y * 0.5f, 1e-3f);
        float ax = MathF.Abs(fromCentre.X), ay = MathF.Abs(fromCentre.Y);
        switch (sprite)
        {
            case "":
                return Edge(MathF.Max(ax - hw, ay - hh));
            case "round":
            {
                float r = MathF.Min(RoundCorner, MathF.Min(hw, hh));
                float qx = ax - (hw - r), qy = ay - (hh - r);
                float outside = new Vector2(MathF.Max(qx, 0f), MathF.Max(qy, 0f)).Length() + MathF.Min(MathF.Max(qx, qy), 0f) - r;
                return Edge(outside);
            }
            case "circle":
                return Edge(EllipseDistance(ax, ay, hw, hh));
            case "ring":
            {
                float outer = MathF.Min(hw, hh), thick = MathF.Max(2f, outer * 0.16f);
                float d = new Vector2(ax, ay).Length();
                return MathF.Min(Edge(d - outer), Edge(outer - thick - d));
            }
            default:
                return 1f;
        }
    }

    // Signed distance (approximate, in units) from the edge of an ellipse: negative inside.
    static float EllipseDistance(float x, float y, float a, float b)
    {
        float k = MathF.Sqrt(x * x / (a * a) + y * y / (b * b));
        return (k - 1f) * MathF.Min(a, b);
    }

    static float Edge(float outside) => Math.Clamp(0.5f - outside, 0f, 1f);
}
