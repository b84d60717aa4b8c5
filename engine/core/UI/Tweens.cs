/*
 * Runs scale animations and supplies the easing curves that shape them. Scale queues a tween, and
 * each Step call advances the queued tweens by dt, writes the eased scale to the target and drops
 * finished ones. A target has at most one tween at a time.
 */
using System.Numerics;

namespace Revude.Engine;

public static class Ease
{
    /// <summary>The standard back-out curve: overshoots by about 10 % and settles.</summary>
    public static float OutBack(float t)
    {
        const float c1 = 1.70158f, c3 = c1 + 1f;
        t = Math.Clamp(t, 0f, 1f) - 1f;
        // With t shifted to -1..0, input 0 gives 0, 0.5 gives about 1.088 and 1 gives 1.
        return 1f + c3 * t * t * t + c1 * t * t;
    }

    public static float Linear(float t) => Math.Clamp(t, 0f, 1f);
}

/// <summary>Scale tweens on objects (pop-up panels); they run on unscaled time so a paused game still animates its UI.</summary>
public sealed class Tweens
{
    sealed class ScaleTween
    {
        public GameObject Target = null!;
        public Vector3 From, To;
        public float Duration, Delay, T;
        public Func<float, float> Curve = Ease.OutBack;
        public Action? Done;
    }

    readonly List<ScaleTween> running = new();

    /// <summary>Scales <paramref name="target"/> from its current scale to <paramref name="to"/>.</summary>
    public void Scale(GameObject target, Vector3 to, float duration, Func<float, float>? curve = null, float delay = 0f, Action? done = null)
    {
        // A replaced tween ends where it stands, and its Done is not called.
        running.RemoveAll(t => t.Target == target);
        running.Add(new ScaleTween { Target = target, From = target.LocalScale, To = to, Duration = MathF.Max(duration, 1e-4f), Delay = delay, Curve = curve ?? Ease.OutBack, Done = done });
    }

    public bool IsTweening(GameObject target) => running.Exists(t => t.Target == target);

    internal void Step(float dt)
    {
        for (int i = running.Count - 1; i >= 0; i--)
        {
            var t = running[i];
            if (t.Target.IsDestroyed) { running.RemoveAt(i); continue; }
            // From was captured in Scale, not when the delay ends.
            if (t.Delay > 0f) { t.Delay -= dt; continue; }
            t.T += dt;
            float k = t.Curve(t.T / t.Duration);
            t.Target.LocalScale = t.From + (t.To - t.From) * k;
            if (t.T >= t.Duration)
            {
                t.Target.LocalScale = t.To;
                // Removed before Done runs, so the callback can start a new tween on the same
                // target.
                running.RemoveAt(i);
                t.Done?.Invoke();
            }
        }
    }

    internal void Clear() => running.Clear();
}
