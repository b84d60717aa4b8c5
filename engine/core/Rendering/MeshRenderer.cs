using System.Numerics;

namespace Revude.Engine.Rendering;

/// <summary>
/// The primitive meshes. Prism: a triangular prism with its apex up in the middle (gables, ridge
/// caps); Wedge: a right-angled one rising towards +x (lean-to roofs, ramps). Both run along z.
/// </summary>
public enum Shape { Box, Sphere, Cylinder, Capsule, Plane, Cone, Quad, Torus, Prism, Wedge }

/// <summary>
/// Draws one primitive mesh centred on its object, scaled by <see cref="Size"/> and the object's
/// scale. Richer models are built of several renderers on child objects. What decides where the
/// mesh stands and whether it shows tells the world's <see cref="RenderList"/> when it changes,
/// so a still mesh costs the renderer nothing to keep up to date.
/// </summary>
public sealed class MeshRenderer : Component
{
    Shape shape = Shape.Box;
    Vector3 size = Vector3.One, center;
    Color color = Color.White, emission = Color.Black;
    float patternScale = 1f;

    public Shape Shape { get => shape; set { if (shape == value) return; shape = value; Changed(); } }
    /// <summary>Extent of the primitive before the object's scale: box, prism and wedge edges; sphere/cylinder/capsule diameter x, height y.</summary>
    public Vector3 Size { get => size; set { if (size == value) return; size = value; Changed(); } }
    /// <summary>Offset of the mesh from the object's origin, in local units.</summary>
    public Vector3 Center { get => center; set { if (center == value) return; center = value; Changed(); } }
    public Color Color { get => color; set { if (color == value) return; color = value; Changed(); } }
    /// <summary>Light the surface gives off by itself (lamps, screens, eyes in the dark).</summary>
    public Color Emission { get => emission; set { if (emission == value) return; emission = value; Changed(); } }
    /// <summary>0 matte .. 1 glossy; the shader adds a little specular highlight.</summary>
    public float Gloss;
    /// <summary>A generated surface pattern: "", "wood", "planks", "tiles", "brick", "wallpaper", "grass", "dirt", "metal", "fabric", "concrete".</summary>
    public string Pattern = "";
    /// <summary>Repeats of the pattern per unit of surface.</summary>
    public float PatternScale { get => patternScale; set { if (patternScale == value) return; patternScale = value; Changed(); } }
    public bool CastShadows = true;

    /// <summary>Place in the world's <see cref="RenderList"/> (-1: not listed).</summary>
    internal int ListSlot = -1;

    /// <summary>Whether the mesh is drawn (the object stays active).</summary>
    public bool Visible { get => Enabled; set => Enabled = value; }

    void Changed()
    {
        if (ListSlot >= 0) gameObject?.World?.Drawables.Changed(ListSlot);
    }
}
