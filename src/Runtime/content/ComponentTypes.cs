using System.Reflection;

namespace Duskride.Runtime;

/// <summary>The component classes a content file may name, by class name, from the runtime and the given assemblies.</summary>
public sealed class ComponentTypes
{
    /// <summary>
    /// The assemblies whose components the game's content names: the game's own and the platform's. The host, the
    /// runner and the content checks all build from this one list.
    /// </summary>
    public static Assembly[] GameAssemblies() => [Assembly.Load("Duskride.Game"), Assembly.Load("Duskride.Platform")];

    private readonly Dictionary<string, Type> _byName = new(StringComparer.Ordinal);
    private readonly HashSet<string> _ambiguous = [];

    public ComponentTypes(IEnumerable<Assembly> assemblies)
    {
        foreach (var assembly in assemblies.Append(typeof(Component).Assembly).Distinct())
        {
            foreach (var t in assembly.GetTypes())
            {
                if (t.IsAbstract || !typeof(Component).IsAssignableFrom(t) || t.GetConstructor(Type.EmptyTypes) is null)
                    continue;
                if (_byName.TryGetValue(t.Name, out var existing) && existing != t)
                    _ambiguous.Add(t.Name);
                _byName[t.Name] = t;
            }
        }
    }

    public IEnumerable<Type> All => _byName.Values;

    public Type? Find(string name, out string? problem)
    {
        problem = null;
        if (_ambiguous.Contains(name))
        {
            problem = $"more than one component class is named '{name}'";
            return null;
        }
        if (_byName.TryGetValue(name, out var t))
            return t;
        var close = _byName.Keys.Where(k => string.Equals(k, name, StringComparison.OrdinalIgnoreCase)).FirstOrDefault();
        problem = close is null ? $"unknown component class '{name}'" : $"unknown component class '{name}' (did you mean '{close}'?)";
        return null;
    }
}
