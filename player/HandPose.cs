using System.Numerics;
using Revude.Engine;

namespace Revude;

/// <summary>
/// Poses the first-person hand by its animator flag: each hold sits the hand differently in the
/// view, a newly taken item rises into view, and the hand sways a little while idle.
/// </summary>
public sealed class HandPose : Component
{
    /// <summary>Offset and tilt of the hand for each pose flag.</summary>
    static readonly Dictionary<string, (Vector3 Offset, Vector3 Euler)> Poses = new(StringComparer.Ordinal)
    {
        ["pistol"] = (new Vector3(0.04f, -0.02f, 0.06f), new Vector3(0f, -3f, 0f)),
        ["keypos"] = (new Vector3(-0.04f, 0.05f, -0.06f), new Vector3(-12f, 8f, -10f)),
        ["sawpos"] = (new Vector3(0.02f, 0f, 0f), new Vector3(8f, -6f, 14f)),
        ["wood"] = (new Vector3(-0.16f, -0.12f, 0.04f), new Vector3(5f, 0f, 0f)),
    };

    public float SwayAmount = 0.006f;
    public float RaiseTime = 0.25f;

    Animator? animator;
    string pose = "";
    float sinceChange, t;
    Vector3 basePosition;
    Quaternion baseRotation;

    protected override void Start()
    {
        animator = GetComponent<Animator>();
        basePosition = GameObject.LocalPosition;
        baseRotation = GameObject.LocalRotation;
    }

    protected override void OnEnable() => sinceChange = 0f;

    protected override void LateUpdate()
    {
        var now = animator?.ActiveFlag ?? "";
        if (now != pose) { pose = now; sinceChange = 0f; }
        sinceChange += Time.Delta;
        t += Time.Delta;
        var (offset, euler) = Poses.TryGetValue(pose, out var p) ? p : (Vector3.Zero, Vector3.Zero);
        float raise = MathF.Max(0f, 1f - sinceChange / MathF.Max(RaiseTime, 1e-3f));
        var sway = new Vector3(MathF.Sin(t * 1.3f) * SwayAmount, MathF.Sin(t * 2.1f) * SwayAmount * 0.6f, 0f);
        GameObject.LocalPosition = basePosition + offset + sway - new Vector3(0f, 0.25f * raise * raise, 0f);
        GameObject.LocalRotation = baseRotation * MathUtil.Euler(euler);
    }
}
