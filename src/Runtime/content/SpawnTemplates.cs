/*
 * Finds templates by reflection over a component's public instance fields, caching the matching
 * fields per type but reading their values afresh on each enumeration.
 */
using System.Collections;
using System.Reflection;

namespace Duskride.Runtime;

/// <summary>The templates a component names in its fields (one, an array or a list of them): what it may spawn.</summary>
internal static class SpawnTemplates
{
    private static readonly Dictionary<Type, FieldInfo[]> Fields = [];

    /// <summary>
    /// Runs lazily: fields are read as the caller enumerates, and a template named twice comes out
    /// twice.
    /// </summary>
    public static IEnumerable<Template> Of(Component component)
    {
        foreach (var field in FieldsOf(component.GetType()))
        {
            // A null field matches neither case and yields nothing.
            switch (field.GetValue(component))
            {
                case Template one:
                    yield return one;
                    break;
                case IEnumerable many:
                    foreach (var item in many)
                    {
                        if (item is Template t)
                            yield return t;
                    }
                    break;
            }
        }
    }

    private static FieldInfo[] FieldsOf(Type type)
    {
        // Dictionary does not support concurrent writes, so lookup and fill share one lock.
        lock (Fields)
        {
            if (!Fields.TryGetValue(type, out var fields))
            {
                // IEnumerable is covariant, so a Template[] or List<Template> field passes too.
                Fields[type] = fields = type.GetFields(BindingFlags.Public | BindingFlags.Instance)
                    .Where(f => f.FieldType == typeof(Template) || typeof(IEnumerable<Template?>).IsAssignableFrom(f.FieldType))
                    .ToArray();
            }
            return fields;
        }
    }
}
