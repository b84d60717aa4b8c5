/*
 * Places the player on a spot near a target and turns it to face that target. Run tries rings of
 * candidate spots and drops those without walkable floor, off the navigation mesh, out of reach,
 * blocked or without a view, with Ground, AimPoints and InSight helping in those tests. The player
 * is moved, and Face called, after the search has settled on a spot, so a failed search throws
 * with the player left where it was.
 */
using System.Numerics;
using Revude.Engine.Physics;

namespace Revude.Engine;

/// <summary>
/// The script step "approach": instead of a long scripted walk, the player is put on a free,
/// walkable spot within 2 units of an object from which the object's collider is in plain
/// sight, and turned to look at it, ready for a tap.
/// </summary>
public static class ApproachStep
{
    /// <summary>Farthest the player may stand from the object's position.</summary>
    public const float Reach = 2f;

    /// <summary>
    /// Horizontal radii in order of preference, not of size: a later ring is tried when the earlier
    /// ones gave no spot connected to the player's place.
    /// </summary>
    static readonly float[] Distances = { 1.3f, 1.0f, 1.6f, 0.75f, 1.9f };
    const int Directions = 24;

    public static void Run(World world, GameObject player, GameObject target)
    {
        var physics = world.Physics;
        var cc = player.GetComponent<CharacterController>();
        var cameraObject = player.GetComponentInChildren<Rendering.Camera>()?.GameObject;
        if (cameraObject == player) cameraObject = null;
        // Height is kept at two radii or more, so the half length of the capsule's axis below
        // (height / 2 - radius) cannot turn negative.
        float radius = cc?.Radius ?? 0.35f, height = MathF.Max(cc?.Height ?? 1.8f, 2f * radius);
        var centreOffset = cc != null ? Vector3.Transform(cc.Center, player.Rotation) : Vector3.Zero;
        var eyeOffset = cameraObject != null ? cameraObject.Position - player.Position : new Vector3(0f, height * 0.4f, 0f);
        float skin = cc?.SkinWidth ?? 0.02f;
        var aims = AimPoints(target);
        var origin = target.Position;
        var here = player.Position;
        var mesh = world.Navigation.Mesh;

        Vector3 best = default, bestAim = default;
        bool found = false, connected = false;
        foreach (float d in Distances)
        {
            for (int k = 0; k < Directions && !(found && connected); k++)
            {
                // Start on the side facing the player and work round, so the spot is on the near side.
                float start = MathF.Atan2(here.X - origin.X, here.Z - origin.Z);
                // Fans out to both sides in 15-degree steps: k = 0, 1, 2, 3 give 0, -15, +15, -30
                // degrees from the start, and k = 23 ends at -180, the far side.
                float a = start + (k % 2 == 0 ? 1 : -1) * ((k + 1) / 2) * (MathF.PI * 2f / Directions);
                var xz = new Vector3(origin.X + MathF.Sin(a) * d, 0f, origin.Z + MathF.Cos(a) * d);
                if (!Ground(physics, player, xz, origin.Y, MathF.Cos(Math.Clamp(cc?.SlopeLimit ?? 45f, 0f, 89f) * MathUtil.Deg2Rad), out float floor)) continue;
                var feet = new Vector3(xz.X, floor, xz.Z);
                if (mesh != null && !mesh.SamplePosition(feet, 0.45f, out _)) continue;
                var centre = new Vector3(xz.X, floor + skin + height * 0.5f, xz.Z);
                var pos = centre - centreOffset;
                // The rings are flat distances, while this one includes height: at 1.9 out and 0.7
                // up it is about 2.02, so the spot is dropped.
                if (Vector3.Distance(pos, origin) > Reach) continue;
                var axis = new Vector3(0f, height * 0.5f - radius, 0f);
                if (physics.CheckCapsule(centre - axis + new Vector3(0, 0.01f, 0), centre + axis, radius, player)) continue;
                if (!InSight(physics, player, target, pos + eyeOffset, aims, out var aim)) continue;
                bool joined = mesh == null || mesh.Connected(feet, here - centreOffset - new Vector3(0, height * 0.5f, 0));
                // The first spot found is kept as a fallback even if unconnected; it gives way to
                // a connected one, which ends the search. Without a mesh the first spot counts as
                // connected.
                if (found && (connected || !joined)) continue;
                best = pos;
                bestAim = aim;
                found = true;
                connected = joined;
            }
            if (found && connected) break;
        }
        if (!found) throw new InvalidOperationException($"approach: no free spot within {Reach} of '{target.Name}' from which it can be seen");

        // The controller is off while the position is written and then gets its earlier state
        // back, so one that was disabled stays disabled.
        bool was = cc?.Enabled ?? false;
        if (cc != null) cc.Enabled = false;
        player.Position = best;
        if (cc != null) cc.Enabled = was;
        Face(player, cameraObject, bestAim);
    }

