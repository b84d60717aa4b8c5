using System.Numerics;

namespace Revude.Engine.Physics;

/// <summary>
/// A contact between two bodies, as delivered to OnCollisionEnter. The engine reuses these
/// objects: read what you need during the call.
/// </summary>
public sealed class Collision
{
    /// <summary>The other side's collider: the one that was collided with.</summary>
    public Collider Collider = null!;
    /// <summary>The receiving side's own collider.</summary>
    public Collider ThisCollider = null!;
    public Vector3 Point;
    /// <summary>Contact normal, pointing from the other side towards the receiving side.</summary>
    public Vector3 Normal;
    /// <summary>Velocity of the receiving side relative to the other.</summary>
    public Vector3 RelativeVelocity;
    /// <summary>The other side's body object: its Rigidbody's, character's or navigation agent's object, else its collider's.</summary>
    public GameObject GameObject => Collider.owner?.EventObject ?? Collider.character?.GameObject ?? Collider.AttachedBody?.GameObject ?? Collider.GameObject;
    public string Tag => GameObject.Tag;
    public Rigidbody? Rigidbody => Collider.AttachedBody;
}
