using System.Numerics;

namespace Revude.Engine.Rendering;

/// <summary>
/// The primitive meshes. Prism: a triangular prism with its apex up in the middle (gables, ridge
/// caps); Wedge: a right-angled one rising towards +x (lean-to roofs, ramps). Both run along z.
/// </summary>
public enum Shape { Box, Sphere, Cylinder, Capsule, Plane, Cone, Quad, Torus, Prism, Wedge }

/// <summary>
/// Draws one primitive mesh centred on its object, scaled by <see cref="Size"/> and the object's
/// scale. Richer models are built of several renderers on child objects.
/// </summary>
public sealed class MeshRenderer : Component
{
    public Shape Shape = Shape.Box;
    /// <summary>Extent of the primitive before the object's scale: box, prism and wedge edges; sphere/cylinder/capsule diameter x, height y.</summary>
    public Vector3 Size = Vector3.One;
    /// <summary>Offset of the mesh from the object's origin, in local units.</summary>
    public Vector3 Center;
    public Color Color = Color.White;
    /// <summary>Light the surface gives off by itself (lamps, screens, eyes in the dark).</summary>
    public Color Emission = Color.Black;
    /// <summary>0 matte .. 1 glossy; the shader adds a little specular highlight.</summary>
    public float Gloss;
    /// <summary>A generated surface pattern: "", "wood", "planks", "tiles", "brick", "wallpaper", "grass", "dirt", "metal", "fabric", "concrete".</summary>
    public string Pattern = "";
    /// <summary>Repeats of the pattern per unit of surface.</summary>
    public float PatternScale = 1f;
    public bool CastShadows = true;

    /// <summary>Place in the world's <see cref="RenderList"/> (-1: not listed).</summary>
    internal int ListSlot = -1;

    /// <summary>Whether the mesh is drawn (the object stays active).</summary>
    public bool Visible { get => Enabled; set => Enabled = value; }
}
