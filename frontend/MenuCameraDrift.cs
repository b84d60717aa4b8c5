using System.Numerics;
using Revude.Engine;

namespace Revude;

/// <summary>
/// The menu's slow camera: sways about where the scene put it, on long unrelated periods so the
/// motion never visibly repeats, always looking at <see cref="Target"/>. Runs on unscaled time.
/// </summary>
public sealed class MenuCameraDrift : Component
{
    public Vector3 Target = new(0f, 2.5f, 8f);
    public Vector3 Sway = new(1.6f, 0.35f, 0.8f);
    public float Period = 40f;

    Vector3 home;
    float t;

    protected override void Start()
    {
        home = GameObject.Position;
        Place();
    }

    protected override void Update()
    {
        t += Time.UnscaledDelta;
        Place();
    }

    void Place()
    {
        float w = MathF.Tau / MathF.Max(Period, 1f);
        GameObject.Position = home + new Vector3(
            MathF.Sin(t * w) * Sway.X,
            MathF.Sin(t * w * 1.37f + 1f) * Sway.Y,
            MathF.Sin(t * w * 0.71f + 2f) * Sway.Z);
        GameObject.LookAt(Target);
    }
}
