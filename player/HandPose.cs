using System.Numerics;
using Revude.Engine;

namespace Revude;

/// <summary>
/// Moves the first-person hand: a newly taken item rises into view when the pose flag changes,
/// the hand breathes a little while the player stands, and swings with the steps while he walks.
/// Each hand model sits its item in the grip of its pose itself.
/// </summary>
public sealed class HandPose : Component
{
    public float SwayAmount = 0.004f;
    public float RaiseTime = 0.25f;
    /// <summary>Sideways and vertical swing at full walking speed, in units.</summary>
    public float WalkSwayX = 0.012f, WalkSwayY = 0.008f;
    /// <summary>Steps per unit walked: one swing left and right every two steps.</summary>
    public float StepsPerUnit = 0.55f;

    Animator? animator;
    GameObject? body;
    string pose = "";
    float sinceChange, t, stride, walk;
    Vector3 basePosition, lastBody;
    Quaternion baseRotation;

    protected override void Start()
    {
        animator = GetComponent<Animator>();
        body = Find("FPSController");
        lastBody = body?.Position ?? Vector3.Zero;
        basePosition = GameObject.LocalPosition;
        baseRotation = GameObject.LocalRotation;
    }

    protected override void OnEnable() => sinceChange = 0f;

    protected override void LateUpdate()
    {
        var now = animator?.ActiveFlag ?? "";
        if (now != pose) { pose = now; sinceChange = 0f; }
        float dt = Time.Delta;
        sinceChange += dt;
        t += dt;

        // Walking: how far the body moved on the ground this frame drives the swing; a teleport
        // (respawn, the ladder ride) is too far to be a step and is ignored.
        var at = body?.Position ?? lastBody;
        var moved = at - lastBody;
        lastBody = at;
        float step = MathF.Sqrt(moved.X * moved.X + moved.Z * moved.Z);
        if (step > 1f) step = 0f;
        float speed = dt > 0f ? step / dt : 0f;
        walk += (MathF.Min(speed / 4f, 1f) - walk) * MathF.Min(1f, dt * 6f);
        stride += step * StepsPerUnit * MathF.PI;

        float raise = MathF.Max(0f, 1f - sinceChange / MathF.Max(RaiseTime, 1e-3f));
        var idle = new Vector3(MathF.Sin(t * 1.3f) * SwayAmount, MathF.Sin(t * 2.1f) * SwayAmount * 0.6f, 0f);
        var swing = new Vector3(MathF.Sin(stride) * WalkSwayX, -MathF.Abs(MathF.Cos(stride)) * WalkSwayY, 0f) * walk;
        GameObject.LocalPosition = basePosition + idle * (1f - walk) + swing - new Vector3(0f, 0.25f * raise * raise, 0f);
        GameObject.LocalRotation = baseRotation * MathUtil.Euler(0f, 0f, MathF.Sin(stride) * 1.5f * walk);
    }
}
