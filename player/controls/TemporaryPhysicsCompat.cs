/*
 * Answers a sphere cast with one centre ray lengthened by the radius, so a radius of 0.5 over 2
 * casts 2.5.
 */
using System.Numerics;
using Revude.Engine.Physics;

namespace Revude;

static class TemporaryPhysicsCompat
{
    public static bool SphereCast(this PhysicsWorld physics, Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance)
        => physics.Raycast(origin, direction, out hit, maxDistance + radius);
}
