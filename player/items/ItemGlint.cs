using Revude.Engine;
using Revude.Engine.Rendering;

namespace Revude;

/// <summary>
/// A faint, slowly breathing warm glow on everything that lies ready to be picked up, so that a
/// battery on a desk or an axe by the fireplace can be made out from the doorway of a dark room.
/// Off with the interaction hints in the settings.
/// </summary>
public sealed class ItemGlint : Component
{
    public Color Glow = new(0.24f, 0.16f, 0.065f);
    /// <summary>Breaths per second of the glow.</summary>
    public float Rate = 0.35f;
    /// <summary>Seconds between looks for items that appeared since (a board sawn loose, the finished stun gun).</summary>
    public float RescanSeconds = 1f;

    readonly List<Touchable> items = new();
    readonly List<(Touchable Item, MeshRenderer Mesh, Color Base)> meshes = new();
    readonly HashSet<Touchable> known = new();
    readonly List<Touchable> scan = new();
    readonly List<MeshRenderer> found = new();
    float untilScan, t;
    bool lit;

    protected override void Start() => Rescan();

    /// <summary>Whether an object lies ready to be picked up: a hand item or a counted one.</summary>
    public static bool IsLyingItem(Touchable t) => t is HandItem or Collectable;

    protected override void Update()
    {
        untilScan -= Time.Delta;
        if (untilScan <= 0f) Rescan();
        bool on = GameSettings.InteractHints;
        if (!on && !lit) return;
        t += Time.Delta;
        float breath = 0.75f + 0.25f * MathF.Sin(t * Rate * MathF.Tau);
        foreach (var (item, mesh, baseColor) in meshes)
        {
            if (mesh.IsDestroyed) continue;
            bool glows = on && !item.IsDestroyed && item.GameObject.ActiveInHierarchy;
            mesh.Emission = glows
                ? new Color(baseColor.R + Glow.R * breath, baseColor.G + Glow.G * breath, baseColor.B + Glow.B * breath, baseColor.A)
                : baseColor;
        }
        lit = on;
    }

    void Rescan()
    {
        untilScan = RescanSeconds;
        scan.Clear();
        World.FindComponents(scan, includeHidden: true);
        foreach (var item in scan)
        {
            if (!IsLyingItem(item) || !known.Add(item)) continue;
            items.Add(item);
            found.Clear();
            item.GameObject.GetComponentsInChildren(found, includeInactive: true);
            foreach (var m in found) meshes.Add((item, m, m.Emission));
        }
    }
}
