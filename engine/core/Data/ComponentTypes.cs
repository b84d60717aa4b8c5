using System.Reflection;

namespace Revude.Engine;

/// <summary>
/// The component classes scene files may name. The engine's own are known from the start; the
/// game registers its assembly once at start-up.
/// </summary>
public static class ComponentTypes
{
    static readonly Dictionary<string, Type> ByName = new(StringComparer.Ordinal);
    static readonly Dictionary<Type, string> NameByType = new();
    static readonly object Gate = new();

    static ComponentTypes() => Register(typeof(Component).Assembly);

    /// <summary>Adds every concrete component class of an assembly under its class name (or its [ComponentName]).</summary>
    public static void Register(Assembly assembly)
    {
        lock (Gate)
        {
            foreach (var t in assembly.GetTypes())
            {
                if (t.IsAbstract || !typeof(Component).IsAssignableFrom(t) || t.GetConstructor(Type.EmptyTypes) == null) continue;
                var name = t.GetCustomAttribute<ComponentNameAttribute>()?.Name ?? t.Name;
                if (ByName.TryGetValue(name, out var existing) && existing != t)
                    throw new InvalidOperationException($"two component classes are called '{name}': {existing.FullName} and {t.FullName}");
                ByName[name] = t;
                NameByType[t] = name;
            }
        }
    }

    public static Type? Find(string name)
    {
        lock (Gate) return ByName.TryGetValue(name, out var t) ? t : null;
    }

    public static string NameOf(Type t)
    {
        lock (Gate) return NameByType.TryGetValue(t, out var n) ? n : t.Name;
    }

    public static IReadOnlyCollection<string> Names
    {
        get { lock (Gate) return ByName.Keys.ToArray(); }
    }
}
