using System.Numerics;

namespace Revude.Engine;

/// <summary>
/// A curve through keys (time, value), straight between them and flat beyond the ends, for
/// bars and fades whose pace a scene sets. Without keys it is the straight line from (0, 0) to (1, 1).
/// </summary>
public sealed class Curve
{
    public List<Vector2> Keys = new();

    public static Curve Linear() => new() { Keys = { new Vector2(0f, 0f), new Vector2(1f, 1f) } };

    public float Evaluate(float t)
    {
        if (!float.IsFinite(t)) t = 0f;
        if (Keys.Count == 0) return Math.Clamp(t, 0f, 1f);
        var first = Keys[0];
        if (t <= first.X) return first.Y;
        for (int i = 1; i < Keys.Count; i++)
        {
            var b = Keys[i];
            if (t > b.X) continue;
            var a = Keys[i - 1];
            float span = b.X - a.X;
            return span <= 0f ? b.Y : a.Y + (b.Y - a.Y) * ((t - a.X) / span);
        }
        return Keys[^1].Y;
    }
}
