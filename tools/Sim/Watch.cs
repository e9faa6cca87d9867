using System.Globalization;
using System.Reflection;
using Duskride.Runtime;

namespace Duskride.Sim;

/// <summary>
/// "Class.field[.member]": a public field or property of the first live component of the class, and a member of
/// that value, resolved by reflection once and read every frame. Empty when there is no such component.
/// </summary>
public sealed class Watch
{
    private readonly Type _component;
    private readonly MemberInfo[] _chain;

    private Watch(string name, Type component, MemberInfo[] chain)
    {
        Name = name;
        _component = component;
        _chain = chain;
    }

    public string Name { get; }

    public static Watch Resolve(string expression, ComponentTypes types)
    {
        var parts = expression.Split('.');
        if (parts.Length < 2 || parts.Any(p => p.Length == 0))
            throw new SimInputException($"--watch {expression}: expected Class.field or Class.field.member");
        var type = types.Find(parts[0], out var problem) ?? throw new SimInputException($"--watch {expression}: {problem}");
        var chain = new MemberInfo[parts.Length - 1];
        var current = type;
        for (var i = 1; i < parts.Length; i++)
        {
            MemberInfo? member = current.GetField(parts[i], BindingFlags.Public | BindingFlags.Instance);
            if (member is null && current.GetProperty(parts[i], BindingFlags.Public | BindingFlags.Instance) is { CanRead: true, GetMethod.IsPublic: true } property)
                member = property;
            if (member is null)
                throw new SimInputException($"--watch {expression}: {current.Name} has no public field or property '{parts[i]}'");
            chain[i - 1] = member;
            current = member is FieldInfo f ? f.FieldType : ((PropertyInfo)member).PropertyType;
        }
        return new Watch(expression, type, chain);
    }

    public string Read(World world)
    {
        object? value = world.FindFirst(_component);
        foreach (var member in _chain)
        {
            if (value is null)
                return "";
            value = member is FieldInfo f ? f.GetValue(value) : ((PropertyInfo)member).GetValue(value);
        }
        return value switch
        {
            null => "",
            float v => Format.Float(v),
            double v => Format.Double(v),
            int v => Format.Int(v),
            long v => Format.Long(v),
            bool v => Format.Bool(v),
            IFormattable v => v.ToString(null, CultureInfo.InvariantCulture),
            _ => value.ToString() ?? "",
        };
    }
}
