namespace Duskride.Runtime;

/// <summary>
/// A control's value-changed event carrying the new value (bool for toggles, float for sliders, text for fields).
/// Components may derive their own named events from it and raise them with <see cref="Invoke(Component, T)"/>.
/// </summary>
public class UiEvent<T>
{
    private readonly List<Action<T>> _listeners = [];

    public List<UiBinding> Bindings { get; } = [];

    public void AddListener(Action<T> listener) => _listeners.Add(listener);

    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);

    /// <summary>Raises the event on the frame thread; a failing binding or listener is logged and the rest still run.</summary>
    public void Invoke(Component source, T value) => Invoke(source.Engine, source, value);

    internal void Invoke(Engine engine, Component source, T value)
    {
        // Indexed over the counts at the start, so that raising allocates nothing (events fired every frame)
        // and bindings or listeners added while it runs wait for the next raise.
        var bindings = Bindings.Count;
        for (var i = 0; i < bindings && i < Bindings.Count; i++)
            engine.CallBinding(source, Bindings[i], value);
        var listeners = _listeners.Count;
        for (var i = 0; i < listeners && i < _listeners.Count; i++)
            engine.CallListener(source, _listeners[i], value);
    }
}
