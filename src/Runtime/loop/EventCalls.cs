using System.Reflection;

namespace Duskride.Runtime;

/// <summary>
/// The operations that animation events and delayed calls name, as delegates made once per component class and name:
/// a reflected call allocates the first times it runs, and these fire in play (a countdown's "go").
/// </summary>
internal static class EventCalls
{
    private static readonly Dictionary<(Type, string), Action<Component>?> Known = [];
    private static readonly MethodInfo MakeOpen = typeof(EventCalls).GetMethod(nameof(Open), BindingFlags.NonPublic | BindingFlags.Static)!;

    /// <summary>The class's parameterless operation of that name (public or not), or null when it has none.</summary>
    public static Action<Component>? Find(Type type, string method)
    {
        lock (Known)
        {
            if (!Known.TryGetValue((type, method), out var call))
            {
                var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
                call = m is null ? null : (Action<Component>)MakeOpen.MakeGenericMethod(type).Invoke(null, [m])!;
                Known[(type, method)] = call;
            }
            return call;
        }
    }

    private static Action<Component> Open<T>(MethodInfo method) where T : Component
    {
        if (method.ReturnType != typeof(void))
            return c => method.Invoke(c, null);
        var call = method.CreateDelegate<Action<T>>();
        return c => call((T)c);
    }
}
