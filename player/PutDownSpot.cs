using System.Numerics;
using Revude.Engine;
using Revude.Engine.Physics;

namespace Revude;

/// <summary>
/// Where an item put down (or dropped in a catch) comes to lie: at its drop point if the way
/// there is clear, else just short of the wall between, turned to lie along it; then on the
/// floor or the surface under that point, and under the player's own feet if the eye could not
/// see it there. So nothing put down ends up behind a wall or hanging in the air.
/// </summary>
public static class PutDownSpot
{
    /// <summary>Gap kept between a lying item and a wall.</summary>
    const float Gap = 0.03f;
    /// <summary>How far down a put-down item may land (through a hole, the floor below).</summary>
    const float MaxFall = 6f;

    public static void Place(GameObject item, GameObject player, Vector3 wanted)
    {
        var physics = item.World!.Physics;
        var body = player.Position;
        var eye = player.GetComponentInChildren<Engine.Rendering.Camera>()?.GameObject.Position ?? body + new Vector3(0, 0.7f, 0);
        var rotation = item.Rotation;
        HalfExtents(item, out float halfX, out float halfZ);

        // The way from the body to the drop point, at the body's height where every wall stands.
        var spot = new Vector3(wanted.X, body.Y, wanted.Z);
        var way = spot - body;
        float length = way.Length();
        if (length > 1e-4f)
        {
            var dir = way / length;
            float reach = MathF.Min(halfX, halfZ) + Gap;
            if (physics.Raycast(body, dir, out var wall, length + reach, player))
            {
                spot = body + dir * MathF.Max(0f, wall.Distance - reach);
                rotation = AlongWall(rotation, wall.Normal, halfX > halfZ);
            }
        }
        spot = KeepOffWalls(physics, player, spot, rotation, halfX, halfZ);

        var target = Land(physics, player, spot, body.Y, wanted.Y);
        if (!InSight(physics, player, eye, target))
            target = Land(physics, player, new Vector3(body.X, body.Y, body.Z), body.Y, wanted.Y);
        item.Rotation = rotation;
        item.Position = target;
    }

    static void HalfExtents(GameObject item, out float halfX, out float halfZ)
    {
        var c = item.GetComponent<Collider>();
        var size = c != null ? c.Size * Vector3.Abs(item.LossyScale) : Vector3.Zero;
        halfX = MathF.Abs(size.X) * 0.5f;
        halfZ = MathF.Abs(size.Z) * 0.5f;
    }

    /// <summary>Turns the item about the vertical so its long side runs along the wall.</summary>
    static Quaternion AlongWall(Quaternion rotation, Vector3 normal, bool longAlongX)
    {
        var along = Vector3.Cross(Vector3.UnitY, normal);
        if (along.LengthSquared() < 1e-6f) return rotation;
        float yaw = MathF.Atan2(along.X, along.Z) * MathUtil.Rad2Deg;
        return MathUtil.Euler(0f, longAlongX ? yaw - 90f : yaw, 0f);
    }

    /// <summary>Moves the spot away from walls its item's sides would reach into (a long board in a corner).</summary>
    static Vector3 KeepOffWalls(PhysicsWorld physics, GameObject player, Vector3 spot, Quaternion rotation, float halfX, float halfZ)
    {
        var x = Vector3.Transform(Vector3.UnitX, rotation) with { Y = 0f };
        var z = Vector3.Transform(Vector3.UnitZ, rotation) with { Y = 0f };
        foreach (var (axis, half) in new[] { (x, halfX), (z, halfZ) })
        {
            if (axis.LengthSquared() < 1e-6f) continue;
            var a = Vector3.Normalize(axis);
            float need = half + Gap;
            float plus = physics.Raycast(spot, a, out var hp, need, player) ? hp.Distance : need;
            float minus = physics.Raycast(spot, -a, out var hm, need, player) ? hm.Distance : need;
            float shift = plus - minus;
            // Pushed from both sides (a gap narrower than the item): it stays midway.
            if (plus < need && minus < need) shift *= 0.5f;
            spot += a * shift;
        }
        return spot;
    }

    /// <summary>The floor or surface under a spot, looked for from the body's height down.</summary>
    static Vector3 Land(PhysicsWorld physics, GameObject player, Vector3 spot, float fromY, float otherwiseY)
    {
        var from = spot with { Y = fromY + 0.5f };
        return physics.Raycast(from, -Vector3.UnitY, out var ground, MaxFall, player) ? ground.Point : spot with { Y = otherwiseY };
    }

    /// <summary>Whether the player's eye sees the spot, so a tap can reach what lies there.</summary>
    static bool InSight(PhysicsWorld physics, GameObject player, Vector3 eye, Vector3 spot)
    {
        var to = spot + new Vector3(0f, 0.03f, 0f);
        var d = to - eye;
        float len = d.Length();
        if (len < 1e-4f) return true;
        return !physics.Raycast(eye, d / len, out var hit, len - 0.05f, player) || hit.Distance >= len - 0.05f;
    }
}