    /// <summary>Where on the object to look: the middle of its colliders, then the middle of their top.</summary>
    static List<Vector3> AimPoints(GameObject target)
    {
        var colliders = new List<Collider>();
        target.GetComponentsInChildren(colliders);
        var points = new List<Vector3>();
        if (colliders.Count == 0) { points.Add(target.Position); return points; }
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var c in colliders)
        {
            if (!c.IsActiveAndEnabled) continue;
            c.GetBounds(out var a, out var b);
            min = Vector3.Min(min, a);
            max = Vector3.Max(max, b);
            points.Add((a + b) * 0.5f);
        }
        if (points.Count == 0) { points.Add(target.Position); return points; }
        var mid = (min + max) * 0.5f;
        // InSight takes the first aim that works, so the overall middle is put ahead of the single
        // colliders' middles. The last point lies a tenth below the top: bounds from 0 to 2 give
        // 1.8.
        points.Insert(0, mid);
        points.Add(new Vector3(mid.X, max.Y - (max.Y - min.Y) * 0.1f, mid.Z));
        return points;
    }

    /// <summary>The walkable floor under a spot, searched from a little above the object's height down.</summary>
    static bool Ground(PhysicsWorld physics, GameObject player, Vector3 xz, float nearY, float cosLimit, out float floor)
    {
        floor = 0f;
        // The ray covers 1 above to 3 below the object's own height; a floor outside that span is
        // not found.
        var from = new Vector3(xz.X, nearY + 1f, xz.Z);
        if (!physics.Raycast(from, -Vector3.UnitY, out var hit, 4f, player)) return false;
        // A 45-degree limit needs a normal Y of about 0.707 or more. Colliders on a non-kinematic
        // body are refused as floor; those on a kinematic body or none pass.
        if (hit.Normal.Y < cosLimit || hit.Collider.AttachedBody is { IsKinematic: false }) return false;
        floor = hit.Point.Y;
        return true;
    }

    static bool InSight(PhysicsWorld physics, GameObject player, GameObject target, Vector3 eye, List<Vector3> aims, out Vector3 seen)
    {
        foreach (var p in aims)
        {
            var d = p - eye;
            float len = d.Length();
            if (len < 1e-4f) continue;
            // The ray runs 5 past the aim because that point can lie in a gap between colliders,
            // with the part to be hit behind it. If the hit lies outside the target's subtree, the
            // next aim is tried.
            if (physics.RaycastTouchable(new Rendering.Ray(eye, d / len), len + 5f, out var hit, player) && Within(hit.Collider.GameObject, target))
            {
                seen = p;
                return true;
            }
        }
        seen = default;
        return false;
    }

    static bool Within(GameObject o, GameObject root)
    {
        for (var p = o; p != null; p = p.Parent) if (p == root) return true;
        return false;
    }

    /// <summary>Yaw on the body, pitch on the camera below it.</summary>
    static void Face(GameObject body, GameObject? camera, Vector3 point)
    {
        var eye = camera?.Position ?? body.Position;
        var d = point - eye;
        float flat = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
        // A point straight above or below leaves the yaw as it is. The pitch is negative for a
        // point above the eye: 1 up at 1 away gives -45 degrees.
        if (flat > 1e-4f) body.Rotation = MathUtil.Euler(0f, MathF.Atan2(d.X, d.Z) * MathUtil.Rad2Deg, 0f);
        if (camera != null && camera.Parent != null) camera.LocalRotation = MathUtil.Euler(-MathF.Atan2(d.Y, MathF.Max(flat, 1e-4f)) * MathUtil.Rad2Deg, 0f, 0f);
    }
}
