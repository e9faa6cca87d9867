namespace Duskride.Runtime;

/// <summary>
/// A control's event without a value (a click). Scene files bind operations to it; code adds listeners.
/// Components may derive their own named events from it and raise them with <see cref="Invoke(Component)"/>.
/// </summary>
public class UiEvent
{
    private readonly List<Action> _listeners = [];

    public List<UiBinding> Bindings { get; } = [];

    public void AddListener(Action listener) => _listeners.Add(listener);

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    /// <summary>Raises the event on the frame thread; a failing binding or listener is logged and the rest still run.</summary>
    public void Invoke(Component source) => Invoke(source.Engine, source);

    internal void Invoke(Engine engine, Component source)
    {
        // Indexed over the counts at the start, so that raising allocates nothing (events fired every frame)
        // and bindings or listeners added while it runs wait for the next raise.
        var bindings = Bindings.Count;
        for (var i = 0; i < bindings && i < Bindings.Count; i++)
            engine.CallBinding(source, Bindings[i], null);
        var listeners = _listeners.Count;
        for (var i = 0; i < listeners && i < _listeners.Count; i++)
            engine.CallListener(source, _listeners[i]);
    }
}
