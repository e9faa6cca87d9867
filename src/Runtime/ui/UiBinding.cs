using System.Reflection;

namespace Duskride.Runtime;

/// <summary>
/// One call that a scene file binds to a control's event: an operation of a component (or of a scene
/// object, such as SetActive) with no argument, with the event's own value, or with a fixed value.
/// </summary>
public sealed class UiBinding
{
    public UiBinding(object target, MethodInfo method, object? fixedArgument, bool passEventValue, string description)
    {
        Target = target;
        Method = method;
        FixedArgument = fixedArgument;
        PassEventValue = passEventValue;
        Description = description;
        _takesArgument = method.GetParameters().Length > 0;
        // A plain operation is called through a delegate: a reflected call allocates, and beats raise theirs often.
        if (!_takesArgument && method.ReturnType == typeof(void) && !method.IsStatic)
            _call = method.CreateDelegate<Action>(target);
    }

    private readonly Action? _call;

    // Looked up once and reused: events such as the spectrum's are raised every frame.
    private readonly bool _takesArgument;
    private readonly object?[] _argument = new object?[1];

    public object Target { get; }
    public MethodInfo Method { get; }
    public object? FixedArgument { get; }
    public bool PassEventValue { get; }
    public string Description { get; }

    internal void Invoke(object? eventValue)
    {
        if (!Component.Alive(Target))
            return;
        if (_call is not null)
        {
            _call();
            return;
        }
        if (!_takesArgument)
        {
            Method.Invoke(Target, null);
            return;
        }
        _argument[0] = PassEventValue ? eventValue : FixedArgument;
        try
        {
            Method.Invoke(Target, _argument);
        }
        finally
        {
            _argument[0] = null;
        }
    }
}
