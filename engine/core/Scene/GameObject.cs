using System.Numerics;

namespace Revude.Engine;

/// <summary>
/// A scene object: a name, a tag, an active flag, a place in the hierarchy, a transform and
/// the components that give it behaviour. Positions and rotations are kept local to the parent
/// and the world values are derived on demand and cached until something moves.
/// </summary>
public sealed partial class GameObject
{
    string name;
    string tag;
    internal bool activeSelf = true;
    internal bool destroyed;
    internal World? world;
    internal readonly List<Component> components = new(2);
    internal readonly List<GameObject> children = new(0);
    GameObject? parent;

    public GameObject(string name = "GameObject", string tag = "")
    {
        this.name = name ?? "";
        this.tag = tag ?? "";
    }

    public string Name
    {
        get => name;
        set
        {
            value ??= "";
            if (value == name) return;
            var old = name;
            name = value;
            world?.OnRenamed(this, old);
        }
    }

    public string Tag
    {
        get => tag;
        set
        {
            value ??= "";
            if (value == tag) return;
            var old = tag;
            tag = value;
            world?.OnRetagged(this, old);
        }
    }

    public World? World => world;
    public bool IsDestroyed => destroyed;
    public GameObject? Parent => parent;
    public IReadOnlyList<GameObject> Children => children;
    public IReadOnlyList<Component> Components => components;

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => activeSelf;

    internal bool activeInHierarchy = true;

    /// <summary>Active itself and every ancestor active.</summary>
    public bool ActiveInHierarchy => activeInHierarchy && !destroyed;

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        RefreshActive();
    }

    /// <summary>Recomputes the cached hierarchy flag of this subtree and tells the world what changed.</summary>
    internal void RefreshActive()
    {
        var changed = world?.activeChangeBuffer;
        changed?.Clear();
        UpdateActiveDeep(changed);
        if (changed != null && changed.Count > 0) world!.OnActiveChanged(changed);
    }

    /// <summary>Recomputes the cached flag without notifying anyone (for trees that are just joining a world).</summary>
    internal void RefreshActiveSilently() => UpdateActiveDeep(null);

    internal bool keptAcrossLoads;

    /// <summary>True when this object's root is kept across scene loads.</summary>
    public bool KeptAcrossLoads
    {
        get
        {
            var r = this;
            while (r.parent != null) r = r.parent;
            return r.keptAcrossLoads;
        }
    }

    internal void DetachFromParentForDestroy() => parent = null;

    void UpdateActiveDeep(List<GameObject>? changed)
    {
        bool v = activeSelf && (parent == null || parent.activeInHierarchy);
        if (v != activeInHierarchy)
        {
            activeInHierarchy = v;
            world?.Drawables.Changed(this);
            changed?.Add(this);
        }
        foreach (var c in children) c.UpdateActiveDeep(changed);
    }

    /// <summary>Moves the object to the end of its parent's children, so its widgets are drawn over its siblings'.</summary>
    public void SetAsLastSibling()
    {
        if (parent == null || parent.children[^1] == this) return;
        parent.children.Remove(this);
        parent.children.Add(this);
    }

    /// <summary>Makes this object a child of <paramref name="newParent"/> (null: a root).</summary>
    /// <param name="keepWorld">Keep the world pose (true) or the local values (false).</param>
    public void SetParent(GameObject? newParent, bool keepWorld = true)
    {
        if (newParent == parent) return;
        for (var p = newParent; p != null; p = p.parent)
            if (p == this) throw new InvalidOperationException($"'{name}' cannot become a child of its own descendant '{newParent!.name}'");
        Vector3 wp = default, ws = default;
        Quaternion wr = default;
        if (keepWorld) { wp = Position; wr = Rotation; ws = LossyScale; }
        parent?.children.Remove(this);
        parent = newParent;
        newParent?.children.Add(this);
        world?.OnParentChanged(this);
        if (keepWorld)
        {
            Position = wp;
            Rotation = wr;
            var ps = newParent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
        }
        else MarkDirty();
        RefreshActive();
    }

    static float Div(float a, float b) => MathF.Abs(b) < 1e-9f ? a : a / b;

    public GameObject? FindChild(string childName)
    {
        foreach (var c in children) if (c.name == childName) return c;
        return null;
    }

    public GameObject? FindDescendantOrSelf(string objectName) => name == objectName ? this : FindDescendant(objectName);

    /// <summary>Depth-first search of the descendants by name, hidden ones included.</summary>
    public GameObject? FindDescendant(string descendantName)
    {
        foreach (var c in children)
        {
            if (c.name == descendantName) return c;
            var d = c.FindDescendant(descendantName);
            if (d != null) return d;
        }
        return null;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components) if (c is T t && !c.destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components) if (type.IsInstanceOfType(c) && !c.destroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || ActiveInHierarchy)
        {
            var own = GetComponent<T>();
            if (own != null) return own;
        }
        foreach (var c in children)
        {
            var found = c.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in components) if (c is T t && !c.destroyed) into.Add(t);
        foreach (var c in children) c.GetComponentsInChildren(into, includeInactive);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component component)
    {
        if (component.gameObject != null) throw new InvalidOperationException("component already attached");
        component.gameObject = this;
        components.Add(component);
        world?.OnComponentAdded(component);
        return component;
    }

    public override string ToString() => name;
}
