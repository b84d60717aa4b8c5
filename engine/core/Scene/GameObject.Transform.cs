/*
 * Keeps an object's place as local position, rotation and scale, and derives the world values from
 * them only when they are read. Every setter ends in a write of a local value and MarkDirty, which
 * flags the whole subtree; the world getters call Refresh, which first brings the parent up to
 * date and then caches the result. World setters convert into the parent's space, so a root's
 * local and world values are the same.
 */
using System.Numerics;

namespace Revude.Engine;

public sealed partial class GameObject
{
    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;
    /// <summary>
    /// Starts true, so the first world read computes the cache instead of returning the identity
    /// defaults.
    /// </summary>
    bool dirty = true;
    Vector3 worldPosition;
    Quaternion worldRotation = Quaternion.Identity;
    Vector3 lossyScale = Vector3.One;
    Matrix4x4 worldMatrix = Matrix4x4.Identity;

    /// <summary>Bumped whenever this object or an ancestor moves; renderers and physics cache against it.</summary>
    public int TransformVersion { get; private set; }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; MarkDirty(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEuler(localRotation);
        set => LocalRotation = MathUtil.Euler(value);
    }

    public Vector3 Position
    {
        get { Refresh(); return worldPosition; }
        set
        {
            if (parent == null) LocalPosition = value;
            else
            {
                // The parent's inverse matrix undoes its scale and turn as well as its offset:
                // under a parent at x = 10 with scale 2, world x = 14 becomes local x = 2.
                Matrix4x4.Invert(parent.WorldMatrix, out var inv);
                LocalPosition = Vector3.Transform(value, inv);
            }
        }
    }

    public Quaternion Rotation
    {
        get { Refresh(); return worldRotation; }
        // Refresh builds world as parent * local, so the parent's inverse must stand on the left:
        // parent yaw 90 and wanted yaw 120 store a local yaw of 30.
        set => LocalRotation = parent == null ? value : Quaternion.Inverse(parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEuler(Rotation);
        set => Rotation = MathUtil.Euler(value);
    }

    /// <summary>World scale, ignoring any shear that rotated parents with uneven scale would add.</summary>
    public Vector3 LossyScale { get { Refresh(); return lossyScale; } }

    public Matrix4x4 WorldMatrix { get { Refresh(); return worldMatrix; } }

    public Vector3 Forward => MathUtil.Forward(Rotation);
    public Vector3 Right => MathUtil.Right(Rotation);
    public Vector3 Up => MathUtil.Up(Rotation);

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 up)
    {
        var d = target - Position;
        // A target within a millionth of a unit gives no usable direction, so the rotation is
        // kept.
        if (d.LengthSquared() > 1e-12f) Rotation = MathUtil.LookRotation(d, up);
    }

    /// <summary>Rotates about the object's own axes by Euler degrees.</summary>
    public void RotateLocal(Vector3 degrees) => LocalRotation = localRotation * MathUtil.Euler(degrees);

    public void Translate(Vector3 worldDelta) => Position += worldDelta;

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);
    /// <summary>
    /// Uses the rotation alone, so the scale and position of the object leave the vector's length
    /// unchanged.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(WorldMatrix, out var inv);
        return Vector3.Transform(world, inv);
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    internal void MarkDirty()
    {
        TransformVersion++;
        world?.Drawables.Changed(this);
        // Descendants are visited even when this object is already dirty, because their versions
        // must rise and Drawables must hear of each move.
        if (dirty) { foreach (var c in children) c.MarkDirtyDeep(); return; }
        dirty = true;
        foreach (var c in children) c.MarkDirtyDeep();
    }

    void MarkDirtyDeep()
    {
        TransformVersion++;
        world?.Drawables.Changed(this);
        dirty = true;
        foreach (var c in children) c.MarkDirtyDeep();
    }

    void Refresh()
    {
        if (!dirty) return;
        // Vectors multiply from the left, so scale applies first, then rotation, then translation:
        // scale 2 and offset 1 take x = 1 to 3.
        var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
        if (parent == null)
        {
            worldMatrix = local;
            worldPosition = localPosition;
            worldRotation = localRotation;
            lossyScale = localScale;
        }
        else
        {
            // Reading this property refreshes the parent, which the direct reads of its
            // worldRotation and lossyScale fields below depend on.
            var pm = parent.WorldMatrix;
            worldMatrix = local * pm;
            worldPosition = new Vector3(worldMatrix.M41, worldMatrix.M42, worldMatrix.M43);
            worldRotation = Quaternion.Normalize(parent.worldRotation * localRotation);
            lossyScale = parent.lossyScale * localScale;
        }
        dirty = false;
    }
}
