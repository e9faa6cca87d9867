using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text;
using Duskride.Runtime;

namespace Duskride.Sim;

/// <summary>
/// "Class.field[.member]": a field or property of the first live component of the class, public or not (a detector's
/// internal state is what a scripted check wants to see), then members of that value or, for an array or list, an
/// element by number ("AudioProcessor.dobeat.3"). Resolved by reflection once and read every frame; empty when there
/// is no such component. A whole array or list reads as its values separated by spaces.
/// </summary>
public sealed class Watch
{
    private const BindingFlags AnyInstance = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.DeclaredOnly;

    private readonly Type _component;
    private readonly Step[] _chain;

    private Watch(string name, Type component, Step[] chain)
    {
        Name = name;
        _component = component;
        _chain = chain;
    }

    public string Name { get; }

    /// <summary>One link of the chain: a member, or an element of a list by its number.</summary>
    private readonly record struct Step(MemberInfo? Member, int Index);

    public static Watch Resolve(string expression, ComponentTypes types)
    {
        var parts = expression.Split('.');
        if (parts.Length < 2 || parts.Any(p => p.Length == 0))
            throw new SimInputException($"--watch {expression}: expected Class.field or Class.field.member");
        var type = types.Find(parts[0], out var problem) ?? throw new SimInputException($"--watch {expression}: {problem}");
        var chain = new Step[parts.Length - 1];
        var current = type;
        for (var i = 1; i < parts.Length; i++)
        {
            if (i > 1 && int.TryParse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture, out var index))
            {
                var element = ElementType(current)
                    ?? throw new SimInputException($"--watch {expression}: {current.Name} is not an array or list, so '{parts[i]}' names nothing in it");
                chain[i - 1] = new Step(null, index);
                current = element;
                continue;
            }
            var member = Find(current, parts[i])
                ?? throw new SimInputException($"--watch {expression}: {current.Name} has no field or property '{parts[i]}'");
            chain[i - 1] = new Step(member, -1);
            current = member is FieldInfo f ? f.FieldType : ((PropertyInfo)member).PropertyType;
        }
        return new Watch(expression, type, chain);
    }

    // Private members are declared on each class of the hierarchy, so each is asked in turn.
    private static MemberInfo? Find(Type type, string name)
    {
        for (var t = type; t is not null; t = t.BaseType)
        {
            if (t.GetField(name, AnyInstance) is { } field)
                return field;
            if (t.GetProperty(name, AnyInstance) is { CanRead: true, GetMethod: not null } property && property.GetIndexParameters().Length == 0)
                return property;
        }
        return null;
    }

    private static Type? ElementType(Type type) =>
        type.IsArray ? type.GetElementType()
        : type.IsGenericType && typeof(IList).IsAssignableFrom(type) ? type.GetGenericArguments()[0]
        : null;

    public string Read(World world)
    {
        object? value = world.FindFirst(_component);
        foreach (var step in _chain)
        {
            if (value is null)
                return "";
            if (step.Member is null)
                value = value is IList list && step.Index < list.Count ? list[step.Index] : null;
            else
                value = step.Member is FieldInfo f ? f.GetValue(value) : ((PropertyInfo)step.Member).GetValue(value);
        }
        if (value is IList values)
        {
            var text = new StringBuilder();
            foreach (var v in values)
                text.Append(text.Length > 0 ? " " : "").Append(Text(v));
            return text.ToString();
        }
        return Text(value);
    }

    private static string Text(object? value) => value switch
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
