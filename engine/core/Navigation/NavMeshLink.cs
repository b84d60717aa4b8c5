using System.Numerics;

namespace Revude.Engine.Navigation;

/// <summary>
/// A way agents may walk straight between two points (in its object's local space) where the
/// walkable map has none: a plank over a hole, too narrow for the map to keep. It joins the
/// parts of the map its ends lie on while it is switched on and its object shown.
/// </summary>
public sealed class NavMeshLink : Component
{
    // Named like the scene data's field; it hides the component's start-up call only by name.
    public new Vector3 Start;
    public Vector3 End;

    public Vector3 WorldStart => GameObject.TransformPoint(Start);
    public Vector3 WorldEnd => GameObject.TransformPoint(End);

    protected internal override void OnEnable() => World.Navigation.LinkSwitched(this, true);
    protected internal override void OnDisable() => World.Navigation.LinkSwitched(this, false);
}
