using System.Numerics;
using Revude.Engine.Rendering;

namespace Revude.Engine.Physics;

/// <summary>
/// The physics of one world. This first version answers ray casts exactly against boxes and
/// spheres (capsules and cylinders as their bounding boxes) and moves characters without
/// collision; the simulation itself comes with the physics layer.
/// </summary>
public sealed partial class PhysicsWorld(World world)
{
    readonly List<Collider> colliders = new();
    readonly List<Rigidbody> bodies = new();
    readonly List<CharacterController> characters = new();

    public Vector3 Gravity = new(0, -9.81f, 0);
    public IReadOnlyList<Collider> Colliders => colliders;

    internal void AddCollider(Collider c) => colliders.Add(c);
    internal void RemoveCollider(Collider c) => colliders.Remove(c);
    internal void ColliderChanged(Collider c) { }
    internal void AddBody(Rigidbody b) => bodies.Add(b);
    internal void RemoveBody(Rigidbody b) => bodies.Remove(b);
    internal void BodyChanged(Rigidbody b) { }
    internal void AddCharacter(CharacterController c) => characters.Add(c);
    internal void RemoveCharacter(CharacterController c) => characters.Remove(c);

    internal void Step(float dt) { }

    /// <summary>Called once a new scene's objects are in the world.</summary>
    internal void SceneLoaded() { }

    internal CollisionFlags MoveCharacter(CharacterController c, Vector3 delta)
    {
        c.GameObject.Position += delta;
        c.LastFlags = CollisionFlags.None;
        return CollisionFlags.None;
    }

    /// <summary>The nearest non-trigger collider along the ray within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Ray ray, float maxDistance, out RaycastHit hit) => Cast(ray, maxDistance, false, false, out hit);

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        if (direction.LengthSquared() < 1e-12f) return false;
        return Raycast(new Ray(origin, Vector3.Normalize(direction)), maxDistance, out hit);
    }

    /// <summary>Like a ray cast, but triggers on objects that react to touches count as well.</summary>
    internal bool RaycastTouchable(Ray ray, float maxDistance, out RaycastHit hit) => Cast(ray, maxDistance, true, true, out hit);

    bool Cast(Ray ray, float maxDistance, bool touchableTriggers, bool _, out RaycastHit hit)
    {
        hit = default;
        float best = maxDistance;
        bool found = false;
        foreach (var c in colliders)
        {
            if (!c.IsActiveAndEnabled) continue;
            if (c.IsTrigger && !(touchableTriggers && HandlesTouch(c.GameObject))) continue;
            if (IntersectCollider(c, ray, out float t, out var n) && t <= best && t >= 0f)
            {
                best = t;
                hit = new RaycastHit { Collider = c, Distance = t, Point = ray.At(t), Normal = n };
                found = true;
            }
        }
        return found;
    }

    static bool HandlesTouch(GameObject o)
    {
        foreach (var c in o.Components)
        {
            var m = c.GetType().GetMethod("OnTouchDown", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public);
            if (m != null && m.DeclaringType != typeof(Component)) return true;
        }
        return false;
    }

    static bool IntersectCollider(Collider c, Ray ray, out float t, out Vector3 normal)
    {
        var o = c.GameObject;
        var scale = o.LossyScale;
        var rot = o.Rotation;
        var center = o.TransformPoint(c.Center);
        var size = c.Size * new Vector3(MathF.Abs(scale.X), MathF.Abs(scale.Y), MathF.Abs(scale.Z));
        if (c.Shape == ColliderShape.Sphere)
        {
            float r = MathF.Max(size.X, MathF.Max(size.Y, size.Z)) * 0.5f;
            return RaySphere(ray, center, r, out t, out normal);
        }
        if (c.Shape != ColliderShape.Box) size = new Vector3(size.X, MathF.Max(size.Y, size.X), size.X);
        return RayBox(ray, center, rot, size * 0.5f, out t, out normal);
    }

    internal static bool RaySphere(Ray ray, Vector3 c, float r, out float t, out Vector3 n)
    {
        t = 0; n = default;
        var oc = ray.Origin - c;
        float b = Vector3.Dot(oc, ray.Direction);
        float cc = oc.LengthSquared() - r * r;
        float disc = b * b - cc;
        if (disc < 0f) return false;
        float s = MathF.Sqrt(disc);
        t = -b - s;
        if (t < 0f) t = -b + s;
        if (t < 0f) return false;
        n = Vector3.Normalize(ray.At(t) - c);
        return true;
    }

    internal static bool RayBox(Ray ray, Vector3 center, Quaternion rot, Vector3 half, out float t, out Vector3 n)
    {
        t = 0; n = default;
        var inv = Quaternion.Inverse(rot);
        var o = Vector3.Transform(ray.Origin - center, inv);
        var d = Vector3.Transform(ray.Direction, inv);
        float tmin = float.NegativeInfinity, tmax = float.PositiveInfinity;
        int axisMin = 0; float signMin = 1;
        for (int i = 0; i < 3; i++)
        {
            float oi = i == 0 ? o.X : i == 1 ? o.Y : o.Z;
            float di = i == 0 ? d.X : i == 1 ? d.Y : d.Z;
            float hi = i == 0 ? half.X : i == 1 ? half.Y : half.Z;
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < -hi || oi > hi) return false;
                continue;
            }
            float t1 = (-hi - oi) / di, t2 = (hi - oi) / di;
            float sign = -1f;
            if (t1 > t2) { (t1, t2) = (t2, t1); sign = 1f; }
            if (t1 > tmin) { tmin = t1; axisMin = i; signMin = sign; }
            if (t2 < tmax) tmax = t2;
            if (tmin > tmax) return false;
        }
        if (tmax < 0f) return false;
        t = tmin >= 0f ? tmin : 0f;
        var ln = axisMin == 0 ? new Vector3(signMin, 0, 0) : axisMin == 1 ? new Vector3(0, signMin, 0) : new Vector3(0, 0, signMin);
        n = Vector3.Transform(ln, rot);
        return true;
    }
}
