using System.Reflection;

namespace Revude.Engine;

/// <summary>
/// The component classes scene files may name. The engine's own are known from the start; the
/// game registers its assembly once at start-up.
/// </summary>
public static class ComponentTypes
{
    // Read on every component of every scene build, from more than one thread at the start:
    // lookups take no lock, a registration swaps in new tables.
    static volatile Dictionary<string, Type> byName = new(StringComparer.Ordinal);
    static volatile Dictionary<Type, string> nameByType = new();
    static readonly object Gate = new();

    static ComponentTypes() => Register(typeof(Component).Assembly);

    /// <summary>Adds every concrete component class of an assembly under its class name (or its [ComponentName]).</summary>
    public static void Register(Assembly assembly)
    {
        lock (Gate)
        {
            var names = new Dictionary<string, Type>(byName, StringComparer.Ordinal);
            var types = new Dictionary<Type, string>(nameByType);
            foreach (var t in assembly.GetTypes())
            {
                if (t.IsAbstract || !typeof(Component).IsAssignableFrom(t) || t.GetConstructor(Type.EmptyTypes) == null) continue;
                var name = t.GetCustomAttribute<ComponentNameAttribute>()?.Name ?? t.Name;
                if (names.TryGetValue(name, out var existing) && existing != t)
                    throw new InvalidOperationException($"two component classes are called '{name}': {existing.FullName} and {t.FullName}");
                names[name] = t;
                types[t] = name;
            }
            nameByType = types;
            byName = names;
        }
    }

    public static Type? Find(string name) => byName.TryGetValue(name, out var t) ? t : null;

    public static string NameOf(Type t) => nameByType.TryGetValue(t, out var n) ? n : t.Name;

    public static IReadOnlyCollection<string> Names => byName.Keys.ToArray();
}
