using System.Reflection;

namespace Duskride.Runtime;

/// <summary>The registry of class-level values. One call starts a fresh app run (tests and the headless runner use it).</summary>
public static class AppStatics
{
    /// <summary>Resets every <see cref="AppStaticAttribute"/> field in the loaded assemblies to its default.</summary>
    public static void ResetAll()
    {
        foreach (var field in Fields())
            field.SetValue(null, field.FieldType.IsValueType ? Activator.CreateInstance(field.FieldType) : null);
    }

    public static IEnumerable<FieldInfo> Fields()
    {
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (assembly.IsDynamic || !References(assembly))
                continue;
            Type[] types;
            try
            {
                types = assembly.GetTypes();
            }
            catch (ReflectionTypeLoadException e)
            {
                types = e.Types.Where(t => t is not null).ToArray()!;
            }
            foreach (var type in types)
            {
                // An open generic class has no values of its own to reset.
                if (type.ContainsGenericParameters)
                    continue;
                foreach (var field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
                {
                    if (field.IsDefined(typeof(AppStaticAttribute)) && !field.IsInitOnly && !field.IsLiteral)
                        yield return field;
                }
            }
        }
    }

    private static bool References(Assembly assembly)
    {
        var runtime = typeof(AppStatics).Assembly;
        return assembly == runtime || assembly.GetReferencedAssemblies().Any(a => a.Name == runtime.GetName().Name);
    }
}
