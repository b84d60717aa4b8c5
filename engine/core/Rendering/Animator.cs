namespace Revude.Engine;

/// <summary>
/// Named boolean flags that a character's model reads to pose itself (walk, search, attack, …).
/// Flags not set yet read false.
/// </summary>
public sealed class Animator : Component
{
    /// <summary>The flags known from the scene, all starting false.</summary>
    public List<string> Flags = new();
    readonly Dictionary<string, bool> values = new(StringComparer.Ordinal);

    /// <summary>Seconds since the flag set last changed, for blending poses.</summary>
    public float SinceChange { get; private set; }
    public float Speed = 1f;

    public void SetBool(string flag, bool value)
    {
        if (values.TryGetValue(flag, out var old) && old == value) return;
        values[flag] = value;
        SinceChange = 0f;
    }

    public bool GetBool(string flag) => values.TryGetValue(flag, out var v) && v;

    /// <summary>The first flag that is on, in the order they were declared, or "".</summary>
    public string ActiveFlag
    {
        get
        {
            foreach (var f in Flags) if (GetBool(f)) return f;
            foreach (var kv in values) if (kv.Value) return kv.Key;
            return "";
        }
    }

    protected internal override void Update() => SinceChange += Time.Delta;
}
