using System.Numerics;

namespace Revude.Engine.Navigation;

/// <summary>
/// Keeps the navigation bake to a box around its object (world-aligned, every height): a
/// scene whose ground reaches far beyond where anyone walks bakes only the part that matters,
/// and much faster. With several, the bake covers the rectangle around all of them; with none,
/// all of the scene.
/// </summary>
public sealed class NavMeshArea : Component
{
    public Vector3 Center;
    public Vector3 Size = new(60f, 20f, 60f);
}
