namespace Revude.Engine.Navigation;

/// <summary>
/// While switched on, the colliders of its object and below are obstacles that agents walk
/// around, even where the walkable map would leave them out because the object reacts to
/// collisions: a door's leaf while it stands open. Switched off, agents walk into them again
/// (a closed door they open by walking into it). The map follows within a few frames.
/// </summary>
public sealed class NavMeshObstacle : Component
{
    protected internal override void OnEnable() => World.Navigation.ObstacleSwitched(GameObject);
    protected internal override void OnDisable() => World.Navigation.ObstacleSwitched(GameObject);

    /// <summary>Whether a switched-on obstacle stands on the object or one above it.</summary>
    internal static bool Covers(GameObject o)
    {
        for (var p = o; p != null; p = p.Parent)
            if (p.GetComponent<NavMeshObstacle>() is { IsActiveAndEnabled: true }) return true;
        return false;
    }
}
